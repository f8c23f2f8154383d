using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>The game's exit geometry (<see cref="GateDirection"/>) as the solver's bit masks need it.</summary>
public static class ExitGeometry
{
    /// <summary>
    /// The in-board cells of the game's trailing-cell test (<see cref="GateDirection.TrailingCells"/>).
    /// Walls and gates among them never stop a block (it is going into them); only other blocks do, and
    /// those stand on the board.
    /// </summary>
    public static IEnumerable<CellPosition> SweptCells(GateDirection direction, CellPosition origin, LevelFigure figure, CellPosition boardSize) =>
        direction.TrailingCells(origin, figure).Where(c => c.X >= 0 && c.Y >= 0 && c.X < boardSize.X && c.Y < boardSize.Y);
}
