/*
 * Checks that Preferences keeps typed values in a file, writes changes at once, limits who can
 * read the file, and recovers from damaged content. Each test first creates a TempDataDirectory,
 * which points the static Engine.Storage at an empty directory and detaches it again on disposal.
 * Preferences.Reset is the key step in many tests: it drops the values in memory, so the next read
 * has to come from disk. The damage tests instead write the file by hand before the first access,
 * then look for the copy set aside and the logged error.
 */
using System.Text;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Storage;

/// <summary>Points the data directory at a fresh temporary directory for each test.</summary>
public sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        Log.ConsoleEnabled = false;
        Path = Directory.CreateTempSubdirectory("skedra-prefs-").FullName;
        // From here on Preferences.FileName resolves inside this directory, so a test must create
        // this object before it touches Preferences.
        Engine.Storage.Init(Path);
    }

    public string Path { get; }
    public string PreferencesFile => System.IO.Path.Combine(Path, Preferences.FileName);
    /// <summary>
    /// Sorted by ordinal value because Directory.GetFiles promises no order.
    /// </summary>
    public string[] AsideFiles() => Directory.GetFiles(Path, Preferences.FileName + ".corrupt-*").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Storage is detached first, so it no longer points at the directory when that is deleted.
        Engine.Storage.Reset();
        // An IOException during cleanup is ignored so that it can't fail a test whose assertions
        // passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveSaveAndReloadWithTheirTypes()
    {
        using var dir = new TempDataDirectory();
        // Quote, backslash and newline need escaping in JSON, and the emoji is a surrogate pair in
        // a .NET string, so this covers both escaping and encoding.
        Preferences.SetString("token", "a\"b\\c\nd é 🙂");
        Preferences.SetString("empty", "");
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetInt("max", int.MaxValue);
        Preferences.SetFloat("tenth", 0.1f);
        Preferences.SetFloat("big", -3.5e30f);
        // JSON has no number literal for NaN or infinity, so these two only survive if the store
        // writes them in some other form.
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.PositiveInfinity);
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        // The second set must replace the type along with the value; the GetInt call on this key
        // below checks that no number is left.
        Preferences.SetInt("retyped", 5);
        Preferences.SetString("retyped", "now text");
        Assert.True(Preferences.Save());

        Preferences.Reset(); // drop the in-memory copy: everything below comes from the file
        Assert.Equal("a\"b\\c\nd é 🙂", Preferences.GetString("token"));
        Assert.True(Preferences.HasKey("empty"));
        // A stored empty string counts as a value, so the fallback must not be used.
        Assert.Equal("", Preferences.GetString("empty", "fallback"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(int.MaxValue, Preferences.GetInt("max"));
        Assert.Equal(0.1f, Preferences.GetFloat("tenth"));
        Assert.Equal(-3.5e30f, Preferences.GetFloat("big"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("inf"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal("now text", Preferences.GetString("retyped"));
        // Reading a key as another type gives the fallback.
        Assert.Equal(7, Preferences.GetInt("retyped", 7));
        // The key holds an int, and it isn't converted even though a float could represent it.
        Assert.Equal(2f, Preferences.GetFloat("min", 2f));
        Assert.Equal("x", Preferences.GetString("max", "x"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Reset();
        Assert.False(Preferences.HasKey("token"));
        // Only the preferences file is left: the temporary file was renamed, not copied.
        Assert.Equal(new[] { dir.PreferencesFile }, Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// Save is never called here. Each Reset discards the values in memory, so whatever is read
    /// afterwards must have been written by the set or delete call itself.
    /// </summary>
    [Fact]
    public void EveryChangeIsOnDiskWithoutASave()
    {
        using var dir = new TempDataDirectory();
        Preferences.SetString("auth_token", "t1");
        Preferences.SetInt("count", 3);
        Preferences.Reset();
        Assert.Equal(("t1", 3), (Preferences.GetString("auth_token"), Preferences.GetInt("count")));

        Preferences.DeleteKey("auth_token");
        Preferences.Reset();
        Assert.False(Preferences.HasKey("auth_token"));
        // Deleting one key must leave the others in the rewritten file.
        Assert.True(Preferences.HasKey("count"));

        // Sets both keys in one call; auth_token was deleted above and is created anew.
        Preferences.SetStrings(("auth_token", "t2"), ("auth_user_id", "u2"));
        Preferences.Reset();
        Assert.Equal(("t2", "u2"), (Preferences.GetString("auth_token"), Preferences.GetString("auth_user_id")));
    }

    [Fact]
    public void FileIsReadableOnlyByTheUser()
    {
        // Unix file modes don't exist on Windows, where GetUnixFileMode throws, so the test passes
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDataDirectory();
        Preferences.SetString("auth_token", "secret");
        Assert.True(Preferences.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.PreferencesFile));

        // A rewrite replaces the file and keeps the mode.
        Preferences.SetString("auth_token", "other");
        Assert.True(Preferences.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.PreferencesFile));
    }

    /// <summary>
    /// Pairs of file content and the keys that must still load. The first three are damaged as a
    /// whole (cut off, a list instead of an object, not JSON), so nothing survives; in the others
    /// only the entry "bad" is lost. The largest float is about 3.4e38, which puts 1e39 out of
    /// range.
    /// </summary>
    public static TheoryData<string, string[]> DamagedFiles => new()
    {
        { "{\"entries\": {\"a\": {\"type\": \"int\", \"va", Array.Empty<string>() },
        { "[1, 2, 3]", Array.Empty<string>() },
        { "\u0000\u0001binary", Array.Empty<string>() },
        // One bad entry: the good one is still loaded, the original is kept aside.
        { "{\"version\":1,\"entries\":{\"bad\":{\"type\":\"int\",\"value\":\"x\"},\"good\":{\"type\":\"string\",\"value\":\"ok\"}}}", new[] { "good" } },
        // A float beyond the type's range is damage, not infinity.
        { "{\"version\":1,\"entries\":{\"bad\":{\"type\":\"float\",\"value\":1e39},\"good\":{\"type\":\"int\",\"value\":3}}}", new[] { "good" } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndLogged(string content, string[] survivingKeys)
    {
        using var dir = new TempDataDirectory();
        // Written without a byte order mark, so the file holds the given text and nothing else.
        File.WriteAllText(dir.PreferencesFile, content, new UTF8Encoding(false));
        using var log = Log.Capture();

        // This first read loads the file and so triggers the recovery. No case has a usable "bad"
        // entry, so the fallback is expected each time.
        Assert.Equal("fallback", Preferences.GetString("bad", "fallback"));
        foreach (var key in survivingKeys) Assert.True(Preferences.HasKey(key));

        var aside = Assert.Single(dir.AsideFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Contains(aside, StringComparison.Ordinal));

        // Writing again must create a new preferences file, leave the one set aside untouched, and
        // carry the surviving entries over, which the reload below confirms.
        Preferences.SetInt("after", 1);
        Assert.True(Preferences.Save());
        Assert.Equal(content, File.ReadAllText(aside));
        Preferences.Reset();
        Assert.Equal(1, Preferences.GetInt("after"));
        foreach (var key in survivingKeys) Assert.True(Preferences.HasKey(key));
    }

    /// <summary>
    /// Pairs a damage label, which selects the bytes in the test below, with a fragment that the
    /// logged error must contain. A new label needs its own switch arm, since the default arm
    /// writes the unknown version.
    /// </summary>
    public static TheoryData<string, string> DamagedBytes => new()
    {
        { "invalid UTF-8 in a value", "entries.a.value: the string is not valid text" },
        { "invalid UTF-8 in a key", "not valid text" },
        { "unpaired surrogate in a value", "entries.a.value: the string is not valid text (an unpaired surrogate" },
        { "unpaired surrogate in a key", "unpaired surrogate" },
        { "key given twice", "not valid JSON" },
        { "version missing", "version: missing" },
        { "version unknown", "version: 7, expected 1" },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void AFileThatThrewOnFirstAccessIsKeptAsideAndTheStoreStartsEmpty(string damage, string reason)
    {
        using var dir = new TempDataDirectory();
        string entry = "{\"type\":\"string\",\"value\":\"ok\"}";
        // The invalid UTF-8 cases are spliced in as raw bytes, because encoding a string can't
        // produce them: 0xFF never occurs in UTF-8, and 0xC3 must be followed by a continuation
        // byte, which 0x28 is not. The surrogate cases are plain ASCII on disk and only turn
        // invalid once the JSON escape is decoded.
        byte[] content = damage switch
        {
            "invalid UTF-8 in a value" => [.. Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"o"), 0xFF, .. Encoding.UTF8.GetBytes("k\"}}}")],
            "invalid UTF-8 in a key" => [.. Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\":" + entry + "}}")],
            "unpaired surrogate in a value" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"\\uD800\"}}}"),
            "unpaired surrogate in a key" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"\\uDFFF\":" + entry + "}}"),
            "key given twice" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":" + entry + ",\"a\":" + entry + "}}"),
            "version missing" => Encoding.UTF8.GetBytes("{\"entries\":{\"a\":" + entry + "}}"),
            _ => Encoding.UTF8.GetBytes("{\"version\":7,\"entries\":{\"a\":" + entry + "}}"),
        };
        File.WriteAllBytes(dir.PreferencesFile, content);
        using var log = Log.Capture();

        // Here the whole file is refused: in the version cases entry "a" is well formed, yet it
        // must not load.
        Assert.False(Preferences.HasKey("a"));

        var aside = Assert.Single(dir.AsideFiles());
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Path and reason must appear in the same error, so that one log line tells what happened
        // and where the data went.
        Assert.Contains(log.Errors, e => e.Contains(aside, StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
        Preferences.SetInt("after", 1);
        Assert.True(Preferences.Save());
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var dir = new TempDataDirectory();
        // A fixed time is passed to both moves, so their names would collide without depending on
        // how fast the test runs.
        var now = new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(dir.PreferencesFile, "first");
        var a = AtomicFile.MoveAside(dir.PreferencesFile, now);
        File.WriteAllText(dir.PreferencesFile, "second");
        var b = AtomicFile.MoveAside(dir.PreferencesFile, now);

        // The suffix is the UTC time in compact form, with 18:00:00 written as 180000.
        Assert.EndsWith(".corrupt-20261222T180000Z", a);
        // The second name only has to differ; its exact form is left open.
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
    }

    [Fact]
    public void UnchangedStoreIsNotWritten()
    {
        using var dir = new TempDataDirectory();
        Assert.False(Preferences.HasKey("x"));
        // Save reports success even with nothing to write, and must not create an empty file.
        Assert.True(Preferences.Save());
        Assert.False(File.Exists(dir.PreferencesFile));
    }
}
