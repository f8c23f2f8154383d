namespace Skedra.Engine;

/// <summary>
/// Scenes are built by registered code and loaded by name. A load takes effect at the end of the frame:
/// every object of the active scene is destroyed (objects marked persistent stay), then the new scene's
/// builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene's builder has run.</summary>
    public Notification<Scene> SceneLoaded { get; } = new();
    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public Notification<Scene> SceneUnloaded { get; } = new();

    public void Register(string name, Action<Scene> build) => builders[name] = build;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            var failed = new SceneLoadOperation(name) { Failed = true };
            failed.Complete();
            return failed;
        }
        pending?.Supersede();
        pending = new SceneLoadOperation(name);
        return pending;
    }

    /// <summary>Loads a scene right now (start-up, tests).</summary>
    public void LoadSceneImmediate(string name)
    {
        LoadScene(name);
        ProcessPendingLoad();
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return PersistentScene;
        yield return ActiveScene;
    }

    internal void ProcessPendingLoad()
    {
        var op = pending;
        if (op == null) return;
        pending = null;

        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) host.DestroyImmediate(root);
        old.IsLoaded = false;
        SceneUnloaded.Raise(old);

        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        try { builders[op.SceneName](scene); }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.SceneName}' failed: {e}");
            if (host.Options.RethrowExceptions) throw;
        }
        op.Complete();
        SceneLoaded.Raise(scene);
    }
}

/// <summary>A requested scene load; routines can wait on it.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public bool Failed { get; internal set; }
    public bool Superseded { get; private set; }
    public float Progress => IsDone ? 1f : 0.9f;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Supersede()
    {
        Superseded = true;
        Complete();
    }
}

/// <summary>Static access to the current host's scenes.</summary>
public static class Scenes
{
    public static SceneLoadOperation Load(string name) => EngineHost.Current.Scenes.LoadScene(name);
    public static Scene Active => EngineHost.Current.Scenes.ActiveScene;
}
