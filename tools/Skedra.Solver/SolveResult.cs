namespace Skedra.Solver;

public enum SolveStatus
{
    Solved,

    /// <summary>Every reachable state was explored and none clears the board.</summary>
    Unsolvable,

    /// <summary>The state limit was reached before an answer.</summary>
    GaveUp,
}

/// <summary>What a search found: the fewest moves and one solution that takes them, or why there is none.</summary>
public sealed record SolveResult(
    SolveStatus Status,
    int FewestMoves,
    long StatesExplored,
    IReadOnlyList<SolverMove> Moves,
    TimeSpan Elapsed,
    string? Reason)
{
    public bool Solved => Status == SolveStatus.Solved;
}
