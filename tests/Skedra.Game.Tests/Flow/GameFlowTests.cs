/*
 * Drives whole attempts, from loading the game scene to win, loss, replay or next level, by
 * stepping the engine frame by frame. The flow talks to its pages through a view, and a recording
 * one stands in for it and notes what was shown and what the session held at that moment. Much of
 * the state is static, so the constructor resets it before wiring up the scenes and Dispose puts
 * it back. Tests call StartLevel first, then act on the controller and advance frames so that
 * scene loads and timers take effect.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Frame.Save;

namespace Skedra.Game.Tests.Flow;

/// <summary>Plays attempts through the real "Game" scene on the headless engine, with the pages recorded.</summary>
public class GameFlowTests : IDisposable
{
    private readonly EngineHost host;
    private readonly SaveTestEnvironment env;
    private readonly RecordingView view = new();
    private readonly List<string> loadedScenes = new();

    public GameFlowTests()
    {
        BoardHarness.ResetStatics();
        GameController.ResetStatic();
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        env = new SaveTestEnvironment();
        SaveController.Init(0f);
        RemoteConfigController.UnloadStatic();
        ActiveSession.UnloadStatic();
        CloudSaveRequests.UnloadStatic();
        LivesSystem.UnloadStatic();
        LivesSystem.Init(new LivesData());
        GameData.Data = new GameData { Board = ShippedContent.Value };
        // The factory hands out the same view for each scene load, so its counts run on across
        // replays within a test.
        GameScene.ViewFactory = () => view;
        GameScene.Register(host);
        host.Scenes.Register(GameConsts.SCENE_MENU, _ => new SceneObject("Menu"));
        // The name is noted before the real load, so tests can check which scene was asked for and
        // still play on in it.
        GameController.LoadScene = name =>
        {
            loadedScenes.Add(name);
            host.Scenes.LoadScene(name);
        };
    }

    public void Dispose()
    {
        // The hooks are static and hold this test's host and view, so they are replaced by ones
        // that do not.
        GameController.LoadScene = name => EngineHost.Current.Scenes.LoadScene(name);
        GameScene.ViewFactory = () => null;
        GameController.ResetStatic();
        GameData.Data = null;
        LivesSystem.UnloadStatic();
        ActiveSession.UnloadStatic();
        BoardHarness.ResetStatics();
        env.Dispose();
    }

    /// <summary>
    /// The level number and the locked life must be in place before the scene loads. The load goes
    /// straight to the host, so it does not appear in loadedScenes. Two frames let the scene start
    /// up.
    /// </summary>
    private GameController StartLevel(int levelNumber)
    {
        ActiveSession.Current.SetLevelIndex(levelNumber);
        LivesSystem.LockLife();
        host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        host.Frames(2, 0.02f);
        return GameController.Instance!;
    }

    [Fact]
    public void AWinAdvancesTheLevelNumberBeforeTheWinPageShowsAndReleasesTheLife()
    {
        var game = StartLevel(3);
        Assert.Equal(3, view.LevelAtGamePage);
        game.GameComplete();

        Assert.Equal(4, ActiveSession.Current.DisplayLevelIndex);
        // The pair was taken inside ShowWinPage, so it shows that progress had already moved from
        // 3 to 4 when the page opened.
        Assert.Equal((4, 4), view.ProgressAtWinPage);
        Assert.False(LivesSystem.IsLocked);
        Assert.Equal("level_completed", CloudSaveRequests.LastReason);

        // A second win, and a loss after the win, change nothing.
        game.GameComplete();
        game.GameOver(true, 0f);
        Assert.Equal(1, view.WinPages);
        Assert.Equal(0, view.LosePages);
        Assert.Equal(4, ActiveSession.Current.DisplayLevelIndex);

        GameController.NextLevel();
        // The requested scene needs a frame to load before its game page can be checked.
        host.Frame(0.02f);
        Assert.Equal(new[] { GameConsts.SCENE_GAME }, loadedScenes);
        Assert.True(LivesSystem.IsLocked);
        Assert.Equal(4, view.LevelAtGamePage);
    }

    [Fact]
    public void ALossAndAReplayKeepTheLevelNumber()
    {
        var game = StartLevel(2);
        game.GameOver(true, 0f);
        Assert.Equal(1, view.LosePages);
        Assert.True(LevelController.GameplayTimer.IsActive == false);

        GameController.Replay();
        host.Frame(0.02f);
        Assert.Equal(new[] { GameConsts.SCENE_GAME }, loadedScenes);
        Assert.Equal(2, ActiveSession.Current.DisplayLevelIndex);
        Assert.Equal(2, view.LevelAtGamePage);
    }

    [Fact]
    public void TheClockWaitsForTheFirstTouch()
    {
        StartLevel(0);
        var timer = LevelController.GameplayTimer;
        // 100 frames of 0.02 s are two seconds without a touch, and the clock must not lose any of
        // them.
        host.Frames(100, 0.02f);
        Assert.False(GameController.IsGameActivated);
        Assert.Equal(timer.MaxTime, timer.CurrentTime);

        GameController.ActivateGame();
        // 50 frames of 0.02 s make one second; the margin of 0.05 s allows for a frame or two of
        // difference.
        host.Frames(50, 0.02f);
        Assert.InRange(timer.CurrentTime, timer.MaxTime - 1.05f, timer.MaxTime - 0.95f);
    }

    [Fact]
    public void AnExpiredClockLosesOnceAndADelayedLossShowsItsPageLater()
    {
        var game = StartLevel(0);
        GameController.ActivateGame();
        // Enough frames to use up the clock plus ten more, about 0.2 s, in which a second loss
        // would show up in the page count.
        host.Frames((int)(LevelController.GameplayTimer.MaxTime / 0.02f) + 10, 0.02f);
        Assert.True(GameController.IsGameFinished);
        Assert.Equal(1, view.LosePages);

        LivesSystem.LockLife();
        host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        host.Frame(0.02f);
        // With a delay of 0.35 s the page must not show at once; the 20 frames that follow add up
        // to 0.4 s, just past it.
        GameController.Instance!.GameOver(true, 0.35f);
        Assert.Equal(1, view.LosePages);
        host.Frames(20, 0.02f);
        Assert.Equal(2, view.LosePages);
    }

    [Fact]
    public void WithoutLivesReplayOffersLivesAndWithoutThemReturnsToTheMenu()
    {
        var game = StartLevel(1);
        // Taking five lives leaves none, so Replay has to offer more before it can start.
        LivesSystem.TakeLife(5);
        game.GameOver(true, 0f);

        view.AddLivesAnswer = false;
        GameController.Replay();
        host.Frame(0.02f);
        Assert.Equal(1, view.AddLivesOffers);
        Assert.Equal(new[] { GameConsts.SCENE_MENU }, loadedScenes);

        StartLevel(1);
        LivesSystem.TakeLife(5);
        GameController.Instance!.GameOver(true, 0f);
        view.AddLivesAnswer = true;
        LivesSystem.RefillLifes();      // what the panel's refill does before it reports success
        GameController.Replay();
        host.Frame(0.02f);
        // Only the last entry is checked, as the list still holds the menu load from the first
        // half.
        Assert.Equal(GameConsts.SCENE_GAME, loadedScenes[^1]);
    }

    /// <summary>
    /// Callbacks are run at once, so waits for popups, overlays and the lives panel finish within
    /// the same call and the tests need no frames for them.
    /// </summary>
    private sealed class RecordingView : IGameFlowView
    {
        public int WinPages, LosePages, AddLivesOffers;
        /// <summary>
        /// Starts at -1 because 0 is a real level number, so a page that never opened can be told
        /// apart.
        /// </summary>
        public int LevelAtGamePage = -1;
        public (int Display, int MaxReached) ProgressAtWinPage;
        public bool AddLivesAnswer;

        public void ShowGamePage() => LevelAtGamePage = ActiveSession.Current.DisplayLevelIndex;
        public void ShowWinPage()
        {
            WinPages++;
            ProgressAtWinPage = (ActiveSession.Current.DisplayLevelIndex, ActiveSession.Current.MaxReachedLevelIndex);
        }
        public void ShowLosePage(bool allowRevive) => LosePages++;
        public void HideLosePage() { }
        public void WaitForPopupsClose(Action callback) => callback();
        public void ShowOverlay(Action onCovered) => onCovered();
        public void ShowAddLivesPanel(Action<bool> onClosed)
        {
            AddLivesOffers++;
            onClosed(AddLivesAnswer);
        }
        public void ShowFeatureAnnouncements() { }
    }
}
