/*
 * Drives the in-game pages through a test host and checks what the player sees against the
 * balance, lives, saves and time scale behind it. A page test builds the pages, sets what the page
 * needs, shows it, steps the host and then raises button clicks by hand. The steps are chosen to
 * stop before, during or after an animation, so changing a page's timings can move a check to the
 * wrong moment. Currency, lives, settings switches and the UI controller are reached through
 * statics, with the fixture created for each test and disposed after it.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

public class GamePagesTests : IDisposable
{
    /// <summary>
    /// The 100 coins are the balance the reward tests count from: a reward of 20 has to end at 120,
    /// and 140 would mean it was paid twice.
    /// </summary>
    private readonly PagesFixture f = new(coins: 100);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fraction is dropped, not rounded: 115 - 0.01 leaves 114.99 and reads 01:54, 115 - 58.5
    /// leaves 56.5 and reads 00:56, and 1 - 0.6 leaves 0.4 and reads 00:00. The warning is off with
    /// 56.5 seconds left and on with 10.5.
    /// </summary>
    [Theory]
    [InlineData(115f, 0f, "01:55", false)]
    [InlineData(115f, 0.01f, "01:54", false)]
    [InlineData(115f, 58.5f, "00:56", false)]
    [InlineData(12f, 1.5f, "00:10", true)]
    [InlineData(1f, 0.6f, "00:00", true)]
    public void TheClockShowsTheWholeSecondsLeftRoundedDown(float max, float elapsed, string shown, bool warning)
    {
        var clock = TimerVisualiser.Create(new SceneObject("Bar"), "Timer");
        var timer = new Skedra.Game.Board.GameplayTimer();
        timer.SetMaxTime(max);
        timer.Start();
        // Shown before the timer advances, so the text checked below can only be right if the
        // clock follows the timer's updates.
        clock.Show(timer);
        timer.Update(elapsed);
        Assert.Equal(shown, clock.timerText!.Value);
        Assert.Equal(warning, clock.IsWarning);

        // Hidden, it follows the timer no more.
        clock.Hide();
        timer.Update(2f);
        Assert.Equal(shown, clock.timerText.Value);
    }

    /// <summary>
    /// The amount is clamped to 0..1, so 1.5 fills the bar to 1 and -1 to 0. At zero or below the
    /// image is disabled as well, not merely drawn empty.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    public void TheFreezeBarFillsFromZeroToOne(float amount, float fill, bool shown)
    {
        var clock = TimerVisualiser.Create(new SceneObject("Bar"), "Timer");
        clock.SetFreezeFillAmount(amount);
        Assert.Equal(fill, clock.fillImage!.FillAmount);
        Assert.Equal(shown, clock.fillImage.Enabled);
    }

    [Fact]
    public void TheWinRewardReachesTheBalanceWhenTheFirstCoinLandsNotWhenThePageOpens()
    {
        GamePages.BuildGame();
        var page = UIController.GetPage<UIComplete>()!;
        page.Reward = new CurrencyAmount(CurrencyType.Coins, 20);
        var changes = new List<(int Balance, int Arrived)>();
        // Notes the new balance together with how many flying coins had landed at that moment. It
        // subscribes before the page is shown, so a payment made on opening would be caught as a
        // pair with no arrivals.
        CurrencyController.GetCurrency(CurrencyType.Coins)!.OnCurrencyChanged += (c, _) =>
            changes.Add((c.Amount, FloatingCloud.ActiveAnimations.Sum(a => a.ArrivedCount)));

        UIController.ShowPage<UIComplete>();
        // At 0.6 seconds the text has counted up to 20 and the coins are in flight, but none has
        // landed, so the balance must still be 100.
        f.Host.Step(0.6f);
        Assert.Equal("20", page.RewardText!.Value);
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));
        Assert.Single(FloatingCloud.ActiveAnimations);
        Assert.Equal(UIComplete.FLYING_COINS, FloatingCloud.ActiveAnimations[0].ElementsAmount);

        f.Host.Step(3f);
        // One single change, to 120, seen when exactly one coin had arrived: the first landing
        // pays the full amount and the later coins pay nothing.
        Assert.Equal(new[] { (120, 1) }, changes);
        Assert.Empty(FloatingCloud.ActiveAnimations);
        Assert.Equal("120", page.CoinsPanel!.Text!.Value);
        Assert.Equal("level_reward", CloudSaveRequests.LastReason);

        // The reward is already paid here, so leaving must start the next level without paying
        // again.
        page.NextButton!.OnClick.Raise();
        Assert.Equal(new[] { "NextLevel" }, f.Flow.Calls);
        Assert.Equal(120, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void LeavingBeforeAnyCoinLandsStillPaysTheRewardOnce()
    {
        GamePages.BuildGame();
        var page = UIController.GetPage<UIComplete>()!;
        page.Reward = new CurrencyAmount(CurrencyType.Coins, 20);
        UIController.ShowPage<UIComplete>();
        f.Host.Step(0.7f);
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));

        // No coin has landed, so the click itself has to pay, and the balance is checked before
        // the host takes another step. The three seconds that follow give coins still in flight
        // time to land, which must not add a second 20.
        page.NextButton!.OnClick.Raise();
        Assert.Equal(120, CurrencyController.Get(CurrencyType.Coins));
        f.Host.Step(3f);
        Assert.Equal(120, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void ClosingTheGameBeforeAnyCoinLandsWritesThePaidReward()
    {
        GamePages.BuildGame();
        var page = UIController.GetPage<UIComplete>()!;
        page.Reward = new CurrencyAmount(CurrencyType.Coins, 20);
        UIController.ShowPage<UIComplete>();
        f.Host.Step(0.3f);
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));

        // Quitting has to pay the reward that is still pending and also get it into the save, in
        // that order, or the written amount would be the old 100.
        f.Host.Quit();
        Assert.Equal(120, CurrencyController.Get(CurrencyType.Coins));
        // The save controller is torn down and started again before reading, so the 120 has to
        // come from what quitting wrote and not from an object still in memory.
        SaveController.UnloadStatic();
        SaveController.Init(0f);
        Assert.Equal(120, SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(CurrencyType.Coins))!.amount);
    }

    [Fact]
    public void TheLosePageTakesOneLifeAndReleasesTheLevelsLock()
    {
        GamePages.BuildGame();
        // Holds a life as a running level does. The lose page must turn that hold into one lost
        // life: the count drops by one from the maximum and the lock is gone, so the same life
        // isn't left held for the replay.
        LivesSystem.LockLife();
        UIController.ShowPage<UIGameOver>();
        f.Host.Step(0.6f);

        Assert.Equal(LivesSystem.MaxLivesCount - 1, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
        UIController.GetPage<UIGameOver>()!.ReplayButton!.OnClick.Raise();
        Assert.Equal(new[] { "Replay" }, f.Flow.Calls);
    }

    /// <summary>The coin and the counted amount sit as one group on the card's centre line, whatever the amount's width.</summary>
    [Theory]
    [InlineData(20)]
    [InlineData(5)]
    [InlineData(1500)]
    public void TheWinRewardIsCentredOnTheCard(int amount)
    {
        GamePages.BuildGame();
        var page = UIController.GetPage<UIComplete>()!;
        page.Reward = new CurrencyAmount(CurrencyType.Coins, amount);
        UIController.ShowPage<UIComplete>();
        // A full second lets the counter reach the final amount, since the text's width changes
        // with the digits shown.
        f.Host.Step(1f);

        var card = page.SceneObject.Transform.Find("Holder")!.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
        var icon = page.RewardIcon!.GetComponent<RectTransform>()!.CanvasRect;
        var text = page.RewardText!.RectTransform.CanvasRect;
        // The group runs from the icon's left edge to the end of the drawn digits. PreferredWidth
        // is used because the text's rectangle need not be as wide as its digits. With the icon at
        // 100, the text at 140 and digits 60 wide, the centre is (100 + 140 + 60) / 2 = 150.
        var groupCentre = (icon.X + text.X + page.RewardText.PreferredWidth) / 2f;
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), page.RewardText.Value);
        Assert.InRange(groupCentre - card.Center.X, -4f, 4f);
        var rays = page.SceneObject.Transform.Find("Holder")!.Find("Card")!.Find("Rays")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
        Assert.InRange(rays.Center.X - card.Center.X, -1f, 1f);
    }

    /// <summary>
    /// Each row removes one of the reasons to ask: no life is locked, lives are infinite, or the
    /// level has not been started. In the first two the level has started, so only the lives
    /// decide.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // the board was never touched
    public void TheQuitQuestionIsSkippedWhenNoLifeIsAtStake(bool locked, bool infinite, bool started)
    {
        f.LevelStarted = started;
        GamePages.BuildGame();
        if (locked) LivesSystem.LockLife();
        if (infinite) LivesSystem.EnableInfiniteMode(600);
        bool? answer = null;

        UILevelQuitPopUp.Show(a => answer = a);

        // No step runs after Show, so the answer must come from within the call. A callback that
        // never ran leaves null, which fails here too.
        Assert.True(answer);
        Assert.False(UIController.IsPopupOpened);
        // Skipping the question means the popup is not even built, rather than built and closed at
        // once.
        Assert.DoesNotContain(UIController.Instance!.Pages, p => p is UILevelQuitPopUp);
    }

    [Fact]
    public void TheQuitQuestionAsksWhileALifeIsHeldAndIsBuiltAgainAfterClosing()
    {
        GamePages.BuildGame();
        LivesSystem.LockLife();
        var answers = new List<bool>();

        UILevelQuitPopUp.Show(answers.Add);
        f.Host.Step(0.4f);
        Assert.True(UIController.IsPausePopupOpened);
        // The popup stops the game through the global time scale, yet the host's steps must still
        // carry its opening and closing animations.
        Assert.Equal(0f, Time.TimeScale);
        var first = UIController.GetPage<UILevelQuitPopUp>()!;
        // Keeping on playing answers false and confirming answers true; the list collects the
        // answers in order, so a lost or repeated callback shows up.
        first.KeepButton!.OnClick.Raise();
        f.Host.Step(0.4f);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(1f, Time.TimeScale);

        UILevelQuitPopUp.Show(answers.Add);
        var second = UIController.GetPage<UILevelQuitPopUp>()!;
        // A closed popup is not reused: the next question gets a new page with its own buttons, so
        // references to the first one are stale.
        Assert.NotSame(first, second);
        second.ConfirmButton!.OnClick.Raise();
        Assert.Equal(new[] { false, true }, answers);

        // Asked again while the last answer is still animating out: the caller is not lost.
        f.Host.Step(0.05f);
        UILevelQuitPopUp.Show(answers.Add);
        f.Host.Step(0.5f);
        var third = UIController.GetPage<UILevelQuitPopUp>()!;
        Assert.True(third.IsOpened);
        third.KeepButton!.OnClick.Raise();
        Assert.Equal(new[] { false, true, false }, answers);
    }

    [Fact]
    public void SettingsOverTheQuitQuestionKeepTheGameStoppedUntilBothClose()
    {
        GamePages.BuildGame();
        LivesSystem.LockLife();
        // Two pausing popups are stacked, settings first and the question over them. Closing the
        // upper one must leave the time scale at 0 because the lower one still pauses; only the
        // second close brings it back to 1.
        UIController.ShowPage<UISettings>();
        f.Host.Step(0.4f);
        UILevelQuitPopUp.Show(_ => { });
        f.Host.Step(0.4f);

        UIController.GetPage<UILevelQuitPopUp>()!.CloseButton!.OnClick.Raise();
        f.Host.Step(0.4f);
        Assert.Equal(0f, Time.TimeScale);
        UIController.GetPage<UISettings>()!.CloseButton!.OnClick.Raise();
        f.Host.Step(0.4f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void SettingsHeightCountsOnlyTheRowsShown()
    {
        // The switches are registered before the pages are built, as the rows are looked up on the
        // built page by label. SOUND goes first so that its track is the first one found below.
        var sound = new FakeSwitch("SOUND");
        SettingsSwitches.Register(sound);
        SettingsSwitches.Register(new FakeSwitch("VIBRATION"));
        SettingsSwitches.Register(new FakeSwitch("MUSIC") { IsAvailable = false });
        GamePages.BuildGame();
        var settings = UIController.GetPage<UISettings>()!;

        UISettings.MenuSceneExists = () => false;
        UIController.ShowPage<UISettings>();
        // Read straight after showing, before any step, so the panel's height has to be settled by
        // ShowPage itself.
        var withoutMenu = settings.Panel!.SizeDelta.Y;
        f.Host.Step(0.4f);
        UIController.HidePage<UISettings>();
        f.Host.Step(0.4f);
        // Changed between two showings of the same page, so the menu row has to be decided on each
        // showing and not once at build time.
        UISettings.MenuSceneExists = () => true;
        UIController.ShowPage<UISettings>();
        var withMenu = settings.Panel.SizeDelta.Y;

        Assert.Equal(UISettings.ROW_HEIGHT, withMenu - withoutMenu, 3);
        Assert.False(settings.SceneObject.Transform.Find("Panel/Content/MUSIC")!.SceneObject.ActiveSelf);
        // Four rows count with the menu row and three without it. The unavailable MUSIC switch has
        // a row object, but it is inactive and adds no height.
        Assert.Equal(240f + 4 * UISettings.ROW_HEIGHT, withMenu, 3);
        var track = settings.SceneObject.GetComponentsInChildren<Skedra.Engine.UI.Button>().First(b => b.SceneObject.Name == "Track");
        track.OnClick.Raise();
        Assert.False(sound.IsOn);
    }

    [Fact]
    public void TheSoundAndVibrationSwitchesFlipTheirSystemsAndFollowChangesFromElsewhere()
    {
        Skedra.Game.Frame.Audio.AudioController.Init(new Skedra.Game.Frame.Audio.AudioClips(), 1);
        // The silent vibrator goes in before Haptic.Init, so flipping the vibration switch needs
        // no device.
        Skedra.Game.Frame.Audio.Haptic.WRAPPER = new Skedra.Game.Frame.Audio.VibratorHapticWrapper(new SilentVibrator());
        Skedra.Game.Frame.Audio.Haptic.Init();
        try
        {
            AudioSettingsSwitches.RegisterDefaults();
            // Called twice on purpose: the list below must still hold three labels, so registering
            // again may not add duplicate rows.
            AudioSettingsSwitches.RegisterDefaults();
            Assert.Equal(new[] { "SOUND", "MUSIC", "VIBRATION" }, SettingsSwitches.All.Select(s => s.Label));
            GamePages.BuildGame();
            var settings = UIController.GetPage<UISettings>()!;
            UIController.ShowPage<UISettings>();
            var tracks = settings.SceneObject.GetComponentsInChildren<Skedra.Engine.UI.Button>().Where(b => b.SceneObject.Name == "Track").ToList();
            // Reads the ON/OFF text inside a track. The index follows the order of registration: 0
            // is sound, 1 music and 2 vibration.
            Text State(int i) => tracks[i].SceneObject.Transform.Find("State")!.SceneObject.GetComponent<Text>()!;

            tracks[0].OnClick.Raise();
            Assert.Equal(0f, Skedra.Game.Frame.Audio.AudioController.GetVolume(Skedra.Game.Frame.Audio.AudioType.Sound));
            // Music stays at full volume, so the sound switch must not act on the audio as a
            // whole.
            Assert.Equal(1f, Skedra.Game.Frame.Audio.AudioController.GetVolume(Skedra.Game.Frame.Audio.AudioType.Music));
            Assert.Equal("sound", CloudSaveRequests.LastReason);
            Assert.Equal("OFF", State(0).Value);

            // Changes the volume past the switch while the page is open; the row has to pick it up
            // from the change notice, without a click.
            Skedra.Game.Frame.Audio.AudioController.SetVolume(Skedra.Game.Frame.Audio.AudioType.Sound, 1f);
            Assert.Equal("ON", State(0).Value);

            // The starting state of the haptics is not assumed, so the checks are made against the
            // value read here.
            var wasOn = Skedra.Game.Frame.Audio.Haptic.IsActive;
            tracks[2].OnClick.Raise();
            Assert.Equal(!wasOn, Skedra.Game.Frame.Audio.Haptic.IsActive);
            Assert.Equal("vibration", CloudSaveRequests.LastReason);
            Assert.Equal(wasOn ? "OFF" : "ON", State(2).Value);
        }
        finally
        {
            // Audio and haptics are static and would reach into later tests, so they are put back
            // even when a check above fails.
            Skedra.Game.Frame.Audio.AudioController.UnloadStatic();
            Skedra.Game.Frame.Audio.Haptic.UnloadStatic();
            Skedra.Game.Frame.Audio.Haptic.WRAPPER = null;
        }
    }

    private sealed class SilentVibrator : Skedra.Game.Frame.Audio.IVibrator
    {
        public int SdkVersion => 30;
        public void VibrateOneShot(long milliseconds, int amplitude) { }
        public void VibrateWaveform(long[] timings, int[] amplitudes, int repeat) { }
        public void Vibrate(long milliseconds) { }
        public void Vibrate(long[] pattern, int repeat) { }
    }

    /// <summary>
    /// A switch that starts on and available. Toggle flips the value before raising Changed, so a
    /// listener that reads IsOn gets the new state.
    /// </summary>
    private sealed class FakeSwitch(string label) : ISettingsSwitch
    {
        public string Label { get; } = label;
        public bool IsOn { get; private set; } = true;
        public bool IsAvailable { get; set; } = true;
        public event Action? Changed;
        public void Toggle()
        {
            IsOn = !IsOn;
            Changed?.Invoke();
        }
    }
}
