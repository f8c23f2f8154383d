/*
 * Turns a level into JSON and reads JSON back over an existing level. All writing runs through
 * WriteUtf8, which drives WriteLevel and its helpers over one forward-only writer; the text forms
 * are made from those bytes, and LevelStringCodec compresses them. Reading enters at TryOverwrite,
 * which parses under ReadOptions, checks that the root looks like a level, then leaves the field
 * work to LevelJsonReader. The key names written here are matched by literal strings in that
 * reader, so a renamed or added key has to change in both.
 */
using Skedra.Engine;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text;

namespace Skedra.Game.Board;

/// <summary>
/// The level JSON of the compressed level string: keys in the record's field order, enumerations as
/// integers, every element written in full. Reading overwrites: present keys replace, absent keys keep.
/// </summary>
internal static class LevelJson
{
    private static readonly JsonWriterOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The deepest text written here nests six levels: level, levelElements, element, blockEffects,
    /// effect, ropesColors. A limit of 16 leaves room for that and stops runaway nesting. A
    /// repeated key fails the parse; otherwise the later value would silently win in the reader.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>
    /// Must list the same names as the cases of LevelJsonReader.Overwrite. The match is
    /// case-sensitive, so "Size" does not count as a level key.
    /// </summary>
    private static readonly HashSet<string> LevelKeys =
        ["size", "levelElements", "duration", "type", "specialNote", "useInRandomizer"];

    public static string Write(LevelData level, bool indented = false) =>
        indented ? WriteReadable(level) : Encoding.UTF8.GetString(WriteUtf8(level));

    /// <summary>The same JSON laid out for people: one key per line and one element per line.</summary>
    private static string WriteReadable(LevelData level)
    {
        // Re-parses the compact bytes instead of writing a second time, so both layouts carry the
        // same keys and values in the same order.
        using var document = JsonDocument.Parse(WriteUtf8(level));
        var text = new StringBuilder("{\n");
        var properties = document.RootElement.EnumerateObject().ToList();
        for (int p = 0; p < properties.Count; p++)
        {
            var property = properties[p];
            text.Append("  \"").Append(property.Name).Append("\": ");
            // An empty array takes the other branch and stays "[]" on its key's line; the size
            // object also stays on one line.
            if (property.Value.ValueKind == JsonValueKind.Array && property.Value.GetArrayLength() > 0)
            {
                text.Append("[\n");
                var items = property.Value.EnumerateArray().ToList();
                for (int i = 0; i < items.Count; i++)
                {
                    text.Append("    ").Append(items[i].GetRawText()).Append(i < items.Count - 1 ? ",\n" : "\n");
                }

                text.Append("  ]");
            }
            else
            {
                text.Append(property.Value.GetRawText());
            }

            text.Append(p < properties.Count - 1 ? ",\n" : "\n");
        }

        return text.Append('}').ToString();
    }

    public static byte[] WriteUtf8(LevelData level)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed, which flushes it, before ToArray reads the
        // stream. Without the inner block the end of the JSON could be missing.
        using (var writer = new Utf8JsonWriter(stream, CompactOptions))
        {
            WriteLevel(writer, level);
        }

        return stream.ToArray();
    }

    public static void WriteLevel(Utf8JsonWriter w, LevelData level)
    {
        w.WriteStartObject();
        w.WritePropertyName("size");
        WriteCell(w, level.Size);
        w.WriteStartArray("levelElements");
        foreach (var element in level.LevelElements)
        {
            WriteElement(w, element);
        }

        w.WriteEndArray();
        w.WriteNumber("duration", level.Duration);
        // Enumerations are stored by number, for example LevelType.Hard as 1, so renumbering a
        // member changes the meaning of level strings that already exist.
        w.WriteNumber("type", (int)level.Type);
        if (level.SpecialNote is null)
        {
            w.WriteNull("specialNote");
        }
        else
        {
            w.WriteString("specialNote", level.SpecialNote);
        }

        w.WriteBoolean("useInRandomizer", level.UseInRandomizer);
        w.WriteEndObject();
    }

    private static void WriteCell(Utf8JsonWriter w, CellPosition cell)
    {
        w.WriteStartObject();
        w.WriteNumber("x", cell.X);
        w.WriteNumber("y", cell.Y);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes block, object and gate fields whatever the element's type is, so values that the type
    /// ignores survive a round trip. Effects and rope colours keep their list order.
    /// </summary>
    private static void WriteElement(Utf8JsonWriter w, LevelElementData e)
    {
        w.WriteStartObject();
        w.WriteNumber("type", (int)e.Type);
        w.WritePropertyName("position");
        WriteCell(w, e.Position);
        w.WriteNumber("blockType", (int)e.BlockType);
        w.WriteNumber("blockColor", (int)e.BlockColor);
        w.WriteStartObject("interactableObjectData");
        w.WriteNumber("type", (int)e.InteractableObjectData.Type);
        w.WriteNumber("obstacleColor", (int)e.InteractableObjectData.ObstacleColor);
        w.WriteEndObject();
        w.WriteStartArray("blockEffects");
        foreach (var effect in e.BlockEffects)
        {
            w.WriteStartObject();
            w.WriteNumber("type", (int)effect.Type);
            w.WriteBoolean("horizontalDirection", effect.HorizontalDirection);
            w.WriteNumber("layeredBlockColor", (int)effect.LayeredBlockColor);
            w.WriteNumber("bombDuration", effect.BombDuration);
            w.WriteNumber("iceTurnsAmount", effect.IceTurnsAmount);
            w.WriteNumber("keysAmount", effect.KeysAmount);
            w.WriteStartArray("ropesColors");
            foreach (var color in effect.RopesColors)
            {
                w.WriteNumberValue((int)color);
            }

            w.WriteEndArray();
            w.WriteNumber("scissorsColor", (int)effect.ScissorsColor);
            w.WriteNumber("combineGroupID", effect.CombineGroupID);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("gateEffects");
        foreach (var effect in e.GateEffects)
        {
            w.WriteStartObject();
            w.WriteNumber("type", (int)effect.Type);
            w.WriteBoolean("isOpened", effect.IsOpened);
            w.WriteNumber("keysAmount", effect.KeysAmount);
            w.WriteNumber("iceTurnsAmount", effect.IceTurnsAmount);
            w.WriteBoolean("jumpClockwise", effect.JumpClockwise);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Parses the text and overwrites <paramref name="target"/>; on failure the target may be partly written.</summary>
    public static bool TryOverwrite(LevelData target, string json, bool strict, out string? error)
    {
        if (JsonText.TryParse(json, ReadOptions, out string? parseError) is not { } document)
        {
            // The parser's message comes in two kinds. One starting with "not valid JSON"
            // completes the sentence "The level text is ..."; any other is taken to start with a
            // path, which is why it is joined directly after "level.".
            error = parseError!.StartsWith("not valid JSON", StringComparison.Ordinal)
                ? $"The level text is {parseError}"
                : $"The level JSON has the wrong shape: level.{parseError}";
            return false;
        }

        using (document)
        {
            try
            {
                var root = document.RootElement;
                // Has to come before the key search, because enumerating a value that is not an
                // object throws InvalidOperationException, which the catch below does not handle.
                JsonValues.ExpectObject(root, "level");
                // One known key is enough. Without this test, lenient reading would accept {} or
                // an unrelated object and report success with nothing changed.
                if (!root.EnumerateObject().Any(p => LevelKeys.Contains(p.Name)))
                {
                    throw new LevelFormatException("level", "the object has none of the level keys (size, levelElements, duration, type, specialNote, useInRandomizer)");
                }

                // Fields are assigned as their keys are met, so if "size" is followed by a faulty
                // "duration", the new size is already in the target when false is returned.
                new LevelJsonReader(strict).Overwrite(target, root, "");
                error = null;
                return true;
            }
            catch (LevelFormatException ex)
            {
                error = $"The level JSON has the wrong shape: {ex.Message}";
                return false;
            }
        }
    }
}
