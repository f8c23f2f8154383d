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
    private static string? configured;
    private static string? resolved;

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
        lock (gate)
        {
            configured = string.IsNullOrWhiteSpace(dataDirectory) ? null : dataDirectory;
            resolved = null;
        }
        Preferences.Reset();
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

    private static void EnsureDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
