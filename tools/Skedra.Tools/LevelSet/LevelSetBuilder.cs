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

    /// <summary>Replaces the "levels" list of a levels file, one element per line as designers read it.</summary>
    public static void WriteLevels(string path, IReadOnlyList<LevelData> levels)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new InvalidDataException($"{path}: not a JSON object");
        var text = new StringBuilder();
        text.Append("{\n  \"levels\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            WriteLevel(text, levels[i]);
            text.Append(i + 1 < levels.Count ? ",\n" : "\n");
        }

        text.Append("  ]");
        var indented = new JsonSerializerOptions { WriteIndented = true };
        foreach (var (key, value) in root)
        {
            if (key == "levels")
            {
                continue;
            }

            string json = value?.ToJsonString(indented) ?? "null";
            text.Append(",\n  ").Append(JsonSerializer.Serialize(key)).Append(": ").Append(json.Replace("\n", "\n  "));
        }

        text.Append("\n}\n");
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, text.ToString());
        File.Move(temporary, path, overwrite: true);
    }

    private static void WriteLevel(StringBuilder text, LevelData level)
    {
        text.Append("    {\n");
        text.Append(Invariant($"      \"size\": {{ \"x\": {level.Size.X}, \"y\": {level.Size.Y} }},\n"));
        text.Append("      \"levelElements\": [\n");
        for (int i = 0; i < level.LevelElements.Count; i++)
        {
            var e = level.LevelElements[i];
            text.Append(Invariant($"        {{ \"type\": \"{e.Type}\", \"position\": {{ \"x\": {e.Position.X}, \"y\": {e.Position.Y} }}"));
            if (e.IsBlock)
            {
                text.Append($", \"blockType\": \"{e.BlockType}\", \"blockColor\": \"{e.BlockColor}\"");
                WriteEffects(text, "blockEffects", e.BlockEffects, BlockEffectFields);
            }
            else if (e.IsGate)
            {
                text.Append($", \"blockColor\": \"{e.BlockColor}\"");
                WriteEffects(text, "gateEffects", e.GateEffects, GateEffectFields);
            }

            text.Append(i + 1 < level.LevelElements.Count ? " },\n" : " }\n");
        }

        text.Append("      ],\n");
        text.Append(Invariant($"      \"duration\": {level.Duration},\n"));
        text.Append($"      \"type\": \"{level.Type}\",\n");
        text.Append($"      \"specialNote\": {JsonSerializer.Serialize(level.SpecialNote)},\n");
        text.Append($"      \"useInRandomizer\": {(level.UseInRandomizer ? "true" : "false")}\n");
        text.Append("    }");
    }

    /// <summary>
    /// An element's effects on its own line, each with its type and the fields that differ from their
    /// defaults (the reader fills in the rest); an element without effects writes no list at all.
    /// </summary>
    private static void WriteEffects<T>(StringBuilder text, string key, List<T> effects, Func<T, IEnumerable<string>> fields)
    {
        if (effects.Count == 0)
        {
            return;
        }

        text.Append($", \"{key}\": [ ");
        text.Append(string.Join(", ", effects.Select(effect => "{ " + string.Join(", ", fields(effect)) + " }")));
        text.Append(" ]");
    }

    private static IEnumerable<string> BlockEffectFields(BlockEffectData effect)
    {
        yield return $"\"type\": \"{effect.Type}\"";
        if (effect.HorizontalDirection)
        {
            yield return "\"horizontalDirection\": true";
        }

        // Red is the colour's default, so a layer always names its colour.
        if (effect.Type == BlockEffectType.Layered || effect.LayeredBlockColor != default)
        {
            yield return $"\"layeredBlockColor\": \"{effect.LayeredBlockColor}\"";
        }

        foreach (var (name, value) in new[] { ("bombDuration", effect.BombDuration), ("iceTurnsAmount", effect.IceTurnsAmount), ("keysAmount", effect.KeysAmount), ("combineGroupID", effect.CombineGroupID) })
        {
            if (value != 0)
            {
                yield return Invariant($"\"{name}\": {value}");
            }
        }

        if (effect.RopesColors.Count > 0)
        {
            yield return "\"ropesColors\": [ " + string.Join(", ", effect.RopesColors.Select(c => $"\"{c}\"")) + " ]";
        }

        if (effect.Type == BlockEffectType.Scissors || effect.ScissorsColor != default)
        {
            yield return $"\"scissorsColor\": \"{effect.ScissorsColor}\"";
        }
    }

    private static IEnumerable<string> GateEffectFields(GateEffectData effect)
    {
        yield return $"\"type\": \"{effect.Type}\"";
        if (effect.IsOpened)
        {
            yield return "\"isOpened\": true";
        }

        foreach (var (name, value) in new[] { ("keysAmount", effect.KeysAmount), ("iceTurnsAmount", effect.IceTurnsAmount) })
        {
            if (value != 0)
            {
                yield return Invariant($"\"{name}\": {value}");
            }
        }

        if (effect.JumpClockwise)
        {
            yield return "\"jumpClockwise\": true";
        }
    }

    private static string Invariant(FormattableString value) => value.ToString(CultureInfo.InvariantCulture);
}
