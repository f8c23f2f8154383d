using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Skedra.Server.Hosting;

public sealed class EmbeddedServerOptions
{
    /// <summary>Opens the test-only store calls (settle, cancel a pending purchase). Off for players.</summary>
    public bool DevelopmentMode { get; init; }
    /// <summary>Where the server's log lines go; by default warnings and errors to the console.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
    /// <summary>Further settings by their configuration names ("Sessions:LifetimeSeconds" and so on).</summary>
    public IDictionary<string, string?>? Settings { get; init; }
}

/// <summary>
/// The game server inside the desktop game's process: 127.0.0.1 on a free port, its SQLite file and its
/// generated secrets in a "server" folder of the game's data directory. What the game's online layer
/// needs to talk to it comes back from <see cref="StartAsync"/>.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    readonly WebApplication app;

    /// <summary>Base address of every endpoint, ending in "/" (the game's gameServerBaseUrl).</summary>
    public Uri BaseAddress { get; }
    /// <summary>The game's appId and appSecret for signing requests.</summary>
    public string AppId { get; }
    public string AppSecret { get; }
    /// <summary>The audience ID tokens must carry: the game's googleWebClientId.</summary>
    public string WebClientId { get; }
    /// <summary>POST {"account","display_name","nonce"} here for an ID token (loopback only).</summary>
    public Uri IdentityTokenUrl => new(BaseAddress, "idp/v1/token");
    /// <summary>The local store's base address (products, purchases, owned purchases).</summary>
    public Uri StoreBaseAddress => new(BaseAddress, "store/v1/");
    public string DataDirectory { get; }

    EmbeddedGameServer(WebApplication app, Uri baseAddress, ServerSettings settings)
    {
        this.app = app;
        BaseAddress = baseAddress;
        AppId = settings.AppId;
        AppSecret = settings.AppSecret;
        WebClientId = settings.TokenAudience;
        DataDirectory = settings.DataDirectory;
    }

    public static async Task<EmbeddedGameServer> StartAsync(string gameDataDirectory, EmbeddedServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new EmbeddedServerOptions();
        var settings = new Dictionary<string, string?>
        {
            ["Server:DataDirectory"] = Path.Combine(Path.GetFullPath(gameDataDirectory), "server"),
            ["Urls"] = "http://127.0.0.1:0",
            ["Database:ConnectionString"] = "",
            ["Idp:Enabled"] = "true",
            ["Store:Enabled"] = "true",
            ["Development:Enabled"] = options.DevelopmentMode ? "true" : "false",
        };
        foreach (var (key, value) in options.Settings ?? new Dictionary<string, string?>()) settings[key] = value;

        var builder = ServerApp.CreateBuilder([], settings);
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging != null) options.ConfigureLogging(builder.Logging);
        else builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);

        var app = builder.Build();
        await ServerApp.ConfigureAsync(app);
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedGameServer(app, new Uri(address.TrimEnd('/') + "/"), app.Services.GetRequiredService<ServerSettings>());
    }

    /// <summary>Stops taking requests and lets those in flight finish.</summary>
    public Task StopAsync(CancellationToken ct = default) => app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
