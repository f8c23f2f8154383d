using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Proposes levels for a recipe: places the recipe's free blocks at random where they fit, solves each
/// candidate and keeps the one whose fewest moves come closest to the recipe's upper bound without
/// passing it. Deterministic for a recipe's seed, so a level set can be rebuilt and reviewed as a diff.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Candidates needing more states than this are dropped: shipped levels must solve fast.</summary>
    public const int MaxStatesPerCandidate = 200_000;

    public sealed record Candidate(LevelData Level, SolveResult Result);

    public static Candidate? Generate(LevelRecipe recipe, Func<BlockType, LevelFigure?> figures)
    {
        var random = new Random(recipe.Seed);
        var outline = new LevelSketch(recipe.Rows);
        var matrix = MovementMatrix.FromLevelCells(outline.ToLevel());
        Candidate? best = null;
        for (int attempt = 0; attempt < recipe.Tries; attempt++)
        {
            var sketch = Place(recipe, outline, matrix, figures, random);
            if (sketch is null)
            {
                continue;
            }

            var level = sketch.ToLevel(type: recipe.Type, note: recipe.Note, useInRandomizer: !recipe.Teaching);
            var result = LevelSolver.Solve(level, figures, maxStates: MaxStatesPerCandidate);
            if (!result.Solved || result.FewestMoves < recipe.MinMoves || result.FewestMoves > recipe.MaxMoves)
            {
                continue;
            }

            if (best is null || Better(result, best.Result))
            {
                best = new Candidate(level, result);
                if (result.FewestMoves == recipe.MaxMoves && attempt > recipe.Tries / 4)
                {
                    break;
                }
            }
        }

        return best;
    }

    // More moves first; among equals the one whose search had more to consider reads as the richer puzzle.
    private static bool Better(SolveResult a, SolveResult b) =>
        a.FewestMoves != b.FewestMoves ? a.FewestMoves > b.FewestMoves : a.StatesExplored > b.StatesExplored;

    private static LevelSketch? Place(LevelRecipe recipe, LevelSketch outline, MovementMatrix bare, Func<BlockType, LevelFigure?> figures, Random random)
    {
        var sketch = new LevelSketch([.. recipe.Rows]);
        var grid = (int[,])bare.Matrix.Clone();
        var matrix = new MovementMatrix(grid);
        foreach (var spec in recipe.Blocks.OrderBy(s => s.Anchor is null))
        {
            var figure = figures(spec.Type) ?? throw new SolverSetupException($"blockType {spec.Type} has no figure");
            CellPosition origin;
            if (spec.Anchor is { } anchor)
            {
                origin = anchor - figure.PivotPoint;
                if (!matrix.IsMovementAllowed(figure, new Vector3(origin.X, 0f, origin.Y)))
                {
                    throw new SolverSetupException($"recipe \"{recipe.Note}\": {spec.Color} {spec.Type} does not fit at {anchor}");
                }
            }
            else
            {
                var free = new List<CellPosition>();
                for (int x = 0; x < grid.GetLength(0); x++)
                {
                    for (int y = 0; y < grid.GetLength(1); y++)
                    {
                        if (matrix.IsMovementAllowed(figure, new Vector3(x, 0f, y)))
                        {
                            free.Add(new CellPosition(x, y));
                        }
                    }
                }

                if (free.Count == 0)
                {
                    return null;
                }

                origin = free[random.Next(free.Count)];
            }

            matrix.OverrideFigureStatus(figure, origin, MovementMatrix.STATUS_OCCUPIED);
            var pivot = origin + figure.PivotPoint;
            sketch.Block(spec.Type, spec.Color, pivot.X, pivot.Y);
        }

        return sketch;
    }
}
