using Skedra.Engine;
using Skedra.Game.Online;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's stand-ins for the phone's online services. With no server address configured, the game
/// can start the reference server in-process on loopback; its generated secret is handed to the online
/// layer here, in memory, and never written into the game's own files.
/// </summary>
internal static class DesktopOnline
{
    public const string IdentityTokenPath = "/idp/v1/token";

    private static EmbeddedGameServer? embedded;

    /// <summary>Set when the game starts its own server; otherwise the identity provider beside the configured server.</summary>
    public static string? IdentityTokenUrl { get; private set; }

    public static bool IsEmbeddedServerRunning => embedded != null;

    public static void Install()
    {
        var config = GoogleSdkLocalConfig.Load();
        var className = string.IsNullOrEmpty(config.googleCredentialBridgeClassName)
            ? GoogleSdkLocalConfig.DefaultCredentialBridgeClassName
            : config.googleCredentialBridgeClassName;
        var identity = new LocalIdentityClient(() => IdentityTokenUrl ?? BesideConfiguredServer());
        CredentialBridgeRegistry.Register(className, new DesktopCredentialBridge(new RememberedAccounts(), identity, new AccountPicker()));
        GoogleSdkRuntime.IsDevelopmentHost = config.developmentHost;
        if (config.developmentHost) Log.Warning("DesktopOnline: development host is on; the editor sign-in and purchase stand-ins may be used.");
    }

    /// <summary>
    /// Starts the reference server in the data directory when no server address is configured (once per
    /// process). Returns false, logged, when it cannot start: the game then plays offline.
    /// </summary>
    public static bool EnsureEmbeddedServer()
    {
        if (embedded != null) return true;
        if (!string.IsNullOrEmpty(GoogleSdkLocalConfig.Load().gameServerBaseUrl)) return false;
        try
        {
            embedded = EmbeddedGameServer.StartAsync(Storage.PersistentDataPath).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            Log.Error($"DesktopOnline: the embedded game server did not start ({e.Message}); playing offline.");
            return false;
        }
        var server = embedded;
        GoogleSdkLocalConfig.RuntimeOverride = config =>
        {
            config.gameServerBaseUrl = server.BaseAddress.ToString();
            config.appId = server.AppId;
            config.appSecret = server.AppSecret;
            config.googleWebClientId = server.WebClientId;
        };
        IdentityTokenUrl = server.IdentityTokenUrl.ToString();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Log.Info($"DesktopOnline: embedded game server on {server.BaseAddress}");
        return true;
    }

    private static string BesideConfiguredServer()
    {
        var server = GoogleSdkLocalConfig.Load().gameServerBaseUrl;
        return string.IsNullOrEmpty(server) ? "" : GameServerApi.JoinUrl(server, IdentityTokenPath);
    }
}
