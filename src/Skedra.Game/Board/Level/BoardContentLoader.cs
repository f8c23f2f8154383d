/*
 * Turns the figure, colour and level files into one BoardContent, or into a list of everything
 * found wrong with them. Load reads the figures first, because the level check needs their
 * footprints, and gathers the errors of all three files. The entry readers throw
 * LevelFormatException at the first fault in an entry; the loops around them catch it, note it and
 * go on with the next entry. Checks that need not stop an entry add to the error list directly. A
 * single error turns the result into a Failure, so partly filled objects do not leave the parse
 * methods.
 */
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Content;

namespace Skedra.Game.Board;

/// <summary>
/// Reads the board's content files (figures, colours, levels) and validates them. Every fault is
/// reported with its file, entry and field; content with a fault is rejected whole, never half built.
/// </summary>
public static class BoardContentLoader
{
    /// <summary>
    /// The three names also serve as default labels in the parse methods' messages. Those methods
    /// take the text itself and open no file.
    /// </summary>
    public const string FiguresFile = "figures.json";
    public const string ColorsFile = "colors.json";
    public const string LevelsFile = "levels.json";

    /// <summary>
    /// Comments are skipped, but trailing commas, repeated keys and nesting deeper than 16 are
    /// refused. Because a repeated key is refused here, the property loops below need no check for
    /// one value silently replacing another.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        AllowDuplicateProperties = false,
    };

    /// <summary>Loads all three files from a content folder.</summary>
    public static ContentLoadResult<BoardContent> Load(string contentRoot)
    {
        // Shared by all three files, so one run reports the faults of each of them.
        var errors = new List<string>();
        // A file that cannot be read gives null here, and ReadFile has already noted why. The null
        // then adds nothing when the parse errors are collected below.
        var figures = ReadFile(contentRoot, FiguresFile, errors) is { } figuresJson ? ParseFigures(figuresJson) : null;
        var colors = ReadFile(contentRoot, ColorsFile, errors) is { } colorsJson ? ParseColors(colorsJson) : null;
        errors.AddRange(figures?.Errors ?? []);
        errors.AddRange(colors?.Errors ?? []);

        // Built even after a failure, with empty lists in place of what is missing. It reaches the
        // caller only in the success branch, where both lists are complete.
        var visuals = new BlocksVisualsData { Blocks = figures?.Value ?? [], Colors = colors?.Value ?? [] };
        ContentLoadResult<LevelDatabase>? levels = null;
        if (ReadFile(contentRoot, LevelsFile, errors) is { } levelsJson)
        {
            // Without usable figures the block footprints cannot be checked; the figure faults are reported already.
            levels = ParseLevelDatabase(levelsJson, figures?.Succeeded == true ? visuals.FindFigure : null);
            errors.AddRange(levels.Errors);
        }

        // With no errors, levels and its value cannot be null: an unreadable levels file adds an
        // error in ReadFile, and a failed parse passes its own errors on.
        return errors.Count == 0
            ? ContentLoadResult<BoardContent>.Success(new BoardContent(levels!.Value!, visuals))
            : ContentLoadResult<BoardContent>.Failure(errors);
    }

    /// <summary>The shape catalogue: one figure per block type, every type present once.</summary>
    public static ContentLoadResult<List<BlockData>> ParseFigures(string json, string file = FiguresFile)
    {
        var errors = new List<string>();
        var blocks = new List<BlockData>();
        var firstAt = new Dictionary<BlockType, int>();
        ForEachEntry(json, file, "figures", errors, (entry, path) =>
        {
            var block = ReadFigureEntry(entry, path);
            string name = $"{path} ({block.Type})";
            if (firstAt.TryGetValue(block.Type, out int first))
            {
                errors.Add($"{file}: {name}: a second figure for {block.Type}; the first is figures[{first}]");
                return;
            }

            firstAt[block.Type] = blocks.Count;
            // The figure is set here, because ReadFigureEntry either fills it in or throws. A
            // figure with problems is still added to the list, but the errors keep that list from
            // being returned.
            foreach (string problem in FigureValidator.Validate(block.Figure!))
            {
                errors.Add($"{file}: {name}: {problem}");
            }

            blocks.Add(block);
        });

        // Missing types are looked for only when everything else is in order. An entry that was
        // rejected for a bad size, say, would otherwise be reported a second time as a type
        // without a figure.
        if (errors.Count == 0)
        {
            foreach (var type in Enum.GetValues<BlockType>().Where(t => !firstAt.ContainsKey(t)))
            {
                errors.Add($"{file}: no figure for BlockType {type}");
            }
        }

        return errors.Count == 0 ? ContentLoadResult<List<BlockData>>.Success(blocks) : ContentLoadResult<List<BlockData>>.Failure(errors);
    }

    /// <summary>The colour catalogue: every colour once, with a distinct colour-blind symbol.</summary>
    public static ContentLoadResult<List<BlockColorData>> ParseColors(string json, string file = ColorsFile)
    {
        var errors = new List<string>();
        var colors = new List<BlockColorData>();
        ForEachEntry(json, file, "colors", errors, (entry, path) =>
        {
            var data = new BlockColorData();
            // An absent key would leave a valid-looking default in data, so presence is tracked
            // apart from the value.
            bool hasType = false, hasColor = false;
            foreach (var property in entry.EnumerateObject())
            {
                string at = $"{path}.{property.Name}";
                switch (property.Name)
                {
                    case "type":
                        data.Type = JsonValues.Enum<BlockColor>(property.Value, at);
                        hasType = true;
                        break;
                    case "color":
                        data.Color = ReadColor(property.Value, at);
                        hasColor = true;
                        break;
                    case "symbol":
                        // Trimmed so that a symbol made only of spaces counts as empty and is
                        // reported below.
                        data.Symbol = JsonValues.String(property.Value, at).Trim();
                        break;
                    default:
                        throw new LevelFormatException(at, "unknown key");
                }
            }

            Require(hasType, path, "type");
            Require(hasColor, path, "color");
            string name = $"{path} ({data.Type})";
            // Added to the list rather than thrown, so the duplicate checks that follow still run
            // for this entry.
            if (data.Symbol.Length == 0)
            {
                errors.Add($"{file}: {name}.symbol: every colour needs a colour-blind symbol");
            }

            // FindIndex gives -1 when nothing matches, hence the test for 0 or more. The search
            // has to come before the entry is added, or each colour would find itself. The symbol
            // is compared only when the type is new, so a repeated colour gives one message here
            // and not two.
            if (colors.FindIndex(c => c.Type == data.Type) is var same and >= 0)
            {
                errors.Add($"{file}: {name}: a second entry for {data.Type}; the first is colors[{same}]");
            }
            else if (data.Symbol.Length > 0 && colors.FindIndex(c => c.Symbol == data.Symbol) is var twin and >= 0)
            {
                errors.Add($"{file}: {name}.symbol: \"{data.Symbol}\" is already the symbol of {colors[twin].Type}");
            }

            colors.Add(data);
        });

        // As with the figures, completeness is checked only when no entry failed, so a rejected
        // colour is not also reported as missing.
        if (errors.Count == 0)
        {
            foreach (var type in Enum.GetValues<BlockColor>().Where(t => colors.All(c => c.Type != t)))
            {
                errors.Add($"{file}: no colour for BlockColor {type}");
            }
        }

        return errors.Count == 0 ? ContentLoadResult<List<BlockColorData>>.Success(colors) : ContentLoadResult<List<BlockColorData>>.Failure(errors);
    }

    /// <summary>
    /// The level store. With <paramref name="figures"/> every block's footprint is checked too
    /// (inside the board, on floor, not overlapping another block).
    /// </summary>
    public static ContentLoadResult<LevelDatabase> ParseLevelDatabase(string json, Func<BlockType, LevelFigure?>? figures, string file = LevelsFile)
    {
        var errors = new List<string>();
        var database = new LevelDatabase();
        // Text that does not parse leaves nothing further to check, so the parse error is returned
        // alone.
        if (JsonText.TryParse(json, ReadOptions, out string? parseError) is not { } document)
        {
            return ContentLoadResult<LevelDatabase>.Failure([$"{file}: {parseError}"]);
        }

        // Elements cannot be read once their document is disposed, so everything has to be copied
        // into the database's own objects inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return ContentLoadResult<LevelDatabase>.Failure([$"{file}: expected an object with a \"levels\" list"]);
            }

            // Tells an absent list from an empty one: "levels": [] is accepted, a file without the
            // key is not. It is also set when the value has the wrong kind, which ReadLevels
            // reports itself.
            bool hasLevels = false;
            // The keys may come in any order, since each case fills its own part of the database
            // and reads nothing from the others.
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "levels":
                        hasLevels = true;
                        ReadLevels(property.Value, file, figures, database, errors);
                        break;
                    case "mapLevelDatas":
                        database.MapLevelDatas = ReadList(property.Value, file, property.Name, errors, ReadMapLevelData);
                        break;
                    case "effects":
                        database.Effects = ReadList(property.Value, file, property.Name, errors, (e, p) =>
                        {
                            // Only the content fields are filled in. SaveData keeps its default
                            // until Init is called with the records.
                            var (type, template, announcement) = ReadRegistryEntry<BlockEffectType>(e, p);
                            return new LevelBlockEffectData { Type = type, Template = template, AnnouncementPopupData = announcement };
                        });
                        break;
                    case "gateEffects":
                        database.GateEffects = ReadList(property.Value, file, property.Name, errors, (e, p) =>
                        {
                            var (type, template, announcement) = ReadRegistryEntry<GateEffectType>(e, p);
                            return new LevelGateEffectData { Type = type, Template = template, AnnouncementPopupData = announcement };
                        });
                        break;
                    case "interactableObjects":
                        database.InteractableObjects = ReadList(property.Value, file, property.Name, errors, (e, p) =>
                        {
                            var (type, template, announcement) = ReadRegistryEntry<InteractableObjectType>(e, p);
                            return new LevelInteractableObjectData { Type = type, Template = template, AnnouncementPopupData = announcement };
                        });
                        break;
                    case "cells":
                        database.Cells = ReadList(property.Value, file, property.Name, errors, ReadCellPalette);
                        break;
                    case "editorColorData":
                        database.EditorColorData = ReadList(property.Value, file, property.Name, errors, ReadColorPalette);
                        break;
                    default:
                        // Added, not thrown: no catch surrounds this loop, so an exception would
                        // escape the method instead of becoming part of the result.
                        errors.Add($"{file}: {property.Name}: unknown key");
                        break;
                }
            }

            if (!hasLevels)
            {
                errors.Add($"{file}: levels: missing; the file must hold the list of levels");
            }
        }

        return errors.Count == 0 ? ContentLoadResult<LevelDatabase>.Success(database) : ContentLoadResult<LevelDatabase>.Failure(errors);
    }

    /// <summary>
    /// Reads and validates each level on its own, so one faulty level does not hide the faults of
    /// the next. Unlike ReadList it names a level by its number and keeps faulty levels in the
    /// list.
    /// </summary>
    private static void ReadLevels(JsonElement levels, string file, Func<BlockType, LevelFigure?>? figures, LevelDatabase database, List<string> errors)
    {
        if (levels.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{file}: levels: expected an array");
            return;
        }

        var reader = new LevelJsonReader(strict: true);
        int index = 0;
        foreach (var entry in levels.EnumerateArray())
        {
            // A new object for each entry, so values that one level leaves out are not carried
            // over from the level before.
            var level = new LevelData();
            try
            {
                reader.Overwrite(level, entry, "");
                // Reached only when the whole entry could be read; a format fault jumps to the
                // catch, and that level gets one message without further validation.
                foreach (string problem in LevelValidator.Validate(level, figures))
                {
                    errors.Add($"{file}: level {index}: {problem}");
                }
            }
            catch (LevelFormatException ex)
            {
                errors.Add($"{file}: level {index}: {ex.Message}");
            }

            // Added even after a fault, so the number in a message is also the level's position in
            // the list: level 3 is Levels[3] whether or not level 1 was readable.
            database.Levels.Add(level);
            index++;
        }
    }

    /// <summary>
    /// Builds one shape in two passes: first the keys in whatever order they come, then the grids,
    /// which can be read only once the size is known. Throws on the first fault, so a returned
    /// block has a figure with exactly size.X * size.Y points.
    /// </summary>
    private static BlockData ReadFigureEntry(JsonElement entry, string path)
    {
        var block = new BlockData();
        var figure = new LevelFigure();
        bool hasType = false, hasSize = false;
        // Kept as raw elements, because "cells" may stand before "size" in the file.
        JsonElement? cells = null, horizontal = null, vertical = null;
        foreach (var property in entry.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "type":
                    block.Type = JsonValues.Enum<BlockType>(property.Value, at);
                    hasType = true;
                    break;
                case "template":
                    block.Template = JsonValues.String(property.Value, at);
                    break;
                case "size":
                    figure.Size = ReadCell(property.Value, at);
                    hasSize = true;
                    break;
                case "activePoints":
                    figure.ActivePoints = JsonValues.Int(property.Value, at);
                    break;
                case "pivotPoint":
                    figure.PivotPoint = ReadCell(property.Value, at);
                    break;
                case "cells":
                    cells = property.Value;
                    break;
                case "horizontalBounds":
                    horizontal = property.Value;
                    break;
                case "verticalBounds":
                    vertical = property.Value;
                    break;
                default:
                    throw new LevelFormatException(at, "unknown key");
            }
        }

        Require(hasType, path, "type");
        Require(hasSize, path, "size");
        Require(cells is not null, path, "cells");
        string name = $"{path} ({block.Type})";
        var size = figure.Size;
        // Checked before any grid is allocated. A negative size would make the array creation
        // throw an exception that the entry loop does not catch, and a huge one would waste
        // memory.
        if (size.X < 1 || size.Y < 1 || size.X > LevelValidator.MaxBoardSide || size.Y > LevelValidator.MaxBoardSide)
        {
            throw new LevelFormatException($"{name}.size", $"{size.X} x {size.Y} is not a usable figure size");
        }

        bool[,] filled = ReadGrid(cells!.Value, $"{name}.cells", size, '#');
        // Both bounds grids are optional; one left out becomes a grid of the same size with no
        // cell marked.
        bool[,] inHorizontal = horizontal is { } h ? ReadGrid(h, $"{name}.horizontalBounds", size, 'x') : new bool[size.X, size.Y];
        bool[,] inVertical = vertical is { } v ? ReadGrid(v, $"{name}.verticalBounds", size, 'x') : new bool[size.X, size.Y];
        // Points are stored row by row from the bottom, so cell [i, j] is at index j * size.X + i.
        // In a figure 3 wide, cell [1, 2] is point 7.
        for (int j = 0; j < size.Y; j++)
        {
            for (int i = 0; i < size.X; i++)
            {
                figure.Points.Add(new PointData
                {
                    IsFilled = filled[i, j],
                    UseInHorizontalCenteredBounds = inHorizontal[i, j],
                    UseInVerticalCenteredBounds = inVertical[i, j],
                });
            }
        }

        block.Figure = figure;
        return block;
    }

    /// <summary>A grid of strings, top row first, into [i, j] with j counted from the bottom.</summary>
    private static bool[,] ReadGrid(JsonElement rows, string path, CellPosition size, char mark)
    {
        JsonValues.ExpectArray(rows, path);
        // The row count, and below it each row's length, must match the size exactly; short rows
        // are not padded. This also keeps the indexing into grid within its bounds.
        if (rows.GetArrayLength() != size.Y)
        {
            throw new LevelFormatException(path, $"{rows.GetArrayLength()} rows, but size.y is {size.Y}");
        }

        var grid = new bool[size.X, size.Y];
        int row = 0;
        foreach (var item in rows.EnumerateArray())
        {
            string text = JsonValues.String(item, $"{path}[{row}]");
            if (text.Length != size.X)
            {
                throw new LevelFormatException($"{path}[{row}]", $"\"{text}\" has {text.Length} cells, but size.x is {size.X}");
            }

            for (int i = 0; i < text.Length; i++)
            {
                // A dot means an unmarked cell in each kind of grid. Other characters are refused,
                // so an 'x' typed in the cells grid is reported and not read as empty.
                if (text[i] != mark && text[i] != '.')
                {
                    throw new LevelFormatException($"{path}[{row}]", $"'{text[i]}' at column {i}; only '{mark}' and '.' are allowed");
                }

                // Flips the rows, as the file is written top row first. With size.Y of 3, row 0
                // goes to j = 2 and row 2 to j = 0.
                grid[i, size.Y - 1 - row] = text[i] == mark;
            }

            row++;
        }

        return grid;
    }

    /// <summary>
    /// Only "levelType" is required. Any other key left out keeps the default that MapLevelData
    /// gives it.
    /// </summary>
    private static MapLevelData ReadMapLevelData(JsonElement entry, string path)
    {
        var data = new MapLevelData();
        bool hasType = false;
        foreach (var property in entry.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "levelType":
                    data.LevelType = JsonValues.Enum<LevelType>(property.Value, at);
                    hasType = true;
                    break;
                case "markerTemplate":
                    data.MarkerTemplate = JsonValues.String(property.Value, at);
                    break;
                // Keys are matched exactly as written here, letter case included; any other
                // spelling ends in the unknown-key case.
                case "lable":
                    data.Lable = JsonValues.String(property.Value, at);
                    break;
                case "icon":
                    data.Icon = JsonValues.NullableString(property.Value, at);
                    break;
                case "iconScale":
                    data.IconScale = JsonValues.Float(property.Value, at);
                    break;
                case "iconColor":
                    data.IconColor = ReadColor(property.Value, at);
                    break;
                case "textColor":
                    data.TextColor = ReadColor(property.Value, at);
                    break;
                default:
                    throw new LevelFormatException(at, "unknown key");
            }
        }

        Require(hasType, path, "levelType");
        return data;
    }

    /// <summary>
    /// Serves the block-effect, gate-effect and interactable registries, whose entries have the
    /// same keys and differ only in the enum. It returns the parts as a tuple and the caller builds
    /// its own class from them. Only "type" is required; without "announcementPopupData" the entry
    /// gets a default announcement.
    /// </summary>
    private static (T Type, string Template, FeatureAnnouncementPopupData Announcement) ReadRegistryEntry<T>(JsonElement entry, string path)
        where T : struct, Enum
    {
        T type = default;
        bool hasType = false;
        string template = "";
        var announcement = new FeatureAnnouncementPopupData();
        foreach (var property in entry.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "type":
                    type = JsonValues.Enum<T>(property.Value, at);
                    hasType = true;
                    break;
                case "template":
                    template = JsonValues.String(property.Value, at);
                    break;
                case "announcementPopupData":
                    // Checked first, because enumerating the properties of anything but an object
                    // throws an exception that the entry loops do not catch.
                    JsonValues.ExpectObject(property.Value, at);
                    foreach (var field in property.Value.EnumerateObject())
                    {
                        string fieldAt = $"{at}.{field.Name}";
                        switch (field.Name)
                        {
                            case "showAnnouncementPopup":
                                announcement.ShowAnnouncementPopup = JsonValues.Bool(field.Value, fieldAt);
                                break;
                            case "preview":
                                announcement.Preview = JsonValues.NullableString(field.Value, fieldAt);
                                break;
                            case "description":
                                announcement.Description = JsonValues.String(field.Value, fieldAt);
                                break;
                            default:
                                throw new LevelFormatException(fieldAt, "unknown key");
                        }
                    }

                    break;
                default:
                    throw new LevelFormatException(at, "unknown key");
            }
        }

        Require(hasType, path, "type");
        return (type, template, announcement);
    }

    /// <summary>
    /// No key is required here: one that is left out keeps the default of ElementTypeEditorData,
    /// and unknown keys are still refused.
    /// </summary>
    private static ElementTypeEditorData ReadCellPalette(JsonElement entry, string path)
    {
        var data = new ElementTypeEditorData();
        foreach (var property in entry.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "type": data.Type = JsonValues.Enum<ElementType>(property.Value, at); break;
                case "color": data.Color = ReadColor(property.Value, at); break;
                case "texture": data.Texture = JsonValues.NullableString(property.Value, at); break;
                default: throw new LevelFormatException(at, "unknown key");
            }
        }

        return data;
    }

    /// <summary>
    /// Follows the same pattern as the cell palette, with no required key and unknown ones refused.
    /// </summary>
    private static EditorColorData ReadColorPalette(JsonElement entry, string path)
    {
        var data = new EditorColorData();
        foreach (var property in entry.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "type": data.Type = JsonValues.Enum<BlockColor>(property.Value, at); break;
                case "color": data.Color = ReadColor(property.Value, at); break;
                default: throw new LevelFormatException(at, "unknown key");
            }
        }

        return data;
    }

    /// <summary>
    /// Reads a list nested in the levels file. A value that is not an array gives an error and an
    /// empty list, not null. A faulty entry is left out of the result, but its error makes the
    /// whole parse fail, so callers do not see a list with gaps.
    /// </summary>
    private static List<T> ReadList<T>(JsonElement list, string file, string key, List<string> errors, Func<JsonElement, string, T> read)
    {
        var result = new List<T>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{file}: {key}: expected an array");
            return result;
        }

        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counted before the entry is read, so a failed entry still takes its number and the
            // path names the true place in the file.
            string path = $"{key}[{index++}]";
            try
            {
                JsonValues.ExpectObject(entry, path);
                result.Add(read(entry, path));
            }
            catch (LevelFormatException ex)
            {
                errors.Add($"{file}: {ex.Message}");
            }
        }

        return result;
    }

    /// <summary>Parses a file whose root holds one list under <paramref name="key"/> and visits its entries.</summary>
    private static void ForEachEntry(string json, string file, string key, List<string> errors, Action<JsonElement, string> visit)
    {
        // The visitor can report a fault in two ways: by throwing LevelFormatException, which ends
        // that entry, or by adding to the same error list and carrying on. It must copy what it
        // needs, as the document is disposed on return.
        if (JsonText.TryParse(json, ReadOptions, out string? parseError) is not { } document)
        {
            errors.Add($"{file}: {parseError}");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            // The order of the tests matters: TryGetProperty throws on a root that is not an
            // object, and list is set only once the key has been looked up.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{file}: expected an object with a \"{key}\" list");
                return;
            }

            // Stray keys beside the list are faults too, but they do not stop its entries from
            // being read, so both kinds are reported together.
            foreach (var property in root.EnumerateObject().Where(p => p.Name != key))
            {
                errors.Add($"{file}: {property.Name}: unknown key");
            }

            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                string path = $"{key}[{index++}]";
                // The try is inside the loop, so a fault ends only the entry it was found in.
                try
                {
                    JsonValues.ExpectObject(entry, path);
                    visit(entry, path);
                }
                catch (LevelFormatException ex)
                {
                    errors.Add($"{file}: {ex.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Gives null after noting the error, and callers skip parsing on null. A missing file or
    /// folder counts as an IOException; exceptions of other kinds pass through to the caller.
    /// </summary>
    private static string? ReadFile(string root, string name, List<string> errors)
    {
        string path = Path.Combine(root, name);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{name}: cannot be read from {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Neither coordinate is required, and a missing one stays 0. A figure size given only as x = 2
    /// is therefore read as 2 x 0 and refused by the size check in ReadFigureEntry.
    /// </summary>
    private static CellPosition ReadCell(JsonElement value, string path)
    {
        JsonValues.ExpectObject(value, path);
        int x = 0, y = 0;
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "x": x = JsonValues.Int(property.Value, $"{path}.x"); break;
                case "y": y = JsonValues.Int(property.Value, $"{path}.y"); break;
                default: throw new LevelFormatException($"{path}.{property.Name}", "unknown key");
            }
        }

        return new CellPosition(x, y);
    }

    /// <summary>
    /// A text that is not a colour throws with the accepted forms in the message, so the caller's
    /// loop reports it together with the path of the field.
    /// </summary>
    private static Color ReadColor(JsonElement value, string path)
    {
        string text = JsonValues.String(value, path);
        return ColorHex.TryParse(text, out var color)
            ? color
            : throw new LevelFormatException(path, $"\"{text}\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Called after a property loop has ended, since only then is it certain that a key is absent
    /// and not merely later in the entry.
    /// </summary>
    private static void Require(bool present, string path, string key)
    {
        if (!present)
        {
            throw new LevelFormatException(path, $"missing key \"{key}\"");
        }
    }
}
