using Skedra.Engine;

namespace Skedra.Game.Frame.Save;

/// <summary>
/// File operations relative to the persistent data directory. Writes go through a temporary
/// file and an atomic rename; a file that cannot be read is moved aside, never overwritten.
/// </summary>
public static class Serializer
{
    /// <summary>Marks a save file that could not be read and was moved out of the way.</summary>
    public const string UnreadableSuffix = ".corrupt-";

    private static readonly object blockedGate = new();
    // Damaged files that could not be moved aside: writing over them would destroy them.
    private static readonly HashSet<string> blockedPaths = new(StringComparer.Ordinal);
    private static string persistentDataPath = string.Empty;

    public static void Init()
    {
        persistentDataPath = Storage.PersistentDataPath;
    }

    public static string GetPersistentDataPath()
    {
        if (string.IsNullOrEmpty(persistentDataPath))
        {
            persistentDataPath = Storage.PersistentDataPath;
        }
        return persistentDataPath;
    }

    /// <summary>A file name inside the data directory; a name that would leave it is refused.</summary>
    public static string PathInDataDirectory(string fileName) => Storage.PathFor(fileName);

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
        string full = Path.GetFullPath(path);
        lock (blockedGate)
        {
            if (blockedPaths.Contains(full))
            {
                throw new IOException($"\"{full}\" could not be read or moved aside; it is not overwritten");
            }
        }
        AtomicFile.WriteAllBytes(full, content);
    }

    /// <summary>Removes what writes cut off by a crash left beside the file (their temporary files).</summary>
    public static void DeleteInterruptedWrites(string fileName)
    {
        string path = PathInDataDirectory(fileName);
        string? directory = Path.GetDirectoryName(path);
        if (directory is null || !Directory.Exists(directory))
        {
            return;
        }
        foreach (string temp in Directory.EnumerateFiles(directory, "." + Path.GetFileName(path) + ".*.tmp"))
        {
            File.Delete(temp);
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
        lock (blockedGate)
        {
            blockedPaths.Clear();
        }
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
        try
        {
            string aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Warning($"[Save Controller]: The unreadable save was kept as \"{Path.GetFileName(aside)}\"; starting from an empty save.");
        }
        catch (Exception e)
        {
            lock (blockedGate)
            {
                blockedPaths.Add(Path.GetFullPath(path));
            }
            Log.Error($"[Save Controller]: The unreadable save could not be moved aside and will not be overwritten: {e.Message}");
        }
    }
}
