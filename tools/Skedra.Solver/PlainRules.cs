namespace Skedra.Solver;

/// <summary>
/// The board without mechanics: every block can be picked, a block leaves through a gate of its colour
/// that covers a whole side of its box, provided no other block sits where its trailing cells sweep.
/// </summary>
public sealed class PlainRules : ISolverRules
{
    public static readonly PlainRules Instance = new();

    public int ExtraStateBytes => 0;

    // Removing a block only frees cells, so every move that worked before still works after it.
    public bool ExitsNeverHurt => true;

    public void InitExtraState(SolverBoard board, Span<byte> extra)
    {
    }

    public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) => true;

    public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state)
    {
        foreach (var exit in board.Blocks[block].Exits[position])
        {
            if ((exit.Swept & occupiedByOthers) == 0)
            {
                return exit;
            }
        }

        return null;
    }

    public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
    {
    }
}
