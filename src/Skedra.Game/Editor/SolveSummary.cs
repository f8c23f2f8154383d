using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>
/// One move of a solution: the block standing with its pivot at <see cref="From"/> goes cell by cell along
/// <see cref="Path"/> (pivot cells), and when <see cref="Leaves"/> goes out at the end the way of <see cref="Outward"/>.
/// </summary>
public sealed record SolutionStep(CellPosition From, IReadOnlyList<CellPosition> Path, bool Leaves, CellPosition Outward = default);

/// <summary>What the solver made of a level: whether it can be cleared, in how few moves, how much it searched, and one best solution.</summary>
public sealed record SolveSummary(bool Solvable, bool GaveUp, int FewestMoves, long States, string? Reason, IReadOnlyList<SolutionStep> Steps)
{
    public string Describe() => Solvable
        ? $"solvable in {Count(FewestMoves, "move")} ({Count(States, "state")} searched)"
        : GaveUp ? $"no answer: the search {Reason}" : $"unsolvable: {Reason}";

    private static string Count(long n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";
}
