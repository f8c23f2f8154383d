using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;
using Skedra.Game.Tests.Solver;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Tests.Tutorials;

/// <summary>The first level's guide inside the real game scene, played through the pointer.</summary>
public class FirstLevelTutorialTests : TutorialSceneTests
{
    /// <summary>Drags a block along the solver's path with the pointer, as a player's finger would.</summary>
    private void Drag(Skedra.Solver.SolverMove move)
    {
        f.Host.Input.MovePointer(ScreenOf(move.Path[0]));
        f.Host.Input.Press();
        Play(0.1f);
        foreach (var cell in move.Path.Skip(1))
        {
            f.Host.Input.MovePointer(ScreenOf(cell));
            Play(0.15f);
        }
        f.Host.Input.Release();
        Play(0.6f);
    }

    private static FirstLevelTutorial Tutorial => (FirstLevelTutorial)TutorialController.GetTutorial(TutorialID.FirstLevel)!;

    [Fact]
    public void TheFirstLevelIsGuidedBlockByBlockUntilItIsClearedAndTheGuideIsSaved()
    {
        StartLevel(0);
        var tutorial = Tutorial;
        var overlay = TutorialCanvasController.Instance!;
        var box = MessageBox.Instance!;
        var level = LevelController.LevelRepresentation!;
        var blocks = level.ActiveBlocks.ToList();
        Assert.True(tutorial.IsActive);
        Assert.Same(blocks[0], tutorial.FirstBlock);

        // The card sits on the overlay under the header with the drag message; the hand strokes from the block towards its gate.
        Assert.True(box.IsShown);
        Assert.Contains(box.Rect, overlay.LiftedElements);
        Assert.Equal(new Vector2(0f, -FirstLevelTutorial.MESSAGE_OFFSET), box.Rect.AnchoredPosition);
        Assert.Equal(BaseTutorial.MESSAGE_FONT_SIZE, box.Text!.FontSize);
        Assert.Contains(RichText.Parse(box.Text.Value), r => r.Text == "Drag" && r.Color == tutorial.highlightColor);
        AssertStrokeTowardsGate(blocks[0], overlay.Pointer!);

        // The shipped first level has two blocks, each one drag from its gate.
        var moves = ShippedLevelSetTests.Checks[0].Result.Moves;
        Assert.Equal(2, moves.Count);
        Drag(moves.Single(m => m.Anchor == blocks[0].MatrixPosition));
        Assert.True(tutorial.IsActive);
        Assert.True(blocks[0].IsCollected);
        // The guide moves on to the block still on the board, with its own message.
        Assert.True(overlay.Pointer!.IsShown);
        AssertStrokeTowardsGate(blocks[1], overlay.Pointer);
        Assert.Equal(tutorial.FormatMessage(tutorial.secondMessage), box.Text.Value);
        Drag(moves.Single(m => m.Anchor == blocks[1].MatrixPosition));

        Play(1f);
        Assert.False(tutorial.IsActive);
        Assert.True(tutorial.IsFinished);
        Assert.True(SaveController.GetSaveObject<TutorialBaseSave>("TUTORIAL:FirstLevel")!.isFinished);
        Assert.False(overlay.IsOverlayEnabled);
        Assert.False(box.IsShown);
        // The card went back to the game page.
        Assert.Same(UIController.GetPage<UIGame>()!.Canvas, box.Rect.Canvas);
    }

    /// <summary>
    /// On any window the card stays whole on the screen, under the clock and above every gate and block (the board is
    /// framed below it), and the hand still starts on the block once the board has moved.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 720)]    // short: the pages match the height, the overlay the width
    [InlineData(1440, 2560)]
    public void TheCardLeavesTheBoardInSightOnEveryWindow(int width, int height)
    {
        f.Host.Screen.Resize(width, height);
        StartLevel(0);
        Play(0.5f);
        var card = MessageBox.Instance!.Rect.ScreenRect;
        var clock = UiFactory.RectOf(UIController.GetPage<UIGame>()!.TimerVisualiser!.SceneObject).ScreenRect;
        Assert.True(card.X >= 0f && card.XMax <= width && card.YMax <= clock.Y + 1f, $"the card {card} leaves the screen {width}x{height} or covers the clock {clock}");
        var camera = Camera.Main!;
        var points = SceneObject.FindObjectsOfType<GateBehavior>().Select(g => ("gate", g.Transform.Position))
            .Concat(LevelController.LevelRepresentation!.ActiveBlocks.Select(b => ("block", FirstLevelTutorial.BlockCentre(b))));
        foreach (var (what, world) in points)
        {
            var screen = camera.WorldToScreenPoint(world);
            Assert.True(screen.Y < card.Y, $"a {what} at {screen} is under the card {card}");
        }
        AssertStrokeTowardsGate(LevelController.LevelRepresentation.ActiveBlocks.First(), TutorialCanvasController.Instance!.Pointer!);
    }

    /// <summary>The first swipe starts on the block's middle and heads for the side where the gate of its colour is.</summary>
    private static void AssertStrokeTowardsGate(LevelBlockBehavior block, TutorialPointer pointer)
    {
        var canvasScale = TutorialCanvasController.Instance!.GetComponent<Canvas>()!.ScaleFactor;
        var centre = Camera.Main!.WorldToScreenPoint(FirstLevelTutorial.BlockCentre(block));
        Assert.True(Vector2.Distance(pointer.Point * canvasScale, new Vector2(centre.X, centre.Y)) < 2f, $"the hand starts at {pointer.Point * canvasScale}, the block's middle is at {centre}");
        var gate = SceneObject.FindObjectsOfType<GateBehavior>().First(g => g.Color == block.OwnColor);
        var gateScreen = Camera.Main.WorldToScreenPoint(gate.Transform.Position);
        var towardsGate = Vector2.Normalize(new Vector2(gateScreen.X - centre.X, gateScreen.Y - centre.Y));
        var swipe = pointer.Animation switch
        {
            TutorialCanvasController.POINTER_SWIPE_UP => Vector2.UnitY,
            TutorialCanvasController.POINTER_SWIPE_DOWN => -Vector2.UnitY,
            TutorialCanvasController.POINTER_SWIPE_LEFT => -Vector2.UnitX,
            TutorialCanvasController.POINTER_SWIPE_RIGHT => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        Assert.True(Vector2.Dot(swipe, towardsGate) > 0.7f, $"the hand swipes \"{pointer.Animation}\" but the gate lies towards {towardsGate}");
    }

    [Fact]
    public void OtherLevelsHaveNoFirstLevelGuide()
    {
        StartLevel(1);
        Assert.False(Tutorial.IsActive);
        Assert.False(MessageBox.Instance!.IsShown);
        Assert.False(TutorialCanvasController.Instance!.IsOverlayEnabled);
    }

    /// <summary>The lose page is never covered: the guide goes when the level is lost and comes back after a revive.</summary>
    [Fact]
    public void TheGuideStepsAsideForTheLosePageAndComesBackAfterARevive()
    {
        StartLevel(0);
        GameController.ActivateGame();
        GameController.Instance!.GameOver(true, 0f);
        Play(0.5f);
        Assert.True(UIController.IsDisplayed<UIGameOver>());
        Assert.False(TutorialCanvasController.Instance!.IsOverlayEnabled);
        Assert.False(MessageBox.Instance!.IsShown);

        GameController.Revive(30);
        Play(0.5f);
        Assert.True(Tutorial.IsActive);
        Assert.True(TutorialCanvasController.Instance.Pointer!.IsShown);
        Assert.True(MessageBox.Instance.IsShown);
    }

    /// <summary>Every attempt rebuilds the scene: the old attempt's tutorial leaves nothing listening behind.</summary>
    [Fact]
    public void ReplayingTheLevelLeavesNoListenerOfTheOldAttempt()
    {
        StartLevel(0);
        var oldTutorial = Tutorial;
        var loaded = LevelController.LevelLoaded.Count;
        StartLevel(0);
        Assert.NotSame(oldTutorial, Tutorial);
        Assert.False(oldTutorial.IsInitialised);
        Assert.Single(TutorialController.RegisteredTutorials, t => t.TutorialID == TutorialID.FirstLevel);
        Assert.Equal(loaded, LevelController.LevelLoaded.Count);
        Assert.True(Tutorial.IsActive);
    }
}
