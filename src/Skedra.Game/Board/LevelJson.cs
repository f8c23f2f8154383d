/*
 * Turns a LevelData into JSON and overwrites a LevelData from JSON. Writing runs from Write
 * through WriteUtf8 and WriteLevel down to the cell and element writers, which emit a fixed key
 * order with no field left out. Reading runs from TryOverwrite, which turns bad input into an
 * error text, through Overwrite into the Read methods, each handing a path down so that an error
 * can name its place. A new field needs its key both in the writer and in the matching switch, or
 * it is lost on a round trip. LevelsFileWriter compares levels by the bytes of WriteUtf8, so a
 * field missing there would also escape that check.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skedra.Game.Mechanics;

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
    /// Uses the same encoder as the compact options, so the two forms differ in whitespace only.
    /// </summary>
    private static readonly JsonWriterOptions IndentedOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    /// <summary>
    /// The deepest value the reader knows sits six levels down: level, levelElements, element,
    /// blockEffects, effect, ropesColors. Sixteen leaves room for unknown keys, and deeper nesting
    /// fails as a JsonException. Comments and trailing commas stay disallowed, as by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

    /// <summary>
    /// Used by TryOverwrite to tell a level from other JSON. Matching is case-sensitive, so "Size"
    /// does not count. Keep it in step with the switch in Overwrite: a key added only there would
    /// be refused when it is the sole key of a text.
    /// </summary>
    private static readonly HashSet<string> LevelKeys =
        ["size", "levelElements", "duration", "type", "specialNote", "useInRandomizer"];

    public static string Write(LevelData level, bool indented = false) =>
        Encoding.UTF8.GetString(WriteUtf8(level, indented));

    /// <summary>
    /// Two levels with the same field values give identical bytes, because order and formatting are
    /// fixed and defaults are written too. LevelsFileWriter relies on this to prove that a file
    /// reads back as the levels it was given.
    /// </summary>
    public static byte[] WriteUtf8(LevelData level, bool indented = false)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest into the stream. The
        // inner block must therefore end before ToArray, or the result would be cut short.
        using (var writer = new Utf8JsonWriter(stream, indented ? IndentedOptions : CompactOptions))
        {
            WriteLevel(writer, level);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Writes one complete JSON object at the writer's current position and leaves flushing to the
    /// caller.
    /// </summary>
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
        // Utf8JsonWriter throws an ArgumentException for NaN or infinity, so the duration must be
        // finite.
        w.WriteNumber("duration", level.Duration);
        // Enumerations go out by number, so renumbering a member changes the meaning of strings
        // already written; BlockColor.Pink, for example, is stored as 10.
        w.WriteNumber("type", (int)level.Type);
        // A null note and an empty one stay distinct: the first becomes null, the second "".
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
    /// Writes the block, gate and obstacle fields whatever the element's type, so a gate still
    /// carries a blockType and a blockEffects list, usually empty. A stray value in a field the
    /// type does not use thus shows in the byte comparison, although the designers' format leaves
    /// it out. InteractableObjectData and the lists must not be null.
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
            // List order and repeated colours are kept as they are.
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
    public static bool TryOverwrite(LevelData target, string json, out string? error)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            error = $"The level text is not valid JSON: {ex.Message}";
            return false;
        }

        // The parsed elements are valid only until the document is disposed, so all reading
        // happens inside this block and the values are copied into the target's own objects.
        using (document)
        {
            try
            {
                var root = document.RootElement;
                JsonValues.ExpectObject(root, "level");
                // Overwrite ignores unknown keys, so without this test an empty object or
                // unrelated JSON would succeed and change nothing. One known key is enough:
                // {"duration": 90} passes and replaces the duration alone.
                if (!root.EnumerateObject().Any(p => LevelKeys.Contains(p.Name)))
                {
                    throw new LevelFormatException("level", "the object has none of the level keys (size, levelElements, duration, type, specialNote, useInRandomizer)");
                }

                Overwrite(target, root, "");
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

    /// <summary>Overwrites the level fields present in <paramref name="obj"/>. Throws <see cref="LevelFormatException"/>.</summary>
    public static void Overwrite(LevelData level, JsonElement obj, string path)
    {
        JsonValues.ExpectObject(obj, path.Length == 0 ? "level" : path);
        // Properties are applied in the order of the text, so a later duplicate overrides an
        // earlier one. If "duration" comes first and a following "type" fails, the new duration is
        // already in the level.
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "size":
                    // The current size fills in a missing coordinate: {"x": 8} applied to a 6 by 9
                    // level gives 8 by 9.
                    level.Size = ReadCell(value, at, level.Size);
                    break;
                case "levelElements":
                    // The list is replaced as a whole, not merged element by element. It is
                    // assigned only after each element has been read, so a faulty element leaves
                    // the old list in place.
                    level.LevelElements = ReadList(value, at, ReadElement);
                    break;
                case "duration":
                    level.Duration = JsonValues.Float(value, at);
                    break;
                case "type":
                    level.Type = JsonValues.Enum<LevelType>(value, at);
                    break;
                case "specialNote":
                    level.SpecialNote = JsonValues.NullableString(value, at);
                    break;
                case "useInRandomizer":
                    level.UseInRandomizer = JsonValues.Bool(value, at);
                    break;
            }
        }
    }

    /// <summary>
    /// Starts from the current cell and replaces only the coordinates present; an empty object
    /// returns the cell unchanged.
    /// </summary>
    private static CellPosition ReadCell(JsonElement value, string path, CellPosition current)
    {
        JsonValues.ExpectObject(value, path);
        int x = current.X, y = current.Y;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name == "x")
            {
                x = JsonValues.Int(property.Value, JsonValues.Join(path, "x"));
            }
            else if (property.Name == "y")
            {
                y = JsonValues.Int(property.Value, JsonValues.Join(path, "y"));
            }
        }

        return new CellPosition(x, y);
    }

    /// <summary>
    /// Reads the items in order and adds a zero-based index to the path, so the third item of
    /// "ropesColors" is reported as "ropesColors[2]". An empty array gives an empty list.
    /// </summary>
    private static List<T> ReadList<T>(JsonElement value, string path, Func<JsonElement, string, T> read)
    {
        JsonValues.ExpectArray(value, path);
        var list = new List<T>(value.GetArrayLength());
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            list.Add(read(item, $"{path}[{index}]"));
            index++;
        }

        return list;
    }

    /// <summary>
    /// Starts from a new element, so an absent key takes the record's default and not the value of
    /// the element that stood at that index before. Keys may come in any order, and fields are
    /// stored without regard to the element's type.
    /// </summary>
    private static LevelElementData ReadElement(JsonElement obj, string path)
    {
        JsonValues.ExpectObject(obj, path);
        var e = new LevelElementData();
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "type":
                    e.Type = JsonValues.Enum<ElementType>(value, at);
                    break;
                case "position":
                    e.Position = ReadCell(value, at, e.Position);
                    break;
                case "blockType":
                    e.BlockType = JsonValues.Enum<BlockType>(value, at);
                    break;
                case "blockColor":
                    e.BlockColor = JsonValues.Enum<BlockColor>(value, at);
                    break;
                case "interactableObjectData":
                    e.InteractableObjectData = ReadInteractable(value, at);
                    break;
                case "blockEffects":
                    e.BlockEffects = ReadList(value, at, ReadBlockEffect);
                    break;
                case "gateEffects":
                    e.GateEffects = ReadList(value, at, ReadGateEffect);
                    break;
            }
        }

        return e;
    }

    /// <summary>
    /// Builds a new record, so giving only "type" sets the obstacle colour to its default.
    /// </summary>
    private static InteractableObjectData ReadInteractable(JsonElement obj, string path)
    {
        JsonValues.ExpectObject(obj, path);
        var data = new InteractableObjectData();
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            switch (property.Name)
            {
                case "type":
                    data.Type = JsonValues.Enum<InteractableObjectType>(property.Value, at);
                    break;
                case "obstacleColor":
                    data.ObstacleColor = JsonValues.Enum<BlockColor>(property.Value, at);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Absent keys keep the defaults of a new BlockEffectData. Fields are accepted whatever the
    /// effect's type, since "type" may come after them.
    /// </summary>
    private static BlockEffectData ReadBlockEffect(JsonElement obj, string path)
    {
        JsonValues.ExpectObject(obj, path);
        var data = new BlockEffectData();
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "type":
                    data.Type = JsonValues.Enum<BlockEffectType>(value, at);
                    break;
                case "horizontalDirection":
                    data.HorizontalDirection = JsonValues.Bool(value, at);
                    break;
                case "layeredBlockColor":
                    data.LayeredBlockColor = JsonValues.Enum<BlockColor>(value, at);
                    break;
                case "bombDuration":
                    data.BombDuration = JsonValues.Int(value, at);
                    break;
                case "iceTurnsAmount":
                    data.IceTurnsAmount = JsonValues.Int(value, at);
                    break;
                case "keysAmount":
                    data.KeysAmount = JsonValues.Int(value, at);
                    break;
                case "ropesColors":
                    // The enumeration reader already has the shape ReadList expects, so each
                    // colour is read directly as a list item.
                    data.RopesColors = ReadList(value, at, JsonValues.Enum<BlockColor>);
                    break;
                case "scissorsColor":
                    data.ScissorsColor = JsonValues.Enum<BlockColor>(value, at);
                    break;
                case "combineGroupID":
                    data.CombineGroupID = JsonValues.Int(value, at);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Works as ReadBlockEffect does, but on the gate's own record: "keysAmount" and
    /// "iceTurnsAmount" occur in both kinds of effect and are stored separately.
    /// </summary>
    private static GateEffectData ReadGateEffect(JsonElement obj, string path)
    {
        JsonValues.ExpectObject(obj, path);
        var data = new GateEffectData();
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "type":
                    data.Type = JsonValues.Enum<GateEffectType>(value, at);
                    break;
                case "isOpened":
                    data.IsOpened = JsonValues.Bool(value, at);
                    break;
                case "keysAmount":
                    data.KeysAmount = JsonValues.Int(value, at);
                    break;
                case "iceTurnsAmount":
                    data.IceTurnsAmount = JsonValues.Int(value, at);
                    break;
                case "jumpClockwise":
                    data.JumpClockwise = JsonValues.Bool(value, at);
                    break;
            }
        }

        return data;
    }
}
