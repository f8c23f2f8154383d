namespace Skedra.Solver;

/// <summary>
/// The rules a search state follows beyond the block positions. The plain rules keep nothing else;
/// mechanics that change as blocks leave (ice counters, door states, keys) keep their own bytes after the
/// positions and answer these questions from them, so they join the search without changing it.
/// </summary>
public interface ISolverRules
{
    /// <summary>Bytes kept after the block positions; the whole state must fit a <see cref="StateKey"/>.</summary>
    int ExtraStateBytes { get; }

    /// <summary>
    /// True when taking any exit the moment it is open can never make the level longer to solve. Then the
    /// search takes every open exit at once and branches only on carries, which is far smaller. A
    /// mechanic for which leaving early can cost (a counter that must not run down too soon) answers false.
    /// </summary>
    bool ExitsNeverHurt { get; }

    void InitExtraState(SolverBoard board, Span<byte> extra);

    /// <summary>Whether the player may pick the block up in this state.</summary>
    bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state);

    /// <summary>
    /// The first way out that the game would take for the block standing at the position, or null.
    /// <paramref name="occupiedByOthers"/> holds the cells of every other block.
    /// </summary>
    ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state);

    /// <summary>Called after a block has left (its position byte is already gone): mechanics update their bytes.</summary>
    void OnExit(SolverBoard board, int block, ExitCandidate exit, Span<byte> state);
}
