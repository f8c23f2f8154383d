/*
 * Builds the fuzz targets for the game's readers of levels, content files, remote configuration,
 * saves and preferences. The constructor loads the shipped content and makes a temporary folder,
 * All pairs seeds with checks, and Dispose unloads the static state and deletes the folder. A
 * check passes its input to a reader through Run, which turns an escaped exception into a broken
 * property, and tests the outcome with Require. The remote configuration, save and preferences
 * checks use process-wide static state, and the last two also share the folder, so they must run
 * one at a time.
 */
using System.Text;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Flow;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;

namespace Skedra.Tools.Fuzz;

/// <summary>
/// Every entry point that reads outside data, seeded with the shipped content (or a save and a
/// preferences file made here), each with the properties it must keep on any input: no exception
/// escapes, a refused input leaves what it would have changed as it was, an accepted input passes
/// the same checks again, and the remote scan's work stays linear in the text's length.
/// </summary>
public sealed class FuzzTargets : IDisposable
{
    private readonly string contentRoot;
    private readonly string dataDirectory;
    /// <summary>
    /// The undamaged reference for levels and figures. Checks change only copies of its levels,
    /// since a changed original would alter later runs.
    /// </summary>
    private readonly BoardContent board;

    public FuzzTargets(string contentRoot)
    {
        this.contentRoot = contentRoot;
        var loaded = BoardContentLoader.Load(contentRoot);
        // Content faults stop here, before the temporary folder exists, so a failed construction
        // leaves no folder behind.
        board = loaded.Value ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", loaded.Errors));
        dataDirectory = Directory.CreateTempSubdirectory("skedra-fuzz-").FullName;
    }

    /// <summary>
    /// Building the list has side effects: content files are read for seeds, and SaveReader
    /// replaces the static save state and writes into the temporary folder.
    /// </summary>
    public IReadOnlyList<FuzzTarget> All() =>
    [
        LevelString(),
        LevelJsonText(),
        Content(BoardContentLoader.FiguresFile, json => Expect(BoardContentLoader.ParseFigures(json))),
        Content(BoardContentLoader.ColorsFile, json => Expect(BoardContentLoader.ParseColors(json))),
        Content(BoardContentLoader.LevelsFile, json =>
        {
            var result = BoardContentLoader.ParseLevelDatabase(json, board.Visuals.FindFigure);
            Expect(result);
            foreach (var level in result.Value?.Levels ?? [])
            {
                Require(LevelValidator.Validate(level, board.Visuals.FindFigure).Count == 0, "an accepted level fails the checks again");
            }
            return result.Succeeded;
        }),
        Content(GameData.FileName, json => Settings(json, j => GameData.TryParse(j, out string? e) is { } ? null : e)),
        Content(CurrencyDatabase.FileName, json => Settings(json, j => CurrencyDatabase.TryParse(j, out string? e) is { } ? null : e)),
        Content("lives.json", json => Settings(json, j => LivesData.TryParse(j, "lives.json", out string? e) is { } ? null : e)),
        Content(ProjectInitSettingsLoader.FileName, json =>
        {
            // This parser returns a settings object beside its faults, so faulty text must still
            // yield an object, and only an empty fault list counts as accepted.
            var (settings, errors) = ProjectInitSettingsLoader.Parse(json);
            Require(settings is not null, "no settings object");
            Require(errors.All(e => e.StartsWith(ProjectInitSettingsLoader.FileName + ":", StringComparison.Ordinal)), "a fault does not name the file");
            return errors.Count == 0;
        }),
        RemoteConfig(),
        SaveReader(),
        PreferencesStore(),
    ];

    public void Dispose()
    {
        // The static state goes before the folder it worked in. If deletion then fails with an
        // IOException, the folder stays and the run does not fail.
        SaveController.UnloadStatic();
        RemoteConfigController.UnloadStatic();
        Storage.Reset();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Wraps a non-negative index into the shipped list, so callers can pass a text length: with 10
    /// levels, index 21 gives level 1. The list must not be empty, as a remainder by zero throws.
    /// </summary>
    private LevelData ShippedLevel(int index) => board.LevelDatabase.Levels[index % board.LevelDatabase.Levels.Count];

    /// <summary>The compressed string itself damaged: Base64, gzip header, body and trailer.</summary>
    private FuzzTarget LevelString() => new(
        "level string codec",
        [.. Enumerable.Range(0, 4).Select(i => Encoding.ASCII.GetBytes(ShippedLevel(i * 7).GetCompressedLevelString()))],
        input => ApplyLevel(Encoding.UTF8.GetString(input)));

    /// <summary>The level JSON damaged, then compressed properly, so the damage reaches the level reader.</summary>
    private FuzzTarget LevelJsonText() => new(
        "level string codec (level JSON)",
        [.. Enumerable.Range(0, 4).Select(i => Encoding.UTF8.GetBytes(ShippedLevel(i * 5 + 1).ToJson()))],
        input => ApplyLevel(Compress(input)));

    private bool ApplyLevel(string compressed)
    {
        // Choosing the level by text length varies the target, while the same input still meets
        // the same level, so a failure can be repeated.
        var level = ShippedLevel(compressed.Length);
        var target = level.Copy();
        string before = target.ToJson();
        bool accepted = Run(() => target.TryDecompressLevel(compressed, out _, board.Visuals.FindFigure));
        if (!accepted)
        {
            Require(target.ToJson() == before, "a refused level string changed the level");
            return false;
        }
        Require(LevelValidator.Validate(target, board.Visuals.FindFigure).Count == 0, "an accepted level fails the checks again");
        var again = level.Copy();
        Require(again.TryDecompressLevel(target.GetCompressedLevelString(), out string? error, board.Visuals.FindFigure), "an accepted level does not decode from its own string: " + error);
        Require(again.ToJson() == target.ToJson(), "an accepted level does not round-trip");
        return true;
    }

    /// <summary>
    /// The undamaged file is the only seed. Decoding turns invalid UTF-8 into replacement
    /// characters instead of throwing, so the parser gets text for any bytes.
    /// </summary>
    private FuzzTarget Content(string file, Func<string, bool> check) => new(
        file,
        [File.ReadAllBytes(Path.Combine(contentRoot, file))],
        input => Run(() => check(Encoding.UTF8.GetString(input))));

    private static bool Expect<T>(ContentLoadResult<T> result) where T : class
    {
        // The > binds tighter than !=, so this demands exactly one of success and faults: success
        // with 0 faults or failure with 2 passes, success with 1 or failure with 0 throws.
        Require(result.Succeeded != result.Errors.Count > 0, "a result with both a value and faults, or with neither");
        return result.Succeeded;
    }

    /// <summary>
    /// Checks a parser that answers null for accepted text and a fault message otherwise. Parsing
    /// twice exposes state carried over from the first call, since both answers must be equal.
    /// </summary>
    private static bool Settings(string json, Func<string, string?> parse)
    {
        string? first = parse(json);
        Require(first is null || first.Contains(".json: ", StringComparison.Ordinal), "a fault does not name the file: " + first);
        Require(parse(json) == first, "the same text read twice gave different answers");
        return first is null;
    }

    private FuzzTarget RemoteConfig()
    {
        string level = ShippedLevel(3).GetCompressedLevelString();
        string full = "{\"version\":3,\"lives\":{\"maxCount\":7,\"resetTime\":600,\"currency\":\"Coins\",\"price\":900},"
            + "\"currencies\":{\"defaultCount\":[{\"Coins\":100}]},\"iaps\":{\"price\":[{\"pack.small\":0.99},{\"pack.big\":\"4.99\"}]},"
            + "\"progress\":{\"skipMenuUntilLevel\":15},\"level4\":{\"duration\":90,\"hash\":\"" + level + "\"},\"level2\":{\"duration\":45}}";
        const string baseline = "{\"baseline\":{}}";
        return new FuzzTarget("remote configuration", [Encoding.UTF8.GetBytes(full), "{}"u8.ToArray(), Encoding.UTF8.GetBytes(baseline)], input =>
        {
            string text = Encoding.UTF8.GetString(input);
            var split = Run(() => RemoteConfigSections.Split(text));
            // The allowance is four steps a character plus 16, so 100 characters may take 416
            // steps and empty text 16. The long literal keeps the product from overflowing on long
            // text.
            Require(split.Steps <= 4L * text.Length + 16, $"the scan took {split.Steps} steps for {text.Length} characters");

            // Installs the baseline afresh for each input, so that after a refusal its key must be
            // the only one left, whatever the previous input installed.
            RemoteConfigController.UnloadStatic();
            RemoteConfigController.Init(baseline);
            Run(() => { RemoteConfigController.Init(text); return 0; });
            if (!split.Succeeded)
            {
                Require(RemoteConfigController.SectionKeys.SequenceEqual(["baseline"]), "a refused text changed the installed configuration");
                return false;
            }

            foreach (string key in RemoteConfigController.SectionKeys)
            {
                // Keys outside the four fixed ones are read as level overrides, including names
                // damaged by a mutation.
                var record = Run<RemoteConfigData?>(() => key switch
                {
                    LivesRemoteConfigData.DefaultKey => RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(key),
                    CurrencyRemoteConfigData.DefaultKey => RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(key),
                    IAPRemoteConfigData.DefaultKey => RemoteConfigController.TryGetConfig<IAPRemoteConfigData>(key),
                    ProgressRemoteConfigData.DefaultKey => RemoteConfigController.TryGetConfig<ProgressRemoteConfigData>(key),
                    _ => RemoteConfigController.TryGetConfig<LevelRemoteConfigData>(key),
                });
                if (record is null)
                {
                    continue;
                }
                Require(record.FindProblem() is null, $"the accepted section '{key}' has a value that makes no sense");
                if (record is LevelRemoteConfigData levelOverride)
                {
                    // The length of the key picks the level, not the number in it: level4 has six
                    // characters and is tried on index 6.
                    var target = ShippedLevel(key.Length).Copy();
                    // A refused level string still lets a valid duration beside it apply.
                    var expected = target.Copy();
                    if (levelOverride.Duration > 0)
                    {
                        expected.ApplyDurationOverride(levelOverride.Duration);
                    }
                    // False means a refusal, so target is compared with the copy that had only the
                    // duration applied. With a duration of 0 or less, target must still equal the
                    // shipped level.
                    if (!Run(() => levelOverride.TryApplyTo(target, board.Visuals.FindFigure, out _)))
                    {
                        Require(target.ToJson() == expected.ToJson(), "a refused level string changed the level");
                    }
                    else
                    {
                        Require(LevelValidator.Validate(target, board.Visuals.FindFigure).Count == 0, "an applied level override fails the checks");
                    }
                }
            }
            return true;
        });
    }

    private FuzzTarget SaveReader()
    {
        Storage.Init(dataDirectory);
        string save = Path.Combine(dataDirectory, SaveController.SAVE_FILE_NAME);
        string backup = save + Serializer.BackupSuffix;
        SaveController.UnloadStatic();
        SaveController.Init(0f, clearSave: true);
        SaveController.GetSaveObject<SimpleIntSave>("Lives")!.Value = 5;
        SaveController.GetSaveObject<SimpleStringSave>(SaveController.TypeKeyedName<LevelSave>())!.Value = "{\"levels\":[1,2,3]}";
        SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_1")!.Value = 638000000000000000;
        SaveController.Save(true, false);
        SaveController.UnloadStatic();
        byte[] good = File.ReadAllBytes(save);
        byte[] older = [.. good];

        return new FuzzTarget("save reader", [good], input =>
        {
            Storage.Init(dataDirectory);
            // A file set aside for an earlier input would be counted as this one's and break the
            // check for a single file.
            foreach (string leftover in Directory.GetFiles(dataDirectory))
            {
                File.Delete(leftover);
            }
            File.WriteAllBytes(save, input);
            File.WriteAllBytes(backup, older);
            // Static state still holds the previous input's save; it must go before Init, so that
            // the file just written is what gets loaded.
            SaveController.UnloadStatic();

            Run(() => { SaveController.Init(0f); return 0; });
            Require(SaveController.IsSaveLoaded, "the save did not load, not even empty");
            Require(File.ReadAllBytes(backup).AsSpan().SequenceEqual(older), "loading changed the backup");
            // A set-aside file is the sign of refusal. It must hold the input byte for byte and
            // leave nothing at the save path, which shows a move and not a copy.
            string[] aside = Directory.GetFiles(dataDirectory, SaveController.SAVE_FILE_NAME + Serializer.UnreadableSuffix + "*");
            if (aside.Length > 0)
            {
                Require(aside.Length == 1 && !File.Exists(save), "a damaged save was not moved aside once");
                Require(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input), "the kept damaged save differs from the file");
                return false;
            }
            Require(File.ReadAllBytes(save).AsSpan().SequenceEqual(input), "an accepted save was changed by loading it");
            var reread = Run(SaveController.GetGlobalSave);
            var again = SaveFileFormat.Decode(new MemoryStream(SaveFileFormat.Encode(reread)));
            Require(again.saveObjects.Select(c => (c.hash, c.json)).SequenceEqual(reread.saveObjects.Select(c => (c.hash, c.json))), "an accepted save does not round-trip");
            return true;
        });
    }

    private FuzzTarget PreferencesStore()
    {
        byte[] good = Encoding.UTF8.GetBytes(
            "{\n  \"version\": 1,\n  \"entries\": {\n    \"token\": { \"type\": \"string\", \"value\": \"a\\\"b é\" },\n"
            + "    \"count\": { \"type\": \"int\", \"value\": 42 },\n    \"volume\": { \"type\": \"float\", \"value\": 0.5 },\n"
            + "    \"nan\": { \"type\": \"float\", \"value\": \"NaN\" }\n  }\n}\n");
        string path = Path.Combine(dataDirectory, Preferences.FileName);
        return new FuzzTarget("preferences store", [good], input =>
        {
            Storage.Init(dataDirectory);
            foreach (string leftover in Directory.GetFiles(dataDirectory))
            {
                File.Delete(leftover);
            }
            File.WriteAllBytes(path, input);
            // Must follow the write: it drops the values in memory, so the reads below load this
            // input from the file.
            Preferences.Reset();

            var seen = Run(() => (Preferences.GetString("token"), Preferences.GetInt("count"), Preferences.GetFloat("volume")));
            string[] aside = Directory.GetFiles(dataDirectory, Preferences.FileName + ".corrupt-*");
            if (aside.Length > 0)
            {
                Require(aside.Length == 1, "a damaged preferences file was moved aside twice");
                Require(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input), "the kept damaged preferences differ from the file");
                return false;
            }
            Require(File.ReadAllBytes(path).AsSpan().SequenceEqual(input), "accepted preferences were changed by reading them");
            Preferences.SetString("written", "x");
            Require(Preferences.Save(), "accepted preferences could not be written back");
            // Without this the values could come from memory, and the comparison would say nothing
            // about the written file.
            Preferences.Reset();
            var reread = (Preferences.GetString("token"), Preferences.GetInt("count"), Preferences.GetFloat("volume"));
            // Equals is needed instead of ==, because a damaged volume may read as NaN:
            // float.Equals holds for two NaN values, while == does not and would report a false
            // failure.
            Require(reread.Equals(seen) && Preferences.GetString("written") == "x", "accepted preferences do not survive a write and a read");
            Require(Directory.GetFiles(dataDirectory, Preferences.FileName + ".corrupt-*").Length == 0, "preferences we wrote are refused on reading");
            return true;
        });
    }

    private static string Compress(byte[] json)
    {
        using var buffer = new MemoryStream();
        // The gzip stream must be disposed before the buffer is read, because disposal writes the
        // last data and the trailer. Without them the string would be cut short and could be
        // refused before the level reader sees the JSON.
        using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(json);
        }
        return Convert.ToBase64String(buffer.ToArray());
    }

    private static void Require(bool holds, string what)
    {
        if (!holds)
        {
            throw new FuzzPropertyException(what);
        }
    }

    /// <summary>Any exception out of an entry point breaks the first property.</summary>
    private static T Run<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (FuzzPropertyException)
        {
            // A property broken inside the action keeps its own message and is not wrapped as an
            // escaped exception.
            throw;
        }
        catch (Exception e)
        {
            throw new FuzzPropertyException($"{e.GetType().Name} escaped: {e.Message}", e);
        }
    }
}

internal static class LevelCopies
{
    /// <summary>A separate record with the same content (the level JSON carries every field).</summary>
    public static LevelData Copy(this LevelData level)
    {
        // Filling a blank record from JSON text leaves the two sharing no objects. A failure is
        // not a FuzzPropertyException, since it means the shipped level is at fault and not the
        // input.
        var copy = new LevelData();
        if (!copy.TryOverwriteFromJson(level.ToJson(), out string? error))
        {
            throw new InvalidOperationException("a shipped level does not copy: " + error);
        }
        return copy;
    }
}
