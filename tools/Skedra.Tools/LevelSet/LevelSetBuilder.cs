using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Game.Board;
using Skedra.Solver;

namespace Skedra.Tools.LevelSet;

/// <summary>
/// Rebuilds the shipped level set from its recipes and writes it into levels.json, keeping every other
/// key of the file as it was. Each level's time limit comes from its fewest moves and its floor area.
/// </summary>
public static class LevelSetBuilder
{
    /// <summary>The time limits designers pick from, in seconds.</summary>
    private static readonly int[] DurationSteps = [30, 45, 60, 75, 90, 105, 120, 150, 180, 210, 240, 300];

    public static List<(LevelRecipe Recipe, LevelGenerator.Candidate? Level)> Build(Func<BlockType, LevelFigure?> figures, Action<int, LevelGenerator.Candidate?>? progress = null)
    {
        var built = new List<(LevelRecipe, LevelGenerator.Candidate?)>();
        for (int index = 0; index < ShippedLevelRecipes.All.Count; index++)
        {
            var recipe = ShippedLevelRecipes.All[index];
            var candidate = LevelGenerator.Generate(recipe, figures);
            if (candidate is not null)
            {
                candidate.Level.Duration = Duration(candidate.Result.FewestMoves, candidate.Level);
            }

            progress?.Invoke(index, candidate);
            built.Add((recipe, candidate));
        }

        return built;
    }

    /// <summary>
    /// About six seconds a move, plus a second for every three floor cells to look the board over, plus
    /// twenty to start, rounded up to the next designer step.
    /// </summary>
    public static int Duration(int fewestMoves, LevelData level)
    {
        int floor = level.LevelElements.Count(e => e.Type is ElementType.InnerTile or ElementType.Block);
        double raw = 20 + 6 * fewestMoves + floor / 3.0;
        return DurationSteps.FirstOrDefault(step => step >= raw, DurationSteps[^1]);
    }

    /// <summary>Replaces the "levels" list of a levels file through the game's checking writer.</summary>
    public static void WriteLevels(string path, IReadOnlyList<LevelData> levels)
    {
        if (LevelsFileWriter.Write(path, levels, figures: null) is { } problem)
        {
            throw new InvalidDataException(problem);
        }
    }
}
