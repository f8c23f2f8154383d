using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Desktop;

/// <summary>
/// A board drawn as rows of text (top row first), written out in the content's level format and built by the
/// game's own board scene, so the renderer's test and bench scenes show exactly what a player sees.
/// '#' a rail, '_' floor, '.' nothing, 'X' an obstacle, '*' an interactable object (its data among the extras); a
/// capital letter a block cell of that colour (the cells of one letter that touch make one block, whose shape is
/// found among the figures), a small letter a gate of that colour. Extras add properties to an element, keyed by
/// one of its cells (x, y from the bottom left): a block's or gate's effects, an interactable object's data.
/// </summary>
internal static class DrawnBoard
{
    private static readonly Dictionary<char, BlockColor> Colours = new()
    {
        ['r'] = BlockColor.Red, ['o'] = BlockColor.Orange, ['y'] = BlockColor.Yellow, ['l'] = BlockColor.LightGreen,
        ['d'] = BlockColor.DarkGreen, ['t'] = BlockColor.LightTurquoise, ['u'] = BlockColor.DarkTurquoise,
        ['s'] = BlockColor.LightBlue, ['b'] = BlockColor.Blue, ['p'] = BlockColor.Purple, ['k'] = BlockColor.Pink,
    };

    private static BoardContent? content;

    /// <summary>The shipped figures and colours (loaded once).</summary>
    public static BoardContent Content => content ??= LoadContent();

    public static LevelController Build(string[] rows, float duration = 120f, float cameraYOffset = Skedra.Game.Flow.GameController.CAMERA_Y_OFFSET,
        IReadOnlyDictionary<(int X, int Y), (string Property, string Json)>? extras = null)
    {
        var visuals = Content.Visuals;
        var loaded = BoardContentLoader.ParseLevelDatabase(LevelJson(rows, visuals, duration, extras), visuals.FindFigure, "drawn board");
        if (!loaded.Succeeded) throw new InvalidOperationException(string.Join("; ", loaded.Errors));
        var flow = new StandaloneLevelFlow(visuals, 0);
        flow.Attach();
        return BoardScene.Build(loaded.Value!, flow, cameraYOffset);
    }

    private static BoardContent LoadContent()
    {
        var root = ContentPaths.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
        var loaded = BoardContentLoader.Load(root);
        if (!loaded.Succeeded) throw new InvalidOperationException(string.Join("; ", loaded.Errors));
        return loaded.Value!;
    }

    private static string LevelJson(string[] rows, BlocksVisualsData visuals, float duration, IReadOnlyDictionary<(int X, int Y), (string Property, string Json)>? extras)
    {
        int height = rows.Length, width = rows[0].Length;
        char At(int x, int y) => rows[height - 1 - y][x];
        var anchors = new Dictionary<(int, int), (BlockType Type, BlockColor Color)>();
        var seen = new HashSet<(int, int)>();
        var blockOf = new Dictionary<(int, int), (int, int)>();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!char.IsUpper(At(x, y)) || At(x, y) == 'X' || seen.Contains((x, y))) continue;
                var region = Flood(x, y, At(x, y), width, height, At, seen);
                var anchor = Anchor(region, visuals, out var type);
                anchors[anchor] = (type, Colour(char.ToLowerInvariant(At(x, y))));
                foreach (var cell in region) blockOf[cell] = anchor;
            }
        // An extra given at any cell of a block belongs to the block's element, which sits at its anchor.
        var extraAt = new Dictionary<(int, int), (string Property, string Json)>();
        foreach (var (cell, extra) in extras ?? new Dictionary<(int X, int Y), (string Property, string Json)>())
            extraAt[blockOf.TryGetValue(cell, out var anchor) ? anchor : cell] = extra;

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            w.WriteStartObject();
            w.WriteStartObject("size");
            w.WriteNumber("x", width);
            w.WriteNumber("y", height);
            w.WriteEndObject();
            w.WriteStartArray("levelElements");
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    char c = At(x, y);
                    w.WriteStartObject();
                    w.WriteString("type", c switch
                    {
                        '#' => "Border",
                        '.' => "Empty",
                        'X' => "Obstacle",
                        '*' => "InteractableObject",
                        _ when char.IsLower(c) => "Gate",
                        _ when anchors.ContainsKey((x, y)) => "Block",
                        _ => "InnerTile",
                    });
                    w.WriteStartObject("position");
                    w.WriteNumber("x", x);
                    w.WriteNumber("y", y);
                    w.WriteEndObject();
                    if (char.IsLower(c)) w.WriteString("blockColor", Colour(c).ToString());
                    if (anchors.TryGetValue((x, y), out var block))
                    {
                        w.WriteString("blockType", block.Type.ToString());
                        w.WriteString("blockColor", block.Color.ToString());
                    }
                    if (extraAt.TryGetValue((x, y), out var more))
                    {
                        w.WritePropertyName(more.Property);
                        w.WriteRawValue(more.Json);
                    }
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteNumber("duration", duration);
            w.WriteEndObject();
            w.WriteEndArray();
            // The mechanics' registries (their looks' templates) come with the shipped levels.
            foreach (var registry in Registries)
            {
                w.WritePropertyName(registry.Name);
                registry.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static JsonProperty[]? registries;

    private static JsonProperty[] Registries => registries ??= LoadRegistries();

    private static JsonProperty[] LoadRegistries()
    {
        var root = ContentPaths.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
        using var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, BoardContentLoader.LevelsFile)));
        string[] names = ["effects", "gateEffects", "interactableObjects"];
        // Cloned so the properties outlive the document.
        return shipped.RootElement.Clone().EnumerateObject().Where(p => names.Contains(p.Name)).ToArray();
    }

    private static BlockColor Colour(char c) =>
        Colours.TryGetValue(c, out var colour) ? colour : throw new ArgumentException($"no colour is drawn as '{c}'");

    private static List<(int X, int Y)> Flood(int x, int y, char c, int width, int height, Func<int, int, char> at, HashSet<(int, int)> seen)
    {
        var region = new List<(int, int)>();
        var open = new Stack<(int X, int Y)>();
        open.Push((x, y));
        seen.Add((x, y));
        while (open.Count > 0)
        {
            var p = open.Pop();
            region.Add(p);
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = p.X + dx, ny = p.Y + dy;
                if (nx < 0 || ny < 0 || nx >= width || ny >= height || at(nx, ny) != c || !seen.Add((nx, ny))) continue;
                open.Push((nx, ny));
            }
        }
        return region;
    }

    /// <summary>The board cell a block element names: the pivot of the figure whose cells are exactly the region's.</summary>
    private static (int, int) Anchor(List<(int X, int Y)> region, BlocksVisualsData visuals, out BlockType type)
    {
        int minX = region.Min(p => p.X), minY = region.Min(p => p.Y);
        var shape = region.Select(p => new CellPosition(p.X - minX, p.Y - minY)).ToHashSet();
        foreach (var block in visuals.Blocks)
        {
            var figure = block.Figure;
            if (figure == null || !shape.SetEquals(figure.FilledCells())) continue;
            type = block.Type;
            return (minX + figure.PivotPoint.X, minY + figure.PivotPoint.Y);
        }
        throw new ArgumentException($"no figure has the shape of the block at ({minX}, {minY})");
    }
}
