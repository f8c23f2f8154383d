/*
 * Plays a whole session against an embedded server and then searches its captured log for values
 * that must not appear there. The session signs in, buys, saves, redeems a right and a wrong code,
 * and sends requests with the purchase token in the path. Log lines go into a shared queue through
 * a logging provider, and the values to look for are gathered as they become known. The search
 * starts after the server is disposed, so lines written during shutdown are covered too.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Skedra.Server.GiftCodes;
using Skedra.Server.Hosting;
using Skedra.Server.Tests.Support;

namespace Skedra.Server.Tests;

/// <summary>What the server writes to its log while a player signs in, buys, saves and redeems.</summary>
public sealed class LogSecrecyTests : IDisposable
{
    readonly string gameDir = Path.Combine(Path.GetTempPath(), "skedra-logs-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task No_token_code_purchase_token_secret_or_save_value_reaches_the_log()
    {
        // Requests and background work may log from several threads at once, so the queue must be
        // thread safe.
        var lines = new ConcurrentQueue<string>();
        var secrets = new List<string>();
        // Trace is the lowest level, so detailed framework messages are captured along with the
        // server's own.
        await using (var server = await EmbeddedGameServer.StartAsync(gameDir, new EmbeddedServerOptions
        {
            ConfigureLogging = l => l.AddProvider(new CapturingProvider(lines)).SetMinimumLevel(LogLevel.Trace),
        }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var player = new HttpPlayer(http, server.AppId, server.AppSecret, "log-watcher");
            await player.SignInAsync();
            var order = await player.CreateOrderAsync("skedra.coins.pack1");
            var purchaseToken = await player.BuyAsync("skedra.coins.pack1", order);
            await player.SubmitAsync(order, "skedra.coins.pack1", purchaseToken);
            const string saveValue = "{\"secret_progress\":\"level-4242\"}";
            await player.CallAsync(HttpMethod.Post, "/api/v1/gamedata/save", new { key = "k", value = saveValue });
            await GiftCodeCommand.RunAsync(["create", "--coins", "5", "--uses", "1", "--expires", "2099-01-01", "--code", "SHHH-CODE", "--Server:DataDirectory=" + server.DataDirectory], TextWriter.Null);
            await player.CallAsync(HttpMethod.Post, "/api/v1/redeem", new { code = "SHHH-CODE" });
            await player.CallAsync(HttpMethod.Post, "/api/v1/redeem", new { code = "WRONG-GUESS" });
            // The server side of the store names the purchase token in its path.
            using var lookup = new HttpRequestMessage(HttpMethod.Get, $"store/v1/service/purchases/{purchaseToken}");
            // The key is read from the server's own data directory, so it matches the one in use.
            // The success check below matters: a rejected lookup would not exercise the normal
            // path.
            lookup.Headers.Add("X-Service-Key", SecretFiles.LoadOrCreate(server.DataDirectory).StoreServiceKey);
            Assert.True((await http.SendAsync(lookup)).IsSuccessStatusCode);
            // An unmatched route is logged by other code than a matched one, so the token is sent
            // along that way as well.
            await http.GetAsync($"no/such/route/{purchaseToken}");
            secrets.AddRange([player.Token!, purchaseToken, server.AppSecret, "level-4242", "SHHH-CODE", "WRONG-GUESS", "eyJ"]);
        }

        // These two checks keep the test from passing on an empty log or on a purchase that never
        // went through.
        Assert.NotEmpty(lines);
        Assert.Contains(lines, l => l.Contains("Order paid"));
        // Letter case is ignored, so a value logged in a normalized form, such as a lower-cased
        // code, is still found.
        foreach (var secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    sealed class CapturingProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(lines);
        public void Dispose() { }

        sealed class Logger(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception is added to the message because its text could hold a value that the
            /// formatter leaves out. Scope values are not captured, since BeginScope keeps nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(formatter(state, exception) + " " + exception);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(gameDir, true); } catch (IOException) { }
    }
}
