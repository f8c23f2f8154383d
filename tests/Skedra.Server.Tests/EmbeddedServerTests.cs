/*
 * The server is run here on real sockets and as a real process, to test what an in-memory host
 * cannot show. EmbeddedServerTests starts it inside the test process and checks a full session, a
 * restart on the same directory, and a stop that waits for a running upload. KilledServerTests
 * starts it as a separate process, lets it die in the middle of purchases, restarts it and counts
 * the outcome in the database. Both keep their data in a temporary directory that is deleted
 * afterwards.
 */
using System.Text.Json;
using Skedra.Server.Data;
using Skedra.Server.GiftCodes;
using Skedra.Server.Hosting;
using Skedra.Server.Tests.Support;

using Skedra.ServerLoad;

namespace Skedra.Server.Tests;

/// <summary>The server on a real Kestrel on 127.0.0.1, as the desktop game embeds it, driven over HTTP.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// Shared by both starts in the restart test; everything that should survive lives below it.
    /// </summary>
    readonly string gameDir = Path.Combine(Path.GetTempPath(), "skedra-embedded-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_whole_session_over_loopback_and_a_restart_that_keeps_everything()
    {
        string sessionToken;
        string secret;
        // The block ends the first server before the second one opens the same directory.
        await using (var server = await EmbeddedGameServer.StartAsync(gameDir))
        {
            Assert.Equal("127.0.0.1", server.BaseAddress.Host);
            // The port is chosen at start, so clients must take it from BaseAddress, also after a
            // restart.
            Assert.NotEqual(0, server.BaseAddress.Port);
            Assert.Equal(Path.Combine(gameDir, "server"), server.DataDirectory);
            if (!OperatingSystem.IsWindows())
            {
                // On Unix the secret files must be readable and writable by the owner alone
                // (0600), and the directory open to the owner alone (0700).
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(server.DataDirectory, SecretFiles.SecretsFile)));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(server.DataDirectory, SecretFiles.IdpPrivateKeyFile)));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server.DataDirectory));
            }
            // Latin-1 maps each byte to one character, so the binary log can be searched as text
            // without decoding losses. The file is read while the server still has the database
            // open.
            Assert.DoesNotContain(server.AppSecret, File.ReadAllText(Path.Combine(gameDir, "server", "skedra-server.db-wal"), System.Text.Encoding.Latin1));
            secret = server.AppSecret;

            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal("ok", JsonDocument.Parse(await http.GetStringAsync("health")).RootElement.GetProperty("status").GetString());
            var player = new HttpPlayer(http, server.AppId, server.AppSecret, "embedded-player");
            (await player.CallAsync(HttpMethod.Get, "/api/v1/legal/login-bundle?locale=de-DE")).AssertOk();
            // The test-only store calls are closed unless the development switch is on.
            Assert.Equal(404, (int)(await http.PostAsync("store/v1/dev/purchases/any/settle", null)).StatusCode);
            await player.SignInAsync();
            // Kept outside the block so that the restarted server can be asked to honour it
            // without a new sign-in.
            sessionToken = player.Token!;

            // The order comes first, then the purchase made for it, then its submission. The
            // purchase token from the store is what ties the payment to the order.
            var order = await player.CreateOrderAsync("skedra.coins.pack3");
            var paid = await player.SubmitAsync(order, "skedra.coins.pack3", await player.BuyAsync("skedra.coins.pack3", order));
            Assert.Equal("paid", paid.Data.GetProperty("status").GetString());
            (await player.CallAsync(HttpMethod.Post, "/api/v1/gamedata/save", new { key = "com.skedra.game.player_data", value = "{\"cur_level\":7}" })).AssertOk();

            // The operator command works on the live server's database.
            var output = new StringWriter();
            // Run with its arguments as an operator would type them; 0 is the success exit code.
            // The code is created as HELLO and redeemed as hello, so the lookup must ignore case.
            Assert.Equal(0, await GiftCodeCommand.RunAsync(["create", "--coins", "30", "--uses", "2", "--expires", "2099-01-01", "--code", "HELLO", "--Server:DataDirectory=" + server.DataDirectory], output));
            var redeemed = await player.CallAsync(HttpMethod.Post, "/api/v1/redeem", new { code = "hello" });
            Assert.Equal("{\"coins\":30}", redeemed.Data.GetProperty("reward").GetRawText());
        }

        await using (var again = await EmbeddedGameServer.StartAsync(gameDir))
        {
            Assert.Equal(secret, again.AppSecret); // generated once, kept
            using var http = new HttpClient { BaseAddress = again.BaseAddress };
            // No sign-in here: the old token is set directly, so the load below works only if the
            // session as well as the save was kept.
            var player = new HttpPlayer(http, again.AppId, again.AppSecret, "embedded-player") { Token = sessionToken };
            var load = await player.CallAsync(HttpMethod.Get, "/api/v1/gamedata/load?key=com.skedra.game.player_data");
            Assert.Equal("{\"cur_level\":7}", load.Data.GetProperty("value").GetString());
        }
    }

    [Fact]
    public async Task Stopping_lets_a_request_in_flight_finish()
    {
        await using var server = await EmbeddedGameServer.StartAsync(gameDir);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var player = new HttpPlayer(http, server.AppId, server.AppSecret, "slow-uploader");
        await player.SignInAsync();

        // An upload whose second half arrives only after the server has been asked to stop.
        var halfSent = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        var body = JsonSerializer.SerializeToUtf8Bytes(new { key = "k", value = new string('x', 100_000) });
        var content = new SlowContent(body, halfSent, release.Task);
        // HttpPlayer is not used for this call because the body must be held back midway, so the
        // headers are built by hand. The signature covers app id and timestamp, with the app
        // secret as key.
        var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString();
        var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/gamedata/save") { Content = content };
        request.Headers.Add("X-App-Id", server.AppId);
        request.Headers.Add("X-Timestamp", ts);
        request.Headers.Add("X-Sign", Api.SignatureCheck.Sign(server.AppId, ts, server.AppSecret));
        request.Headers.Authorization = new("Bearer", player.Token);
        // Not awaited yet: the request can finish only after release is set further down.
        var sending = http.SendAsync(request);
        await halfSent.Task;
        // The client has flushed the headers and half the body; give a busy machine time to hand the
        // request to the server before the stop begins, so it is really in flight.
        await Task.Delay(500);
        var stopping = server.StopAsync();
        await Task.Delay(200);
        // The stop must still be waiting, since half of the body is missing. Had it finished, the
        // server would have dropped the request.
        Assert.False(stopping.IsCompleted);
        release.SetResult();
        using var response = await sending;
        Assert.Equal(200, (int)response.StatusCode);
        // HTTP 200 alone does not prove success, because refusals use it too; code 0 in the body
        // does.
        Assert.Equal(0, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32());
        await stopping;
    }

    /// <summary>
    /// A request body that sends its first half, reports that, and waits for the release task
    /// before sending the rest.
    /// </summary>
    sealed class SlowContent(byte[] body, TaskCompletionSource halfSent, Task release) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var half = body.Length / 2;
            await stream.WriteAsync(body.AsMemory(0, half));
            // Without the flush the first half could stay in a buffer, and halfSent would be set
            // before anything had gone out.
            await stream.FlushAsync();
            halfSent.TrySetResult();
            await release;
            await stream.WriteAsync(body.AsMemory(half));
        }

        /// <summary>
        /// Knowing the length lets the client announce it up front, so the server expects all of
        /// the body and keeps waiting for the second half. The content type is set along with it.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            Headers.ContentType = new("application/json");
            return true;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(gameDir, true); } catch (IOException) { }
    }
}

/// <summary>The standalone server killed while purchases are being submitted, then started again.</summary>
public sealed class KilledServerTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skedra-killed-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Counts submits that got no usable answer. They run in parallel, hence the interlocked
    /// increment.
    /// </summary>
    int failedSubmits;

    [Fact]
    public async Task A_server_killed_mid_purchase_completes_every_order_once_after_a_restart()
    {
        const string product = "skedra.coins.pack1";
        var settings = new[] { "--Server:DataDirectory=" + dataDir };
        // Created before the process starts, so that the test and both server processes use the
        // same app secret from the directory.
        var secrets = SecretFiles.LoadOrCreate(dataDir);
        var orders = new List<(string OrderNo, string Token)>();
        // Declared outside the block because the second half reuses its account and session token.
        HttpPlayer player;

        // The first process dies at the fifth grant, after its commit and before the store hears of it or an answer goes out.
        await using (var first = await ServerProcess.StartAsync([.. settings, "--Testing:KillAfterGrants=5"]))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            player = new HttpPlayer(http, "skedra-desktop", secrets.AppSecret, "crash-buyer");
            await player.SignInAsync();
            // All orders are created and bought before any is submitted, so the crash can hit only
            // the submits.
            for (var i = 0; i < 12; i++)
            {
                var orderNo = await player.CreateOrderAsync(product);
                orders.Add((orderNo, await player.BuyAsync(product, orderNo)));
            }
            // Every order is submitted three times at once, 36 requests in all, so duplicates
            // compete with each other as well as with the crash.
            await Task.WhenAll(orders.SelectMany(o => Enumerable.Range(0, 3).Select(_ => Submit(player, o))));
            Assert.True(await first.ExitsWithinAsync(TimeSpan.FromSeconds(10)), $"the fault point did not fire; failed submits {failedSubmits}");
            // Guards the test itself: had every submit been answered, the restart would have
            // nothing to repair.
            Assert.True(failedSubmits > 0, "no submit was cut off by the crash");
        }

        await using (var second = await ServerProcess.StartAsync(settings))
        {
            using var http = new HttpClient { BaseAddress = second.BaseAddress };
            var again = new HttpPlayer(http, "skedra-desktop", secrets.AppSecret, player.Account) { Token = player.Token };
            var answers = new List<string>();
            foreach (var (orderNo, token) in orders)
            {
                // Each order is submitted again whether or not it was granted before the crash.
                // Both kinds must answer "paid", which makes a retry harmless to the client.
                var answer = await again.SubmitAsync(orderNo, product, token);
                Assert.Equal("paid", answer.Data.GetProperty("status").GetString());
                answers.Add(answer.Data.GetProperty("reward").GetRawText());
            }
            // Eleven of the twelve rewards must be JSON null. The raw text is compared because
            // GetRawText gives the word null, not a null reference.
            Assert.Single(answers, r => r != "null"); // one first-purchase bonus in all
            Assert.Equal(0, await again.OwnedCountAsync()); // every purchase consumed, also the one the crash cut off
        }

        // The database is opened directly once the second process has gone, so the counts show
        // what is on disk and not what a server reports.
        await using var db = Database.ForSqliteFile(Path.Combine(dataDir, "skedra-server.db"));
        await using var c = await db.OpenAsync();
        // Twelve grants with twelve distinct tokens mean none was lost and none doubled. A double
        // grant would raise the first count to 13 and leave the second at 12.
        Assert.Equal(12L, Convert.ToInt64(await c.ScalarAsync(null, "SELECT COUNT(*) FROM grants")));
        Assert.Equal(12L, Convert.ToInt64(await c.ScalarAsync(null, "SELECT COUNT(DISTINCT purchase_token) FROM grants")));
        Assert.Equal(12L, Convert.ToInt64(await c.ScalarAsync(null, "SELECT COUNT(*) FROM orders WHERE status = 'paid'")));
    }

    /// <summary>
    /// A dropped connection surfaces as HttpRequestException and a cut-off answer as JsonException;
    /// both are expected and counted. Any other exception passes through and fails the test.
    /// </summary>
    async Task Submit(HttpPlayer player, (string OrderNo, string Token) o)
    {
        try { await player.SubmitAsync(o.OrderNo, "skedra.coins.pack1", o.Token); }
        catch (Exception e) when (e is HttpRequestException or JsonException) { Interlocked.Increment(ref failedSubmits); }
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
