using System.Collections;
using System.Reflection;

namespace Skedra.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle, in order:
/// Awake (once, when the object is first active) → OnEnable (each time it becomes active and enabled) →
/// Start (once, before its first FixedUpdate/Update) → FixedUpdate (every fixed step) → Update (every frame) →
/// LateUpdate (every frame, after routines) → OnDisable (each time it stops being active and enabled) →
/// OnDestroy (once, at the end of the frame in which it was destroyed).
/// OnApplicationFocus and OnApplicationQuit reach every awake component of an active object.
/// An inactive object's components get none of the per-frame calls, and deactivating an object stops
/// the routines its components started.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;
    internal bool startQueued;
    internal List<Routine>? routines;
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    internal void Attach(SceneObject owner) => sceneObject = owner;

    public Transform Transform => SceneObject.Transform;
    public string Name => sceneObject?.Name ?? GetType().Name;
    public bool IsDestroyed => destroyed;

    /// <summary>Order among components for the per-frame calls: lower runs first; equal orders keep creation order.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            sceneObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && enableCalled && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs its first step now. Returns null on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (destroyed || sceneObject == null || !sceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine on '{Name}' could not be started because the object is inactive.");
            return null;
        }
        var r = sceneObject.host.Routines.Start(routine, this);
        if (r.IsRunning) (routines ??= new List<Routine>()).Add(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (routines == null || routines.Count == 0) return;
        var running = routines.ToArray();
        routines.Clear();
        foreach (var r in running) r.Stop();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // Which per-frame hooks a component type overrides, so the host only calls those.
    internal static HookMask HooksOf(Type type)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Update))) mask |= HookMask.Update;
            if (Overrides(type, nameof(FixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(LateUpdate))) mask |= HookMask.LateUpdate;
            hookCache[type] = mask;
            return mask;
        }
    }

    private static readonly Dictionary<Type, HookMask> hookCache = new();

    private static bool Overrides(Type type, string method)
        => type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    [Flags]
    internal enum HookMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }
}
