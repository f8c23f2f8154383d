/*
 * Checks a level in stages and gathers the problems as text; an empty list means the level passed.
 * Validate first tests duration and size, then lays the elements out on a grid that must have
 * exactly one element per cell. Only on a complete grid does it run CheckGates and, when figures
 * are given, CheckBlockFootprints, because both read cells without null checks. A fault in an
 * early stage therefore hides faults that the later stages would find.
 */
namespace Skedra.Game.Board;

/// <summary>
/// The checks that make a level buildable. Building reads every cell, so a level that fails any of
/// them is rejected whole. Messages name the cell or field at fault.
/// </summary>
public static class LevelValidator
{
    /// <summary>Largest board side accepted; remote levels are outside input.</summary>
    public const int MaxBoardSide = 64;

    /// <summary>
    /// Structural checks, and with <paramref name="figures"/> also the footprint of every block:
    /// inside the board, on floor, and not overlapping another block.
    /// </summary>
    public static List<string> Validate(LevelData level, Func<BlockType, LevelFigure?>? figures)
    {
        var problems = new List<string>();
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // caught too. IsFinite then rules out infinity.
        if (!(level.Duration > 0) || !float.IsFinite(level.Duration))
        {
            problems.Add($"duration: {level.Duration} is not a positive number of seconds");
        }

        var size = level.Size;
        if (size.X < 1 || size.Y < 1 || size.X > MaxBoardSide || size.Y > MaxBoardSide)
        {
            problems.Add($"size: {size.X} x {size.Y} is not between 1 x 1 and {MaxBoardSide} x {MaxBoardSide}");
            // Returns at once because the size sets the dimensions of the arrays below; the limit
            // keeps them to 64 x 64 = 4096 cells.
            return problems;
        }

        var cells = new LevelElementData?[size.X, size.Y];
        // Holds the index of the element that claimed each cell. It starts at 0, so it has meaning
        // only where cells is not null.
        var owner = new int[size.X, size.Y];
        for (int index = 0; index < level.LevelElements.Count; index++)
        {
            var element = level.LevelElements[index];
            var p = element.Position;
            if (!Inside(size, p))
            {
                problems.Add($"levelElements[{index}]: cell {p} lies outside the board of {size.X} x {size.Y}");
                continue;
            }

            // The first element keeps the cell. If elements 3 and 9 both name it, the message is
            // about levelElements[9] and points back to levelElements[3].
            if (cells[p.X, p.Y] is not null)
            {
                problems.Add($"levelElements[{index}]: cell {p} is already described by levelElements[{owner[p.X, p.Y]}]");
                continue;
            }

            cells[p.X, p.Y] = element;
            owner[p.X, p.Y] = index;
        }

        for (int y = 0; y < size.Y; y++)
        {
            for (int x = 0; x < size.X; x++)
            {
                if (cells[x, y] is null)
                {
                    problems.Add($"cell ({x}, {y}) is not described by any element");
                }
            }
        }

        // From here on every cell has an element. A bad duration also ends the check here.
        if (problems.Count > 0)
        {
            return problems;
        }

        CheckGates(size, cells, problems);
        if (figures is not null)
        {
            CheckBlockFootprints(level, size, cells, figures, problems);
        }

        return problems;
    }

    /// <summary>
    /// A gate needs at least one side that leads out of the field: a neighbour beyond the board
    /// edge or an Empty cell. On a 3 x 3 board the gate at (0, 1) passes because (-1, 1) is
    /// outside, while one at (1, 1) needs an Empty cell beside it. Diagonal neighbours do not
    /// count.
    /// </summary>
    private static void CheckGates(CellPosition size, LevelElementData?[,] cells, List<string> problems)
    {
        foreach (var element in cells)
        {
            if (element is null || !element.IsGate)
            {
                continue;
            }

            var p = element.Position;
            bool hasOutside = !Present(size, cells, p.X + 1, p.Y) || !Present(size, cells, p.X - 1, p.Y)
                || !Present(size, cells, p.X, p.Y + 1) || !Present(size, cells, p.X, p.Y - 1);
            if (!hasOutside)
            {
                problems.Add($"gate at cell {p} has no outward side: all four neighbours are inside the playing field");
            }
        }
    }

    private static void CheckBlockFootprints(
        LevelData level, CellPosition size, LevelElementData?[,] cells,
        Func<BlockType, LevelFigure?> figures, List<string> problems)
    {
        // Records the anchor of the first block to cover each cell, so an overlap can name both
        // blocks.
        var coveredBy = new CellPosition?[size.X, size.Y];
        foreach (var element in level.LevelElements)
        {
            if (!element.IsBlock)
            {
                continue;
            }

            var anchor = element.Position;
            var figure = figures(element.BlockType);
            if (figure is null)
            {
                problems.Add($"block at cell {anchor}: blockType {element.BlockType} has no figure");
                continue;
            }

            // The figure's pivot lies on the anchor cell. With anchor (4, 3) and pivot (1, 0) the
            // origin is (3, 3), and the filled local cell (1, 0) lands back on (4, 3).
            var origin = anchor - figure.PivotPoint;
            foreach (var local in figure.FilledCells())
            {
                var cell = origin + local;
                string block = $"block {element.BlockType} at cell {anchor}";
                if (!Inside(size, cell))
                {
                    problems.Add($"{block} covers cell {cell} outside the board");
                    continue;
                }

                var type = cells[cell.X, cell.Y]!.Type;
                // A cell that anchors a block has the type Block instead of InnerTile, so both
                // count as floor. Without Block here, a figure would be refused on its own anchor.
                if (type is not (ElementType.InnerTile or ElementType.Block))
                {
                    problems.Add($"{block} covers cell {cell}, which is {type}, not floor");
                }
                else if (coveredBy[cell.X, cell.Y] is { } other)
                {
                    problems.Add($"{block} covers cell {cell}, which the block at cell {other} covers too");
                }
                else
                {
                    coveredBy[cell.X, cell.Y] = anchor;
                }
            }
        }
    }

    private static bool Inside(CellPosition size, CellPosition p) => p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;

    /// <summary>
    /// The bounds are tested before the lookup, so callers may pass neighbours outside the board.
    /// Relies on the complete grid for cells inside it.
    /// </summary>
    private static bool Present(CellPosition size, LevelElementData?[,] cells, int x, int y) =>
        x >= 0 && y >= 0 && x < size.X && y < size.Y && cells[x, y]!.Type != ElementType.Empty;
}
