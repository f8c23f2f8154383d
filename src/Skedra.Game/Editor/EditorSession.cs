using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>What the editor asks of the window it runs in.</summary>
public enum EditorRequest
{
    None,
    PlaySolution,
    PlayTest,
    /// <summary>The editor is done: the window may close.</summary>
    Close,
}

/// <summary>
/// The editor as a designer drives it: the tool and palette, a cursor the keys move, the shortcuts, the live
/// checks, and a line of status. The window maps clicks to cells and draws; every decision is here.
/// </summary>
public sealed class EditorSession : IDisposable
{
    private int checkedRevision = -1;

    public EditorSession(EditorLevelFile file, BoardRuleSet rules, Func<LevelData, SolveSummary> solve)
    {
        File = file;
        Rules = rules;
        Checks = new EditorChecks(solve);
        Mechanics = [.. EditorMechanics.BlockEffects(rules).Select(t => new EditorMechanic(t, null)), .. EditorMechanics.GateEffects(rules).Select(t => new EditorMechanic(null, t))];
        Cursor = new CellPosition(Editor.Level.Size.X / 2, Editor.Level.Size.Y / 2);
        Status = file.Index is { } index ? $"Editing level {index + 1} of {file.Path}" : $"A new level; S saves it at the end of {file.Path}";
    }

    public EditorLevelFile File { get; }

    public LevelEditor Editor => File.Editor;

    public BoardRuleSet Rules { get; }

    public EditorChecks Checks { get; }

    /// <summary>The mechanics the rule set has, block ones first: the ones the editor offers.</summary>
    public IReadOnlyList<EditorMechanic> Mechanics { get; }

    public EditorTool Tool { get; set; } = EditorTool.Block;

    public BlockType Shape { get; set; } = BlockType.Single;

    public BlockColor Colour { get; set; } = BlockColor.Red;

    public int GateWidth { get; set; } = 1;

    /// <summary>Which of <see cref="Mechanics"/> M adds.</summary>
    public int MechanicIndex { get; set; }

    public CellPosition Cursor { get; private set; }

    public bool HelpShown { get; set; }

    /// <summary>The card that asks what to do with unsaved changes before the editor closes.</summary>
    public bool ClosePromptShown { get; private set; }

    /// <summary>The close prompt's choices, as its card lists them.</summary>
    public static IReadOnlyList<(string Keys, string Does)> ClosePromptChoices { get; } =
    [
        ("S / Enter", "save, then close"),
        ("D", "discard the changes and close"),
        ("Escape", "keep editing"),
    ];

    /// <summary>The outcome of the last action, for the status line.</summary>
    public string Status { get; private set; }

    /// <summary>True when the last action was refused.</summary>
    public bool StatusIsProblem { get; private set; }

    public bool ColourObstaclesOffered => EditorMechanics.ColourObstacles(Rules);

    /// <summary>The shortcuts, as the help overlay lists them.</summary>
    public static IReadOnlyList<(string Keys, string Does)> Shortcuts { get; } =
    [
        ("Arrows", "move the cursor (the mouse points too)"),
        ("Space / click", "use the tool at the cursor; drag to paint floor or to move a block"),
        ("Delete / right click", "take away the block, gate or obstacle there"),
        ("V F E B G O W", "tools: select, floor, erase, block, gate, colour obstacle, pillar"),
        ("N / P", "next / previous block shape"),
        ("C / X", "next / previous colour"),
        ("K", "paint the block or gate at the cursor in the colour"),
        ("R", "turn the block at the cursor a quarter"),
        ("- / =", "narrower / wider gate"),
        ("Tab / M", "choose a mechanic / add it to the block or gate at the cursor"),
        ("Page Up / Down", "time limit 15 s longer / shorter"),
        ("H", "Normal or Hard"),
        ("L", "play the solver's solution on the board"),
        ("T", "play-test in the game, then come back"),
        ("S", "save into the levels file"),
        ("Z / Y", "undo / redo"),
        ("F1", "this help (Escape closes it)"),
        ("Q", "close the editor (asks first when there are unsaved changes)"),
    ];

    /// <summary>Once a frame: asks the checks for the newest revision when the level changed.</summary>
    public void Tick()
    {
        if (checkedRevision != Editor.Revision)
        {
            checkedRevision = Editor.Revision;
            Checks.Request(Editor);
        }
    }

    /// <summary>The checks' answer when it is about the level as it stands, else null (still working).</summary>
    public EditorCheckReport? CurrentReport => Checks.Latest is { } report && report.Revision == Editor.Revision ? report : null;

    public void MoveCursorTo(CellPosition cell)
    {
        if (Editor.Inside(cell))
        {
            Cursor = cell;
        }
    }

    /// <summary>
    /// The window (or Q) asks to close: true when it may at once; with unsaved changes the close prompt
    /// comes up instead, and its answer decides.
    /// </summary>
    public bool RequestClose()
    {
        if (!File.HasWorkToLose)
        {
            return true;
        }

        HelpShown = false;
        ClosePromptShown = true;
        return false;
    }

    /// <summary>Handles one key; what the window must do about it, if anything.</summary>
    public EditorRequest Handle(Key key)
    {
        if (ClosePromptShown)
        {
            return AnswerClosePrompt(key);
        }

        if (HelpShown)
        {
            if (key is Key.Escape or Key.F1 or Key.Enter)
            {
                HelpShown = false;
            }

            return EditorRequest.None;
        }

        switch (key)
        {
            case Key.Left: MoveCursorTo(Cursor + new CellPosition(-1, 0)); break;
            case Key.Right: MoveCursorTo(Cursor + new CellPosition(1, 0)); break;
            case Key.Up: MoveCursorTo(Cursor + new CellPosition(0, 1)); break;
            case Key.Down: MoveCursorTo(Cursor + new CellPosition(0, -1)); break;
            case Key.Space or Key.Enter: Use(Cursor); break;
            case Key.Delete or Key.Backspace: RemoveAt(Cursor); break;
            case Key.V: Choose(EditorTool.Select); break;
            case Key.F: Choose(EditorTool.Floor); break;
            case Key.E: Choose(EditorTool.Erase); break;
            case Key.B: Choose(EditorTool.Block); break;
            case Key.G: Choose(EditorTool.Gate); break;
            case Key.O: Choose(EditorTool.Obstacle); break;
            case Key.W: Choose(EditorTool.Pillar); break;
            case Key.N: StepShape(+1); break;
            case Key.P: StepShape(-1); break;
            case Key.C: StepColour(+1); break;
            case Key.X: StepColour(-1); break;
            case Key.K: Paint(Cursor); break;
            case Key.R: Report(Editor.RotateBlock(Cursor), "turned"); break;
            case Key.Minus: StepGateWidth(-1); break;
            case Key.Equal: StepGateWidth(+1); break;
            case Key.Tab: StepMechanic(); break;
            case Key.M: AddMechanic(Cursor); break;
            case Key.PageUp: StepDuration(+15); break;
            case Key.PageDown: StepDuration(-15); break;
            case Key.H: ToggleType(); break;
            case Key.Z: Report(Editor.Undo() ? null : "nothing to undo", "undone"); break;
            case Key.Y: Report(Editor.Redo() ? null : "nothing to redo", "redone"); break;
            case Key.S: Save(); break;
            case Key.L: return EditorRequest.PlaySolution;
            case Key.T: return EditorRequest.PlayTest;
            case Key.F1: HelpShown = true; break;
            case Key.Q: return RequestClose() ? EditorRequest.Close : EditorRequest.None;
        }

        return EditorRequest.None;
    }

    /// <summary>One of the close prompt's choices; other keys leave it up.</summary>
    public EditorRequest AnswerClosePrompt(Key key)
    {
        switch (key)
        {
            case Key.S or Key.Enter:
                ClosePromptShown = false;
                Save();
                // A refused save keeps the editor open on the reason, with nothing lost.
                return StatusIsProblem ? EditorRequest.None : EditorRequest.Close;
            case Key.D:
                ClosePromptShown = false;
                return EditorRequest.Close;
            case Key.Escape:
                ClosePromptShown = false;
                Report(null, "still editing");
                return EditorRequest.None;
            default:
                return EditorRequest.None;
        }
    }

    /// <summary>The tool at a cell (a click, or Space at the cursor).</summary>
    public void Use(CellPosition cell)
    {
        MoveCursorTo(cell);
        switch (Tool)
        {
            case EditorTool.Select:
                Status = Describe(cell);
                StatusIsProblem = false;
                break;
            case EditorTool.Floor:
                Report(Editor.SetFloor(cell, true), $"floor at {cell}");
                break;
            case EditorTool.Erase:
                Report(Editor.Inside(cell) && Editor.At(cell).IsGate ? Editor.RemoveGate(cell) : Editor.SetFloor(cell, false), $"erased {cell}");
                break;
            case EditorTool.Block:
                Report(Editor.PlaceBlock(cell, Shape, Colour), $"{Colour} {Shape} at {cell}");
                break;
            case EditorTool.Gate:
                Report(Editor.Inside(cell) && Editor.At(cell).IsGate ? Editor.SetGateWidth(cell, GateWidth) ?? Editor.RecolourGate(cell, Colour) : Editor.PlaceGate(cell, Colour, GateWidth),
                    $"{Colour} gate {GateWidth} wide at {cell}");
                break;
            case EditorTool.Obstacle:
                Report(ColourObstaclesOffered ? Editor.SetColourObstacle(cell, Colour) : "colour obstacles are not in the game yet", $"{Colour} obstacle at {cell}");
                break;
            case EditorTool.Pillar:
                Report(Editor.SetPillar(cell, true), $"pillar at {cell}");
                break;
        }
    }

    /// <summary>Moves the block under <paramref name="from"/> by a drag to <paramref name="to"/>.</summary>
    public void Drag(CellPosition from, CellPosition to)
    {
        if (from != to)
        {
            Report(Editor.MoveBlock(from, to), $"moved to {to}");
            MoveCursorTo(to);
        }
    }

    public void RemoveAt(CellPosition cell)
    {
        MoveCursorTo(cell);
        if (!Editor.Inside(cell))
        {
            return;
        }

        var element = Editor.At(cell);
        string? problem = Editor.BlockCovering(cell) is not null ? Editor.RemoveBlock(cell)
            : element.IsGate ? Editor.RemoveGate(cell)
            : element.IsInteractableObject ? Editor.SetColourObstacle(cell, null)
            : element.Type == ElementType.Obstacle ? Editor.SetPillar(cell, false)
            : "nothing to take away here";
        Report(problem, $"took away what was at {cell}");
    }

    public void Save()
    {
        var problem = File.Save();
        Report(problem, $"saved as level {(File.Index ?? 0) + 1} of {File.Path}");
    }

    /// <summary>What stands on a cell, in words.</summary>
    public string Describe(CellPosition cell)
    {
        if (!Editor.Inside(cell))
        {
            return "outside the board";
        }

        if (Editor.BlockCovering(cell) is { } block)
        {
            string effects = block.BlockEffects.Count == 0 ? "" : " with " + string.Join(", ", block.BlockEffects.Select(e => e.Type));
            return $"{block.BlockColor} {block.BlockType} at {block.Position}{effects}";
        }

        var element = Editor.At(cell);
        if (element.IsGate)
        {
            var run = Editor.GateRun(cell);
            var effects = Editor.At(run[0]).GateEffects;
            return $"{element.BlockColor} gate {run.Count} wide{(effects.Count == 0 ? "" : " with " + string.Join(", ", effects.Select(e => e.Type)))}";
        }

        return element.IsInteractableObject ? $"{element.InteractableObjectData.ObstacleColor} colour obstacle"
            : element.Type == ElementType.Obstacle ? $"pillar at {cell}"
            : $"{element.Type} at {cell}";
    }

    /// <summary>Shows an outcome: the problem when there is one, else what was done.</summary>
    public void Report(string? problem, string done)
    {
        StatusIsProblem = problem is not null;
        Status = problem ?? done;
    }

    public void Dispose() => Checks.Dispose();

    private void Choose(EditorTool tool)
    {
        Tool = tool;
        Report(null, $"tool: {tool}");
    }

    private void StepDuration(float seconds)
    {
        float target = Editor.Level.Duration + seconds;
        Report(Editor.SetDuration(target), $"time limit {target:0} s");
    }

    private void ToggleType()
    {
        var target = Editor.Level.Type == LevelType.Hard ? LevelType.Normal : LevelType.Hard;
        Report(Editor.SetType(target), $"the level is {target}");
    }

    private void StepShape(int direction)
    {
        var shapes = Enum.GetValues<BlockType>();
        Shape = shapes[(Array.IndexOf(shapes, Shape) + direction + shapes.Length) % shapes.Length];
        Tool = EditorTool.Block;
        Report(null, $"shape: {Shape}");
    }

    private void StepColour(int direction)
    {
        var colours = Enum.GetValues<BlockColor>();
        Colour = colours[(Array.IndexOf(colours, Colour) + direction + colours.Length) % colours.Length];
        Report(null, $"colour: {Colour}");
    }

    private void StepGateWidth(int direction)
    {
        GateWidth = Math.Clamp(GateWidth + direction, 1, LevelEditor.MaxSide - 2);
        Report(Editor.Inside(Cursor) && Editor.At(Cursor).IsGate ? Editor.SetGateWidth(Cursor, GateWidth) : null, $"gate width {GateWidth}");
    }

    private void StepMechanic()
    {
        if (Mechanics.Count > 0)
        {
            MechanicIndex = (MechanicIndex + 1) % Mechanics.Count;
            Report(null, $"mechanic: {Mechanics[MechanicIndex]}");
        }
    }

    private void Paint(CellPosition cell)
    {
        string? problem = Editor.BlockCovering(cell) is not null ? Editor.RecolourBlock(cell, Colour)
            : Editor.Inside(cell) && Editor.At(cell).IsGate ? Editor.RecolourGate(cell, Colour)
            : "no block or gate here to paint";
        Report(problem, $"painted {Colour}");
    }

    public void AddMechanic(CellPosition cell)
    {
        if (Mechanics.Count == 0)
        {
            Report("the game has no mechanics registered", "");
            return;
        }

        var mechanic = Mechanics[MechanicIndex];
        string? problem = mechanic.Block is { } b ? Editor.AddBlockEffect(cell, b) : Editor.AddGateEffect(cell, mechanic.Gate!.Value);
        Report(problem, $"{mechanic} added");
    }
}

/// <summary>One mechanic the editor offers: a block effect or a gate effect.</summary>
public readonly record struct EditorMechanic(BlockEffectType? Block, GateEffectType? Gate)
{
    public override string ToString() => Block is { } b ? b.ToString() : $"{Gate} gate";
}
