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

    /// <summary>Resolves (and creates) the data directory of the current flow.</summary>
    public static void Init() => _ = Storage.PersistentDataPath;

    public static string GetPersistentDataPath() => Storage.PersistentDataPath;

    /// <summary>A file name inside the data directory; a name that would leave it is refused.</summary>
    public static string PathInDataDirectory(string fileName) => Storage.PathFor(fileName);

    /// <summary>The previous good save, kept beside the file and used when the file is damaged.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// Reads a file of the data directory. A missing file gives an empty object (with a warning if
    /// asked). A file that cannot be read for any reason is damaged: it is logged with what is wrong,
    /// moved aside under a timestamped name so nothing the player had is destroyed, and the backup
    /// generation is loaded in its place; without a usable backup the object is empty.
    /// </summary>
    public static T Deserialize<T>(string fileName, bool logIfFileNotExists) where T : class, new()
    {
        if (typeof(T) != typeof(GlobalSave))
        {
            throw new NotSupportedException($"{typeof(T).Name} has no save file form");
        }
        string path = Path.Combine(GetPersistentDataPath(), fileName);
        if (!File.Exists(path))
        {
            if (logIfFileNotExists)
            {
                Log.Warning("File at path : \"" + path + "\" does not exist.");
            }
            return new T();
        }

        if (TryReadSave(path, out var save, out string? problem))
        {
            return (T)(object)save;
        }
        Log.Error($"[Save Controller]: The save file \"{path}\" is damaged: {problem}.");
        KeepAside(path);

        string backup = path + BackupSuffix;
        if (!File.Exists(backup))
        {
            Log.Warning("[Save Controller]: There is no backup save; starting from an empty save.");
            return new T();
        }
        if (TryReadSave(backup, out save, out problem))
        {
            Log.Warning($"[Save Controller]: Loaded the backup save \"{Path.GetFileName(backup)}\" (the save before the last one) instead of the damaged file.");
            return (T)(object)save;
        }
        Log.Error($"[Save Controller]: The backup save \"{backup}\" is damaged too: {problem}; starting from an empty save.");
        return new T();
    }

    /// <summary>Decodes a save file; on failure says what is wrong with it in words a player's report can carry.</summary>
    public static bool TryReadSave(string path, out GlobalSave save, out string? problem)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            save = SaveFileFormat.Decode(stream);
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            save = new GlobalSave();
            problem = Describe(e);
            return false;
        }
    }

    /// <summary>True when the bytes are a whole save whose checksum (if it has one) matches.</summary>
    public static bool IsIntactSave(byte[] content)
    {
        try
        {
            SaveFileFormat.Decode(new MemoryStream(content, writable: false));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a save file atomically, first keeping the file it replaces as the backup generation
    /// when that file is a good save. The file itself is never missing: a crash at any moment leaves
    /// the old or the new save in place.
    /// </summary>
    public static void WriteSaveWithBackup(byte[] content, string path)
    {
        string full = Path.GetFullPath(path);
        byte[]? current = null;
        try
        {
            current = File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Save Controller]: The current save could not be read to keep as the backup: {e.Message}");
        }
        if (current is not null && IsIntactSave(current))
        {
            WriteAtomically(current, full + BackupSuffix);
        }
        WriteAtomically(content, full);
    }

    private static string Describe(Exception e) => e switch
    {
        SaveChecksumException => e.Message,
        EndOfStreamException => "it ends too early (the file is cut off)",
        System.Runtime.Serialization.SerializationException => $"it is not a well-formed save stream ({e.Message})",
        InvalidDataException => $"it does not hold a save ({e.Message})",
        NotSupportedException => $"it holds a record this game does not read ({e.Message})",
        IOException or UnauthorizedAccessException => $"it cannot be read ({e.Message})",
        _ => $"{e.GetType().Name}: {e.Message}",
    };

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

    /// <summary>Deletes a save file and its backup generation, so a deleted save never comes back.</summary>
    public static void DeleteSaveAtPDP(string fileName)
    {
        string path = PathInDataDirectory(fileName);
        DeleteFileAtPath(path + BackupSuffix);
        DeleteFileAtPath(path);
    }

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
        string directory = Storage.PersistentDataPath;
        lock (blockedGate)
        {
            // Only this test's directory: other tests may be running beside it.
            blockedPaths.RemoveWhere(p => p.StartsWith(directory, StringComparison.Ordinal));
        }
    }

    private static void KeepAside(string path)
    {
        try
        {
            string aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Warning($"[Save Controller]: The damaged save was kept as \"{Path.GetFileName(aside)}\".");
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
