/*
 * Runs the game's pages in the registered menu and game scenes, to check what their buttons do to
 * scenes, lives, coins and popups together. A typical test loads a scene, lets time pass with
 * Play, raises a button's OnClick and then reads the static controllers. Wins and losses are
 * forced through GameController rather than played out on the board. The constructor builds on
 * PagesFixture but drops its recording flow and swaps its small level list for the shipped
 * content. A test that loads the game scene directly locks a life itself first when it goes on to
 * check lives.
 */
using System.Numerics;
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
        // The fixture has just installed a recording flow and its own answer to whether the level
        // has started. Both are unloaded here, after the fixture is built, so that buttons lead to
        // the scene changes these tests look for.
        PageFlow.UnloadStatic();
        UILevelQuitPopUp.UnloadStatic();
        GameController.ResetStatic();
        GameData.Data = new GameData { Board = ShippedContent.Value };
        // Replaces the fixture's eight plain levels, so the session and GameData share one level
        // database.
        ActiveSession.Levels = GameData.Data.LevelDatabase;
        GameScenes.Register(f.Host);
    }

    public void Dispose()
    {
        // Undoes the constructor from the outside in: the scene-level statics go first, then the
        // fixture they were built on.
        GamePages.UnloadStatic();
        GameController.ResetStatic();
        GameData.Data = null;
        f.Dispose();
        BoardHarness.ResetStatics();
    }

    private void Play(float seconds) => f.Host.Step(seconds);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ALiftedFingerPutsTheHeldBlockDownOnlyWhenNoPopupIsOpen(bool settingsOpen, bool stillHeld)
    {
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);
        var block = LevelController.LevelRepresentation!.ActiveBlocks[0];
        var cell = block.GetOccupiedCells()[0];
        // Board cells lie flat in the world: the cell's Y becomes world Z, and the point is taken
        // at the height of the block's top so that the projected pointer lands on the block.
        var screen = Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(cell.X, BoardLook.BLOCK_TOP, cell.Y));
        f.Host.Input.MovePointer(new System.Numerics.Vector2(screen.X, screen.Y));
        f.Host.Input.Press();
        Play(0.1f);
        Assert.True(LevelController.MovementManager!.IsBlockPicked);

        if (settingsOpen)
        {
            // The click event is raised directly, so the pointer stays pressed on the block while
            // the popup opens.
            UIController.GetPage<UIGame>()!.SettingsButton!.OnClick.Raise();
            Play(0.6f);
            Assert.True(UIController.IsPopupOpened);
        }
        f.Host.Input.Release();
        Play(0.1f);
        // With the popup open the release does not reach the block, so it is still picked; without
        // it the same release puts the block down.
        Assert.Equal(stillHeld, LevelController.MovementManager.IsBlockPicked);
    }

    [Fact]
    public void PlayFromTheMapWinCollectTheCoinsAndGoOnToTheNextLevel()
    {
        // Captures the log over the whole run, so the check at the end covers the menu, both wins
        // and the scene reload.
        using var log = Log.Capture();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_MENU);
        Play(0.6f);
        Assert.True(UIController.IsDisplayed<UIMainMenu>());
        // Each scene brings its own effects: the menu's catalogue, then the game's, each with a floating-text registry.
        var menuTexts = Skedra.Game.Frame.Particles.FloatingTextController.Live;
        Assert.NotNull(menuTexts);
        Assert.True(Skedra.Game.Frame.Particles.ParticlesController.HasParticle(Skedra.Game.Frame.Particles.ParticleEffects.COIN_SPARKLE));
        var menu = UIController.GetPage<UIMainMenu>()!;
        Assert.Equal("LEVEL 1", menu.Map!.PlayButtonText!.Value);

        menu.Map.PlayButton!.OnClick.Raise();
        Play(0.5f);
        Assert.Equal(GameConsts.SCENE_GAME, f.Host.Scenes.ActiveScene.Name);
        // Starting from the map only holds a life; it is not taken from the count until the
        // attempt is lost or left.
        Assert.True(LivesSystem.IsLocked);
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIGame>());
        var game = UIController.GetPage<UIGame>()!;
        Assert.Equal("LEVEL 1", game.LevelPanel!.LevelText!.Value);
        Assert.Same(LevelController.GameplayTimer, game.TimerVisualiser!.timer);
        Assert.NotNull(Skedra.Game.Frame.Particles.FloatingTextController.Live);
        // A registry surviving from the menu would be the same object, so this shows that the game
        // scene made its own.
        Assert.NotSame(menuTexts, Skedra.Game.Frame.Particles.FloatingTextController.Live);
        Assert.True(Skedra.Game.Frame.Particles.ParticlesController.HasParticle(Skedra.Game.Frame.Particles.ParticleEffects.BLOCK_DESTRUCTION));

        GameController.Instance!.GameComplete();
        Play(0.1f);
        Assert.True(UIController.IsDisplayed<UIComplete>());
        // The win page is already up but the reward is not yet in the wallet; it is credited by
        // the end of the three seconds below.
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

    /// <summary>Loses level 1 once (one life) and replays it: the replay holds a life for the new attempt.</summary>
    private void LoseAndReplay()
    {
        ActiveSession.Current.SetLevelIndex(0);
        // Loading the scene directly skips the map's play button, which would have locked the
        // life, so it is locked by hand.
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);
        GameController.Instance!.GameOver(true, 0f);
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIGameOver>());
        Assert.Equal(LivesSystem.MaxLivesCount - 1, LivesSystem.Lives);
        // The loss turns the held life into a spent one: the count drops by one and the lock is
        // released.
        Assert.False(LivesSystem.IsLocked);
        UIController.GetPage<UIGameOver>()!.ReplayButton!.OnClick.Raise();
        Play(1f);
        Assert.True(UIController.IsDisplayed<UIGame>());
        // From here the state is one life spent and one held, which the callers' sums start from.
        Assert.True(LivesSystem.IsLocked);
    }

    /// <summary>
    /// The first two leave through the settings page and can meet the quit question; the last quits
    /// the host directly and is never asked.
    /// </summary>
    public enum Leaving { SettingsMenu, SettingsExit, ClosingTheGame }

    /// <summary>
    /// One loss costs one life. Leaving the replayed level costs another only once play has begun, and then
    /// the player is asked first, whichever way they leave; a held life left behind is taken at the next launch.
    /// </summary>
    [Theory]
    [InlineData(Leaving.SettingsMenu, false)]
    [InlineData(Leaving.SettingsMenu, true)]
    [InlineData(Leaving.SettingsExit, false)]
    [InlineData(Leaving.SettingsExit, true)]
    [InlineData(Leaving.ClosingTheGame, false)]
    [InlineData(Leaving.ClosingTheGame, true)]
    public void LeavingAReplayCostsALifeOnlyOncePlayHasBegunAndAsksFirst(Leaving how, bool touched)
    {
        LoseAndReplay();
        // Marks play as begun. Without this call the replay is loaded and holds a life, but
        // leaving it is free.
        if (touched) GameController.ActivateGame();

        if (how == Leaving.ClosingTheGame) f.Host.Quit();
        else
        {
            UIController.GetPage<UIGame>()!.SettingsButton!.OnClick.Raise();
            Play(0.4f);
            Assert.Equal(0f, Time.TimeScale);
            var settings = UIController.GetPage<UISettings>()!;
            Assert.True(settings.MenuButton!.SceneObject.ActiveInHierarchy);
            (how == Leaving.SettingsMenu ? settings.MenuButton : settings.ExitButton!).OnClick.Raise();
            // Looks only for a displayed question, so null means that none was asked. No frame
            // runs after the click, so the question has to be up at once.
            var question = UIController.Instance!.Pages.OfType<UILevelQuitPopUp>().FirstOrDefault(p => p.IsPageDisplayed);
            Assert.Equal(touched, question != null);
            if (question != null)
            {
                // The question takes the settings' place, and the game stays stopped across the swap.
                for (var frame = 0; frame < 24; frame++)
                {
                    f.Host.Frame(1f / 60f);
                    Assert.Equal(0f, Time.TimeScale);
                }
                Assert.True(question.IsOpened);
                Assert.False(settings.IsPageDisplayed);
            }
            // When a question was asked, confirming it is what leaves the level; otherwise the
            // settings button has already done so.
            question?.ConfirmButton!.OnClick.Raise();
            Play(1f);
        }

        // Counts a life still held like one already taken, since the routes differ in when they
        // charge it. With one life missing and one held the sum is 1 + 1 = 2, the same as two
        // missing and none held.
        var charged = LivesSystem.MaxLivesCount - LivesSystem.Lives + (LivesSystem.IsLocked ? 1 : 0);
        Assert.Equal(touched ? 2 : 1, charged);
        if (how == Leaving.SettingsMenu)
        {
            Assert.Equal(GameConsts.SCENE_MENU, f.Host.Scenes.ActiveScene.Name);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(UIController.IsDisplayed<UIMainMenu>());
        }
        else Assert.True(f.Host.QuitRequested);
    }

    /// <summary>
    /// The counterpart of leaving: after the settings and the question have both been opened,
    /// keeping on playing must restore the time scale and charge nothing.
    /// </summary>
    [Fact]
    public void PlayingOnFromTheQuitQuestionReturnsToTheRunningGame()
    {
        LoseAndReplay();
        GameController.ActivateGame();
        UIController.GetPage<UIGame>()!.SettingsButton!.OnClick.Raise();
        Play(0.4f);
        UIController.GetPage<UISettings>()!.MenuButton!.OnClick.Raise();
        Play(0.4f);
        UIController.GetPage<UILevelQuitPopUp>()!.KeepButton!.OnClick.Raise();
        Play(0.5f);

        Assert.Equal(GameConsts.SCENE_GAME, f.Host.Scenes.ActiveScene.Name);
        Assert.False(UIController.IsPopupOpened);
        Assert.Equal(1f, Time.TimeScale);
        // The attempt goes on, so its life stays held, and the count still shows just the one loss
        // from LoseAndReplay.
        Assert.True(LivesSystem.IsLocked);
        Assert.Equal(LivesSystem.MaxLivesCount - 1, LivesSystem.Lives);
    }

    /// <summary>The bottom strip shows a chip per block still on the board, in its colour, and loses one as a block leaves.</summary>
    [Fact]
    public void TheBottomStripShowsTheBlocksLeftToClear()
    {
        ActiveSession.Current.SetLevelIndex(24);
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);
        var strip = UIController.GetPage<UIGame>()!.BottomStrip!;
        var level = LevelController.LevelRepresentation!;
        Assert.Equal(level.ActiveBlocks.Count, strip.ChipCount);
        // Makes sure the level has several blocks, so that one can leave and chips still remain to
        // be compared.
        Assert.True(strip.ChipCount > 1);

        var leaving = level.ActiveBlocks[0];
        // Reports the block as destroyed directly, without moving it to a gate; the strip has to
        // follow the level's list by itself.
        level.OnBlockDestructed(leaving);
        Play(0.1f);
        Assert.Equal(level.ActiveBlocks.Count, strip.ChipCount);

        // With the colour-blind switch on, every chip carries its block's symbol, in the order of the blocks.
        string[] Symbols() => [.. strip.SceneObject.GetComponentsInChildren<Skedra.Engine.UI.Image>().Where(i => i.SceneObject.Name == "Symbol").Select(i => i.SpriteName!)];
        // No symbols before the switch is on, so those found below come from the switch and not
        // from the level.
        Assert.Empty(Symbols());
        Skedra.Game.Board.ColourSymbolSettings.Enabled = true;
        Play(0.1f);
        // Compares two sequences, so a wrong order fails as well as a missing symbol. The chips
        // change in the running scene, without a reload.
        Assert.Equal(level.ActiveBlocks.Select(b => BlocksLeftStrip.SymbolSprite(b.ColorData!.Symbol)), Symbols());
    }

    /// <summary>
    /// Play has begun here, which would make leaving cost a life, but the loss has already taken
    /// the held one, so going home finds nothing left to charge.
    /// </summary>
    [Fact]
    public void TheLosePageGoesHomeWithoutCostingAnotherLife()
    {
        ActiveSession.Current.SetLevelIndex(0);
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);
        GameController.ActivateGame();
        GameController.Instance!.GameOver(true, 0f);
        Play(0.5f);
        UIController.GetPage<UIGameOver>()!.MenuButton!.OnClick.Raise();
        Play(1f);

        Assert.Equal(GameConsts.SCENE_MENU, f.Host.Scenes.ActiveScene.Name);
        Assert.True(UIController.IsDisplayed<UIMainMenu>());
        Assert.Equal(LivesSystem.MaxLivesCount - 1, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
    }

    /// <summary>
    /// The next level's new mechanics are announced over the win page, one card each in the level's order,
    /// and never again once seen: winning the same level a second time shows only the win page.
    /// </summary>
    [Theory]
    [InlineData(new[] { BlockEffectType.Ice }, new[] { "ice" })]
    [InlineData(new[] { BlockEffectType.Chain, BlockEffectType.Key, BlockEffectType.Chain }, new[] { "chain", "key" })]
    public void TheNextLevelsNewMechanicsAreAnnouncedOnce(BlockEffectType[] effects, string[] cards)
    {
        // A private copy of the content: the next level gains the effects, one per block.
        var content = BoardContentLoader.Load(ShippedContent.Root).Value!;
        GameData.Data = new GameData { Board = content };
        // The session must use the same copy as GameData, because the added effects and the
        // announced flags checked below live in it.
        ActiveSession.Levels = content.LevelDatabase;
        // Index 1 is the level after the one the map starts, so its effects are the ones the first
        // win announces.
        var blocks = content.LevelDatabase.Levels[1].LevelElements.Where(e => e.IsBlock).ToList();
        // The index wraps round when there are more effects than blocks: with two blocks, the
        // third effect goes on block 0. The level needs at least one block, or the remainder would
        // divide by zero.
        for (var i = 0; i < effects.Length; i++)
            blocks[i % blocks.Count].BlockEffects.Add(new BlockEffectData { Type = effects[i], IceTurnsAmount = 1, KeysAmount = 1 });

        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_MENU);
        Play(0.6f);
        UIController.GetPage<UIMainMenu>()!.Map!.PlayButton!.OnClick.Raise();
        Play(1f);
        GameController.Instance!.GameComplete();
        Play(0.8f);
        var popup = UIController.GetPage<FeatureAnnouncementPopup>()!;
        var shown = new List<(string?, string)>();
        // The bound allows one card more than expected: with two expected cards the loop can
        // collect three. A surplus card then fails the comparison below, and a popup that never
        // closes cannot hang the test.
        while (UIController.IsDisplayed<FeatureAnnouncementPopup>() && shown.Count <= cards.Length)
        {
            // Read before OK is pressed, because the same popup object then moves on to the next
            // card.
            shown.Add((popup.Current!.Preview, popup.Description!.Value));
            popup.OkButton!.OnClick.Raise();
            Play(0.6f);
        }
        // Distinct keeps the first of each effect in order, so Chain, Key, Chain gives Chain, Key:
        // a mechanic used twice in the level gets one card.
        var texts = effects.Distinct().Select(e => content.LevelDatabase.GetEffectData(e)!.AnnouncementPopupData.Description);
        Assert.Equal(cards.Zip(texts, (card, text) => ((string?)card, text)), shown);
        Assert.True(UIController.IsDisplayed<UIComplete>());
        Assert.All(effects, e => Assert.True(content.LevelDatabase.GetEffectData(e)!.SaveData.IsAnnounced));

        // The same win again: the features are known now.
        ActiveSession.Current.SetLevelIndex(0);
        // The session is back on the first level and the scene is loaded directly, so the life is
        // locked by hand again.
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(0.5f);
        GameController.Instance!.GameComplete();
        // The same wait as after the first win, when the popup was up by now, so its absence below
        // is not a matter of looking too early.
        Play(0.8f);
        Assert.True(UIController.IsDisplayed<UIComplete>());
        Assert.False(UIController.IsDisplayed<FeatureAnnouncementPopup>());
    }
}
