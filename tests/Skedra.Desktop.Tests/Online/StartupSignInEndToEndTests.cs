/*
 * Signs in at game start-up against an embedded server, with the account picker scripted and scene
 * loading stubbed out. InitializeAsync starts the server; the test body then calls CreateHost,
 * which points the static services at it, and Begin, which starts the bootstrap flow. StepUntil
 * runs engine frames until a condition holds. Hooks fill the lists of request paths and progress
 * values that the assertions read.
 */
using System.Collections;
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Tests.Online;

/// <summary>The start-up sign-in against the real reference server on loopback, with a scripted account picker.</summary>
public sealed class StartupSignInEndToEndTests : IAsyncLifetime
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-start-" + Guid.NewGuid().ToString("N"));
    private readonly Queue<AccountChoice> choices = new();
    private readonly List<string> paths = new();
    private readonly List<float> progress = new();
    private EmbeddedGameServer server = null!;
    private EngineHost host = null!;

    private sealed class ScriptedPicker(Queue<AccountChoice> choices) : IInteractiveSignIn
    {
        /// <summary>
        /// Answers within the call, so a choice must be queued before the picker is asked: Dequeue
        /// throws on an empty queue. The second start queues nothing, so asking the picker there
        /// could not pass unnoticed.
        /// </summary>
        public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer) => answer(choices.Dequeue());
    }

    /// <summary>The real transport, noting each request's path.</summary>
    private sealed class Recording(List<string> paths) : INetworkClient
    {
        private readonly HttpNetworkClient inner = new();

        /// <summary>
        /// A plain method, not an iterator, so the path is noted when Send is called, even if the
        /// returned enumerator is never stepped. AbsolutePath drops host, port and query, which
        /// keeps the assertions independent of the server's address.
        /// </summary>
        public IEnumerator Send(NetworkRequest request, Action<NetworkResponse?> callback)
        {
            paths.Add(new Uri(request.Url).AbsolutePath);
            return inner.Send(request, callback);
        }
    }

    public async Task InitializeAsync()
    {
        Log.ConsoleEnabled = false;
        server = await EmbeddedGameServer.StartAsync(directory);
    }

    // The engine's current host belongs to the flow that created it: the test's own, not the set-up's.
    private void CreateHost()
    {
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        Storage.Init(directory);
        Network.Reset();
        GoogleIdSignInBridge.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        LoadingView.UnloadStatic();
        // The server's address and keys are read when this callback runs, so InitializeAsync must
        // have finished by then.
        GoogleSdkLocalConfig.RuntimeOverride = c =>
        {
            c.gameServerBaseUrl = server.BaseAddress.ToString();
            c.appId = server.AppId;
            c.appSecret = server.AppSecret;
            c.googleWebClientId = server.WebClientId;
        };
        CredentialBridgeRegistry.Register(GoogleSdkLocalConfig.DefaultCredentialBridgeClassName, new DesktopCredentialBridge(
            new RememberedAccounts(Path.Combine(directory, RememberedAccounts.FileName)),
            new LocalIdentityClient(() => server.IdentityTokenUrl.ToString()), new ScriptedPicker(choices)));
        GoogleSdkBootstrapFlow.NetworkClientFactory = _ => new Recording(paths);
        GoogleSdkBootstrapFlow.LoadScene = _ => { };
        SystemMessage.Create().Init();
        LoadingView.Refreshed += (p, _) => progress.Add(p);
    }

    public async Task DisposeAsync()
    {
        host.Shutdown();
        GoogleSdkLocalConfig.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        CredentialBridgeRegistry.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        LoadingView.UnloadStatic();
        SystemMessage.UnloadStatic();
        Storage.Reset();
        // The server was started on this directory, so it is stopped before the directory is
        // deleted.
        await server.DisposeAsync();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// The condition is tested first, so one that already holds runs no frame. Each turn sleeps 5
    /// ms of real time, which lets loopback answers arrive, and advances the engine by the same
    /// 0.005 s; the deadline is 30 s of wall-clock time.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time");
            Thread.Sleep(5);
            host.Frame(0.005f);
        }
    }

    /// <summary>
    /// Completion adds to a list instead of setting a flag, so the count tells the starts apart: 1
    /// after the first, 2 after the second.
    /// </summary>
    private GoogleSdkBootstrapFlow Begin(List<string> done)
    {
        var flow = GoogleSdkBootstrapFlow.EnsureInstance();
        LoadingView.OpenView();
        flow.BeginBootstrap(() => done.Add("done"));
        return flow;
    }

    [Fact]
    public void FirstStartThroughTheLoginScreenThenASilentStart()
    {
        CreateHost();
        var done = new List<string>();
        var first = Begin(done);
        StepUntil(() => LoginGateway.Existing is { IsVisible: true });
        var gateway = LoginGateway.Existing!;
        Assert.True(gateway.IsAgreementRowShown);
        gateway.TapAgreement();
        choices.Enqueue(AccountChoice.Pick(new SignInAccount("ann", "Ann")));
        gateway.TapSignIn();
        StepUntil(() => done.Count == 1);

        Assert.Equal(["/api/v1/legal/login-bundle", "/api/v1/auth/google"], paths);
        // Zeros are dropped and Distinct keeps the first of equal values in order, so 0, 0.24,
        // 0.24, 0.34 would read as 0.24, 0.34.
        Assert.Equal([0.24f, 0.34f, 0.60f, 0.72f, 0.86f, 0.94f, 0.98f], progress.Where(p => p > 0f).Distinct().ToArray());
        Assert.True(JwtSession.Load().HasValidToken);
        Assert.Equal("Ann", JwtSession.Load().DisplayName);

        // The next start of the game: a new flow, the remembered account, no screen, a fresh session.
        var firstToken = JwtSession.Load().Token;
        // Host, storage and server stay up; only the flow's object goes. The two frames let the
        // destruction take effect before Begin asks for an instance again.
        SceneObject.Destroy(first.SceneObject);
        host.Frames(2);
        paths.Clear();
        progress.Clear();
        var second = Begin(done);
        StepUntil(() => done.Count == 2);
        Assert.Equal(["/api/v1/legal/login-bundle", "/api/v1/auth/google"], paths);
        // The pattern fails to match both when no gateway exists and when one exists but is
        // hidden.
        Assert.False(LoginGateway.Existing is { IsVisible: true });
        Assert.NotEqual(firstToken, JwtSession.Load().Token);
        Assert.True(second.CanUseOnlineFeatures);
    }
}
