using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

/// <summary>The pages inside the real menu and game scenes, driven through their buttons.</summary>
public class PagesInScenesTests : IDisposable
{
    private readonly PagesFixture f;

    public PagesInScenesTests()
    {
        BoardHarness.ResetStatics();
        f = new PagesFixture(coins: 100);
        PageFlow.UnloadStatic();
        GameController.ResetStatic();
        GameData.Data = new GameData { Board = ShippedContent.Value };
        ActiveSession.Levels = GameData.Data.LevelDatabase;
        GameScenes.Register(f.Host);
    }

    public void Dispose()
    {
        GamePages.UnloadStatic();
        GameController.ResetStatic();
        GameData.Data = null;
        f.Dispose();
        BoardHarness.ResetStatics();
    }

    private void Play(float seconds) => f.Host.Step(seconds);

    [Fact]
    public void PlayFromTheMapWinCollectTheCoinsAndGoOnToTheNextLevel()
    {
        using var log = Log.Capture();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_MENU);
        Play(0.6f);
        Assert.True(UIController.IsDisplayed<UIMainMenu>());
        var menu = UIController.GetPage<UIMainMenu>()!;
        Assert.Equal("LEVEL 1", menu.Map!.PlayButtonText!.Value);

        menu.Map.PlayButton!.OnClick.Raise();
        Play(0.5f);
        Assert.Equal(GameConsts.SCENE_GAME, f.Host.Scenes.ActiveScene.Name);
        Assert.True(LivesSystem.IsLocked);
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIGame>());
        var game = UIController.GetPage<UIGame>()!;
        Assert.Equal("LEVEL 1", game.LevelPanel!.LevelText!.Value);
        Assert.Same(LevelController.GameplayTimer, game.TimerView!.Timer);

        GameController.Instance!.GameComplete();
        Play(0.1f);
        Assert.True(UIController.IsDisplayed<UIComplete>());
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));
        Play(3f);
        Assert.Equal(100 + GameData.Data!.DefaultReward.Amount, CurrencyController.Get(CurrencyType.Coins));

        UIController.GetPage<UIComplete>()!.NextButton!.OnClick.Raise();
        Play(1f);
        Assert.True(UIController.IsDisplayed<UIGame>());
        Assert.Equal("LEVEL 2", UIController.GetPage<UIGame>()!.LevelPanel!.LevelText!.Value);
        Assert.False(Overlay.IsShown);

        // A second win in the reloaded scene flies coins from fresh pools again.
        GameController.Instance!.GameComplete();
        Play(3f);
        Assert.Equal(100 + 2 * GameData.Data!.DefaultReward.Amount, CurrencyController.Get(CurrencyType.Coins));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void LosingTakesALifeAndTheSettingsMenuButtonAsksBeforeLeaving()
    {
        ActiveSession.Current.SetLevelIndex(0);
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);

        GameController.Instance!.GameOver(true, 0f);
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIGameOver>());
        Assert.Equal(LivesSystem.MaxLivesCount - 1, LivesSystem.Lives);
        UIController.GetPage<UIGameOver>()!.ReplayButton!.OnClick.Raise();
        Play(1f);
        Assert.True(UIController.IsDisplayed<UIGame>());
        Assert.True(LivesSystem.IsLocked);

        UIController.GetPage<UIGame>()!.SettingsButton!.OnClick.Raise();
        Play(0.4f);
        Assert.Equal(0f, Time.TimeScale);
        var settings = UIController.GetPage<UISettings>()!;
        Assert.True(settings.MenuButton!.SceneObject.ActiveInHierarchy);
        settings.MenuButton.OnClick.Raise();
        Play(0.4f);
        UIController.GetPage<UILevelQuitPopUp>()!.ConfirmButton!.OnClick.Raise();
        Play(1f);

        Assert.Equal(GameConsts.SCENE_MENU, f.Host.Scenes.ActiveScene.Name);
        Assert.Equal(LivesSystem.MaxLivesCount - 2, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(UIController.IsDisplayed<UIMainMenu>());
    }
}
