/*
 * Exercises the startup pieces one at a time on a headless engine: loading graphics, SDK consent,
 * pause reasons, the network watchdog, system messages, module settings and the restart. xUnit
 * constructs the class anew for each test, so each gets its own StartupFixture, which clears the
 * static systems on creation and again on disposal. Most tests drive a system directly, step
 * frames of fixed length and compare the state, so their expected numbers follow from frame count
 * times delta. The network tests swap Network.Http for a fake that answers when the next frame
 * starts, which makes the order of request, frame and assertion matter.
 */
using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Tests.Frame.Startup;

public class StartupPartsTests : IDisposable
{
    private readonly StartupFixture fixture = new();

    /// <summary>
    /// xUnit calls this after each test, even a failed one, so static state and the temporary
    /// directory do not leak into the next.
    /// </summary>
    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The first 0.1 s moves the bar to 0.09, which fixes its speed at 0.9 per second.
    /// </summary>
    [Fact]
    public void TheShownProgressRunsTowardTheTargetAtItsSpeedAndLandsOnIt()
    {
        var graphics = LoadingGraphics.Create();
        graphics.Init(null!);
        fixture.Host.Frame(0.1f); // starts the component

        graphics.SetLoadingState(0.5f, "Working");
        fixture.Host.Frame(0.1f);
        Assert.Equal(0.09f, graphics.DisplayedProgress, 5);
        Assert.Equal("9%", graphics.PercentageText);

        // Six frames at that speed would reach 0.54, so the bar has to stop at the target;
        // equality without a tolerance checks that it lands exactly.
        fixture.Host.Frames(5, 0.1f);
        Assert.Equal(0.5f, graphics.DisplayedProgress);
        Assert.Equal("50%", graphics.PercentageText);

        // Clamped, and it also runs back down; time scale does not matter.
        fixture.Host.Time.TimeScale = 0f;
        // The target becomes 0 instead of -3, and 0.2 s at 0.9 per second brings 0.5 down to 0.32.
        // With the time scale at 0, only unscaled time can produce that step.
        graphics.SetLoadingState(-3f, "Back");
        fixture.Host.Frame(0.2f);
        Assert.Equal(0.32f, graphics.DisplayedProgress, 5);
        Assert.Equal(0f, graphics.TargetProgress);
        Assert.Equal("Back", graphics.Message);
    }

    /// <summary>
    /// Init alone must not complete the SDK: callers get completion one frame later, even when no
    /// task has to be waited for.
    /// </summary>
    [Fact]
    public void WithoutTaskBehavioursConsentArrivesOnTheFrameAfterInit()
    {
        var root = new SceneObject("SDK");
        var sdk = root.AddComponent<SDKInitializer>();
        var monetisation = root.AddComponent<MonetizationSDKBehavior>();
        // Set before Init, because the flag is expected in the static Monetization.DebugMode once
        // consent has arrived.
        monetisation.settings.debugMode = true;
        fixture.Host.Frame(0.1f);

        sdk.Init();
        Assert.False(sdk.IsCompleted);
        fixture.Host.Frame(0.1f);

        Assert.True(sdk.IsCompleted);
        Assert.True(Monetization.IsActive);
        Assert.True(Monetization.DebugMode);
    }

    /// <summary>
    /// Reasons behave as a set and not as a counter: the network reason is added twice, yet one
    /// Resume removes it. Time runs again only when the last reason is gone.
    /// </summary>
    [Fact]
    public void OnePauseReasonEndingLeavesTheOthersInForce()
    {
        GameTimeScale.Pause("Settings Popup");
        GameTimeScale.Pause(NetworkCheckPopup.PauseReason);
        GameTimeScale.Pause(NetworkCheckPopup.PauseReason);
        Assert.Equal(0f, Time.TimeScale);

        GameTimeScale.Resume(NetworkCheckPopup.PauseReason);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameTimeScale.IsPausedBy("Settings Popup"));

        // A new running scale is stored but not applied while a reason is active; it takes effect
        // with the final Resume.
        GameTimeScale.RunningScale = 0.5f;
        Assert.Equal(0f, Time.TimeScale);
        GameTimeScale.Resume("Settings Popup");
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(GameTimeScale.IsPaused);
    }

    /// <summary>
    /// The 600 frames cover 60 simulated seconds, long enough for a periodic probe to show up in
    /// the request count.
    /// </summary>
    [Fact]
    public void TheWatchdogNeverProbesWhileTheNetworkIsReportedReachable()
    {
        var http = new FakeHttp(200);
        Network.Http = http;
        var popup = CreatePopup();

        fixture.Host.Frames(600, 0.1f);

        Assert.Equal(0, http.Requests);
        Assert.False(popup.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Walks the popup through a failure without a request, a failed retry and a successful one. A
    /// second pause reason is held throughout, to show that closing the popup removes only its own.
    /// </summary>
    [Fact]
    public void ALostConnectionPausesTheGameBehindThePopupUntilARetrySucceeds()
    {
        var http = new FakeHttp(503);
        Network.Http = http;
        var popup = CreatePopup();
        GameTimeScale.Pause("Win Page");

        // Not reachable: the check waits half a second and fails without a request.
        Network.Reachability = NetworkReachability.NotReachable;
        fixture.StepUntil(() => popup.IsShown);
        Assert.Equal(0, http.Requests);
        Assert.True(GameTimeScale.IsPausedBy(NetworkCheckPopup.PauseReason));

        // Reachable again, but the probe answers 503: the retry fails and the message comes back.
        Network.Reachability = NetworkReachability.ViaLocalArea;
        // The request is sent inside PressRetry, but the fake answers only when the next frame
        // starts, so the spinner state can be checked between the two.
        popup.PressRetry();
        Assert.True(popup.IsSpinnerShown);
        Assert.False(popup.IsMessageShown);
        popup.PressRetry(); // ignored while the first retry runs
        fixture.Host.Frame(0.1f);
        Assert.Equal(1, http.Requests);
        Assert.Equal("HEAD", http.LastRequest!.Method);
        Assert.Equal(NetworkCheckPopup.DefaultProbeAddress, http.LastRequest.Url);
        Assert.Equal(NetworkConnection.TimeoutSeconds, http.LastRequest.TimeoutSeconds);
        Assert.True(popup.IsShown);
        Assert.True(popup.IsMessageShown);
        Assert.False(popup.IsSpinnerShown);

        // The status must change before the tap, since the tap itself runs two frames and the
        // answer may arrive within them.
        http.Status = 200;
        new SceneObject("Events").AddComponent<Skedra.Engine.UI.EventSystem>();
        fixture.Tap(popup.RetryButton!);
        fixture.Host.Frames(2, 0.1f);

        Assert.False(popup.IsShown);
        Assert.False(GameTimeScale.IsPausedBy(NetworkCheckPopup.PauseReason));
        // The page that paused the game keeps it paused.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Covers a message's whole life: an error without a module, timed fade, suppression by the
    /// loading panel and dismissal by a tap.
    /// </summary>
    [Fact]
    public void AMessageFadesAfterItsTimeAndIsDroppedWhileTheLoadingPanelIsUp()
    {
        SystemMessage.ShowMessage("nobody listens");
        Assert.Contains("[System Message]: ShowMessage() method has called, but module isn't initialized!", fixture.Errors);

        var messages = SystemMessage.Create();
        messages.Init();
        fixture.Host.Frame(0.1f);

        SystemMessage.ShowMessage("Saved", 1f);
        Assert.True(messages.IsMessageShown);
        Assert.Equal(1f, messages.MessageAlpha);
        // Ten frames use up the requested second. Two more must land inside the fade, so the alpha
        // is checked as a range, and another four finish it.
        fixture.Host.Frames(10, 0.1f);
        fixture.Host.Frames(2, 0.1f);
        Assert.InRange(messages.MessageAlpha, 0.01f, 0.5f);
        fixture.Host.Frames(4, 0.1f);
        Assert.False(messages.IsMessageShown);

        SystemMessage.ShowLoadingPanel();
        SystemMessage.ChangeLoadingMessage("Waiting for payment...");
        SystemMessage.ShowMessage("dropped");
        Assert.False(messages.IsMessageShown);
        Assert.Equal("Waiting for payment...", messages.LoadingText);
        // One second of turning gives -50 degrees. The angle is folded first, so a reading of 310
        // passes as well.
        fixture.Host.Frames(10, 0.1f);
        Assert.Equal(-50f, NormalisedAngle(messages.SpinnerAngle), 1);

        SystemMessage.HideLoadingPanel();
        SystemMessage.ShowMessage("Tap me");
        new SceneObject("Events").AddComponent<Skedra.Engine.UI.EventSystem>();
        fixture.Tap(messages.MessagePanel);
        fixture.Host.Frames(4, 0.1f);
        Assert.False(messages.IsMessageShown);
    }

    /// <summary>
    /// The order of this list is part of the expectation, so reordering the content fails here even
    /// if the same modules are present.
    /// </summary>
    [Fact]
    public void TheModuleListLoadsFromContentInItsOrder()
    {
        var settings = ProjectInitSettingsLoader.LoadFromContent();

        Assert.Empty(fixture.Errors);
        Assert.Equal(
            ["Save Controller", "Tween", "Audio Controller", "Haptic", "Currencies", "Game Settings", "Skins", "Lives System", "Power Ups", "IAP", "Network Check", "Dev Panel"],
            settings.Modules.Select(m => m!.ModuleName));
        Assert.Equal(30f, settings.GetModule<SaveInitModule>()!.autoSaveDelay);
        // A type that is not in the list yields null instead of an exception.
        Assert.Null(settings.GetModule<JournalModule>());
    }

    /// <summary>
    /// A rejected entry keeps its slot as null, so the indexes in the messages match the positions
    /// in the JSON. The literal null at index 2 is accepted silently, which is why five empty slots
    /// produce only four errors.
    /// </summary>
    [Fact]
    public void BadModuleEntriesAreReportedByEntryAndFieldAndLeftEmpty()
    {
        var (settings, errors) = ProjectInitSettingsLoader.Parse("""
            { "modules": [
                { "module": "Save Controller", "autoSaveDelay": 5 },
                { "module": "Teleporter" },
                null,
                { "module": "Haptic", "verboseLoging": true },
                { "module": "Save Controller", "autoSaveDelay": "soon" },
                { "autoSaveDelay": 1 }
            ] }
            """);

        Assert.Equal([typeof(SaveInitModule), null, null, null, null, null], settings.Modules.Select(m => m?.GetType()));
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("init-settings.json: modules[1].module: \"Teleporter\" is not a known module", errors[0]);
        // One misspelled field rejects the whole Haptic entry instead of being skipped.
        Assert.StartsWith("init-settings.json: modules[3] (Haptic)", errors[1]);
        Assert.Contains("verboseLoging", errors[1]);
        Assert.StartsWith("init-settings.json: modules[4] (Save Controller).autoSaveDelay", errors[2]);
        Assert.StartsWith("init-settings.json: modules[5].module", errors[3]);
    }

    [Fact]
    public void NumberTextsDoNotFollowTheMachinesCulture()
    {
        // Cloned because the invariant culture itself is read-only.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NumberGroupSeparator = ".";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            // Under this culture a culture-sensitive parse would take the dot as a group separator
            // and read "1.5" as 15, and 2.25 would be written as 2,25. One price is a JSON string
            // and the other a number, so both ways of reading are covered.
            RemoteConfigController.Init("{\"iaps\":{\"price\":[{\"a\":\"1.5\"},{\"b\":2.25}]}}");
            var iaps = RemoteConfigController.TryGetConfig<IAPRemoteConfigData>()!;
            Assert.Equal([1.5f, 2.25f], iaps.iaps.Select(i => i.price));
            Assert.Contains("2.25", iaps.ToJson());

            var graphics = LoadingGraphics.Create();
            graphics.Init(null!);
            graphics.SetLoadingState(0.5f, "");
            // Eight frames are enough at 0.9 per second, even if the first one only starts the
            // component.
            fixture.Host.Frames(8, 0.1f);
            Assert.Equal("50%", graphics.PercentageText);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Puts state into several static systems first, so that each assertion after the unload would
    /// fail if its system kept that state.
    /// </summary>
    [Fact]
    public void ARestartStartsEverySystemAtItsBeginning()
    {
        var before = Skedra.Game.Frame.GameContext.Current;
        GameLoading.AddTask(new ProbeTask("t", [], () => 0));
        GameLoading.MarkAsReadyToHide();
        Skedra.Game.Frame.Save.SaveController.Init(0f);
        GameTimeScale.Pause("Popup");
        RemoteConfigController.Init("{\"lives\":{}}");

        // Returns the new context, which must also be the current one; code holding the earlier
        // context would be looking at a different object.
        var after = StaticModules.UnloadAll();

        Assert.NotSame(before, after);
        Assert.Same(after, Skedra.Game.Frame.GameContext.Current);
        Assert.Empty(fixture.Errors);
        Assert.Empty(GameLoading.LoadingTasks);
        Assert.False(GameLoading.IsReadyToHide);
        Assert.False(Skedra.Game.Frame.Save.SaveController.IsSaveLoaded);
        Assert.False(GameTimeScale.IsPaused);
        Assert.False(RemoteConfigController.HasConfig);
    }

    /// <summary>
    /// The module creates the popup's object itself, so it is looked up by name afterwards. The
    /// extra frame lets the component start before a test uses it.
    /// </summary>
    private NetworkCheckPopup CreatePopup()
    {
        var module = new NetworkCheckInitModule();
        module.CreateComponent();
        var popup = SceneObject.Find(NetworkCheckPopup.ObjectName)!.GetComponent<NetworkCheckPopup>()!;
        fixture.Host.Frame(0.1f);
        return popup;
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to but not including 180. For 310: 490 % 360 is
    /// 130, and 130 - 180 gives -50. Adding 360 before the second remainder keeps negative inputs
    /// in range, because % keeps the sign in C#.
    /// </summary>
    private static float NormalisedAngle(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;

    /// <summary>Answers every request with the set status at the start of the next frame, as a real client would.</summary>
    private sealed class FakeHttp : IHttpClient
    {
        private readonly List<HttpOperation> pending = [];

        /// <summary>
        /// Subscribes to the current engine host, so the fixture has to exist before the fake is
        /// created.
        /// </summary>
        public FakeHttp(int status)
        {
            Status = status;
            EngineHost.Current.FrameStarted += CompletePending;
        }

        /// <summary>
        /// Read when a request completes and not when it is sent, so a change also applies to
        /// requests still waiting.
        /// </summary>
        public int Status { get; set; }

        public int Requests { get; private set; }

        public HttpRequest? LastRequest { get; private set; }

        /// <summary>
        /// Only queues the operation; it stays unfinished until a frame starts.
        /// </summary>
        public HttpOperation Send(HttpRequest request)
        {
            Requests++;
            LastRequest = request;
            var operation = new HttpOperation(request);
            pending.Add(operation);
            return operation;
        }

        private void CompletePending()
        {
            foreach (var operation in pending)
            {
                // Below 400 counts as success with an empty error text; 503 becomes a
                // ProtocolError with "HTTP 503".
                operation.Complete(Status < 400 ? HttpResult.Success : HttpResult.ProtocolError, Status, [], "", null, Status < 400 ? "" : "HTTP " + Status);
            }
            pending.Clear();
        }
    }
}
