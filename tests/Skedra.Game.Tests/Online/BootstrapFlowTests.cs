/*
 * Runs the whole start-up flow, from legal bundle and sign-in through the billing and order
 * recovery steps to completion, and then sign-out and server outages. The constructor points the
 * flow's static hooks at a fake transport, a scripted login provider and a list of loaded scenes,
 * so these must be set before the flow starts. Each test queues server and login answers in the
 * order they will be used, calls Start, and steps frames until a screen shows or the callbacks
 * fire. The progress list records what the loading view displayed, which reveals the path taken.
 */
using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>The start-up sign-in flow over a fake transport and a scripted sign-in provider.</summary>
[Collection(ProcessServices.Name)]
public class BootstrapFlowTests : IDisposable
{
    /// <summary>
    /// Consent is matched by policy_set_id: tests that store consent for "set-1" beforehand count
    /// as having accepted this bundle.
    /// </summary>
    private const string Bundle = "{\"code\":0,\"data\":{\"policy_set_id\":\"set-1\",\"require_checkbox\":true,\"documents\":[{\"document_type\":\"terms_of_service\",\"title\":\"Terms\"},{\"document_type\":\"privacy_policy\",\"title\":\"Privacy\"}]}}";
    private const string AuthOk = "{\"code\":0,\"data\":{\"token\":\"session-1\",\"user_id\":\"u1\",\"display_name\":\"Ann\",\"expires_in\":86400}}";

    private readonly OnlineFixture fixture = new();
    private readonly FakeNetworkClient transport = new();
    private readonly ScriptedLogin login = new();
    private readonly List<(float Progress, string Status)> progress = new();
    private readonly List<string> loaded = new();

    public BootstrapFlowTests()
    {
        // The 30 second time-out matters to the tests that count seconds, since the flow's own
        // waits are built on it. A test that wants no server replaces this override before calling
        // Start.
        GoogleSdkLocalConfig.RuntimeOverride = c =>
        {
            var o = OnlineFixture.Config();
            (c.gameServerBaseUrl, c.appId, c.appSecret, c.googleWebClientId, c.timeoutSeconds) = (o.gameServerBaseUrl, o.appId, o.appSecret, o.googleWebClientId, 30);
        };
        GoogleSdkBootstrapFlow.NetworkClientFactory = _ => transport;
        GoogleSdkBootstrapFlow.LoginProviderFactory = _ => login;
        // Scene loads are only noted by name, so sign-out can be checked without loading anything.
        GoogleSdkBootstrapFlow.LoadScene = loaded.Add;
        // The toast has to exist before the flow runs, because tests read SystemMessage.Instance
        // to see whether one is shown.
        SystemMessage.Create().Init();
        LoadingView.Refreshed += (p, s) => progress.Add((p, s));
    }

    public void Dispose() => fixture.Dispose();

    private sealed class ScriptedLogin : ILoginProvider
    {
        public readonly Queue<PlatformSignInResult> Silent = new();
        public readonly Queue<PlatformSignInResult> Interactive = new();
        public int SignOuts;
        public bool IsAvailable => true;
        public void Initialize() { }
        /// <summary>
        /// An empty queue answers that no credential is available, which sends the flow on to the
        /// login screen.
        /// </summary>
        public void TrySilentSignIn(Component? host, Action<PlatformSignInResult> cb) => cb(Silent.Count > 0 ? Silent.Dequeue() : new PlatformSignInResult { NoCredentialAvailable = true });
        /// <summary>
        /// There is no fallback here: Dequeue throws on an empty queue, so a test must queue a
        /// result before each tap that reaches the provider.
        /// </summary>
        public void SignInInteractively(Component? host, Action<PlatformSignInResult> cb) => cb(Interactive.Dequeue());
        public void SignOut(Component? host, Action<PlatformSignOutResult> cb) { SignOuts++; cb(new PlatformSignOutResult { Success = true }); }
    }

    private static PlatformSignInResult Ann => new() { Success = true, IdToken = "id-token-ann", Nonce = "n1", DisplayName = "Ann" };

    /// <summary>
    /// Only the path is kept, in sending order, so the checks do not depend on the configured
    /// server address.
    /// </summary>
    private string[] Paths => transport.Sent.Select(r => new Uri(r.Url).AbsolutePath).ToArray();

    private GoogleSdkBootstrapFlow Start(List<string> done)
    {
        var flow = GoogleSdkBootstrapFlow.EnsureInstance();
        // Progress is recorded only while the loading view is open, so it is opened before the
        // flow begins.
        LoadingView.OpenView();
        flow.BeginBootstrap(() => done.Add("first"));
        // The second call arrives while the first start is under way. It must join that run, and
        // both callbacks must fire in the order they were given.
        flow.BeginBootstrap(() => done.Add("second"));
        return flow;
    }

    [Fact]
    public void FirstStartAsksForConsentThenSignsInAndCompletesOnceForEveryCaller()
    {
        // Answers are used up in request order: the bundle first, then the sign-in.
        transport.Answer(200, Bundle).Answer(200, AuthOk);
        login.Interactive.Enqueue(Ann);
        var done = new List<string>();
        var flow = Start(done);
        // No silent result was queued and no consent is stored, so the flow has to stop at the
        // login screen.
        fixture.StepUntil(() => LoginGateway.Existing is { IsVisible: true });

        var gateway = LoginGateway.Existing!;
        gateway.TapSignIn();
        Assert.Equal(0f, gateway.AgreementRowOffset.X); // refused: shakes from rest
        fixture.Host.Frames(3);
        Assert.NotEqual(0f, gateway.AgreementRowOffset.X);
        // The refused tap sent nothing; the one request so far is the bundle.
        Assert.Single(transport.Sent);
        // Thirty more frames let the shake run out, after which the row must be exactly back at
        // rest.
        fixture.Host.Frames(30);
        Assert.Equal(0f, gateway.AgreementRowOffset.X);

        gateway.TapAgreement();
        // Consent is stored as soon as the box is ticked, before any sign-in succeeds.
        Assert.True(LoginLegalConsentStore.IsAccepted(gateway.LegalBundle));
        gateway.TapSignIn();
        fixture.StepUntil(() => done.Count == 2);

        Assert.Equal(["first", "second"], done);
        Assert.True(flow.IsBootstrapCompleted);
        Assert.False(gateway.IsVisible);
        Assert.Equal(["/api/v1/legal/login-bundle", "/api/v1/auth/google"], Paths);
        Assert.Contains("\"accepted_terms\":true", transport.Sent[1].Body);
        Assert.Equal("session-1", JwtSession.Load().Token);
        // The loading view is closed while the login screen is up, so the verifying step (0.46) is not shown.
        Assert.Equal([0.24f, 0.34f, 0.60f, 0.72f, 0.86f, 0.94f, 0.98f], progress.Select(p => p.Progress).Where(p => p > 0f).Distinct().ToArray());
        Assert.Contains(progress, p => p is { Progress: 0.60f, Status: "Sign-in successful." });
    }

    [Fact]
    public void AValidStoredTokenIsStillRefreshedAtStartUp()
    {
        var stored = new JwtSession();
        // This token has a day left, so a flow that trusted stored tokens would skip the sign-in
        // request expected below.
        stored.UpdateFromAuth(new AuthResponseData { Token = "old", ExpiresAt = fixture.Clock.UnixSeconds + 86400 });
        stored.Save();
        // With consent already stored and a silent credential queued, the flow never needs the
        // login screen.
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData { PolicySetId = "set-1" }, true);
        transport.Answer(200, Bundle).Answer(200, AuthOk);
        login.Silent.Enqueue(Ann);
        var done = new List<string>();
        Start(done);
        fixture.StepUntil(() => done.Count == 2);

        Assert.Equal(["/api/v1/legal/login-bundle", "/api/v1/auth/google"], Paths);
        Assert.Null(LoginGateway.Existing);
        Assert.Equal("session-1", JwtSession.Load().Token);
        // Compared with a first start, 0.40 and 0.46 appear as well, because the loading view
        // stays open throughout the silent sign-in.
        Assert.Equal([0.24f, 0.34f, 0.40f, 0.46f, 0.60f, 0.72f, 0.86f, 0.94f, 0.98f], progress.Select(p => p.Progress).Where(p => p > 0f).Distinct().ToArray());
    }

    [Fact]
    public void TermsNotAcceptedInAnyCaseWithdrawsConsentAndAsksAgain()
    {
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData { PolicySetId = "set-1" }, true);
        // The mixed case here and the lower case in the later answer must both be recognised as
        // the same refusal.
        transport.Answer(200, Bundle).Answer(200, "{\"code\":4003,\"message\":\"Terms_Not_Accepted\"}");
        login.Silent.Enqueue(Ann);
        var done = new List<string>();
        Start(done);
        fixture.StepUntil(() => LoginGateway.Existing is { IsVisible: true });
        Assert.False(LoginLegalConsentStore.IsAccepted(LoginGateway.Existing!.LegalBundle));
        Assert.False(LoginGateway.Existing.AgreementAccepted);

        // A cancelled attempt leaves the screen up with its status and no toast.
        LoginGateway.Existing.TapAgreement();
        // A cancel sends no request, so the next transport answer stays unused until the following
        // attempt.
        login.Interactive.Enqueue(new PlatformSignInResult { UserCancelled = true });
        LoginGateway.Existing.TapSignIn();
        fixture.Host.Frames(3);
        Assert.Equal("Google sign-in was canceled.", LoginGateway.Existing.StatusText);
        Assert.False(SystemMessage.Instance!.IsMessageShown);
        Assert.False(LoginGateway.Existing.IsBusy);

        transport.Answer(200, "{\"code\":4003,\"message\":\"terms_not_accepted\"}");
        LoginGateway.Existing.TapAgreement();
        // The box was still ticked after the cancel, so the first tap clears it and this one sets
        // it again. After a single tap the sign-in would be refused before reaching the server.
        LoginGateway.Existing.TapAgreement();
        login.Interactive.Enqueue(Ann);
        LoginGateway.Existing.TapSignIn();
        // The three requests are the bundle and the two refused sign-ins.
        fixture.StepUntil(() => transport.Sent.Count == 3);
        fixture.Host.Frames(3);
        Assert.Equal("Please review the agreement and continue.", LoginGateway.Existing.StatusText);
        Assert.Empty(done);
    }

    [Fact]
    public void ALegalBundleThatNeverAnswersTimesOutAfterThirtyFiveSeconds()
    {
        // An answer that takes this many frames never arrives within the test, so only the flow's
        // own time-out can end the wait.
        transport.Frames = int.MaxValue;
        transport.Answer(200, Bundle);
        var done = new List<string>();
        Start(done);
        // The wait is the 30 second request time-out plus 5 seconds. After 34 one-second frames it
        // is still running, and three more carry it past 35.
        for (var s = 0; s < 34; s++) fixture.Host.Frame(1f);
        Assert.Null(LoginGateway.Existing);
        for (var s = 0; s < 3; s++) fixture.Host.Frame(1f);
        Assert.True(LoginGateway.Existing is { IsVisible: true });
        Assert.Contains(fixture.LogLines, l => l.Message == "GoogleSdkBootstrapFlow: LoadLoginLegalBundle timed out.");
        Assert.Equal("Unable to load the required information. Please try again.", LoginGateway.Existing!.StatusText);
        // Without a bundle there is nothing to accept, so the screen shows but sign-in stays
        // disabled.
        Assert.False(LoginGateway.Existing.IsSignInEnabled);
    }

    [Fact]
    public void WithoutAServerTheStartCompletesOfflineWithNoRequest()
    {
        // An empty appSecret is enough for the flow to treat the server as not configured and to
        // go on without sign-in.
        GoogleSdkLocalConfig.RuntimeOverride = c => c.appSecret = "";
        var done = new List<string>();
        Start(done);
        fixture.Host.Frames(2);
        Assert.Equal(["first", "second"], done);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void SignOutClearsTheSessionBeforeTheStartSceneReloads()
    {
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData { PolicySetId = "set-1" }, true);
        transport.Answer(200, Bundle).Answer(200, AuthOk);
        login.Silent.Enqueue(Ann);
        var done = new List<string>();
        var flow = Start(done);
        fixture.StepUntil(() => done.Count == 2);

        string? tokenWhenLoading = null;
        // The hook reads the stored token at the moment the scene is asked for. Checking it after
        // SignOut returned would not prove that the session was cleared first.
        GoogleSdkBootstrapFlow.LoadScene = name => { tokenWhenLoading = JwtSession.Load().Token; loaded.Add(name); };
        (bool, string)? answer = null;
        GoogleSdkRuntime.SignOut((ok, m) => answer = (ok, m));
        Assert.Equal((true, ""), answer);
        Assert.Equal(["Init"], loaded);
        Assert.Equal("", tokenWhenLoading);
        // Sign-out must also take back the completed state, or the flow would still count as done
        // for the signed-out player.
        Assert.False(flow.IsBootstrapCompleted);
        Assert.Equal(1, login.SignOuts);
    }

    /// <summary>A service's start-up step that notes when it ran and answers as told (null: never).</summary>
    private sealed class RecordingStep(string name, List<string> ran, BootstrapStepResult? answer, List<(float Progress, string Status)> progress) : IBootstrapStep
    {
        public IEnumerator Run(GoogleSdkBootstrapFlow flow, Action<BootstrapStepResult> report)
        {
            ran.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}@{progress[^1].Progress:0.00}"));
            yield return null;
            if (answer is { } a) report(a);
            else while (true) yield return null;
        }
    }

    /// <summary>
    /// Stored consent and a silent credential take the flow to the service steps without any taps.
    /// </summary>
    private void SignedInStart(List<string> done)
    {
        LoginLegalConsentStore.SetAccepted(new LoginLegalBundleResponseData { PolicySetId = "set-1" }, true);
        transport.Answer(200, Bundle).Answer(200, AuthOk);
        login.Silent.Enqueue(Ann);
        Start(done);
    }

    [Fact]
    public void InstalledServicesRunInOrderAfterSignIn()
    {
        var ran = new List<string>();
        // Both steps are static, so they are installed before the start that will run them.
        GoogleSdkBootstrapFlow.BillingStep = new RecordingStep("billing", ran, BootstrapStepResult.Ok, progress);
        GoogleSdkBootstrapFlow.OrderRecoveryStep = new RecordingStep("recovery", ran, BootstrapStepResult.Ok, progress);
        var done = new List<string>();
        SignedInStart(done);
        fixture.StepUntil(() => done.Count == 2);

        Assert.Equal(["billing@0.72", "recovery@0.94"], ran);
        Assert.True(GoogleSdkBootstrapFlow.Instance!.HasBillingBridge);
        Assert.DoesNotContain(fixture.LogLines, l => l.Message.Contains("billing initialize failed") || l.Message.Contains("order recovery is not configured"));
    }

    public static TheoryData<int, bool> StepsThatLetDown => new()
    {
        // which step (0 billing, 1 order recovery), and whether it fails (else it never answers)
        { 0, true }, { 0, false }, { 1, true }, { 1, false },
    };

    [Theory]
    [MemberData(nameof(StepsThatLetDown))]
    public void AStepThatFailsOrNeverAnswersDoesNotHoldTheStart(int which, bool fails)
    {
        var ran = new List<string>();
        // Only the step under test lets the start down: with which = 0, billing gets a failure or
        // null, while recovery still answers Ok.
        BootstrapStepResult? Answer(int i) => i != which ? BootstrapStepResult.Ok : fails ? BootstrapStepResult.Failed("store closed") : null;
        GoogleSdkBootstrapFlow.BillingStep = new RecordingStep("billing", ran, Answer(0), progress);
        GoogleSdkBootstrapFlow.OrderRecoveryStep = new RecordingStep("recovery", ran, Answer(1), progress);
        var done = new List<string>();
        SignedInStart(done);
        // Counting seconds may begin only once the step under test is running: one entry for
        // billing, two for recovery.
        fixture.StepUntil(() => ran.Count == which + 1);
        if (!fails)
        {
            // The start-up's wait is the request time-out (30 s) and 5 s: not over at 34 s.
            for (var s = 0; s < 34; s++) fixture.Host.Frame(1f);
            Assert.Empty(done);
            for (var s = 0; s < 2; s++) fixture.Host.Frame(1f);
        }
        fixture.StepUntil(() => done.Count == 2);

        // Both steps ran, so a billing step that let the start down did not keep recovery from its
        // turn.
        Assert.Equal(2, ran.Count);
        // The bridge counts as present only if billing itself succeeded; trouble in recovery
        // leaves it in place.
        Assert.Equal(which != 0, GoogleSdkBootstrapFlow.Instance!.HasBillingBridge);
        Assert.Contains(fixture.LogLines, l => l.Message.Contains(fails ? "failed at start-up. message=store closed" : "going on without it."));
    }

    [Fact]
    public void WithoutASessionOnlyBillingRuns()
    {
        GoogleSdkLocalConfig.RuntimeOverride = c => c.appSecret = "";
        var ran = new List<string>();
        GoogleSdkBootstrapFlow.BillingStep = new RecordingStep("billing", ran, BootstrapStepResult.Ok, progress);
        GoogleSdkBootstrapFlow.OrderRecoveryStep = new RecordingStep("recovery", ran, BootstrapStepResult.Ok, progress);
        var done = new List<string>();
        Start(done);
        fixture.StepUntil(() => done.Count == 2);
        // Order recovery is skipped without a session, while billing still gets its turn at the
        // usual stage.
        Assert.Equal(["billing@0.72"], ran);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void AServerThatStopsAnsweringMidSessionIsToldOnceAndPlayGoesOn()
    {
        // The start-up's own failures are shown by its screens: no toast for a bundle that never came.
        transport.Answer(0, "", "Request timeout").Answer(200, AuthOk);
        login.Interactive.Enqueue(Ann);
        var done = new List<string>();
        var flow = Start(done);
        fixture.StepUntil(() => LoginGateway.Existing is { IsVisible: true });
        // The failed bundle request is already noted as an outage, only without a toast.
        Assert.False(ServerReachability.IsAnswering);
        Assert.False(SystemMessage.Instance!.IsMessageShown);
        // No legal document arrived, which would normally keep sign-in disabled. This switch lets
        // the test get past the screen.
        LoginGateway.Existing!.allowLoginWhenNoLegalDocument = true;
        LoginGateway.Existing.TapSignIn();
        fixture.StepUntil(() => done.Count == 2);
        Assert.True(ServerReachability.IsAnswering); // the sign-in's answer ended the outage
        // The outage toast is held back during start-up, so the view is closed before the first
        // request made in play.
        LoadingView.CloseView(); // as the loading sequence does once the start-up is done

        var answers = new List<ServiceResult<RedeemResponseData>>();
        void Redeem() => flow.Api!.Redeem(flow, new RedeemRequest { Code = "GIFT" }, answers.Add);
        // One answer for each of the four Redeem calls below, in order: silence, silence again, a
        // refusal from the server, and a lost connection.
        transport.Answer(0, "", "Request timeout").Answer(null).Answer(200, "{\"code\":4001,\"message\":\"This gift code does not exist.\"}").Answer(0, "", "Connection refused");

        Redeem();
        fixture.StepUntil(() => answers.Count == 1);
        Assert.False(answers[0].Success);
        Assert.False(ServerReachability.IsAnswering);
        Assert.Equal(ServerReachability.OfflineToast, SystemMessage.Instance.MessageText);

        // Still silent: not told again. A refusal is an answer; silence after it is told again.
        fixture.Host.Frames(400);
        Assert.False(SystemMessage.Instance.IsMessageShown);
        Redeem();
        fixture.StepUntil(() => answers.Count == 2);
        Assert.False(SystemMessage.Instance.IsMessageShown);
        Redeem();
        fixture.StepUntil(() => answers.Count == 3);
        // Error 4001 fails the redeem but proves that the server is there, so the outage ends and
        // the next silence is announced anew.
        Assert.True(ServerReachability.IsAnswering);
        Redeem();
        fixture.StepUntil(() => answers.Count == 4);
        Assert.True(SystemMessage.Instance.IsMessageShown);
        Assert.Equal(ServerReachability.OfflineToast, SystemMessage.Instance.MessageText);
    }
}
