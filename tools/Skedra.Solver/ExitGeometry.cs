using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Where the game looks when a block tries to leave: the cells just beyond one side of its bounding box
/// (all must be gate cells that let it through), and the cells its trailing part sweeps when it is
/// shifted 1 … N − 1 cells toward that side (no other block may be there).
/// </summary>
public static class ExitGeometry
{
    public static readonly ExitSide[] SearchOrder = [ExitSide.Left, ExitSide.Right, ExitSide.Top, ExitSide.Bottom];

    public static CellPosition Step(ExitSide side) => side switch
    {
        ExitSide.Left => new CellPosition(-1, 0),
        ExitSide.Right => new CellPosition(1, 0),
        ExitSide.Top => new CellPosition(0, 1),
        _ => new CellPosition(0, -1),
    };

    /// <summary>Cells along the side.</summary>
    public static int AlignedSize(ExitSide side, LevelFigure figure) =>
        side is ExitSide.Left or ExitSide.Right ? figure.Size.Y : figure.Size.X;

    /// <summary>Cells across the side.</summary>
    public static int NonAlignedSize(ExitSide side, LevelFigure figure) =>
        side is ExitSide.Left or ExitSide.Right ? figure.Size.X : figure.Size.Y;

    /// <summary>The k-th cell just outside the side of the box at <paramref name="origin"/>.</summary>
    public static CellPosition AlignedCell(ExitSide side, CellPosition origin, LevelFigure figure, int k) => side switch
    {
        ExitSide.Left => new CellPosition(origin.X - 1, origin.Y + k),
        ExitSide.Right => new CellPosition(origin.X + figure.Size.X, origin.Y + k),
        ExitSide.Top => new CellPosition(origin.X + k, origin.Y + figure.Size.Y),
        _ => new CellPosition(origin.X + k, origin.Y - 1),
    };

    /// <summary>
    /// The in-board cells the figure covers when shifted 1 … N − 1 cells toward the side. Walls and
    /// gates among them never stop a block (it is going into them); only other blocks do.
    /// </summary>
    public static IEnumerable<CellPosition> SweptCells(ExitSide side, CellPosition origin, LevelFigure figure, CellPosition boardSize)
    {
        var step = Step(side);
        int across = NonAlignedSize(side, figure);
        for (int s = 1; s < across; s++)
        {
            var shifted = new CellPosition(origin.X + s * step.X, origin.Y + s * step.Y);
            foreach (var local in figure.FilledCells())
            {
                var cell = shifted + local;
                if (cell.X >= 0 && cell.Y >= 0 && cell.X < boardSize.X && cell.Y < boardSize.Y)
                {
                    yield return cell;
                }
            }
        }
    }
}
