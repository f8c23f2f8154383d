namespace Skedra.Engine;

/// <summary>
/// The running engine: scene graph, time, input, routines, scenes, templates and physics of one process.
/// The platform calls <see cref="Frame"/> once per rendered frame:
/// input → pending Start calls → fixed steps from the accumulator → Update → routines → LateUpdate →
/// deferred destroys and scene loads. Tests drive the same method with a fixed delta and injected input.
/// </summary>
public sealed class EngineHost
{
    // The host of the current logical flow. A game runs one host on one thread, so for it this is one
    // global; tests run many hosts at once, each in its own flow, and a test keeps its host across awaits
    // whichever worker thread resumes it. Threads a host's code starts inherit the host.
    private static readonly AsyncLocal<EngineHost?> current = new();

    private readonly ComponentList updateList = new();
    private readonly ComponentList fixedList = new();
    private readonly ComponentList lateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneObject> destroyBatch = new();
    private readonly List<Component> componentDestroyBatch = new();
    private double fixedAccumulator;

    private EngineHost(EngineOptions options)
    {
        Options = options;
        Time = new TimeState { FixedDeltaTime = options.FixedDeltaTime };
        Input = new InputState();
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
    }

    /// <summary>The host of this process. Created by <see cref="Create"/>.</summary>
    public static EngineHost Current => current.Value ?? throw new InvalidOperationException("No engine host: call EngineHost.Create first.");
    public static bool Exists => current.Value != null;

    /// <summary>Starts a fresh host and makes it current in this flow; the flow's previous one, if any, is dropped with everything in it.</summary>
    public static EngineHost Create(EngineOptions? options = null)
    {
        current.Value?.Shutdown();
        var created = new EngineHost(options ?? new EngineOptions());
        current.Value = created;
        MainThread.Attach(created);
        return created;
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public ScreenState Screen { get; }

    internal HostRegistry Registry { get; } = new();

    /// <summary>The application's own state for this host (the game keeps its context here); the engine never reads it.</summary>
    public object? Application { get; set; }

    /// <summary>Runs before the fixed steps of every frame, after input was read (the interface's event system uses it).</summary>
    public event Action? FrameStarted;
    /// <summary>Runs at the very end of every frame, after destroys and scene loads.</summary>
    public event Action? FrameEnded;

    /// <summary>Set by the platform when the application is asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Source of input for the coming frames; the desktop polls its window, tests leave it null and inject.</summary>
    public IInputSource? InputSource { get; set; }

    public void Frame(float realDeltaSeconds)
    {
        // Whoever steps a host works in it: a test that built its host in a set-up method of its own flow
        // still steps the right one.
        current.Value = this;
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0f;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(InputSource, Screen);
        FrameStarted?.Invoke();

        RunPendingStarts();

        fixedAccumulator += Time.DeltaTime;
        var step = (double)Time.FixedDeltaTime;
        // Tolerance keeps a frame of exactly n steps from losing one to rounding.
        while (fixedAccumulator + 1e-7 >= step)
        {
            fixedAccumulator -= step;
            Time.BeginFixedStep();
            RunList(fixedList, static c => c.FixedUpdate());
            Time.EndFixedStep();
            RunPendingStarts();
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;

        RunList(updateList, static c => c.Update());
        Routines.Step();
        RunList(lateList, static c => c.LateUpdate());

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        ProcessDestroys();
        updateList.Compact();
        fixedList.Compact();
        lateList.Compact();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Steps the given number of frames of equal length (tests and scripted runs).</summary>
    public void Frames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Frame(deltaSeconds);
    }

    /// <summary>Tells every active component that the application lost or regained focus.</summary>
    public void SetFocus(bool hasFocus) => Broadcast(hasFocus ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));

    /// <summary>Tells every active component that the application is quitting.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(static c => c.OnApplicationQuit());
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots.ToArray())
                root.BroadcastApplicationEvent(call);
    }

    /// <summary>Destroys everything at once (a new host, or the end of the process).</summary>
    public void Shutdown()
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots.ToArray()) root.DestroyNow();
        if (current.Value == this) current.Value = null;
    }

    // ---- registration and dispatch ----

    internal void Register(Component c)
    {
        var hooks = Component.HooksOf(c.GetType());
        if ((hooks & Component.HookMask.Update) != 0) updateList.Add(c);
        if ((hooks & Component.HookMask.FixedUpdate) != 0) fixedList.Add(c);
        if ((hooks & Component.HookMask.LateUpdate) != 0) lateList.Add(c);
    }

    internal void QueueStart(Component c)
    {
        if (c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    private void RunPendingStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // Start waits until it is enabled again
                c.started = true;
                Invoke(c, static x => x.Start());
            }
            startBatch.Clear();
        }
    }

    private void RunList(ComponentList list, Action<Component> call)
    {
        list.BeginPass();
        var items = list.Items;
        var count = list.Count; // components added during the pass wait for the next frame
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.started || !c.IsActiveAndEnabled) continue;
            Invoke(c, call);
        }
        list.EndPass();
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        if (Options.RethrowExceptions)
        {
            call(c);
            return;
        }
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}': {e}"); }
    }

    internal void QueueDestroy(SceneObject obj) => destroyQueue.Add(obj);
    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    private void ProcessDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            componentDestroyBatch.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in componentDestroyBatch)
            {
                if (c.destroyed) continue;
                c.SceneObject.DestroyComponentNow(c);
                MarkRemoved(c);
            }
            componentDestroyBatch.Clear();

            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBatch) DestroyImmediate(obj);
            destroyBatch.Clear();
        }
    }

    /// <summary>Destroys an object and its subtree now, running their OnDisable and OnDestroy calls.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyNow();
        updateList.MarkDirty();
        fixedList.MarkDirty();
        lateList.MarkDirty();
    }

    private void MarkRemoved(Component _)
    {
        updateList.MarkDirty();
        fixedList.MarkDirty();
        lateList.MarkDirty();
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every root object of every loaded scene, persistent ones first (the renderer walks these).</summary>
    public IEnumerable<SceneObject> Roots()
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots) yield return root;
    }

    /// <summary>Components kept in creation order, with removals compacted once per frame.</summary>
    private sealed class ComponentList
    {
        public Component?[] Items = new Component?[256];
        public int Count;
        private bool dirty;
        private bool inPass;
        private readonly List<Component> pending = new();

        public void BeginPass() => inPass = true;

        public void EndPass()
        {
            inPass = false;
            if (pending.Count == 0) return;
            foreach (var c in pending) Add(c);
            pending.Clear();
        }

        public void Add(Component c)
        {
            // Inserting mid-pass would shift the entries being walked.
            if (inPass) { pending.Add(c); return; }
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            // Keep the list ordered by execution order; equal orders keep insertion order.
            var order = c.ExecutionOrder;
            var i = Count;
            while (i > 0 && Items[i - 1] is { } prev && prev.ExecutionOrder > order) { Items[i] = Items[i - 1]; i--; }
            Items[i] = c;
            Count++;
        }

        public void MarkDirty() => dirty = true;

        public void Compact()
        {
            if (!dirty) return;
            dirty = false;
            var w = 0;
            for (var r = 0; r < Count; r++)
            {
                var c = Items[r];
                if (c != null && !c.destroyed) Items[w++] = c;
            }
            for (var i = w; i < Count; i++) Items[i] = null;
            Count = w;
        }
    }
}

public sealed class EngineOptions
{
    public float FixedDeltaTime { get; init; } = 0.02f;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Let exceptions from components escape instead of logging them (tests want to see them).</summary>
    public bool RethrowExceptions { get; init; }
}
