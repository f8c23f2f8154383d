using Skedra.Engine;
namespace Skedra.Game.Frame.Save;

/// <summary>
/// The save system of one game: hands out records by unique name, keeps the dirty flag and writes the
/// whole set to the file "save". Records are encoded on the main thread; the file is written by one
/// background writer at a time through a temporary file and an atomic rename. Reached through
/// <see cref="SaveController"/>.
/// </summary>
public sealed class SaveService
{
    private const string SAVE_FILE_NAME = SaveController.SAVE_FILE_NAME;

    private static readonly TimeSpan ExitWriteTimeout = SaveController.ExitWriteTimeout;

    private readonly SaveFileWriter writer;
    private BaseSaveWrapper? activeWrapper;

    public SaveService()
    {
        writer = CreateWriter();
    }

    /// <summary>The backend in use: the file backend unless a host chose another.</summary>
    public BaseSaveWrapper ActiveWrapper
    {
        get => activeWrapper ??= new DefaultSaveWrapper();
        set => activeWrapper = value;
    }

    private GlobalSave? globalSave;
    private bool isSaveLoaded;
    private volatile bool isSaveRequired;
    private SaveCallbackReceiver? callbackReceiver;
    private EngineHost? callbackReceiverHost;

    public event Action? OnSaveLoaded;

    /// <summary>Raised at the end of every save that writes (the write itself may still be running).</summary>
    public event Action? OnSaveCompleted;

    /// <summary>Raised on the writing thread once a snapshot is on disk; carries the snapshot's number.</summary>
    internal event Action<long>? SnapshotWritten;

    public bool IsSaveLoaded => isSaveLoaded;

    /// <summary>Why the data directory cannot keep the save (found at start), or null.</summary>
    public string? StorageProblem { get; private set; }

    /// <summary>
    /// Raised on the main thread when a write fails after the last one landed (or at the first), with
    /// the reason; once per run of failures, so a player is told once and not at every retry.
    /// </summary>
    public event Action<string>? ProgressNotSaved;

    private volatile bool failureReported;

    public bool IsSaveRequired => isSaveRequired;

    public float GameTime => globalSave?.GameTime ?? 0f;

    public DateTime LastExitTime => globalSave?.LastExitTime ?? default;

    /// <summary>True while a background write runs or waits.</summary>
    public bool IsWriting => writer.IsBusy;

    /// <summary>The number of the last snapshot handed to the writer (0 before any).</summary>
    internal long LastSnapshotNumber { get; private set; }

    public void Init(float autoSaveDelay, bool clearSave = false, float overrideTime = -1)
    {
        var receiver = EnsureCallbackReceiver();
        float time = overrideTime == -1 ? SaveController.GameClock() : overrideTime;

        StorageProblem = BaseSaveWrapper.ActiveWrapper is DefaultSaveWrapper ? Storage.FindProblem() : null;
        if (StorageProblem is not null)
        {
            // The game still plays, on a save kept in memory; every write fails and says so.
            Log.Error($"[Save Controller]: Progress will not be kept: {StorageProblem}.");
            InitClear(time);
        }
        else if (clearSave)
        {
            Serializer.Init();
            InitClear(time);
        }
        else
        {
            Serializer.Init();
            Load(time);
        }

        receiver?.StartAutoSave(autoSaveDelay);
    }

    public T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() =>
        GetSaveObject<T>(SaveNameHash.Compute(uniqueName));

    public T? GetSaveObject<T>() where T : class, ISaveObject, new() =>
        GetSaveObject<T>(SaveController.TypeKeyedName<T>());

    public T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        if (!isSaveLoaded || globalSave is null)
        {
            Log.Error("Save controller has not been initialized");
            return null;
        }
        return globalSave.GetSaveObject<T>(hash);
    }

    public void MarkAsSaveIsRequired() => isSaveRequired = true;

    public bool HasSaveObject(string uniqueName) => isSaveLoaded && globalSave is not null && globalSave.HasSaveObject(uniqueName);

    public void UpdateTime(float time)
    {
        if (globalSave is not null)
        {
            globalSave.Time = time;
        }
    }

    /// <summary>
    /// Writes the save when it is dirty or forced. The records are flushed and encoded here, on
    /// the calling thread; with threads the file write happens on the writer. "Game is saved!" is
    /// logged once the file has landed; a failed write is logged and leaves the save dirty, so the
    /// next trigger tries again.
    /// </summary>
    public void Save(bool forceSave = false, bool useThreads = true)
    {
        if (!forceSave && !isSaveRequired)
        {
            return;
        }
        if (!isSaveLoaded || globalSave is null)
        {
            return;
        }

        var backend = ActiveWrapper;
        byte[] encoded;
        try
        {
            globalSave.Flush(true);
            encoded = backend.Encode(globalSave);
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: The save could not be encoded: {e.Message}");
            isSaveRequired = true;
            return;
        }

        // Cleared before the write starts, so a failing background write can set it again.
        isSaveRequired = false;
        if (useThreads && backend.UseThreads())
        {
            LastSnapshotNumber = writer.Enqueue(backend, encoded, SAVE_FILE_NAME);
        }
        else
        {
            try
            {
                writer.WriteNow(backend, encoded, SAVE_FILE_NAME);
            }
            catch (Exception e)
            {
                Log.Error($"[Save Controller]: The save could not be written: {e.Message}");
                isSaveRequired = true;
                return;
            }
        }

        OnSaveCompleted?.Invoke();
    }

    /// <summary>A dirty save is written when the application loses focus.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Save(false, true);
        }
    }

    /// <summary>On exit a dirty save is written and the exit waits for the writer to finish.</summary>
    public void OnApplicationQuit()
    {
        Save(false, true);
        WaitForPendingWrites(ExitWriteTimeout);
    }

    public bool WaitForPendingWrites(TimeSpan timeout)
    {
        bool idle = writer.WaitUntilIdle(timeout);
        if (!idle)
        {
            Log.Error("[Save Controller]: The save writer did not finish in time.");
        }
        return idle;
    }

    public void DeleteSaveFile()
    {
        writer.CancelWaiting(SAVE_FILE_NAME);
        ActiveWrapper.Delete(SAVE_FILE_NAME);
    }

    /// <summary>Reads the file again into a separate save; the loaded state is not replaced.</summary>
    public GlobalSave GetGlobalSave()
    {
        var save = ActiveWrapper.Load(SAVE_FILE_NAME);
        save.Init(SaveController.GameClock());
        return save;
    }

    /// <summary>Writes the given save as the save file on the calling thread, keeping its exit time.</summary>
    public void SaveCustom(GlobalSave customSave)
    {
        customSave.Flush(false);
        WriteOnCallingThread(customSave, SAVE_FILE_NAME);
    }

    /// <summary>Writes the loaded save under another name of the data directory on the calling thread.</summary>
    public void PresetsSave(string fullFileName)
    {
        if (globalSave is null)
        {
            return;
        }
        globalSave.Flush(false);
        WriteOnCallingThread(globalSave, fullFileName);
    }

    public void Info() => globalSave?.Info();

    /// <summary>Returns the save system to its start state (after any running write has ended).</summary>
    public void Unload()
    {
        writer.WaitUntilIdle(ExitWriteTimeout);
        globalSave = null;
        isSaveLoaded = false;
        isSaveRequired = false;
        if (callbackReceiver is { IsDestroyed: false } && EngineHost.Exists && callbackReceiverHost == EngineHost.Current)
        {
            SceneObject.Destroy(callbackReceiver.SceneObject);
        }
        callbackReceiver = null;
        callbackReceiverHost = null;
        LastSnapshotNumber = 0;
        OnSaveLoaded = null;
        OnSaveCompleted = null;
    }

    private void InitClear(float time)
    {
        globalSave = new GlobalSave();
        globalSave.Init(time);
        Log.Info("[Save Controller]: Created clear save!");
        isSaveLoaded = true;
    }

    private void Load(float time)
    {
        if (isSaveLoaded)
        {
            return;
        }
        var backend = ActiveWrapper;
        try
        {
            backend.DiscardInterruptedWrite(SAVE_FILE_NAME);
        }
        catch (Exception e)
        {
            Log.Warning($"[Save Controller]: Could not remove an interrupted write: {e.Message}");
        }
        globalSave = backend.Load(SAVE_FILE_NAME);
        globalSave.Init(time);
        Log.Info("[Save Controller]: Save is loaded!");
        isSaveLoaded = true;
        OnSaveLoaded?.Invoke();
    }

    private void WriteOnCallingThread(GlobalSave save, string fileName)
    {
        var backend = ActiveWrapper;
        try
        {
            writer.WriteNow(backend, backend.Encode(save), fileName);
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: Could not write \"{fileName}\": {e.Message}");
        }
    }

    /// <summary>The persistent object that carries the focus, quit and auto-save hooks; none without an engine.</summary>
    private SaveCallbackReceiver? EnsureCallbackReceiver()
    {
        if (!EngineHost.Exists)
        {
            return null;
        }
        if (callbackReceiver is { IsDestroyed: false } && callbackReceiverHost == EngineHost.Current)
        {
            return callbackReceiver;
        }
        var holder = new SceneObject(SaveCallbackReceiver.ObjectName);
        holder.DontDestroyOnLoad();
        callbackReceiver = holder.AddComponent<SaveCallbackReceiver>();
        callbackReceiverHost = EngineHost.Current;
        return callbackReceiver;
    }

    private SaveFileWriter CreateWriter()
    {
        var created = new SaveFileWriter();
        created.WriteFailed += (fileName, e) =>
        {
            isSaveRequired = true;
            Log.Error($"[Save Controller]: The save could not be written, it stays pending: {e.Message}");
            if (fileName == SAVE_FILE_NAME && !failureReported)
            {
                failureReported = true;
                if (EngineHost.Exists)
                {
                    MainThread.Post(() => ProgressNotSaved?.Invoke(e.Message));
                }
            }
        };
        created.WriteSucceeded += (fileName, number) =>
        {
            if (fileName == SAVE_FILE_NAME)
            {
                failureReported = false;
                Log.Info("[Save Controller]: Game is saved!");
            }
            SnapshotWritten?.Invoke(number);
        };
        return created;
    }

}
