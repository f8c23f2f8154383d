/*
 * Turns the skins file into a skin database and a store database, and builds skin controllers over
 * them. Load reads the file and hands it to Parse, which returns either complete content or a list
 * of errors; on errors Load uses Fallback. The content in force and the preview id live in the
 * SkinsState service of the current GameContext, so that context must exist before they are used.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Progression.SkinStore;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Skins;

/// <summary>
/// The level skins and the skin store from content/skins.json. A file with a fault is refused whole with
/// messages naming the entry and field; the game then has the one classic look built from colors.json.
/// </summary>
[Frame.StaticUnload]
public sealed class SkinContent
{
    private static SkinsState State => GameContext.Current.Service<SkinsState>();

    public const string FILE_NAME = "skins.json";
    public const string FALLBACK_SKIN_ID = "skin_classic";

    public LevelSkinDatabase LevelSkins { get; }
    public SkinStoreDatabase Store { get; }

    /// <summary>
    /// Private, so instances come only from Parse, after its checks, or from Fallback.
    /// </summary>
    private SkinContent(LevelSkinDatabase levelSkins, SkinStoreDatabase store)
    {
        LevelSkins = levelSkins;
        Store = store;
    }

    /// <summary>The content in force, set at start-up (tests set their own).</summary>
    public static SkinContent? Current { get => State.content; set => State.content = value; }

    public static void UnloadStatic() => Current = null;

    /// <summary>
    /// A skin that the level scene shows instead of the selected one, for this run only and without touching
    /// the save (<c>--skin ID</c>, for designers comparing looks on one level).
    /// </summary>
    public static string? PreviewSkinId { get => State.previewSkinId; set => State.previewSkinId = value; }

    /// <summary>A skin controller over the content in force, for a scene that shows skins.</summary>
    public static SkinController CreateController(BlocksVisualsData baseVisuals)
    {
        // The fallback is stored as the content in force, so later controllers work on the same
        // database.
        Current ??= Fallback(baseVisuals);
        var controller = new SceneObject("Skin Controller").AddComponent<SkinController>();
        // Init gives each skin its SkinsProvider, which GetSelectedSkin compares before it lets
        // the preview skin stand in.
        controller.Init(new SkinsHandler(Current.LevelSkins));
        controller.PreviewSkin = string.IsNullOrEmpty(PreviewSkinId) ? null : Current.LevelSkins.GetSkinData(PreviewSkinId) as LevelSkinData;
        if (!string.IsNullOrEmpty(PreviewSkinId) && controller.PreviewSkin == null)
            Log.Error($"--skin: there is no level skin \"{PreviewSkinId}\"; the selected one is shown.");
        return controller;
    }

    /// <summary>One skin with the base look and colours, and an empty store.</summary>
    public static SkinContent Fallback(BlocksVisualsData baseVisuals)
    {
        var db = new LevelSkinDatabase();
        db.skins.Add(new LevelSkinData { id = FALLBACK_SKIN_ID, name = "CLASSIC", blocksVisualsData = baseVisuals });
        return new SkinContent(db, new SkinStoreDatabase());
    }

    /// <summary>
    /// The property names here and in SkinShape are the JSON keys, so renaming one changes the file
    /// format.
    /// </summary>
    private sealed class FileShape
    {
        public List<SkinShape> levelSkins { get; set; } = new();
        public SkinStoreDatabase store { get; set; } = new();
    }

    private sealed class SkinShape
    {
        public string id { get; set; } = "";
        public string name { get; set; } = "";
        public string previewSprite { get; set; } = "";
        public BoardStyle look { get; set; } = new();
        public Dictionary<BlockColor, Color> colors { get; set; } = new();
    }

    /// <summary>
    /// Unknown fields are errors, so a misspelt key is reported and not silently ignored. Enums may
    /// be written as names or numbers, and colours go through the hex converter below.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true), new HexColorConverter() },
    };

    /// <summary>Reads and checks the skins; the shapes and colour-blind symbols come from the base catalogue.</summary>
    public static ContentLoadResult<SkinContent> Parse(string json, BlocksVisualsData baseVisuals, IReadOnlySet<string>? otherRecordNames = null)
    {
        // Faults are gathered, so one run reports them all. Broken JSON is the exception: reading
        // stops at the first error and only that one is returned.
        var errors = new List<string>();
        FileShape? file;
        try
        {
            file = JsonSerializer.Deserialize<FileShape>(json, options);
        }
        catch (JsonException e)
        {
            return ContentLoadResult<SkinContent>.Failure(new[] { $"{FILE_NAME}: {e.Path}: {e.Message}" });
        }
        if (file == null || file.levelSkins.Count == 0) return ContentLoadResult<SkinContent>.Failure(new[] { $"{FILE_NAME}: levelSkins: at least one skin is needed" });

        // Skin ids double as save record names, so they are checked against the names other
        // records use. A caller can pass its own set.
        var reserved = otherRecordNames ?? SkinIdRules.OtherRecordNames;
        var db = new LevelSkinDatabase();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.levelSkins.Count; i++)
        {
            var s = file.levelSkins[i];
            var at = $"{FILE_NAME}: levelSkins[{i}]";
            // Without an id the entry cannot be named or referred to, so its other checks are
            // skipped.
            if (string.IsNullOrWhiteSpace(s.id)) { errors.Add($"{at}.id: missing"); continue; }
            at += $" ({s.id})";
            // A repeated or clashing id does not end the checks; the colours are still examined.
            // The skin is added to the database too, but any error makes the whole result a
            // failure.
            if (!ids.Add(s.id)) errors.Add($"{at}.id: a second skin with this id");
            if (SkinIdRules.Collision(s.id, reserved) is { } clash) errors.Add($"{at}.id: \"{s.id}\" would share its save record with {clash}; choose another id");
            var colors = new List<BlockColorData>();
            // Each BlockColor value needs an entry, so adding a colour to the enum makes existing
            // skin files fail until they define it. A symbol missing from the base catalogue
            // becomes an empty string.
            foreach (var color in Enum.GetValues<BlockColor>())
            {
                if (!s.colors.TryGetValue(color, out var value)) { errors.Add($"{at}.colors: no colour for {color}"); continue; }
                colors.Add(new BlockColorData { Type = color, Color = value, Symbol = baseVisuals.Colors.FirstOrDefault(c => c.Type == color)?.Symbol ?? "" });
            }
            db.skins.Add(new LevelSkinData
            {
                id = s.id,
                name = s.name,
                previewSprite = s.previewSprite,
                look = s.look,
                blocksVisualsData = new BlocksVisualsData { Blocks = baseVisuals.Blocks, Colors = colors },
            });
        }

        var store = file.store;
        var productIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < store.products.Count; i++)
        {
            var p = store.products[i];
            var at = $"{FILE_NAME}: store.products[{i}] ({p.uniqueId})";
            if (string.IsNullOrWhiteSpace(p.uniqueId)) errors.Add($"{at}.uniqueId: missing");
            else if (!productIds.Add(p.uniqueId)) errors.Add($"{at}.uniqueId: a second product with this id");
            // tabId is an index into the tabs list: with 3 tabs, 0 to 2 pass and 3 is reported.
            if (p.tabId < 0 || p.tabId >= store.tabs.Count) errors.Add($"{at}.tabId: {p.tabId} is not a tab (there are {store.tabs.Count})");
            if (p.cost < 0) errors.Add($"{at}.cost: {p.cost} is below 0");
            // Dummy products need no skin. The ids set also holds skins that failed other checks,
            // so one bad skin does not bring false errors for its products.
            if (!p.isDummy && !ids.Contains(p.skinId)) errors.Add($"{at}.skinId: \"{p.skinId}\" is not a level skin");
        }
        return errors.Count == 0 ? ContentLoadResult<SkinContent>.Success(new SkinContent(db, store)) : ContentLoadResult<SkinContent>.Failure(errors);
    }

    /// <summary>Loads the file; any fault is logged and the fallback is used.</summary>
    public static SkinContent Load(string path, BlocksVisualsData baseVisuals)
    {
        if (!File.Exists(path))
        {
            Log.Error($"{FILE_NAME} was not found at {path}; only the classic look is available.");
            return Fallback(baseVisuals);
        }
        var result = Parse(File.ReadAllText(path), baseVisuals);
        // Value is null when the file was refused; each fault is then logged before the fallback
        // is used.
        if (result.Value != null) return result.Value;
        foreach (var error in result.Errors) Log.Error(error);
        Log.Error($"{FILE_NAME} was refused; only the classic look is available.");
        return Fallback(baseVisuals);
    }

    private sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Stays null for a token that is not a string, and the message then gives the token
            // type, such as Number. The JsonException is caught in Parse and becomes a load error
            // with its path.
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            return ColorHex.TryParse(text, out var color) ? color : throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {text ?? reader.TokenType.ToString()}");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(ColorHex.Format(value));
    }
}
