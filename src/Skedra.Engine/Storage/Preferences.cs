using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skedra.Engine;

/// <summary>
/// Small persistent key-value store (strings, ints, floats) kept in "preferences.json" in
/// <see cref="Storage.PersistentDataPath"/>. Loaded on first use; every change is written through at once,
/// atomically and readable only by the user, because session tokens and pending purchases live here and a
/// crash must not bring back an older value. A file that cannot be read or parsed
/// is moved aside with a timestamp and logged, never overwritten. A key holds one type at a time:
/// reading it as another type gives the fallback. Safe to call from any thread.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

    private static readonly object gate = new();

    // The values belong to the data directory they were read from (see Storage.CurrentPlace).
    private static Store S
    {
        get
        {
            var place = Storage.CurrentPlace;
            lock (gate) return (Store)(place.Preferences ??= new Store());
        }
    }

    private static Dictionary<string, Entry>? entries { get => S.Entries; set => S.Entries = value; }
    private static bool dirty { get => S.Dirty; set => S.Dirty = value; }
    // Set when a damaged file could not be moved aside: saving would overwrite it, so nothing is written.
    private static bool writeBlocked { get => S.WriteBlocked; set => S.WriteBlocked = value; }

    private sealed class Store
    {
        public Dictionary<string, Entry>? Entries;
        public bool Dirty;
        public bool WriteBlocked;
    }

    public static string FilePath => Storage.PathFor(FileName);

    public static string GetString(string key, string fallback = "")
    {
        lock (gate) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;
    }

    public static int GetInt(string key, int fallback = 0)
    {
        lock (gate) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;
    }

    public static float GetFloat(string key, float fallback = 0f)
    {
        lock (gate) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : fallback;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0f));
    }

    /// <summary>Sets several strings with one write, so a crash cannot leave some of them new and some old.</summary>
    public static void SetStrings(params (string Key, string Value)[] values)
    {
        lock (gate)
        {
            var store = Entries;
            foreach (var (key, value) in values)
            {
                ArgumentNullException.ThrowIfNull(key);
                ArgumentNullException.ThrowIfNull(value);
                var entry = new Entry(Kind.String, value, 0, 0f);
                if (store.TryGetValue(key, out var old) && old.Equals(entry)) continue;
                store[key] = entry;
                dirty = true;
            }
            Save();
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static bool HasKey(string key)
    {
        lock (gate) return Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!Entries.Remove(key)) return;
            dirty = true;
            Save();
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            if (Entries.Count == 0) return;
            Entries.Clear();
            dirty = true;
            Save();
        }
    }

    /// <summary>Writes the store when something changed since the last save. Returns false when the write failed.</summary>
    public static bool Save()
    {
        lock (gate)
        {
            var store = Entries;
            if (!dirty) return true;
            if (writeBlocked)
            {
                Log.Error($"Preferences: not saved, the unreadable file '{FilePath}' could not be moved aside.");
                return false;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Encode(store));
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: saving '{FilePath}' failed: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Saves pending changes when the store was loaded at all (reading nothing from disk otherwise).</summary>
    internal static void SaveIfLoaded()
    {
        lock (gate)
            if (entries != null && dirty) Save();
    }

    /// <summary>Forgets the loaded values without saving; the next access reads the file again (tests, data directory changes).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            entries = null;
            dirty = false;
            writeBlocked = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var store = Entries;
            if (store.TryGetValue(key, out var old) && old.Equals(entry)) return;
            store[key] = entry;
            dirty = true;
            Save();
        }
    }

    private static Dictionary<string, Entry> Entries => entries ??= Load();

    private static Dictionary<string, Entry> Load()
    {
        var store = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string path;
        try { path = FilePath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: the data directory is not usable ({e.Message}); preferences will not be saved.");
            writeBlocked = true;
            return store;
        }
        if (!File.Exists(path)) return store;

        string? problem;
        try { problem = Decode(File.ReadAllBytes(path), store); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"unreadable ({e.Message})"; }

        if (problem == null) return store;
        try
        {
            var aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Error($"Preferences: '{path}' is {problem}; kept as '{aside}', {store.Count} readable entries loaded.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Error($"Preferences: '{path}' is {problem} and could not be moved aside ({e.Message}); preferences will not be saved.");
        }
        // The readable entries differ from what is on disk now, so the next save writes them.
        dirty = store.Count > 0;
        return store;
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Decode(byte[] bytes, Dictionary<string, Entry> store)
    {
        // Any string or key that is not text (a byte that is not UTF-8, an unpaired surrogate escape)
        // or a key given twice makes the whole file damaged, before a single value is used.
        var doc = JsonText.TryParse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false }, out var unreadable);
        if (doc == null) return unreadable!.StartsWith("not valid JSON", StringComparison.Ordinal) ? unreadable : $"damaged ({unreadable})";
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                return "not a preferences file";
            if (!root.TryGetProperty("version", out var version))
                return "not a preferences file of this game (version: missing)";
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number != FormatVersion)
                return $"of a version this game does not read (version: {version.GetRawText()}, expected {FormatVersion})";
            var bad = 0;
            foreach (var property in list.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry)) store[property.Name] = entry;
                else bad++;
            }
            return bad == 0 ? null : $"damaged ({bad} unreadable entries)";
        }
    }

    private static bool TryReadEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var value))
            return false;
        switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
        {
            case "string" when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, value.GetString()!, 0, 0f);
                return true;
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, null, i, 0f);
                return true;
            // A number beyond the float's range (1e39) would silently become infinity: damage, not a value.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && float.IsFinite((float)d):
                entry = new Entry(Kind.Float, null, 0, (float)d);
                return true;
            case "float" when value.ValueKind == JsonValueKind.String
                              && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsFinite(f):
                entry = new Entry(Kind.Float, null, 0, f);
                return true;
            default:
                return false;
        }
    }

    private static byte[] Encode(Dictionary<string, Entry> store)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = store[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    default:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinities; those are written as text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
