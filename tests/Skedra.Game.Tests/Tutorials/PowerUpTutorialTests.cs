using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.PowerUps;
using Skedra.Game.PowerUps.UI;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Tests.Tutorials;

/// <summary>The power-up tutorials in the real "Game" scene with the shipped levels and power-ups, played through the pointer.</summary>
public class PowerUpTutorialTests : TutorialSceneTests
{
    public PowerUpTutorialTests() => PUController.Database = Database();

    private static PUDatabase Database() => PUDatabase.TryRead(ContentPaths.File(PUDatabase.FILE_NAME), out var error) ?? throw new InvalidOperationException(error);

    private static PUSettings Settings(PUType type) => PUController.Database!.powerUps.Single(s => s.Type == type);

    /// <summary>Reaches the level where the power-up unlocks (as a player who just won the one before) and plays it.</summary>
    private void ReachLevelOf(PUType type, int owned)
    {
        SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(type))!.Amount = owned;
        StartLevel(Settings(type).requiredLevel - 1);
    }

    private static PUUIBehavior Button(PUType type) => UIController.GetPage<UIGame>()!.PowerUps!.ButtonOf(type)!;

    private static TutorialCanvasController Overlay => TutorialCanvasController.Instance!;

    private static PUTutorial Tutorial(TutorialID id) => (PUTutorial)TutorialController.GetTutorial(id)!;

    /// <summary>A finger's tap on the button where it is drawn (on the overlay while highlighted).</summary>
    private void TapButton(PUType type) => TapScreen(UiFactory.RectOf(Button(type).SceneObject).ScreenRect.Center);

    /// <summary>The power-up's button is lifted over the dimmed, blocked board with the hand on it and the first message.</summary>
    private static void AssertHighlighted(PUType type, PUTutorial tutorial)
    {
        var button = UiFactory.RectOf(Button(type).SceneObject);
        Assert.Contains(button, Overlay.LiftedElements);
        Assert.True(Overlay.IsDarkLayerShown);
        Assert.False(RaycastController.IsActive);
        Assert.Equal(TutorialCanvasController.POINTER_SHOW_PU, Overlay.Pointer!.Animation);
        Assert.True(Overlay.Pointer.IsShown);
        Assert.True(Vector2.Distance(Overlay.Pointer.Point, button.CanvasRect.Center) < PUUIBehavior.SIZE, "the hand is not at the button");
        var box = MessageBox.Instance!;
        Assert.True(box.IsShown);
        Assert.Contains(box.Rect, Overlay.LiftedElements);
        Assert.Equal(tutorial.FormatMessage(tutorial.firstMessage), box.Text!.Value);
    }

    /// <summary>
    /// The hammer's tutorial on its level: with none owned the player is given one to learn with; with three the
    /// tutorial's smash is free. Either way the count afterwards is what the tutorial started from, and it is saved as done.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void TheHammerTutorialTeachesASmashThatCostsNothing(int owned, int after)
    {
        ReachLevelOf(PUType.Hammer, owned);
        var tutorial = Tutorial(TutorialID.PUHammer);
        Assert.True(tutorial.IsActive);
        Assert.Equal(after, PUController.GetPUAmount(PUType.Hammer));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Button(PUType.Hammer).CountShown);
        AssertHighlighted(PUType.Hammer, tutorial);
        // The placeholder keeps the button's slot in the strip, and the button sits exactly over it.
        var slot = Button(PUType.Hammer).SceneObject.Transform.Parent;
        Assert.Equal("Lifted", slot!.SceneObject.Name);

        // A tap on the dimmed board does nothing.
        var level = LevelController.LevelRepresentation!;
        var blocks = level.ActiveBlocks.Count;
        var target = level.ActiveBlocks[0];
        TapCell(target.GetOccupiedCells()[0]);
        Play(0.3f);
        Assert.Equal(blocks, level.ActiveBlocks.Count);
        Assert.Null(PUController.SelectedPU);

        TapButton(PUType.Hammer);
        Play(0.2f);
        Assert.Same(PUController.GetPowerUpBehavior(PUType.Hammer), PUController.SelectedPU);
        Assert.True(RaycastController.IsActive);
        Assert.Empty(Overlay.LiftedElements);
        Assert.False(Overlay.IsDarkLayerShown);
        Assert.False(Overlay.Pointer!.IsShown);
        Assert.Equal(tutorial.FormatMessage(tutorial.secondMessage), MessageBox.Instance!.Text!.Value);
        Assert.Equal(new Vector2(0f, -PUTutorial.SELECTED_MESSAGE_OFFSET), MessageBox.Instance.Rect.AnchoredPosition);
        Assert.Equal(UIController.GetPage<UIGame>()!.Canvas, MessageBox.Instance.Rect.Canvas);

        TapCell(target.GetOccupiedCells()[0]);
        Play(1.5f);
        Assert.DoesNotContain(target, level.ActiveBlocks);
        Assert.False(tutorial.IsActive);
        Assert.True(tutorial.IsFinished);
        Assert.True(SaveController.GetSaveObject<TutorialBaseSave>("TUTORIAL:PUHammer")!.isFinished);
        Assert.Equal(after, PUController.GetPUAmount(PUType.Hammer));
        Assert.False(MessageBox.Instance.IsShown);
        Assert.False(Overlay.IsOverlayEnabled);
        // Back in its strip as it was.
        Assert.Same(UIController.GetPage<UIGame>()!.PowerUps!.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Buttons"), Button(PUType.Hammer).Transform.Parent);
        Assert.Equal(0, Button(PUType.Hammer).Transform.GetSiblingIndex());

        // A finished tutorial never runs again, not even on the same level.
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(1f);
        Assert.False(Tutorial(TutorialID.PUHammer).IsActive);
        Assert.False(Overlay.IsOverlayEnabled);
        Assert.True(RaycastController.IsActive);
    }

    /// <summary>Unselecting the hammer mid-tutorial (its button again, or a tap on an empty cell) brings the highlight back and blocks the board again.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnselectingTheHammerBringsTheHighlightBack(bool byTheButton)
    {
        ReachLevelOf(PUType.Hammer, 2);
        var tutorial = Tutorial(TutorialID.PUHammer);
        TapButton(PUType.Hammer);
        Play(0.2f);
        Assert.True(RaycastController.IsActive);

        if (byTheButton) TapButton(PUType.Hammer);
        else TapCell(EmptyCell());
        Play(0.2f);

        Assert.Null(PUController.SelectedPU);
        Assert.True(tutorial.IsActive);
        AssertHighlighted(PUType.Hammer, tutorial);
        Assert.Equal(2, PUController.GetPUAmount(PUType.Hammer));
    }

    /// <summary>
    /// The keyboard alone gets through the hammer's tutorial: Escape over the highlight opens the settings and
    /// Escape again comes back to it; Enter presses the lifted button (the board's own keys are shut out), then
    /// Space on the lit block smashes it.
    /// </summary>
    [Fact]
    public void TheKeyboardAloneGetsThroughTheHammerTutorial()
    {
        ReachLevelOf(PUType.Hammer, 1);
        var tutorial = Tutorial(TutorialID.PUHammer);
        AssertHighlighted(PUType.Hammer, tutorial);

        Key(Skedra.Engine.Key.Escape);
        Assert.True(UIController.IsDisplayed<UISettings>());
        // Enter over the settings leaves the tutorial's button alone.
        Key(Skedra.Engine.Key.Enter);
        Assert.Null(PUController.SelectedPU);
        Key(Skedra.Engine.Key.Escape);
        Play(0.5f);
        Assert.False(UIController.IsDisplayed<UISettings>());
        AssertHighlighted(PUType.Hammer, tutorial);

        Key(Skedra.Engine.Key.Enter);
        Assert.Same(PUController.GetPowerUpBehavior(PUType.Hammer), PUController.SelectedPU);
        Assert.False(Overlay.IsDarkLayerShown);
        // The second step waits for a block, not a button: Enter no longer presses the hammer's button.
        Assert.Null(tutorial.HighlightedButton);

        var level = LevelController.LevelRepresentation!;
        var blocks = level.ActiveBlocks.Count;
        Key(Skedra.Engine.Key.Space);
        Play(1.5f);
        Assert.Equal(blocks - 1, level.ActiveBlocks.Count);
        Assert.True(tutorial.IsFinished);
        Assert.Equal(1, PUController.GetPUAmount(PUType.Hammer));
    }

    private void Key(Skedra.Engine.Key key)
    {
        f.Host.Input.PressKey(key);
        Play(0.2f);
    }

    private static CellPosition EmptyCell()
    {
        var level = LevelController.LevelRepresentation!;
        var taken = level.ActiveBlocks.SelectMany(b => b.GetOccupiedCells()).ToHashSet();
        for (var y = 1; y < level.Size.Y - 1; y++)
            for (var x = 1; x < level.Size.X - 1; x++)
                if (level.LevelMatrix[x, y]?.Type is not ElementType.Obstacle && !taken.Contains(new CellPosition(x, y))) return new CellPosition(x, y);
        throw new InvalidOperationException("the level has no free floor cell");
    }

    /// <summary>The freeze's tutorial ends with the press itself: the clock is held and the board is free again.</summary>
    [Fact]
    public void TheFreezeTutorialEndsWithThePress()
    {
        ReachLevelOf(PUType.FreezeTimer, 0);
        var tutorial = Tutorial(TutorialID.PUExtraTime);
        AssertHighlighted(PUType.FreezeTimer, tutorial);
        Assert.Equal(new Vector2(0f, PUExtraTimeTutorial.EXTRA_TIME_MESSAGE_OFFSET), MessageBox.Instance!.Rect.AnchoredPosition);

        TapButton(PUType.FreezeTimer);
        Play(0.5f);
        Assert.True(tutorial.IsFinished);
        Assert.True(PUController.GetPowerUpBehavior(PUType.FreezeTimer)!.IsBusy);
        Assert.Equal(1, PUController.GetPUAmount(PUType.FreezeTimer));
        Assert.True(RaycastController.IsActive);
        Assert.False(Overlay.IsOverlayEnabled);
        Assert.False(MessageBox.Instance.IsShown);
    }

    /// <summary>Two power-ups that unlock on the same level are taught one after the other, never at once.</summary>
    [Fact]
    public void TwoPowerUpTutorialsOfOneLevelRunOneAfterTheOther()
    {
        Settings(PUType.Magnet).requiredLevel = Settings(PUType.Hammer).requiredLevel;
        ReachLevelOf(PUType.Hammer, 1);
        var magnet = Tutorial(TutorialID.PUMagnet);
        var hammer = Tutorial(TutorialID.PUHammer);
        Assert.True(magnet.IsActive);
        Assert.False(hammer.IsActive);
        Assert.True(hammer.IsWaiting);
        AssertHighlighted(PUType.Magnet, magnet);
        Assert.DoesNotContain(UiFactory.RectOf(Button(PUType.Hammer).SceneObject), Overlay.LiftedElements);

        TapButton(PUType.Magnet);
        Play(0.2f);
        TapCell(LevelController.LevelRepresentation!.ActiveBlocks[0].GetOccupiedCells()[0]);
        Play(0.2f);
        Assert.True(magnet.IsFinished);
        Assert.True(hammer.IsActive);
        Play(0.5f);
        AssertHighlighted(PUType.Hammer, hammer);
    }

    /// <summary>The win page is never covered: a level won while the highlight is up takes it away.</summary>
    [Fact]
    public void AWinTakesTheHighlightAway()
    {
        ReachLevelOf(PUType.Hammer, 1);
        Assert.True(Overlay.IsDarkLayerShown);
        GameController.Instance!.GameComplete();
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIComplete>());
        Assert.False(Overlay.IsOverlayEnabled);
        Assert.False(MessageBox.Instance!.IsShown);
    }
}
