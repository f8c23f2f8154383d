namespace Skedra.Engine;

/// <summary>
/// The persistent data directory: where preferences and the save file live. The desktop sets it from
/// <c>--data-dir</c>, tests point it at a temporary directory; otherwise it is the per-user data
/// directory of the platform ("$XDG_DATA_HOME/Skedra", falling back to "~/.local/share/Skedra").
/// </summary>
public static class Storage
{
    public const string ApplicationFolderName = "Skedra";

    private static readonly object gate = new();
    private static readonly Place processPlace = new(null);
    // A flow that chose its directory (the program at start, each test) keeps it, with its own preferences;
    // a flow that never did uses the process's.
    private static readonly AsyncLocal<Place?> flowPlace = new();

    private static string? configured => CurrentPlace.Configured;
    private static string? resolved { get => CurrentPlace.Resolved; set => CurrentPlace.Resolved = value; }

    /// <summary>The data directory of this flow and what is loaded from it.</summary>
    internal static Place CurrentPlace => flowPlace.Value ?? processPlace;

    /// <summary>The directory, created (readable only by the user on Unix) on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate)
            {
                if (resolved != null) return resolved;
                var path = Path.GetFullPath(configured ?? DefaultDataPath());
                EnsureDirectory(path);
                resolved = path;
                return resolved;
            }
        }
    }

    /// <summary>Uses the given directory (null or empty: the platform default). Unsaved preferences are saved first, then reload from the new one.</summary>
    public static void Init(string? dataDirectory)
    {
        // Changes not yet written belong to the directory they were made in.
        Preferences.SaveIfLoaded();
        flowPlace.Value = new Place(string.IsNullOrWhiteSpace(dataDirectory) ? null : dataDirectory);
    }

    /// <summary>
    /// Why files cannot be kept in the data directory (it cannot be created, or a file cannot be
    /// written in it), in words for the player; null when it is usable. Writes and removes a probe file.
    /// </summary>
    public static string? FindProblem()
    {
        string path;
        try
        {
            path = PersistentDataPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string wanted;
            lock (gate) wanted = configured ?? DefaultDataPath();
            return File.Exists(wanted)
                ? $"\"{wanted}\" is a file, not a folder for the data"
                : $"the data folder \"{wanted}\" cannot be created ({e.Message.TrimEnd('.')})";
        }

        var probe = Path.Combine(path, $".probe-{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder \"{path}\" is not writable ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>Back to the platform default (tests).</summary>
    public static void Reset() => Init(null);

    /// <summary>The platform's per-user data directory for the game, not created.</summary>
    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", ApplicationFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, ApplicationFolderName);
    }

    /// <summary>A path inside the data directory; a name that would leave it is refused.</summary>
    public static string PathFor(string fileName)
    {
        var root = PersistentDataPath;
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is not a file name inside the data directory.", nameof(fileName));
        return full;
    }

    /// <summary>One chosen data directory: where it is, once resolved, and the preferences loaded from it.</summary>
    internal sealed class Place(string? configured)
    {
        public string? Configured { get; } = configured;
        public string? Resolved { get; set; }
        public object? Preferences { get; set; }
    }

    private static void EnsureDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
