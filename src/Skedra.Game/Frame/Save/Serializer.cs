using Skedra.Engine;
using System.Globalization;

namespace Skedra.Game.Frame.Save;

/// <summary>File operations relative to the application's persistent data directory.</summary>
public static class Serializer
{
    /// <summary>Suffix of the file a write goes to before it replaces the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Marks a save file that could not be read and was moved out of the way.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    private static string persistentDataPath = string.Empty;

    /// <summary>Where the platform keeps per-application writable data; replaceable by the host and tests.</summary>
    public static Func<string> DataDirectoryProvider { get; set; } = DefaultDataDirectory;

    public static void Init()
    {
        persistentDataPath = DataDirectoryProvider();
    }

    public static string GetPersistentDataPath()
    {
        if (string.IsNullOrEmpty(persistentDataPath))
        {
            persistentDataPath = DataDirectoryProvider();
        }
        return persistentDataPath;
    }

    /// <summary>
    /// A file name inside the data directory. Names come from code, but they are still kept from
    /// reaching outside it (rooted paths or ".." segments are refused).
    /// </summary>
    public static string PathInDataDirectory(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string root = Path.GetFullPath(GetPersistentDataPath());
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(fileName) || !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{fileName}\" is not a file name inside the data directory", nameof(fileName));
        }
        return full;
    }

    /// <summary>
    /// Reads a file of the data directory. A missing file gives an empty object (with a warning if
    /// asked); an unreadable one is logged, moved aside under a timestamped name so nothing the
    /// player had is destroyed, and also gives an empty object.
    /// </summary>
    public static T Deserialize<T>(string fileName, bool logIfFileNotExists) where T : class, new()
    {
        string path = Path.Combine(GetPersistentDataPath(), fileName);
        if (!File.Exists(path))
        {
            if (logIfFileNotExists)
            {
                Log.Warning("File at path : \"" + path + "\" does not exist.");
            }
            return new T();
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Decode<T>(stream);
        }
        catch (Exception e) when (e is not NotSupportedException)
        {
            Log.Error(e.Message);
            KeepAside(path);
            return new T();
        }
    }

    /// <summary>Encodes and writes a file of the data directory atomically. Failures are logged and reported.</summary>
    public static bool Serialize<T>(T objectToSerialize, string fileName) where T : class
    {
        try
        {
            WriteAtomically(Encode(objectToSerialize), PathInDataDirectory(fileName));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: Could not write \"{fileName}\": {e.Message}");
            return false;
        }
    }

    public static byte[] Encode<T>(T objectToSerialize) where T : class => objectToSerialize switch
    {
        GlobalSave save => SaveFileFormat.Encode(save),
        _ => throw new NotSupportedException($"{typeof(T).Name} has no save file form"),
    };

    /// <summary>
    /// Writes to a temporary file beside the target, flushes it to the disk and renames it over
    /// the target, so a crash at any moment leaves either the old file or the new one, whole.
    /// </summary>
    public static void WriteAtomically(byte[] content, string path)
    {
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static bool FileExistsAtPDP(string fileName) => File.Exists(Path.Combine(GetPersistentDataPath(), fileName));

    public static void DeleteFileAtPDP(string fileName) => DeleteFileAtPath(PathInDataDirectory(fileName));

    public static bool FileExistsAtPath(string path) => File.Exists(path);

    public static bool FileExistsAtPath(string directory, string fileName) => File.Exists(Path.Combine(directory, fileName));

    public static void DeleteFileAtPath(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static void DeleteFileAtPath(string directory, string fileName) => DeleteFileAtPath(Path.Combine(directory, fileName));

    internal static void ResetForTests()
    {
        persistentDataPath = string.Empty;
        DataDirectoryProvider = DefaultDataDirectory;
    }

    private static T Decode<T>(Stream stream) where T : class, new()
    {
        if (typeof(T) == typeof(GlobalSave))
        {
            return (T)(object)SaveFileFormat.Decode(stream);
        }
        throw new NotSupportedException($"{typeof(T).Name} has no save file form");
    }

    private static void KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + UnreadableSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = path + UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, aside);
            Log.Warning($"[Save Controller]: The unreadable save was kept as \"{Path.GetFileName(aside)}\"; starting from an empty save.");
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: Could not keep the unreadable save aside: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Skedra");
}
