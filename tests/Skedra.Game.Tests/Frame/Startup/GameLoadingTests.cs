/*
 * Runs the start-up sequence on a simulated clock, from preparing resources through configuration,
 * modules, tasks and online start-up to the menu. A test first sets the static hooks of
 * GameLoading or queues tasks, then builds the init scene through the fixture, and only then steps
 * frames, because the sequence advances with them. Journals record what ran and in which order,
 * while the loading graphics show progress, messages and the retry button. FlakyHandler and
 * ManualOnlineStartup replace the outside services, so a test decides when, or whether, they
 * finish.
 */
using Skedra.Engine;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Tests.Frame.Startup;

public class GameLoadingTests : IDisposable
{
    private readonly StartupFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private sealed class FlakyHandler : RemoteConfigHandler
    {
        public int Attempts;

        /// <summary>
        /// The default can never be reached in practice, so the handler stays unloaded until a test
        /// lowers it.
        /// </summary>
        public int SucceedFrom = int.MaxValue;

        /// <summary>
        /// Each start of the configuration step counts as one attempt, which lets IsLoaded turn
        /// true on a chosen retry.
        /// </summary>
        public override void Init() => Attempts++;

        public override bool IsLoaded() => Attempts >= SucceedFrom;
    }

    [Fact]
    public void ModulesRunInListOrderOnceTheConfigurationIsIn()
    {
        var journal = new List<string>();
        // The null entry stands for an empty slot in the module list, which has to be passed over
        // without stopping the modules after it.
        var loading = fixture.BuildInitScene(
            [new JournalModule("first", journal), null, new JournalModule("second", journal), new JournalModule("third", journal)],
            "{\"lives\":{\"maxCount\":4}}");

        fixture.Host.Frame(0.1f);
        Assert.Empty(journal);
        Assert.Equal(0.1f, loading.loadingGraphics!.TargetProgress);
        Assert.False(RemoteConfigController.HasConfig);

        // Steps until something happens instead of a fixed number of frames, so the test does not
        // depend on how long the configuration takes.
        fixture.StepUntil(() => journal.Count > 0);

        Assert.Equal(["first", "second", "third"], journal);
        Assert.Equal(4, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    [Fact]
    public void WithoutAConfigurationHandlerModulesRunRightAfterPreparingResources()
    {
        var journal = new List<string>();
        fixture.BuildInitScene([new JournalModule("only", journal)], remoteConfig: null);

        // One frame is enough here: without a handler there is nothing to wait for before the
        // modules.
        fixture.Host.Frame(0.1f);

        Assert.Equal(["only"], journal);
    }

    [Fact]
    public void TasksRunOneAfterAnotherAndAFailingTaskDoesNotStopTheStartUp()
    {
        var journal = new List<string>();
        // A local function, so each probe reads the frame count at the moment it starts and writes
        // it as name@frame.
        int Frame() => fixture.Host.Time.FrameCount;
        var slow = new ProbeTask("slow", journal, Frame);
        var quick = new ProbeTask("quick", journal, Frame, "immediate");
        var broken = new ProbeTask("broken", journal, Frame, "throw");
        var last = new ProbeTask("last", journal, Frame, "immediate");
        foreach (var task in new[] { slow, quick, broken, last })
        {
            // Queued before the scene is built, which puts these four ahead of the start-up's own
            // tasks; the Skip(4) below relies on that.
            GameLoading.AddTask(task);
        }
        fixture.BuildInitScene([], remoteConfig: null);

        // After five frames only the first task has started, so an unfinished task holds back the
        // whole queue.
        fixture.Host.Frames(5, 0.1f);
        Assert.Equal(["slow@1"], journal);

        slow.Finish();
        fixture.StepUntil(() => journal.Count == 4);

        // Each task starts on the frame after the one before it finished.
        int finishedSlowAt = Frame();
        var frames = journal.Skip(1).Select(j => int.Parse(j.Split('@')[1])).ToArray();
        Assert.Equal(["quick", "broken", "last"], journal.Skip(1).Select(j => j.Split('@')[0]));
        // If quick starts on frame 7, broken starts on 8 and last on 9, even though each of them
        // ends at once.
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
        Assert.Equal(CompleteStatus.Failed, broken.Status);
        Assert.Equal(CompleteStatus.Completed, last.Status);
        Assert.Contains(fixture.Errors, e => e.Contains("probe failure", StringComparison.Ordinal));

        // The SDK's own tasks only skip, and the game is entered.
        fixture.StepUntil(() => fixture.MenuLoadedAtRealTime is not null);
        Assert.All(GameLoading.LoadingTasks.Skip(4), t => Assert.Equal(CompleteStatus.Skipped, t.Status));
        Assert.True(finishedSlowAt > 0);
    }

    /// <summary>
    /// The loading screen stays until two seconds after the launch, with the start-up's own work inside those
    /// seconds; time the launch spent before the first frame (runtime, window) counts too. Then it fades out in
    /// 0.3 s while presses already reach the menu.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.7)]
    public void TheLoadingScreenStaysUntilTwoSecondsAfterTheLaunchThenLetsPressesThrough(double beforeFirstFrame)
    {
        // Adds the time before the first frame to the simulated clock: with 0.7, the two seconds
        // are over after only 1.3 seconds of frames.
        GameLoading.SecondsSinceLaunch = () => fixture.Host.Time.RealTime + beforeFirstFrame;
        var loading = fixture.BuildInitScene([], remoteConfig: null);
        var graphics = loading.loadingGraphics!;
        float? loadStartedAt = null;
        // The condition also acts as an observer: it runs on each step and notes the time when the
        // target first reaches 0.98.
        fixture.StepUntil(() =>
        {
            if (loadStartedAt is null && graphics.TargetProgress >= 0.98f)
            {
                loadStartedAt = fixture.Host.Time.RealTime;
            }
            return loading.IsFinished;
        }, delta: 0.05f);

        // The scene itself was there within a frame; the screen waited for the rest of the two seconds from the launch.
        Assert.InRange(fixture.MenuLoadedAtRealTime!.Value - loadStartedAt!.Value, 0f, 0.06f);
        // The upper limit allows one step of 0.05 seconds plus a little for float rounding.
        Assert.InRange(fixture.Host.Time.RealTime + beforeFirstFrame, GameLoading.MINIMUM_LOADING_TIME, GameLoading.MINIMUM_LOADING_TIME + 0.06f);
        Assert.Equal(1f, graphics.TargetProgress);
        Assert.Equal("Entering game...", graphics.Message);

        // Then the screen fades out over 0.3 seconds of real time, letting presses through, and is gone.
        Assert.True(graphics.IsVisible);
        Assert.False(graphics.BlocksInput);
        // Seven steps make 0.35 seconds, just past the end of the 0.3 second fade.
        fixture.Host.Frames(7, 0.05f);
        Assert.True(graphics.IsDestroyed);
        Assert.Null(SceneObject.Find(GameLoading.ObjectName));
        Assert.Equal("Menu", fixture.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AConfigurationTimeOutShowsTheErrorAndRetryStartsAgainFromTheFirstStep()
    {
        var journal = new List<string>();
        // Filled in by the callback below, since the handler has to be a component on the init
        // scene's root.
        FlakyHandler? handler = null;
        var loading = fixture.BuildInitScene([new JournalModule("save", journal)], remoteConfig: null,
            root => handler = root.AddComponent<FlakyHandler>());
        var graphics = loading.loadingGraphics!;

        // The handler never reports loaded at this point, so only the time-out can end the wait.
        fixture.StepUntil(() => graphics.IsRetryShown, delta: 0.5f);

        Assert.True(fixture.Host.Time.RealTime >= RemoteConfigHandler.TIMEOUT);
        Assert.Equal("Unable to load resources. Please try again.", graphics.Message);
        Assert.False(graphics.IsProgressBarShown);
        // No module may run without the configuration, so a failed attempt leaves nothing to undo
        // before the retry.
        Assert.Empty(journal);
        Assert.False(loading.IsRunning);

        // One attempt has been made by now, so the Init caused by the retry raises the count to 2
        // and the handler reports loaded.
        handler!.SucceedFrom = 2;
        fixture.Tap(graphics.RetryButton);

        Assert.False(graphics.IsRetryShown);
        Assert.True(graphics.IsProgressBarShown);
        Assert.Equal(2, handler.Attempts);
        fixture.StepUntil(() => loading.IsFinished);
        Assert.Equal(["save"], journal);

        // A retry once the sequence is over does nothing.
        graphics.PressRetry();
        // The count is still 2, so the late press did not start the handler again.
        Assert.Equal(2, handler.Attempts);
    }

    [Fact]
    public void TheOnlineStartUpIsAwaitedWithoutATimeLimit()
    {
        var online = new ManualOnlineStartup();
        GameLoading.OnlineStartup = online;
        var loading = fixture.BuildInitScene([], remoteConfig: null);

        // 600 frames of 0.1 seconds simulate a full minute of waiting, and the menu must still not
        // have loaded.
        fixture.Host.Frames(600, 0.1f);
        Assert.True(online.Started);
        Assert.Null(fixture.MenuLoadedAtRealTime);
        Assert.Equal("Preparing login...", loading.loadingGraphics!.Message);

        online.Complete();
        fixture.StepUntil(() => loading.IsFinished);
        Assert.NotNull(fixture.MenuLoadedAtRealTime);
    }

    [Fact]
    public void TheRealContentStartsTheSaveSystemAndTheWatchdogAndEntersTheMenu()
    {
        // The modules come from the real content, and an empty JSON object is enough as the
        // configuration for them to run.
        var loading = fixture.BuildInitScene(ProjectInitSettingsLoader.LoadFromContent().Modules, "{}");

        fixture.StepUntil(() => loading.IsFinished);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.NotNull(SceneObject.Find(SaveCallbackReceiver.ObjectName));
        Assert.NotNull(SceneObject.Find(NetworkCheckPopup.ObjectName));
        Assert.NotNull(SceneObject.Find(Initializer.ObjectName));
        Assert.True(Monetization.IsActive);
        Assert.Equal("Menu", fixture.Host.Scenes.ActiveScene.Name);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void LocalisedLoadingTextsFallBackWhenTheTextIsMissing()
    {
        // Returns the key itself when no text is known, so a result equal to its key has to count
        // as missing, just like an empty one.
        GameLoading.LocalizedText = key => key switch
        {
            "present" => "Bonjour",
            "empty" => "",
            _ => key,
        };

        Assert.Equal("Bonjour", GameLoading.GetLocalizedLoadingText("present", "Hello"));
        Assert.Equal("Hello", GameLoading.GetLocalizedLoadingText("empty", "Hello"));
        Assert.Equal("Hello", GameLoading.GetLocalizedLoadingText("unknown", "Hello"));
    }

    private sealed class ManualOnlineStartup : IOnlineStartup
    {
        private Action? onCompleted;

        public bool Started { get; private set; }

        public bool IsCompleted { get; private set; }

        public void Start(Action completed)
        {
            Started = true;
            onCompleted = completed;
        }

        public void Complete()
        {
            // Set before the callback, so whatever the callback runs already sees the start-up as
            // completed.
            IsCompleted = true;
            // Before Start there is no callback, and the call then only sets the flag.
            onCompleted?.Invoke();
        }
    }
}
