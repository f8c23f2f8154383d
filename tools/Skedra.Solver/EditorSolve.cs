using Skedra.Game.Board;
using Skedra.Game.Editor;

namespace Skedra.Solver;

/// <summary>The solver as the level editor asks it: the same check as the level set's, its moves told in pivot cells.</summary>
public static class EditorSolve
{
    /// <summary>Kept below the level set's limit so an answer comes within seconds while a designer edits.</summary>
    public const int MaxStates = 1_000_000;

    public static SolveSummary Solve(LevelData level, Func<BlockType, LevelFigure?> figures, int maxStates = MaxStates)
    {
        var result = LevelSetCheck.Check(0, level, figures, maxStates).Result;
        var pivots = level.LevelElements.Where(e => e.IsBlock).ToDictionary(e => e.Position, e => figures(e.BlockType)?.PivotPoint ?? default);
        var steps = result.Moves.Select(m =>
        {
            var pivot = pivots.GetValueOrDefault(m.Anchor);
            var outward = m.Side is { } side && GateDirection.Get(side) is { } direction ? direction.PositionOffset : default;
            return new SolutionStep(m.Path.Count > 0 ? m.Path[0] + pivot : m.Anchor, [.. m.Path.Select(c => c + pivot)], m.Kind == MoveKind.Exit, outward);
        }).ToList();
        return new SolveSummary(result.Solved, result.Status == SolveStatus.GaveUp, result.FewestMoves, result.StatesExplored, result.Reason, steps);
    }
}
