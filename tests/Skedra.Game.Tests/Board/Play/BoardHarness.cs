using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

/// <summary>
/// A headless game scene around one level: the real camera, input, touch and level controllers, driven by
/// injected pointer input frame by frame. Each frame is one physics step long unless told otherwise.
/// </summary>
internal sealed class BoardHarness : IDisposable
{
    public const float Step = 0.02f;

    private Vector3 groundAtPress;
    private Vector3 pressWorldOffset;

    private BoardHarness(EngineHost host, LevelDatabase database, StandaloneLevelFlow flow, LevelController controller)
    {
        Host = host;
        Database = database;
        Flow = flow;
        Controller = controller;
    }

    public EngineHost Host { get; }

    public LevelDatabase Database { get; }

    public StandaloneLevelFlow Flow { get; }

    public LevelController Controller { get; }

    public LevelRepresentation Level => LevelController.LevelRepresentation!;

    public BlockMovementManager Movement => LevelController.MovementManager!;

    public Camera Camera => Camera.Main!;

    public static BoardHarness Start(LevelData level, Action<LevelDatabase, TemplateRegistry>? setup = null, Action<StandaloneLevelFlow>? configureFlow = null, BoardRuleSet? rules = null)
    {
        ResetStatics();
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = 1080, ScreenHeight = 1920 });
        var database = new LevelDatabase { Levels = [level] };
        setup?.Invoke(database, host.Templates);
        var flow = new StandaloneLevelFlow(ShippedContent.Value.Visuals, 0);
        configureFlow?.Invoke(flow);
        flow.Attach();
        var controller = BoardScene.Build(database, flow, rules: rules);
        host.Frame(Step);
        return new BoardHarness(host, database, flow, controller);
    }

    public static void ResetStatics()
    {
        // A fresh game: the board's state, with the pools and particles the exits use.
        Skedra.Game.Frame.GameContext.Start();
    }

    /// <summary>The block whose anchor (pivot) cell is given.</summary>
    public LevelBlockBehavior BlockAt(int x, int y) =>
        Level.ActiveBlocks.Single(b => b.MatrixPosition + b.Figure.PivotPoint == new CellPosition(x, y));

    /// <summary>Screen pixel of a world point.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a screen pixel's ray meets the ground.</summary>
    public Vector3 GroundOf(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(screen);
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.GetPoint(t);
    }

    /// <summary>Puts the finger down on the top of a block's first filled cell and steps one frame.</summary>
    public void PressOn(LevelBlockBehavior block)
    {
        var cell = FirstFilledCell(block.Figure);
        var top = block.Transform.Position + new Vector3(cell.X, BoardLook.BLOCK_TOP, cell.Y);
        var screen = ScreenOf(top);
        groundAtPress = GroundOf(screen);
        pressWorldOffset = Vector3.Zero;
        Host.Input.MovePointer(screen);
        Host.Input.Press();
        Host.Frame(Step);
    }

    // The figure's first filled cell (as its iterator gives it) by a plain loop: the allocation tests measure whole presses.
    private static CellPosition FirstFilledCell(LevelFigure figure)
    {
        for (int j = 0; j < figure.Size.Y; j++)
        {
            for (int i = 0; i < figure.Size.X; i++)
            {
                if (figure.IsFilled(i, j)) return new CellPosition(i, j);
            }
        }

        throw new InvalidOperationException("A block figure without a filled cell.");
    }

    /// <summary>Moves the finger so that its ground point is shifted from where it was pressed, then steps.</summary>
    public void DragBy(Vector3 worldOffset, int frames = 1, float delta = Step)
    {
        pressWorldOffset = worldOffset;
        Host.Input.MovePointer(ScreenOf(groundAtPress + worldOffset));
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(delta);
        }
    }

    /// <summary>Moves the finger in small equal steps, one frame each, then holds it for a few frames.</summary>
    public void DragSmoothly(Vector3 worldOffset, int frames = 30, int holdFrames = 20)
    {
        var from = pressWorldOffset;
        for (int i = 1; i <= frames; i++)
        {
            DragBy(Vector3.Lerp(from, worldOffset, i / (float)frames));
        }

        DragBy(worldOffset, holdFrames);
    }

    public void Release(int framesAfter = 1)
    {
        Host.Input.Release();
        Frames(framesAfter);
    }

    public void Frames(int count, float delta = Step)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Frame(delta);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    public void Dispose()
    {
        Host.Shutdown();
        ResetStatics();
    }
}
