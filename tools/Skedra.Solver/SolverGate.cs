using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>One gate: a run of side-by-side gate cells of one colour.</summary>
public sealed record SolverGate(int Index, BlockColor Color, IReadOnlyList<CellPosition> Cells)
{
    public int Width => Cells.Count;
}
