namespace Skedra.Solver;

/// <summary>
/// The rules a search state follows beyond the block positions. The plain rules keep nothing else;
/// mechanics that change as blocks leave keep their own bytes after the positions and answer these
/// questions from them, so they join the search without changing it: ice counts down and chains open in
/// <see cref="OnExit"/> and hold blocks in <see cref="CanPick"/>; doors flip in <see cref="OnExit"/> and
/// veto in <see cref="FindExit"/>; a layered block keeps its place in <see cref="OnExit"/> with its next
/// colour in a byte. Such rules answer <see cref="ExitsNeverHurt"/> false when leaving early can cost.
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

    /// <summary>Cells the picked block may not enter in this state besides other blocks' (obstacles of another colour).</summary>
    UInt128 Barred(SolverBoard board, int block, ReadOnlySpan<byte> state) => 0;

    /// <summary>The other blocks a pick of the block carries along, in the order the game offers them to gates.</summary>
    IReadOnlyList<int> CarriedWith(SolverBoard board, int block, ReadOnlySpan<byte> state) => [];

    /// <summary>
    /// Called after a block has left from <paramref name="position"/> (its position byte is already gone):
    /// mechanics update their bytes, and one whose block stays (a layer peeled off) puts the position back.
    /// </summary>
    void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state);

    /// <summary>
    /// Called before the exits of one move: the exits that follow happen at one moment (the members of a
    /// combined group leaving together), those of the next move later.
    /// </summary>
    void BeginMove()
    {
    }
}
