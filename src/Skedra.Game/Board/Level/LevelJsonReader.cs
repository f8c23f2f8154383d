/*
 * Walks parsed level JSON and copies it into records. Overwrite handles the level object and sends
 * nested values to one reader method per record type, with ReadList running such a method over
 * each array item. The path of the current value is passed down and extended at each step, so an
 * exception can name the exact place of a fault. Keeping old values applies to the level's own
 * fields and to the axes of its size; lists and the records in them are built anew. Values are
 * converted but not checked for sense here, which is the work of LevelValidator.
 */
using System.Text.Json;

namespace Skedra.Game.Board;

/// <summary>
/// Reads level JSON over an existing record: present keys replace their field, absent keys keep it.
/// Strict reading (designer content) also rejects keys it does not know, so a misspelt field is not lost.
/// Throws <see cref="LevelFormatException"/> naming the path of the fault.
/// </summary>
internal sealed class LevelJsonReader(bool strict)
{
    /// <summary>
    /// The default case of each key switch ends here. In lenient reading the key is skipped
    /// together with its whole value, so text with extra keys still loads.
    /// </summary>
    private void UnknownKey(string path)
    {
        if (strict)
        {
            throw new LevelFormatException(path, "unknown key");
        }
    }

    /// <summary>Overwrites the level fields present in <paramref name="obj"/>. Throws <see cref="LevelFormatException"/>.</summary>
    public void Overwrite(LevelData level, JsonElement obj, string path)
    {
        // The root has an empty path, and LevelFormatException drops the prefix for an empty path,
        // so "level" stands in to give the message a subject.
        JsonValues.ExpectObject(obj, path.Length == 0 ? "level" : path);
        // Keys are handled in the order of the text, and each field is set only after its value
        // has been read completely. A fault inside the fifth element therefore leaves the old
        // LevelElements list in place, while fields set by earlier keys stay changed.
        foreach (var property in obj.EnumerateObject())
        {
            string at = JsonValues.Join(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "size":
                    // The present size is passed in so that an object with only one axis changes
                    // only that axis.
                    level.Size = ReadCell(value, at, level.Size);
                    break;
                case "levelElements":
                    // The list is replaced as a whole: a text with two elements leaves a level of
                    // two elements, however many it had before. Nothing is merged by index or by
                    // cell.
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
                default:
                    UnknownKey(at);
                    break;
            }
        }
    }

    /// <summary>
    /// Starts from the current cell and replaces the axes that are present: {"x": 3} read over (5,
    /// 7) gives (3, 7), and {} gives (5, 7) back.
    /// </summary>
    private CellPosition ReadCell(JsonElement value, string path, CellPosition current)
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
            else
            {
                UnknownKey(JsonValues.Join(path, property.Name));
            }
        }

        return new CellPosition(x, y);
    }

    /// <summary>
    /// Reads the items in order and stops at the first fault, since the exception from the item
    /// reader passes straight through. The returned list is new and belongs to the caller.
    /// </summary>
    private List<T> ReadList<T>(JsonElement value, string path, Func<JsonElement, string, T> read)
    {
        // Checked first because GetArrayLength throws InvalidOperationException on a value that is
        // not an array, and callers expect only LevelFormatException.
        JsonValues.ExpectArray(value, path);
        var list = new List<T>(value.GetArrayLength());
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Indexes in paths count from zero, so the third item under "levelElements" is
            // reported as "levelElements[2]", the same form LevelValidator uses.
            list.Add(read(item, $"{path}[{index}]"));
            index++;
        }

        return list;
    }

    /// <summary>
    /// Builds a fresh element, so an absent key gets the default of LevelElementData and not the
    /// value of the element that stood at this index before. The object data and both effect lists
    /// start as non-null instances, so code that walks an element can rely on them even when the
    /// JSON leaves them out.
    /// </summary>
    private LevelElementData ReadElement(JsonElement obj, string path)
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
                    // Here the fallback for a missing axis is the starting position of the new
                    // element, not a cell of the old level.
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
                default:
                    UnknownKey(at);
                    break;
            }
        }

        return e;
    }

    /// <summary>
    /// A new record replaces the element's starting one, so a missing type or obstacleColor takes
    /// the default of InteractableObjectData.
    /// </summary>
    private InteractableObjectData ReadInteractable(JsonElement obj, string path)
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
                default:
                    UnknownKey(at);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Accepts every effect key whatever the effect's type is, and in any order, so "type" need not
    /// come first. Amounts and durations are taken as whole numbers with no range check at this
    /// point.
    /// </summary>
    private BlockEffectData ReadBlockEffect(JsonElement obj, string path)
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
                    // Each colour is read with its own indexed path, so a bad entry is reported by
                    // its place in ropesColors and not just by the list.
                    data.RopesColors = ReadList(value, at, static (v, p) => JsonValues.Enum<BlockColor>(v, p));
                    break;
                case "scissorsColor":
                    data.ScissorsColor = JsonValues.Enum<BlockColor>(value, at);
                    break;
                case "combineGroupID":
                    data.CombineGroupID = JsonValues.Int(value, at);
                    break;
                default:
                    UnknownKey(at);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Gate effects share the key names keysAmount and iceTurnsAmount with block effects but have
    /// their own record and switch. A key that only block effects know, such as bombDuration, is
    /// unknown here and fails strict reading.
    /// </summary>
    private GateEffectData ReadGateEffect(JsonElement obj, string path)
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
                default:
                    UnknownKey(at);
                    break;
            }
        }

        return data;
    }
}
