using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// Proposes levels for a recipe: places the recipe's free blocks where they fit, solves the candidate,
/// and climbs: a candidate that needs at least as many moves as the current one (within the recipe's
/// bound) becomes the current one, and the next candidate moves one of its blocks. The best candidate in
/// the recipe's range is kept. Deterministic for a recipe's seed, so a level set can be rebuilt and
/// reviewed as a diff.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Candidates needing more states than this are dropped: shipped levels must solve fast.</summary>
    public const int MaxStatesPerCandidate = 60_000;

    public sealed record Candidate(LevelData Level, SolveResult Result);

    public static Candidate? Generate(LevelRecipe recipe, Func<BlockType, LevelFigure?> figures)
    {
        var random = new Random(recipe.Seed);
        var outline = new LevelSketch(recipe.Rows);
        var bare = MovementMatrix.FromLevelCells(outline.ToLevel());
        // No block starts on a colour obstacle's cell.
        foreach (var element in outline.ToLevel().LevelElements.Where(e => e.Type == ElementType.InteractableObject))
        {
            bare.Matrix[element.Position.X, element.Position.Y] = MovementMatrix.STATUS_BLOCKED;
        }

        var wanted = recipe.Blocks;
        var shapes = wanted.Select(s => figures(s.Type) ?? throw new SolverSetupException($"blockType {s.Type} has no figure")).ToArray();
        Candidate? best = null;
        CellPosition[]? current = null;
        int currentMoves = -1;
        for (int attempt = 0; attempt < recipe.Tries; attempt++)
        {
            bool restart = current is null || random.Next(8) == 0;
            var origins = restart ? PlaceAll(recipe, shapes, bare, random) : MoveOne(current!, recipe, shapes, bare, random);
            if (origins is null)
            {
                continue;
            }

            var level = ToSketch(recipe, shapes, origins).ToLevel(type: recipe.Type, note: recipe.Note, useInRandomizer: !recipe.Teaching);
            var result = LevelSolver.Solve(level, figures, maxStates: MaxStatesPerCandidate);
            if (!result.Solved || result.FewestMoves > recipe.MaxMoves)
            {
                continue;
            }

            if (restart || result.FewestMoves >= currentMoves)
            {
                current = origins;
                currentMoves = result.FewestMoves;
            }

            if (result.FewestMoves >= recipe.MinMoves && (best is null || Better(result, best.Result)))
            {
                best = new Candidate(level, result);
            }
        }

        return best;
    }

    // More moves first; among equals the one whose search had more to consider reads as the richer puzzle.
    private static bool Better(SolveResult a, SolveResult b) =>
        a.FewestMoves != b.FewestMoves ? a.FewestMoves > b.FewestMoves : a.StatesExplored > b.StatesExplored;

    private static CellPosition[]? PlaceAll(LevelRecipe recipe, LevelFigure[] shapes, MovementMatrix bare, Random random)
    {
        var matrix = new MovementMatrix((int[,])bare.Matrix.Clone());
        var origins = new CellPosition[shapes.Length];
        // Fixed blocks first, so that the free ones keep clear of them.
        foreach (int i in Enumerable.Range(0, shapes.Length).OrderBy(i => recipe.Blocks[i].Anchor is null))
        {
            if (recipe.Blocks[i].Anchor is { } anchor)
            {
                origins[i] = anchor - shapes[i].PivotPoint;
                if (!Fits(matrix, shapes[i], origins[i]))
                {
                    throw new SolverSetupException($"recipe \"{recipe.Note}\": {recipe.Blocks[i].Color} {recipe.Blocks[i].Type} does not fit at {anchor}");
                }
            }
            else if (RandomFit(matrix, shapes[i], random) is { } origin)
            {
                origins[i] = origin;
            }
            else
            {
                return null;
            }

            matrix.OverrideFigureStatus(shapes[i], origins[i], MovementMatrix.STATUS_OCCUPIED);
        }

        return origins;
    }

    private static CellPosition[]? MoveOne(CellPosition[] current, LevelRecipe recipe, LevelFigure[] shapes, MovementMatrix bare, Random random)
    {
        var free = Enumerable.Range(0, shapes.Length).Where(i => recipe.Blocks[i].Anchor is null).ToArray();
        if (free.Length == 0)
        {
            return null;
        }

        int moved = free[random.Next(free.Length)];
        var matrix = new MovementMatrix((int[,])bare.Matrix.Clone());
        for (int i = 0; i < shapes.Length; i++)
        {
            if (i != moved)
            {
                matrix.OverrideFigureStatus(shapes[i], current[i], MovementMatrix.STATUS_OCCUPIED);
            }
        }

        if (RandomFit(matrix, shapes[moved], random) is not { } origin)
        {
            return null;
        }

        var next = (CellPosition[])current.Clone();
        next[moved] = origin;
        return next;
    }

    private static CellPosition? RandomFit(MovementMatrix matrix, LevelFigure figure, Random random)
    {
        var fits = new List<CellPosition>();
        for (int x = 0; x < matrix.Width; x++)
        {
            for (int y = 0; y < matrix.Height; y++)
            {
                if (Fits(matrix, figure, new CellPosition(x, y)))
                {
                    fits.Add(new CellPosition(x, y));
                }
            }
        }

        return fits.Count == 0 ? null : fits[random.Next(fits.Count)];
    }

    private static bool Fits(MovementMatrix matrix, LevelFigure figure, CellPosition origin) =>
        matrix.IsMovementAllowed(figure, new Vector3(origin.X, 0f, origin.Y));

    private static LevelSketch ToSketch(LevelRecipe recipe, LevelFigure[] shapes, CellPosition[] origins)
    {
        var sketch = new LevelSketch([.. recipe.Rows]);
        for (int i = 0; i < shapes.Length; i++)
        {
            var pivot = origins[i] + shapes[i].PivotPoint;
            sketch.Block(recipe.Blocks[i].Type, recipe.Blocks[i].Color, pivot.X, pivot.Y, recipe.Blocks[i].Effects ?? []);
        }

        foreach (var gate in recipe.GateEffects ?? [])
        {
            sketch.GateEffect(gate.Cell.X, gate.Cell.Y, gate.Effects);
        }

        return sketch;
    }
}
