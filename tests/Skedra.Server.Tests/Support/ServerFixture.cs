/*
 * Starts a server on the first GetAsync and shares it among the tests of a class. StartAsync
 * prepares the backend's storage, adds the signing and development settings, and hands them to
 * Factory with a fake clock. DisposeAsync stops the server and then deletes its data folder.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

using Skedra.ServerLoad;

namespace Skedra.Server.Tests.Support;

/// <summary>One in-memory server per test class and backend, with a clock the tests move.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    public const string AppSecret = "test-app-secret-0123456789abcdef";
    public const string EditorToken = "editor-fake-id-token";
    /// <summary>
    /// Holds the task itself, so callers share one start, and a failed start is reported again to
    /// each later test.
    /// </summary>
    readonly Lazy<Task<GameServer>> server;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skedra-server-tests", Guid.NewGuid().ToString("N"));

    protected ServerFixture() => server = new(StartAsync);

    public abstract Backend Backend { get; }

    /// <summary>The running server; skips (outside CI) when the backend is not installed.</summary>
    public Task<GameServer> GetAsync()
    {
        // Checked before server.Value is touched, so a skipped test starts nothing.
        if (Backend == Backend.Postgres) Skip.If(LocalPostgres.UnavailableReason != null && !LocalPostgres.IsCi, LocalPostgres.UnavailableReason);
        return server.Value;
    }

    async Task<GameServer> StartAsync()
    {
        var settings = await BackendStorage.PrepareAsync(Backend, dataDir);
        settings["Signing:AppSecret"] = AppSecret;
        settings["Development:Enabled"] = "true";
        settings["Development:EditorIdToken"] = EditorToken;
        // The clock begins at the real time, then stands still until a test advances it.
        return new GameServer(new Factory(settings, new FakeTimeProvider(DateTimeOffset.UtcNow)));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Reading Value without these checks would start an unused server or rethrow a failed
        // start.
        if (server.IsValueCreated && server.Value.IsCompletedSuccessfully) await server.Value.Result.Factory.DisposeAsync();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class Factory(Dictionary<string, string?> settings, FakeTimeProvider clock) : WebApplicationFactory<Program>
    {
        public FakeTimeProvider Clock => clock;

        protected override void ConfigureWebHost(IWebHostBuilder builder)
        {
            builder.ConfigureAppConfiguration((_, config) => config.AddInMemoryCollection(settings));
            builder.ConfigureLogging(l => l.ClearProviders());
            // Test services are registered after the application's own, so this clock is the one
            // resolved.
            builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(clock));
        }
    }
}

public sealed class SqliteServer : ServerFixture { public override Backend Backend => Backend.Sqlite; }
public sealed class PostgresServer : ServerFixture { public override Backend Backend => Backend.Postgres; }
