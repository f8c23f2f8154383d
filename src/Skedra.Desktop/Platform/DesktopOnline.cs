using Skedra.Engine;
using Skedra.Game.Online;
using Skedra.Game.Progression.Store;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's stand-ins for the phone's online services. With no server address configured, the game
/// starts the reference server in-process on loopback (unless told to play offline); its generated secret is handed to the online
/// layer here, in memory, and never written into the game's own files.
/// </summary>
internal static class DesktopOnline
{
    public const string IdentityTokenPath = "/idp/v1/token";
    public const string StorePath = "/store/v1/";
    public const string FaultVariable = "SKEDRA_FAULT";
    public const string KillAfterStorePayment = "kill-after-store-payment";

    private static readonly object gate = new();
    private static Task<bool>? starting;
    private static volatile EmbeddedGameServer? embedded;

    /// <summary>Set when the game starts its own server; otherwise the identity provider beside the configured server.</summary>
    public static string? IdentityTokenUrl { get => identityTokenUrl; private set => identityTokenUrl = value; }

    private static volatile string? identityTokenUrl;

    public static bool IsEmbeddedServerRunning => embedded != null;

    /// <summary>The start asked for in this process (or the decision to play offline); null before either.</summary>
    public static Task<bool>? Started { get { lock (gate) return starting; } }

    public static void Install()
    {
        var config = GoogleSdkLocalConfig.Load();
        var className = string.IsNullOrEmpty(config.googleCredentialBridgeClassName)
            ? GoogleSdkLocalConfig.DefaultCredentialBridgeClassName
            : config.googleCredentialBridgeClassName;
        var identity = new LocalIdentityClient(() => IdentityTokenUrl ?? BesideConfiguredServer());
        var accounts = new RememberedAccounts();
        CredentialBridgeRegistry.Register(className, new DesktopCredentialBridge(accounts, identity, new AccountPicker()));
        var killAfterPayment = KillAfterStorePaymentFault();
        BillingClientPorts.Current = new LocalStoreBillingClient(StoreBaseUrl, () => StoreIdToken(accounts), new PurchaseConfirmationPage.Opener())
        {
            AfterStorePayment = killAfterPayment,
        };
        PlatformStorePorts.Current = new LocalStoreItemClient(StoreBaseUrl, () => StoreIdToken(accounts), new PurchaseConfirmationPage.Opener())
        {
            AfterStorePayment = killAfterPayment,
        };
        GoogleSdkRuntime.IsDevelopmentHost = config.developmentHost;
        if (config.developmentHost) Log.Warning("DesktopOnline: development host is on; the editor sign-in and purchase stand-ins may be used.");
    }

    /// <summary>
    /// Starts the reference server in the data directory in the background when no server address is
    /// configured (once per process). The task ends true once the online layer can reach it, false (logged)
    /// when no server was started: the game then plays offline. The start-up's online step waits for it.
    /// </summary>
    public static Task<bool> StartEmbeddedServer()
    {
        lock (gate)
        {
            if (starting != null) return starting;
            if (!string.IsNullOrEmpty(GoogleSdkLocalConfig.Load().gameServerBaseUrl)) return starting = Task.FromResult(false);
            var dataDirectory = Storage.PersistentDataPath;
            return starting = Task.Run(() => StartIn(dataDirectory));
        }
    }

    /// <summary>
    /// No server for this run, even one configured: the online layer then sees no configuration, so the
    /// start-up completes at once without a request and every online feature stays off.
    /// </summary>
    public static void PlayOffline()
    {
        lock (gate) starting ??= Task.FromResult(false);
        GoogleSdkLocalConfig.RuntimeOverride = config => config.gameServerBaseUrl = "";
    }

    /// <summary>Starts the embedded server if needed and waits for it (a scene that needs the server at once).</summary>
    public static bool EnsureEmbeddedServer() => StartEmbeddedServer().GetAwaiter().GetResult();

    private static async Task<bool> StartIn(string dataDirectory)
    {
        EmbeddedGameServer server;
        try
        {
            server = await EmbeddedGameServer.StartAsync(dataDirectory).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            Log.Error($"DesktopOnline: the embedded game server did not start ({e.Message}); playing offline.");
            return false;
        }
        GoogleSdkLocalConfig.RuntimeOverride = config =>
        {
            config.gameServerBaseUrl = server.BaseAddress.ToString();
            config.appId = server.AppId;
            config.appSecret = server.AppSecret;
            config.googleWebClientId = server.WebClientId;
        };
        IdentityTokenUrl = server.IdentityTokenUrl.ToString();
        embedded = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Log.Info($"DesktopOnline: embedded game server on {server.BaseAddress}");
        return true;
    }

    /// <summary>
    /// Test-only: with SKEDRA_FAULT=kill-after-store-payment the process kills itself the moment the store has
    /// taken a payment, before the game records it, to show that the next start recovers the purchase once.
    /// </summary>
    private static Action? KillAfterStorePaymentFault()
    {
        if (Environment.GetEnvironmentVariable(FaultVariable) != KillAfterStorePayment) return null;
        Log.Warning($"DesktopOnline: {FaultVariable}={KillAfterStorePayment} is set; the game will kill itself after the next store payment.");
        return () => System.Diagnostics.Process.GetCurrentProcess().Kill();
    }

    /// <summary>The local store beside the game server; empty when there is no server.</summary>
    private static string StoreBaseUrl()
    {
        if (embedded != null) return embedded.StoreBaseAddress.ToString();
        var server = GoogleSdkLocalConfig.Load().gameServerBaseUrl;
        return string.IsNullOrEmpty(server) ? "" : GameServerApi.JoinUrl(server, StorePath);
    }

    /// <summary>A fresh ID token of the signed-in account for the store; none when no account is signed in.</summary>
    private static Task<string?> StoreIdToken(RememberedAccounts accounts)
    {
        var url = IdentityTokenUrl ?? BesideConfiguredServer();
        return accounts.Current is { } account && url.Length > 0 ? LocalIdentityClient.FetchAsync(url, account, Guid.NewGuid().ToString("N")) : Task.FromResult<string?>(null);
    }

    private static string BesideConfiguredServer()
    {
        var server = GoogleSdkLocalConfig.Load().gameServerBaseUrl;
        return string.IsNullOrEmpty(server) ? "" : GameServerApi.JoinUrl(server, IdentityTokenPath);
    }
}
