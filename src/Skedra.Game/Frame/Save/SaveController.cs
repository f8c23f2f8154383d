using Skedra.Engine;
namespace Skedra.Game.Frame.Save;

/// <summary>
/// The save system of the current game (<see cref="GameContext.Save"/>): hands out records by unique
/// name, keeps the dirty flag and writes the whole set to the file "save".
/// </summary>
[StaticUnload]
public static class SaveController
{
    public const string SAVE_FILE_NAME = "save";

    /// <summary>The namespace that type-keyed record names are written under ("Vornet.LevelSave").</summary>
    public const string TypeKeyNamespace = "Vornet";

    /// <summary>How long the application's exit waits for a write that is still running.</summary>
    public static readonly TimeSpan ExitWriteTimeout = TimeSpan.FromSeconds(10);

    private static SaveService Current => GameContext.Current.Save;

    public static event Action? OnSaveLoaded { add => Current.OnSaveLoaded += value; remove => Current.OnSaveLoaded -= value; }

    /// <summary>Raised at the end of every save that writes (the write itself may still be running).</summary>
    public static event Action? OnSaveCompleted { add => Current.OnSaveCompleted += value; remove => Current.OnSaveCompleted -= value; }

    /// <summary>Raised on the writing thread once a snapshot is on disk; carries the snapshot's number.</summary>
    internal static event Action<long>? SnapshotWritten { add => Current.SnapshotWritten += value; remove => Current.SnapshotWritten -= value; }

    /// <summary>The play clock: the engine's game time, or 0 without an engine (tools, tests).</summary>
    public static float GameClock() => EngineHost.Exists ? Skedra.Engine.Time.GameTime : 0f;

    public static bool IsSaveLoaded => Current.IsSaveLoaded;

    /// <summary>Why the data directory cannot keep the save (found at start), or null.</summary>
    public static string? StorageProblem => Current.StorageProblem;

    /// <summary>Raised on the main thread, once per run of failed writes, with the reason.</summary>
    public static event Action<string>? ProgressNotSaved { add => Current.ProgressNotSaved += value; remove => Current.ProgressNotSaved -= value; }

    public static bool IsSaveRequired => Current.IsSaveRequired;

    public static float GameTime => Current.GameTime;

    public static DateTime LastExitTime => Current.LastExitTime;

    /// <summary>True while a background write runs or waits.</summary>
    public static bool IsWriting => Current.IsWriting;

    /// <summary>The number of the last snapshot handed to the writer (0 before any).</summary>
    internal static long LastSnapshotNumber => Current.LastSnapshotNumber;

    public static void Init(float autoSaveDelay, bool clearSave = false, float overrideTime = -1) => Current.Init(autoSaveDelay, clearSave, overrideTime);

    public static string TypeKeyedName<T>() => TypeKeyNamespace + "." + typeof(T).Name;

    public static T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() => Current.GetSaveObject<T>(uniqueName);

    public static T? GetSaveObject<T>() where T : class, ISaveObject, new() => Current.GetSaveObject<T>();

    public static T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new() => Current.GetSaveObject<T>(hash);

    public static void MarkAsSaveIsRequired() => Current.MarkAsSaveIsRequired();

    /// <summary>Whether the loaded save holds a record of that name (false before the save is loaded); creates nothing.</summary>
    public static bool HasSaveObject(string uniqueName) => Current.HasSaveObject(uniqueName);

    public static bool HasSaveObject<T>() where T : class, ISaveObject, new() => Current.HasSaveObject(TypeKeyedName<T>());

    public static void UpdateTime(float time) => Current.UpdateTime(time);

    /// <summary>Writes the save when it is dirty or forced (see <see cref="SaveService.Save"/>).</summary>
    public static void Save(bool forceSave = false, bool useThreads = true) => Current.Save(forceSave, useThreads);

    public static void OnApplicationFocus(bool hasFocus) => Current.OnApplicationFocus(hasFocus);

    public static void OnApplicationQuit() => Current.OnApplicationQuit();

    public static bool WaitForPendingWrites(TimeSpan timeout) => Current.WaitForPendingWrites(timeout);

    public static void DeleteSaveFile() => Current.DeleteSaveFile();

    /// <summary>Reads the file again into a separate save; the loaded state is not replaced.</summary>
    public static GlobalSave GetGlobalSave() => Current.GetGlobalSave();

    /// <summary>Writes the given save as the save file on the calling thread, keeping its exit time.</summary>
    public static void SaveCustom(GlobalSave customSave) => Current.SaveCustom(customSave);

    /// <summary>Writes the loaded save under another name of the data directory on the calling thread.</summary>
    public static void PresetsSave(string fullFileName) => Current.PresetsSave(fullFileName);

    public static void Info() => Current.Info();

    /// <summary>Returns the current game's save system to its start state (after any running write has ended).</summary>
    public static void UnloadStatic() => Current.Unload();
}
