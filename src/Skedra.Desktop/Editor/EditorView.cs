/*
 * Lays out and paints the whole editor window from the session's state, and handles clicks on
 * buttons in the same calls that draw them. Draw computes the board's rectangle and cell size, and
 * Pointer uses them through CellAt, so clicks are measured against the layout last drawn. The
 * panel's sections run from top to bottom, each taking a y and returning where the next one
 * starts. Edits go straight to the session, while requests that the caller must carry out wait in
 * a field until the next Pointer call returns them.
 */
using System.Numerics;
using Raylib_cs;
using Skedra.Game.Board;
using Skedra.Game.Editor;
using Color = Raylib_cs.Color;

namespace Skedra.Desktop.Editor;

/// <summary>
/// Draws the editor: the board seen from above (floor, walls, gates with their arrows, blocks with their
/// mechanics and colour symbols, the cursor and a ghost of the block about to be placed), the side panel with
/// the tools, the level's settings, the mechanics of what the cursor is on, the live checks and the commands,
/// and the help overlay. It also turns the pointer into edits: clicks on cells and on the panel's buttons.
/// </summary>
internal sealed class EditorView
{
    private readonly EditorSession session;
    private readonly EditorDraw draw;
    /// <summary>
    /// Set by DrawBoard together with the cell size. Until the first Draw both are zero, and CellAt
    /// finds no cell.
    /// </summary>
    private Rectangle board;
    private float cell;
    /// <summary>
    /// The cell where the current press began, or null if none began on the board. A pointer
    /// pressed on the panel and then pulled over the board therefore paints nothing.
    /// </summary>
    private CellPosition? dragFrom;
    private CellPosition? lastPainted;
    /// <summary>
    /// Carries a button's request from Draw to the next Pointer call, which hands it over and
    /// resets it.
    /// </summary>
    private EditorRequest clicked;

    public EditorView(EditorSession session, EditorDraw draw)
    {
        this.session = session;
        this.draw = draw;
    }

    private LevelEditor Editor => session.Editor;

    /// <summary>The cell under a window point, or null off the board.</summary>
    public CellPosition? CellAt(Vector2 p)
    {
        // The size check also protects the division below, since a very small window can round the
        // cell size down to zero or less.
        if (cell <= 0f || !Raylib.CheckCollisionPointRec(p, board))
        {
            return null;
        }

        // Window rows count down from the top and level rows count up from the bottom, so the row
        // is turned over. In a level 8 rows high with 50 px cells, a point 120 px below the
        // board's top edge is in drawn row 2, which gives Y = 8 - 1 - 2 = 5.
        var c = new CellPosition((int)((p.X - board.X) / cell), Editor.Level.Size.Y - 1 - (int)((p.Y - board.Y) / cell));
        return Editor.Inside(c) ? c : null;
    }

    /// <summary>The pointer's edits on the board this frame, and what the panel's buttons asked for (drawn last frame).</summary>
    public EditorRequest Pointer(EditorInput input)
    {
        // Taking the request and clearing it together makes one click count once, whichever way
        // the method returns below.
        var request = clicked;
        clicked = EditorRequest.None;
        if (session.ClosePromptShown)
        {
            // Only the prompt's own buttons (drawn with it) answer the pointer.
            return request;
        }

        // The press that closes the help is used up here, so it neither applies a tool nor starts
        // a drag on the board.
        if (session.HelpShown)
        {
            if (input.Pressed)
            {
                session.HelpShown = false;
            }

            return EditorRequest.None;
        }

        var at = CellAt(input.Mouse);
        // Removing works with the right button whatever tool is chosen, and does not touch the
        // drag state.
        if (input.RightPressed && at is { } removed)
        {
            session.RemoveAt(removed);
        }

        if (input.Pressed && at is { } pressed)
        {
            dragFrom = pressed;
            lastPainted = pressed;
            // With the Select tool, a press on a block only moves the cursor there, because the
            // press may be the start of a drag that is settled on release. A press on a cell
            // without a block goes to Use, as with the other tools.
            if (session.Tool != EditorTool.Select || Editor.BlockCovering(pressed) == null)
            {
                session.Use(pressed);
            }
            else
            {
                session.MoveCursorTo(pressed);
            }
        }
        else if (input.Down && at is { } over && dragFrom is { } from)
        {
            // Floor and erase paint as the pointer goes; other tools act once per press.
            if (session.Tool is EditorTool.Floor or EditorTool.Erase && over != lastPainted)
            {
                session.Use(over);
                // Remembering the cell keeps a resting pointer from applying the tool again in
                // every frame. Painting goes by the pointer's place in each frame, so cells
                // skipped by a fast move stay as they were.
                lastPainted = over;
            }
        }

        // This comes after the press handling so that a press and release in the same frame still
        // work: dragFrom is already set, and Drag gets the same cell as start and end. A release
        // off the board moves nothing but still ends the drag.
        if (input.Released)
        {
            if (session.Tool == EditorTool.Select && dragFrom is { } start && at is { } end)
            {
                session.Drag(start, end);
            }

            dragFrom = null;
            lastPainted = null;
        }

        return request;
    }

    /// <summary>
    /// A null playback means normal editing. Otherwise it gives, for blocks identified by their
    /// starting cell, the place and opacity to draw this frame. The board comes before the panel
    /// and the overlays because later drawing covers earlier drawing.
    /// </summary>
    public void Draw(int width, int height, IEnumerable<(CellPosition Start, Vector2 Position, float Opacity)>? playback, bool playTesting)
    {
        Raylib.ClearBackground(EditorDraw.Background);
        // Under the close prompt the board and the panel are only a picture: their buttons must not answer.
        var input = draw.Input;
        if (session.ClosePromptShown)
        {
            draw.Input = null;
        }

        // Nearly all spacing follows the text size, which comes from the shorter side of the
        // window: 1280 x 720 gives 720 / 44, about 16.4, and the limits keep it between 13 and 30.
        draw.TextSize = Math.Clamp(MathF.Min(width, height) / 44f, 13f, 30f);
        bool wide = width >= height;
        // A wide window has the panel on the right, a tall one has it at the bottom, and the board
        // gets the rest. At 1280 px wide the panel takes 1280 * 0.34, about 435 px.
        float panelSize = wide ? Math.Clamp(width * 0.34f, 300f, 560f) : Math.Clamp(height * 0.46f, 260f, 1200f);
        var panel = wide ? new Rectangle(width - panelSize, 0, panelSize, height) : new Rectangle(0, height - panelSize, width, panelSize);
        var area = wide ? new Rectangle(0, 0, width - panelSize, height) : new Rectangle(0, 0, width, height - panelSize);
        DrawBoard(area, playback);
        DrawPanel(panel, wide);
        // Play-testing takes precedence, so the help stays hidden until it ends even if HelpShown
        // is set.
        if (playTesting)
        {
            Overlay(width, height, "Play-testing in the game window", "Close the game to come back to the editor.");
        }
        else if (session.HelpShown)
        {
            DrawHelp(width, height);
        }

        // The input has to be back before the prompt is drawn, because the prompt's buttons read
        // it to notice a click.
        draw.Input = input;
        if (session.ClosePromptShown)
        {
            DrawClosePrompt(width, height);
        }
    }

    // ----- the board -----

    private void DrawBoard(Rectangle area, IEnumerable<(CellPosition Start, Vector2 Position, float Opacity)>? playback)
    {
        var level = Editor.Level;
        float margin = draw.TextSize * 1.5f;
        // The tighter direction decides the size, and rounding down gives whole-pixel cells that
        // stay inside the margins. For an 800 x 600 area with a margin of 24 and a level of 8 x
        // 10, the candidates are 752 / 8 = 94 and 552 / 10 = 55.2, so a cell is 55 px.
        cell = MathF.Floor(MathF.Min((area.Width - 2 * margin) / level.Size.X, (area.Height - 2 * margin) / level.Size.Y));
        // What is left over is split evenly to centre the board. In that area, 8 cells of 55 px
        // take 440 px, which leaves 180 px on the left and on the right.
        board = new Rectangle(area.X + (area.Width - cell * level.Size.X) / 2f, area.Y + (area.Height - cell * level.Size.Y) / 2f, cell * level.Size.X, cell * level.Size.Y);

        for (int y = 0; y < level.Size.Y; y++)
        {
            for (int x = 0; x < level.Size.X; x++)
            {
                DrawCell(new CellPosition(x, y));
            }
        }

        // Gates go over the finished cells and under the blocks, so a block sliding out during
        // playback passes above its gate.
        foreach (var gate in Gates())
        {
            DrawGate(gate);
        }

        // Starting cells must be distinct, since ToDictionary throws on a repeated key. They also
        // have to equal the blocks' positions in the level, as the lookup below goes by them.
        var moved = playback?.ToDictionary(p => p.Start, p => (p.Position, p.Opacity));
        foreach (var block in Editor.Blocks)
        {
            // A block without a playback entry is drawn at its place in the level, fully opaque.
            var (position, opacity) = moved != null && moved.TryGetValue(block.Position, out var m) ? m : (new Vector2(block.Position.X, block.Position.Y), 1f);
            DrawBlock(block, position, opacity);
        }

        // The ghost and the cursor belong to editing, so playback replaces them with a line of
        // text.
        if (playback == null)
        {
            DrawGhost();
            var cursor = CellRect(session.Cursor);
            Raylib.DrawRectangleLinesEx(cursor, MathF.Max(2f, cell * 0.06f), EditorDraw.Accent);
        }
        else
        {
            draw.Text("Playing the solver's solution (any key stops it)", area.X + margin, area.Y + margin * 0.25f, EditorDraw.Accent);
        }
    }

    private Rectangle CellRect(CellPosition c) => CellRect(new Vector2(c.X, c.Y));

    /// <summary>
    /// The reverse of the row flip in CellAt, but with fractions allowed, so a block halfway
    /// between two cells during playback gets a rectangle halfway between theirs.
    /// </summary>
    private Rectangle CellRect(Vector2 c) => new(board.X + c.X * cell, board.Y + (Editor.Level.Size.Y - 1 - c.Y) * cell, cell, cell);

    private void DrawCell(CellPosition c)
    {
        var r = CellRect(c);
        var element = Editor.At(c);
        // A cell holding a block gets plain floor here because DrawBlock paints the block later,
        // perhaps somewhere else during playback. A type without a case leaves the background
        // showing.
        switch (element.Type)
        {
            case ElementType.InnerTile or ElementType.Block or ElementType.InteractableObject:
                Raylib.DrawRectangleRec(r, new Color(206, 214, 236, 255));
                Raylib.DrawRectangleRounded(Inset(r, 0.05f), 0.2f, 4, new Color(236, 241, 252, 255));
                if (element.IsInteractableObject)
                {
                    // The fill is darkened to three quarters and outlined, which tells a coloured
                    // obstacle from a block of the same colour.
                    var colour = element.InteractableObjectData.ObstacleColor;
                    Raylib.DrawRectangleRounded(Inset(r, 0.16f), 0.35f, 6, Shade(draw.ColourOf(colour), 0.75f));
                    Raylib.DrawRectangleRoundedLinesEx(Inset(r, 0.16f), 0.35f, 6, 2f, new Color(40, 40, 60, 255));
                    draw.Symbol(colour, Centre(r), cell * 0.34f);
                }

                break;
            // Gate cells first look like wall, and DrawGate then lays the coloured strip over
            // them.
            case ElementType.Border or ElementType.Gate:
                Raylib.DrawRectangleRec(r, new Color(120, 126, 160, 255));
                Raylib.DrawRectangleRec(Inset(r, 0.08f), new Color(146, 152, 188, 255));
                break;
            case ElementType.Obstacle:
                Raylib.DrawRectangleRec(r, new Color(206, 214, 236, 255));
                Raylib.DrawRectangleRounded(Inset(r, 0.08f), 0.3f, 4, new Color(150, 152, 172, 255));
                break;
        }
    }

    /// <summary>
    /// Yields each gate once, however many cells it covers. Marking the whole run as seen skips its
    /// other cells when the loop reaches them. The level is read while the caller iterates, so it
    /// must not be changed inside that loop.
    /// </summary>
    private IEnumerable<IReadOnlyList<CellPosition>> Gates()
    {
        var seen = new HashSet<CellPosition>();
        foreach (var e in Editor.Level.LevelElements)
        {
            if (e.IsGate && seen.Add(e.Position))
            {
                var run = Editor.GateRun(e.Position);
                seen.UnionWith(run);
                yield return run;
            }
        }
    }

    /// <summary>
    /// The first cell speaks for the whole gate: its colour and effects are shown for the entire
    /// run, which must not be empty.
    /// </summary>
    private void DrawGate(IReadOnlyList<CellPosition> run)
    {
        var element = Editor.At(run[0]);
        var colour = draw.ColourOf(element.BlockColor);
        var first = CellRect(run[0]);
        var last = CellRect(run[^1]);
        // Taking the minimum and the absolute difference makes the order of the end cells
        // irrelevant. Three cells of 50 px in a row have corners 100 px apart, and one more cell
        // makes the strip 150 px long.
        var whole = new Rectangle(MathF.Min(first.X, last.X), MathF.Min(first.Y, last.Y), MathF.Abs(last.X - first.X) + cell, MathF.Abs(last.Y - first.Y) + cell);
        // Inset multiplies by the shorter side, so dividing by it here cancels out and leaves a
        // margin of 0.06 of a cell for a gate of any length.
        Raylib.DrawRectangleRounded(Inset(whole, 0.06f * cell / MathF.Min(whole.Width, whole.Height)), 0.3f, 6, colour);
        foreach (var c in run)
        {
            var r = CellRect(c);
            var outward = Outward(c);
            var centre = Centre(r);
            var tip = centre + outward * cell * 0.36f;
            // Turning the outward direction by a quarter gives the width of the arrow. With 50 px
            // cells and a gate facing right, the tip is 18 px right of the centre and the two back
            // corners are 2.5 px left of it, 10 px above and below.
            var side = new Vector2(-outward.Y, outward.X) * cell * 0.2f;
            var back = centre - outward * cell * 0.05f;
            DrawTriangleAny(tip, back + side, back - side, Color.White);
        }

        // The colour symbol is moved from the middle of the strip towards the board, away from the
        // arrow's tip.
        draw.Symbol(element.BlockColor, Centre(whole) - Outward(run[0]) * cell * 0.18f, cell * 0.3f);
        if (element.GateEffects.Count > 0)
        {
            draw.Text(string.Join(" ", element.GateEffects.Select(Tag)), whole.X + 2, whole.Y + 2, Color.White, 0.7f, bold: true);
        }
    }

    /// <summary>The way out of the board from a gate cell, in window directions.</summary>
    private Vector2 Outward(CellPosition c)
    {
        // Looks for a neighbour that is floor, block or obstacle, and points from it to the gate;
        // the first match wins. For a gate below the floor, d is (0, -1) and the cell above is the
        // neighbour. The result is (0, 1), which is down in the window because the Y sign is
        // turned.
        foreach (var d in new CellPosition[] { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) })
        {
            var inside = c - d;
            if (Editor.Inside(inside) && Editor.At(inside).Type is ElementType.InnerTile or ElementType.Block or ElementType.InteractableObject)
            {
                return new Vector2(d.X, -d.Y);
            }
        }

        // Without such a neighbour there is no direction. DrawGate's arrow points then coincide,
        // and the symbol stays in the middle.
        return Vector2.Zero;
    }

    private void DrawBlock(LevelElementData block, Vector2 position, float opacity)
    {
        // A faded-out block and a shape without a figure both draw nothing, tags included.
        if (opacity <= 0f || Editor.Figures(block.BlockType) is not { } figure)
        {
            return;
        }

        // A layered block shows the layer's colour outside and its own colour as a small square in
        // each cell. Without a layer both colours are the block's own and the square is left out.
        var layer = block.BlockEffects.FirstOrDefault(e => e.Type == BlockEffectType.Layered);
        var colour = Fade(draw.ColourOf(layer?.LayeredBlockColor ?? block.BlockColor), opacity);
        var inner = Fade(draw.ColourOf(block.BlockColor), opacity);
        // The position is where the pivot cell stands, while the figure's cells count from its own
        // corner. With the pivot at (1, 0) and a position of (4, 3), the origin is (3, 3), so
        // local cell (1, 0) lands on (4, 3) again.
        var origin = position - new Vector2(figure.PivotPoint.X, figure.PivotPoint.Y);
        var cells = figure.FilledCells().ToList();
        foreach (var local in cells)
        {
            var r = CellRect(origin + new Vector2(local.X, local.Y));
            Raylib.DrawRectangleRounded(Inset(r, 0.07f), 0.3f, 6, Shade(colour, 0.7f));
            Raylib.DrawRectangleRounded(Inset(r, 0.1f), 0.3f, 6, colour);
            if (layer != null)
            {
                Raylib.DrawRectangleRounded(Inset(r, 0.3f), 0.3f, 6, inner);
            }

            // Join the cells of one shape so it reads as one piece.
            foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
            {
                // Looking only right and up finds each pair of neighbours once, from its left or
                // lower cell.
                if (cells.Contains(new CellPosition(local.X + dx, local.Y + dy)))
                {
                    // The joining rectangle runs from 0.6 of this cell to 0.4 of the next and so
                    // covers the gap left by the insets. For the cell above it starts at -0.4 of
                    // the height, because up means a smaller window Y.
                    var join = dx == 1 ? new Rectangle(r.X + r.Width * 0.6f, r.Y + r.Height * 0.1f, r.Width * 0.8f, r.Height * 0.8f)
                        : new Rectangle(r.X + r.Width * 0.1f, r.Y - r.Height * 0.4f, r.Width * 0.8f, r.Height * 0.8f);
                    Raylib.DrawRectangleRec(join, colour);
                }
            }
        }

        var pivot = CellRect(position);
        draw.Symbol(layer?.LayeredBlockColor ?? block.BlockColor, Centre(pivot), cell * 0.36f);
        if (block.BlockEffects.Count > 0)
        {
            var tags = string.Join(" ", block.BlockEffects.Select(Tag));
            // The tags go on the last filled cell, which keeps them off the symbol on the pivot
            // unless both are the same cell. A figure needs at least one filled cell for this
            // index to work.
            var where = CellRect(origin + new Vector2(cells[^1].X, cells[^1].Y));
            float w = draw.Width(tags, 0.7f, bold: true);
            Raylib.DrawRectangleRounded(new Rectangle(where.X + 2, where.Y + 2, w + 8, draw.TextSize * 0.9f), 0.4f, 4, new Color(20, 20, 30, (int)(200 * opacity)));
            draw.Text(tags, where.X + 6, where.Y + 3, Color.White, 0.7f, bold: true);
        }
    }

    private void DrawGhost()
    {
        // No ghost appears while the input is taken away under the close prompt, when the pointer
        // is off the board, or when the shape has no figure.
        if (session.Tool != EditorTool.Block || draw.Input is not { } input || CellAt(input.Mouse) is not { } at || Editor.Figures(session.Shape) is not { } figure)
        {
            return;
        }

        var origin = at - figure.PivotPoint;
        // Inside is tested first so that the other two look only at cells of the level. One cell
        // that is off the board, not plain floor or under a block turns the whole ghost red,
        // including the cells that would fit.
        bool fits = figure.FilledCells().All(c => Editor.Inside(origin + c) && Editor.At(origin + c).Type is ElementType.InnerTile && Editor.BlockCovering(origin + c) == null);
        var tint = fits ? Fade(draw.ColourOf(session.Colour), 0.45f) : new Color(255, 80, 80, 90);
        foreach (var c in figure.FilledCells())
        {
            Raylib.DrawRectangleRounded(Inset(CellRect(origin + c), 0.12f), 0.3f, 6, tint);
        }
    }

    /// <summary>
    /// Short label for a block's effect with the number that matters for it, such as "ICE 3" for
    /// three turns. A type not listed falls back to its name in capitals, so it is still visible on
    /// the board.
    /// </summary>
    private static string Tag(BlockEffectData e) => e.Type switch
    {
        BlockEffectType.Ice => $"ICE {e.IceTurnsAmount}",
        BlockEffectType.Chain => $"CHAIN {e.KeysAmount}",
        BlockEffectType.Key => "KEY",
        BlockEffectType.Layered => "LAYER",
        BlockEffectType.Bomb => $"BOMB {e.BombDuration}s",
        BlockEffectType.FixedDirection => e.HorizontalDirection ? "<->" : "UP/DOWN",
        BlockEffectType.Ropes => $"ROPES {e.RopesColors.Count}",
        BlockEffectType.Scissors => "SCISSORS",
        BlockEffectType.Combines => $"GROUP {e.CombineGroupID}",
        BlockEffectType.Stars => "STAR",
        _ => e.Type.ToString().ToUpperInvariant(),
    };

    private static string Tag(GateEffectData e) => e.Type switch
    {
        GateEffectType.Ice => $"ICE {e.IceTurnsAmount}",
        GateEffectType.Chains => $"CHAIN {e.KeysAmount}",
        GateEffectType.Doors => e.IsOpened ? "DOOR open" : "DOOR shut",
        _ => e.Type.ToString().ToUpperInvariant(),
    };

    // ----- the panel -----

    private void DrawPanel(Rectangle panel, bool wide)
    {
        Raylib.DrawRectangleRec(panel, EditorDraw.Panel);
        Raylib.DrawRectangleRec(wide ? new Rectangle(panel.X, 0, 2, panel.Height) : new Rectangle(0, panel.Y, panel.Width, 2), EditorDraw.PanelLine);
        float pad = draw.TextSize * 0.7f;
        float line = draw.TextSize * 1.9f;
        // A tall panel is one column; a short, wide one (a portrait window) splits in two.
        bool twoColumns = !wide;
        // Two columns need three paddings: left, middle and right. A panel 720 px wide with a
        // padding of 12 gives columns of (720 - 36) / 2 = 342 px.
        float columnWidth = twoColumns ? (panel.Width - 3 * pad) / 2f : panel.Width - 2 * pad;
        float x = panel.X + pad;
        float y = panel.Y + pad;

        var file = session.File;
        // The index counts from zero, so index 4 is shown as "Level 5". A file without an index is
        // a new level.
        string title = file.Index is { } i ? $"Level {i + 1}" : "New level";
        draw.Text(title + (file.HasUnsavedChanges ? "  (not saved)" : ""), x, y, EditorDraw.Ink, 1.2f, bold: true);
        y += line;

        // Tools.
        var tools = Enum.GetValues<EditorTool>().Where(t => t != EditorTool.Obstacle || session.ColourObstaclesOffered).ToArray();
        // The buttons share the column after the 4 px gaps are taken off, so leaving out the
        // Obstacle tool makes the others wider.
        float bw = (columnWidth - (tools.Length - 1) * 4f) / tools.Length;
        for (int t = 0; t < tools.Length; t++)
        {
            if (draw.Button(new Rectangle(x + t * (bw + 4f), y, bw, line * 0.8f), ToolLabel(tools[t]), session.Tool == tools[t]))
            {
                session.Tool = tools[t];
            }
        }

        y += line;
        y = Palette(x, y, columnWidth, line);
        y = LevelSettings(x, y, columnWidth, line);
        // The second column starts one line down, level with the tools, because the title takes up
        // the first line.
        if (twoColumns)
        {
            x = panel.X + 2 * pad + columnWidth;
            y = panel.Y + pad + line;
        }

        y = Selection(x, y, columnWidth, line);
        y = Checks(x, y, columnWidth, line);
        y = Commands(x, y, columnWidth, line);
        // Read after the sections above have run, so a message reported by a button clicked in
        // this frame is shown at once.
        var status = session.Status;
        // The status sits near the bottom edge of the panel, or directly below the commands if
        // they reach further down.
        draw.Wrapped(status, x, MathF.Max(y, panel.Y + panel.Height - line * 1.4f), columnWidth, session.StatusIsProblem ? EditorDraw.Bad : EditorDraw.Dim, 0.85f);
    }

    private static string ToolLabel(EditorTool tool) => tool switch
    {
        EditorTool.Select => "Select",
        EditorTool.Floor => "Floor",
        EditorTool.Erase => "Erase",
        EditorTool.Block => "Block",
        EditorTool.Gate => "Gate",
        EditorTool.Pillar => "Pillar",
        _ => "Obst.",
    };

    /// <summary>
    /// Chooses the shape, the colour and the gate width for the next placement. The arrow and width
    /// buttons pass keys to session.Handle instead of changing the values here.
    /// </summary>
    private float Palette(float x, float y, float width, float line)
    {
        float small = line * 0.8f;
        if (draw.Button(new Rectangle(x, y, small, small), "<"))
        {
            session.Handle(Skedra.Engine.Key.P);
        }

        if (draw.Button(new Rectangle(x + width - small, y, small, small), ">"))
        {
            session.Handle(Skedra.Engine.Key.N);
        }

        string shape = session.Shape.ToString().Replace('_', ' ');
        draw.Text(shape, x + small + 8, y + small * 0.2f, EditorDraw.Ink);
        // A small picture of the shape.
        if (Editor.Figures(session.Shape) is { } figure)
        {
            // Counting at least three cells keeps small shapes from being blown up: a single cell
            // is drawn at a third of the button's height, and a shape four cells long at a quarter
            // per cell.
            float s = small / MathF.Max(3f, MathF.Max(figure.Size.X, figure.Size.Y));
            float px = x + width - small - 8 - s * figure.Size.X;
            foreach (var c in figure.FilledCells())
            {
                // The row is turned over as on the board, the last term centres the picture
                // vertically, and taking 1 px off each square leaves a thin line between cells.
                Raylib.DrawRectangleRec(new Rectangle(px + c.X * s, y + (figure.Size.Y - 1 - c.Y) * s + (small - s * figure.Size.Y) / 2f, s - 1, s - 1), draw.ColourOf(session.Colour));
            }
        }

        y += line;
        var colours = Enum.GetValues<BlockColor>();
        float sw = (width - (colours.Length - 1) * 3f) / colours.Length;
        for (int c = 0; c < colours.Length; c++)
        {
            var r = new Rectangle(x + c * (sw + 3f), y, sw, sw);
            Raylib.DrawRectangleRounded(r, 0.25f, 4, draw.ColourOf(colours[c]));
            draw.Symbol(colours[c], Centre(r), sw * 0.45f);
            if (session.Colour == colours[c])
            {
                Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 4, 3f, EditorDraw.Accent);
            }

            // The swatches are not made with draw.Button, so they test the press themselves. The
            // pattern also fails when the input is null, which keeps them quiet under the close
            // prompt.
            if (draw.Input is { Pressed: true } input && Raylib.CheckCollisionPointRec(input.Mouse, r))
            {
                session.Colour = colours[c];
                // Choosing a colour has no edit result, so null goes where the edits below pass
                // theirs.
                session.Report(null, $"colour: {colours[c]}");
            }
        }

        y += sw + line * 0.3f;
        y = Stepper(x, y, width, line, $"Gate width {session.GateWidth}", () => session.Handle(Skedra.Engine.Key.Minus), () => session.Handle(Skedra.Engine.Key.Equal));
        return y;
    }

    private float LevelSettings(float x, float y, float width, float line)
    {
        var level = Editor.Level;
        draw.Text("Level", x, y, EditorDraw.Dim, 0.85f, bold: true);
        y += line * 0.7f;
        // Each button changes one dimension and passes the other unchanged: minus on a 6 x 8 level
        // asks for 5 x 8. No limit is checked here; the result of Resize goes to Report.
        y = Stepper(x, y, width, line, $"Width {level.Size.X}", () => session.Report(Editor.Resize(level.Size.X - 1, level.Size.Y), "narrower"), () => session.Report(Editor.Resize(level.Size.X + 1, level.Size.Y), "wider"));
        y = Stepper(x, y, width, line, $"Height {level.Size.Y}", () => session.Report(Editor.Resize(level.Size.X, level.Size.Y - 1), "lower"), () => session.Report(Editor.Resize(level.Size.X, level.Size.Y + 1), "taller"));
        y = Stepper(x, y, width, line, $"Time {level.Duration:0} s", () => session.Handle(Skedra.Engine.Key.PageDown), () => session.Handle(Skedra.Engine.Key.PageUp));
        if (draw.Button(new Rectangle(x, y, width, line * 0.8f), $"Type: {level.Type} (H)"))
        {
            session.Handle(Skedra.Engine.Key.H);
        }

        return y + line;
    }

    /// <summary>What the cursor is on, its mechanics with their settings, and the mechanics that can be added.</summary>
    private float Selection(float x, float y, float width, float line)
    {
        var c = session.Cursor;
        draw.Text("At the cursor", x, y, EditorDraw.Dim, 0.85f, bold: true);
        y += line * 0.7f;
        y += draw.Wrapped(session.Describe(c), x, y, width, EditorDraw.Ink, 0.9f) + 4;
        var block = Editor.BlockCovering(c);
        // A block takes precedence over a gate. A gate is addressed by the first cell of its run,
        // so every cell of a wide gate leads to the same effects, the ones DrawGate shows.
        var gate = block == null && Editor.At(c).IsGate ? Editor.GateRun(c)[0] : (CellPosition?)null;
        if (block != null)
        {
            // Loops over a copy because the buttons act while the loop runs, and taking an effect
            // out of the list being enumerated would make foreach throw.
            foreach (var effect in block.BlockEffects.ToList())
            {
                // The setting's index travels through Mechanic and comes back to the step
                // callback, so it has to keep the order given by EffectSettings.For.
                y = Mechanic(x, y, width, line, effect.Type.ToString(), EffectSettings.For(effect).Select((s, i) => (s.Label, s.Show(effect), i)).ToList(),
                    (i, d) => session.Report(Editor.StepBlockSetting(block.Position, effect.Type, i, d), "changed"),
                    () => session.Report(Editor.RemoveBlockEffect(block.Position, effect.Type), $"{effect.Type} taken off"));
            }
        }
        else if (gate is { } g)
        {
            foreach (var effect in Editor.At(g).GateEffects.ToList())
            {
                y = Mechanic(x, y, width, line, effect.Type + " gate", EffectSettings.For(effect).Select((s, i) => (s.Label, s.Show(effect), i)).ToList(),
                    (i, d) => session.Report(Editor.StepGateSetting(g, effect.Type, i, d), "changed"),
                    () => session.Report(Editor.RemoveGateEffect(g, effect.Type), $"{effect.Type} taken off"));
            }
        }

        if (block != null || gate != null)
        {
            // The index is attached before filtering because MechanicIndex refers to the full
            // list. If the first gate mechanic is at place 5, its button is the first one shown
            // but still selects 5.
            var offered = session.Mechanics.Select((m, i) => (m, i)).Where(p => block != null ? p.m.Block != null : p.m.Gate != null).ToList();
            float bx = x;
            foreach (var (mechanic, index) in offered)
            {
                string label = "+ " + (mechanic.Block?.ToString() ?? mechanic.Gate!.Value.ToString());
                float w = draw.Width(label, 0.9f, bold: true) + 16;
                // The buttons flow like words: one that would cross the column's right edge starts
                // a new row.
                if (bx + w > x + width)
                {
                    bx = x;
                    y += line * 0.85f;
                }

                if (draw.Button(new Rectangle(bx, y, w, line * 0.75f), label, index == session.MechanicIndex))
                {
                    // AddMechanic receives only the cell, so the index has to be set first to say
                    // which mechanic is meant.
                    session.MechanicIndex = index;
                    session.AddMechanic(c);
                }

                bx += w + 4;
            }

            y += line;
        }

        return y;
    }

    /// <summary>
    /// Draws one effect with a remove button and a stepper for each setting. The labels and values
    /// were collected before the call, so a click handled here shows its new value in the next
    /// frame.
    /// </summary>
    private float Mechanic(float x, float y, float width, float line, string name, List<(string Label, string Value, int Index)> settings, Action<int, int> step, Action remove)
    {
        draw.Text(name, x, y + line * 0.15f, EditorDraw.Accent, 0.95f, bold: true);
        float small = line * 0.7f;
        if (draw.Button(new Rectangle(x + width - small, y, small, small), "x", fill: new Color(150, 60, 70, 255)))
        {
            remove();
        }

        y += line * 0.8f;
        foreach (var (label, value, index) in settings)
        {
            y = Stepper(x + 12, y, width - 12, line * 0.85f, $"{label}: {value}", () => step(index, -1), () => step(index, +1));
        }

        return y;
    }

    /// <summary>
    /// The callbacks run during layout, but the returned y depends only on the line height, so a
    /// click does not shift the rows below it.
    /// </summary>
    private float Stepper(float x, float y, float width, float line, string label, Action down, Action up)
    {
        float small = line * 0.8f;
        draw.Text(label, x, y + small * 0.2f, EditorDraw.Ink, 0.95f);
        if (draw.Button(new Rectangle(x + width - 2 * small - 4, y, small, small), "-"))
        {
            down();
        }

        if (draw.Button(new Rectangle(x + width - small, y, small, small), "+"))
        {
            up();
        }

        return y + line;
    }

    private float Checks(float x, float y, float width, float line)
    {
        draw.Text("Checks", x, y, EditorDraw.Dim, 0.85f, bold: true);
        y += line * 0.7f;
        var report = session.CurrentReport;
        // No report yet means that the checks are still running. The return keeps the sections
        // below in place with a line of text.
        if (report == null)
        {
            return y + draw.Wrapped("The solver is at work...", x, y, width, EditorDraw.Dim, 0.9f) + 4;
        }

        // Four problems at most are written out, to leave room for the commands below. With six,
        // the next line says "and 2 more".
        foreach (var problem in report.Problems.Take(4))
        {
            y += draw.Wrapped(problem, x, y, width, EditorDraw.Bad, 0.85f);
        }

        if (report.Problems.Count > 4)
        {
            y += draw.Wrapped($"and {report.Problems.Count - 4} more", x, y, width, EditorDraw.Bad, 0.85f);
        }

        if (report.Solve is { } solve)
        {
            y += draw.Wrapped(solve.Describe(), x, y, width, solve.Solvable ? EditorDraw.Good : EditorDraw.Bad, 0.9f);
        }

        return y + 6;
    }

    private float Commands(float x, float y, float width, float line)
    {
        float h = line * 0.85f;
        float half = (width - 6) / 2f;
        // The first two only leave a request for the next Pointer call. The others act on the
        // session during this frame.
        var buttons = new (string Label, Action Do)[]
        {
            ("Play solution (L)", () => clicked = EditorRequest.PlaySolution),
            ("Play-test (T)", () => clicked = EditorRequest.PlayTest),
            ("Save (S)", session.Save),
            ("Help (F1)", () => session.HelpShown = true),
            ("Undo (Z)", () => session.Handle(Skedra.Engine.Key.Z)),
            ("Redo (Y)", () => session.Handle(Skedra.Engine.Key.Y)),
        };
        for (int b = 0; b < buttons.Length; b++)
        {
            // Fills two columns row by row: button 3 lands in column 1 of row 1.
            var r = new Rectangle(x + (b % 2) * (half + 6), y + (b / 2) * (h + 5), half, h);
            if (draw.Button(r, buttons[b].Label))
            {
                buttons[b].Do();
            }
        }

        // Adding one before the integer division rounds the rows up: 6 buttons take 3 rows, and 7
        // would take 4.
        return y + (buttons.Length + 1) / 2 * (h + 5) + 4;
    }

    // ----- overlays -----

    private void DrawHelp(int width, int height)
    {
        var rows = EditorSession.Shortcuts;
        float line = draw.TextSize * 1.45f;
        // The widest key text sets where the second column starts, so the descriptions line up.
        float keysWidth = rows.Max(r => draw.Width(r.Keys, 1f, bold: true)) + draw.TextSize;
        float w = MathF.Min(width - 40, keysWidth + rows.Max(r => draw.Width(r.Does)) + 3 * draw.TextSize);
        // The extra 2.5 lines hold the heading and the space around the rows.
        float h = (rows.Count + 2.5f) * line;
        var card = new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 10, 20, 170));
        Raylib.DrawRectangleRounded(card, 0.04f, 8, EditorDraw.Panel);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.04f, 8, 2f, EditorDraw.Accent);
        float x = card.X + draw.TextSize;
        float y = card.Y + draw.TextSize * 0.8f;
        draw.Text("Shortcuts", x, y, EditorDraw.Accent, 1.15f, bold: true);
        y += line * 1.3f;
        foreach (var (keys, does) in rows)
        {
            draw.Text(keys, x, y, EditorDraw.Ink, 1f, bold: true);
            draw.Text(does, x + keysWidth, y, EditorDraw.Dim);
            y += line;
        }
    }

    /// <summary>Save, discard or keep editing: the card the editor shows before it closes over unsaved changes.</summary>
    private void DrawClosePrompt(int width, int height)
    {
        const string title = "Unsaved changes";
        string text = $"Save this level into {Path.GetFileName(session.File.Path)} before closing?";
        var choices = EditorSession.ClosePromptChoices;
        // These keys and the labels below run parallel to ClosePromptChoices, whose Count drives
        // the loop. Its order must be save, discard, cancel, and it may hold no more than three
        // entries, or a button would answer for another or the index would run out.
        var keys = new[] { Skedra.Engine.Key.S, Skedra.Engine.Key.D, Skedra.Engine.Key.Escape };
        var labels = new[] { "Save (S)", "Discard (D)", "Cancel (Esc)" };
        float t = draw.TextSize;
        float buttonWidth = labels.Max(l => draw.Width(l, 0.9f, bold: true)) + 2f * t;
        // Wide enough for the title, the question or the row of three buttons, whichever is
        // widest, plus padding, but kept 10 px from the window's sides.
        float w = MathF.Min(width - 20f, MathF.Max(MathF.Max(draw.Width(title, 1.3f, bold: true), draw.Width(text)), 3f * buttonWidth + 2f * t) + 3f * t);
        float h = t * 7.6f;
        var card = new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 10, 20, 190));
        Raylib.DrawRectangleRounded(card, 0.08f, 8, EditorDraw.Panel);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 8, 2f, EditorDraw.Accent);
        draw.Text(title, card.X + 1.5f * t, card.Y + t, EditorDraw.Accent, 1.3f, bold: true);
        draw.Text(text, card.X + 1.5f * t, card.Y + t * 3.1f, EditorDraw.Ink);
        float gap = t;
        // If the window limited the card's width, the buttons shrink to fit inside it.
        float bw = MathF.Min(buttonWidth, (w - 3f * t - 2f * gap) / 3f);
        // Works back from the card's right edge to align the row to the right. With t = 16, a card
        // of 500 px and buttons of 120 px, the row starts 500 - 24 - 360 - 32 = 84 px into the
        // card.
        float bx = card.X + w - 1.5f * t - 3f * bw - 2f * gap;
        for (int i = 0; i < choices.Count; i++)
        {
            var r = new Rectangle(bx + i * (bw + gap), card.Y + t * 5.2f, bw, t * 1.7f);
            // AnswerClosePrompt runs only for the button that was clicked. It handles the answer
            // itself, and only a result of Close is passed on through the next Pointer call.
            if (draw.Button(r, labels[i], on: i == 0, fill: i == 1 ? new Color(150, 60, 70, 255) : null) && session.AnswerClosePrompt(keys[i]) == EditorRequest.Close)
            {
                clicked = EditorRequest.Close;
            }
        }
    }

    /// <summary>
    /// Dims the window and centres a card on it. It has no buttons and changes no state.
    /// </summary>
    private void Overlay(int width, int height, string title, string text)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 10, 20, 190));
        float w = MathF.Max(draw.Width(title, 1.3f, bold: true), draw.Width(text)) + 3 * draw.TextSize;
        var card = new Rectangle((width - w) / 2f, height / 2f - draw.TextSize * 3f, w, draw.TextSize * 6f);
        Raylib.DrawRectangleRounded(card, 0.1f, 8, EditorDraw.Panel);
        draw.Text(title, card.X + 1.5f * draw.TextSize, card.Y + draw.TextSize, EditorDraw.Accent, 1.3f, bold: true);
        draw.Text(text, card.X + 1.5f * draw.TextSize, card.Y + draw.TextSize * 3.4f, EditorDraw.Ink);
    }

    // ----- helpers -----

    private static Rectangle Inset(Rectangle r, float fraction)
    {
        // The margin comes from the shorter side and is the same all round: 0.1 of a 50 px cell
        // takes 5 px from each edge and leaves 40 px.
        float d = MathF.Min(r.Width, r.Height) * fraction;
        return new Rectangle(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Darkens for factors from 0 to 1 and keeps the alpha: a channel of 200 at 0.7 becomes 140. A
    /// larger factor could leave the byte range.
    /// </summary>
    private static Color Shade(Color c, float f) => new((int)(c.R * f), (int)(c.G * f), (int)(c.B * f), c.A);

    /// <summary>
    /// Scales the alpha the colour already has: 255 at an opacity of 0.45 becomes 114.
    /// </summary>
    private static Color Fade(Color c, float opacity) => new(c.R, c.G, c.B, (int)(c.A * Math.Clamp(opacity, 0f, 1f)));

    private static void DrawTriangleAny(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // Raylib draws only triangles whose corners run counter-clockwise. With Y pointing down, a
        // positive cross product means clockwise: (0, 0), (10, 0), (0, 10) gives 100, so the last
        // two corners are swapped. This lets DrawGate pass arrows for any direction.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, colour);
    }
}
