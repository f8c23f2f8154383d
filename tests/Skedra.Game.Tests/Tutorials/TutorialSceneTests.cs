/*
 * Tutorial tests derive from this base to run the real scenes without a window. The constructor
 * clears static state left by earlier tests, builds the pages fixture, installs the shipped
 * content and registers the scenes; Dispose takes it all down again. A test then calls StartLevel
 * and steers the game with Play and the tap helpers, which feed the fixture's host with time and
 * pointer input.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Tests.Tutorials;

/// <summary>The real menu and game scenes with their pages and the shipped levels, headless, for the tutorials' tests.</summary>
public abstract class TutorialSceneTests : IDisposable
{
    protected readonly PagesFixture f;

    protected TutorialSceneTests()
    {
        BoardHarness.ResetStatics();
        f = new PagesFixture(coins: 100);
        PageFlow.UnloadStatic();
        UILevelQuitPopUp.UnloadStatic();
        GameController.ResetStatic();
        TutorialController.UnloadStatic();
        // The data must be in place before the next line reads its level database.
        GameData.Data = new GameData { Board = ShippedContent.Value };
        ActiveSession.Levels = GameData.Data.LevelDatabase;
        GameScenes.Register(f.Host);
    }

    public void Dispose()
    {
        GamePages.UnloadStatic();
        GameController.ResetStatic();
        TutorialController.UnloadStatic();
        GameData.Data = null;
        f.Dispose();
        BoardHarness.ResetStatics();
        GC.SuppressFinalize(this);
    }

    protected void Play(float seconds) => f.Host.Step(seconds);

    /// <summary>Plays level number <paramref name="index"/> + 1 with a life held, as the play button would.</summary>
    protected void StartLevel(int index)
    {
        ActiveSession.Current.SetLevelIndex(index);
        // The life is locked before the scene loads, so the level starts with it already held.
        LivesSystem.LockLife();
        f.Host.Scenes.LoadSceneImmediate(GameConsts.SCENE_GAME);
        Play(1f);
    }

    protected static Vector2 ScreenOf(CellPosition cell)
    {
        // The board lies flat: a cell's Y becomes world Z, and the height is that of a block's
        // top, so the tap lands on the face the camera sees.
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(cell.X, BoardLook.BLOCK_TOP, cell.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger down and up on a screen point.</summary>
    protected void TapScreen(Vector2 screen)
    {
        f.Host.Input.MovePointer(screen);
        f.Host.Input.Press();
        // A frame runs between press and release so that the game sees them as two separate
        // events.
        f.Host.Frame(1f / 60f);
        f.Host.Input.Release();
        f.Host.Frame(1f / 60f);
    }

    protected void TapCell(CellPosition cell) => TapScreen(ScreenOf(cell));
}
