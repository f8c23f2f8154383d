using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Where the game looks when a block tries to leave, on the game's own <see cref="GateDirection"/> table:
/// the cells just beyond one side of its bounding box (all must be gate cells that let it through), and
/// the cells its trailing part sweeps when shifted 1 … N − 1 cells toward that side (no other block may
/// be there), as the game's gate search tests them.
/// </summary>
public static class ExitGeometry
{
    /// <summary>
    /// The in-board cells the figure covers when shifted 1 … N − 1 cells toward the side. Walls and
    /// gates among them never stop a block (it is going into them); only other blocks do.
    /// </summary>
    public static IEnumerable<CellPosition> SweptCells(GateDirection direction, CellPosition origin, LevelFigure figure, CellPosition boardSize)
    {
        int across = direction.GetNonAlignedSize(figure);
        for (int s = 1; s < across; s++)
        {
            var shifted = new CellPosition(origin.X + s * direction.PositionOffset.X, origin.Y + s * direction.PositionOffset.Y);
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
