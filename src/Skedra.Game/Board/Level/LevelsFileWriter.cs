using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Writes a level list into a levels file as designers read it (one element per line, names for
/// enumerations), keeping every other key of the file as it was. A level with a fault, or a text that would
/// not load back as the same levels, is refused and the file left untouched.
/// </summary>
public static class LevelsFileWriter
{
    /// <summary>Null when written, else what is wrong (the file is then unchanged).</summary>
    public static string? Write(string path, IReadOnlyList<LevelData> levels, Func<BlockType, LevelFigure?>? figures)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (LevelValidator.Validate(levels[i], figures) is [var first, ..])
            {
                return $"level {i}: {first}; {Path.GetFileName(path)} is unchanged";
            }
        }

        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new InvalidDataException("not a JSON object");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or InvalidDataException)
        {
            return $"{path}: {ex.Message}";
        }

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
        string written = text.ToString();
        // What goes to disk must load back as the very levels given, or the file stays as it was.
        var reread = BoardContentLoader.ParseLevelDatabase(written, figures, Path.GetFileName(path));
        if (!reread.Succeeded)
        {
            return $"{reread.Errors[0]}; the file is unchanged";
        }

        for (int i = 0; i < levels.Count; i++)
        {
            if (!LevelJson.WriteUtf8(levels[i]).AsSpan().SequenceEqual(LevelJson.WriteUtf8(reread.Value!.Levels[i])))
            {
                return $"level {i} would not read back as written; {Path.GetFileName(path)} is unchanged";
            }
        }

        try
        {
            AtomicFile.WriteAllText(path, written);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path}: {ex.Message}";
        }

        return null;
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
            else if (e.Type == ElementType.InteractableObject)
            {
                text.Append($", \"interactableObjectData\": {{ \"type\": \"{e.InteractableObjectData.Type}\", \"obstacleColor\": \"{e.InteractableObjectData.ObstacleColor}\" }}");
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
