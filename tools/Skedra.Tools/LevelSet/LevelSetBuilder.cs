using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Skedra.Game.Board;
using Skedra.Solver;

namespace Skedra.Tools.LevelSet;

/// <summary>
/// Rebuilds the shipped level set from its recipes and writes it into levels.json, keeping every other
/// key of the file as it was. Each level's time limit comes from its fewest moves and its floor area.
/// A level whose recipe and stored level are both unchanged since the last build (levels.recipes.txt
/// beside levels.json says which) is kept as it stands, so only new or edited recipes are searched.
/// </summary>
public static class LevelSetBuilder
{
    /// <summary>The file beside levels.json that ties each stored level to the recipe it came from.</summary>
    public const string RecipeKeysFile = "levels.recipes.txt";

    /// <summary>The time limits designers pick from, in seconds.</summary>
    private static readonly int[] DurationSteps = [30, 45, 60, 75, 90, 105, 120, 150, 180, 210, 240, 300];

    /// <summary>A built level: fresh from the generator (with its solver result) or kept from the file.</summary>
    public sealed record Built(LevelRecipe Recipe, LevelData? Level, int? FewestMoves, long? StatesExplored, bool Kept);

    /// <param name="stored">The levels of the current file, to keep where their recipe is unchanged.</param>
    /// <param name="keys">The recipe keys of the current file (<see cref="ReadKeys"/>).</param>
    public static List<Built> Build(
        IReadOnlyList<LevelRecipe> recipes,
        Func<BlockType, LevelFigure?> figures,
        IReadOnlyList<LevelData> stored,
        IReadOnlyList<RecipeKey> keys,
        int jobs,
        Action<int, Built>? progress = null)
    {
        // A stored level can be reused when the recipe's key names it and the level is still the one written then.
        var reusable = new Dictionary<string, LevelData>();
        for (int i = 0; i < Math.Min(stored.Count, keys.Count); i++)
        {
            if (LevelKey(stored[i]) == keys[i].Level)
            {
                reusable.TryAdd(keys[i].Recipe, stored[i]);
            }
        }

        var built = new Built[recipes.Count];
        var gate = new object();
        Parallel.For(0, recipes.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, index =>
        {
            var recipe = recipes[index];
            Built result;
            if (reusable.TryGetValue(Key(recipe), out var kept))
            {
                result = new Built(recipe, kept, null, null, Kept: true);
            }
            else if (LevelGenerator.Generate(recipe, figures) is { } candidate)
            {
                candidate.Level.Duration = Duration(candidate.Result.FewestMoves, candidate.Level);
                result = new Built(recipe, candidate.Level, candidate.Result.FewestMoves, candidate.Result.StatesExplored, Kept: false);
            }
            else
            {
                result = new Built(recipe, null, null, null, Kept: false);
            }

            built[index] = result;
            lock (gate)
            {
                progress?.Invoke(index, result);
            }
        });

        return [.. built];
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

    /// <summary>One line of the recipe keys file: which recipe a stored level came from.</summary>
    public sealed record RecipeKey(string Recipe, string Level);

    /// <summary>Everything the generator reads of a recipe, hashed: an edit to any of it makes a new key.</summary>
    public static string Key(LevelRecipe recipe) => Hash(JsonSerializer.Serialize(recipe));

    public static string LevelKey(LevelData level) => Hash(level.ToJson());

    /// <summary>The keys of a content folder; none when the file is missing or unreadable, so everything is rebuilt.</summary>
    public static List<RecipeKey> ReadKeys(string contentRoot)
    {
        string path = Path.Combine(contentRoot, RecipeKeysFile);
        if (!File.Exists(path))
        {
            return [];
        }

        return [.. File.ReadLines(path)
            .Where(line => line.Length > 0 && line[0] != '#')
            .Select(line => line.Split('\t'))
            .Where(fields => fields.Length >= 2)
            .Select(fields => new RecipeKey(fields[0], fields[1]))];
    }

    public static void WriteKeys(string contentRoot, IReadOnlyList<(LevelRecipe Recipe, LevelData Level)> levels)
    {
        var text = new StringBuilder("# Written by `level generate`: recipe key, level key and note of each level of levels.json, in order.\n");
        foreach (var (recipe, level) in levels)
        {
            text.Append(Key(recipe)).Append('\t').Append(LevelKey(level)).Append('\t').Append(recipe.Note).Append('\n');
        }

        string path = Path.Combine(contentRoot, RecipeKeysFile);
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, path, overwrite: true);
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
