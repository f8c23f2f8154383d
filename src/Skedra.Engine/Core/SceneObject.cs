/*
 * Holds a tree of named objects with their components and decides when the components' life-cycle
 * hooks run. Creation, SetActive, reparenting and FinishConstruction lead to RefreshActive, which
 * recomputes the cached active state and, when it changed, calls Activate or Deactivate on the
 * components and descends to the children. Activate runs Awake and OnEnable on the spot and leaves
 * Start to the host's queue. The static Destroy methods only queue; the host later calls
 * DestroyNow or DestroyComponentNow. A scene reference is held by roots alone, so code that
 * changes the parent must keep it in step with the scene's root list.
 */
using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// A node of the scene graph: name, active flag, layer, a transform, components. Created in the host's
/// active scene; destroyed at the end of the frame in which <see cref="Destroy(SceneObject)"/> was called.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached by RefreshActive: true only while this object and its ancestors are all switched on
    /// and none is under construction.
    /// </summary>
    private bool activeInHierarchy;
    private bool constructing;
    /// <summary>
    /// Set once Destroy has queued this object, so a second call adds nothing to the queue.
    /// </summary>
    internal bool destroyPending;
    /// <summary>
    /// Null while the object has a parent; the Scene property climbs to the root to find it.
    /// </summary>
    internal Scene? scene;
    internal readonly EngineHost host;

    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, constructing: false) { }

    internal SceneObject(string name, Transform? parent, bool constructing)
    {
        // Throws when the flow has no host. The object keeps this host for its hooks and queues,
        // whichever one is current later.
        host = EngineHost.Current;
        Name = name;
        Transform = new Transform(this);
        // Set before parenting or refreshing: while it is true RefreshActive keeps the object
        // inactive, so components added meanwhile get their Awake only after FinishConstruction.
        this.constructing = constructing;
        if (parent != null)
        {
            Layer = parent.SceneObject.Layer;
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            scene = host.Scenes.ActiveScene;
            scene.roots.Add(this);
            RefreshActive();
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene of the root of this object's hierarchy.</summary>
    public Scene Scene
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.SceneObject.scene!;
        }
    }

    internal int RootIndex => scene?.roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (scene == null) return;
        scene.roots.Remove(this);
        // The object is already out of the list, so the upper bound counts the others: with three
        // roots, index 5 becomes 2, the last place.
        scene.roots.Insert(Mathx.Clamp(index, 0, scene.roots.Count), this);
    }

    /// <summary>
    /// Under an inactive parent only the flag changes; otherwise the hooks of the affected subtree
    /// run before this returns.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// On an active object Awake and, if the component is enabled, OnEnable run before this
    /// returns; on an inactive one they wait until RefreshActive turns it on.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        component.Attach(this);
        components.Add(component);
        host.Register(component);
        if (activeInHierarchy) Activate(component);
        return component;
    }

    /// <summary>
    /// T may be an interface. The earliest added match wins, and a component inside its own
    /// OnDestroy is skipped although it is still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the search can stop here. A component's
        // own Enabled flag plays no part.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class =>
        ForEachComponentInChildren<T, List<T>>(list, static (l, t) => l.Add(t), includeInactive);

    /// <summary>
    /// Calls the action on every component of type T of this object and its children, in the order
    /// <see cref="GetComponentsInChildren{T}"/> lists them, without a list; <paramref name="state"/> is handed on, so
    /// a static action makes no closure.
    /// </summary>
    public void ForEachComponentInChildren<T, TState>(TState state, Action<TState, T> action, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        // Count is read again on each turn, so a matching component that the action adds to this
        // object is visited in the same walk.
        for (var i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) action(state, t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.ForEachComponentInChildren(state, action, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, searching inactive objects too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works on root objects; '{Name}' has a parent.");
            return;
        }
        // Leaving the old list first keeps a repeated call from listing the object twice.
        scene?.roots.Remove(this);
        scene = host.Scenes.PersistentScene;
        scene.roots.Add(this);
    }

    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        obj.host.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        // There is no pending flag for components: one destroyed twice in a frame is queued twice,
        // and the host skips the second entry because destroyed is set by then.
        if (component == null || component.destroyed) return;
        component.SceneObject.host.QueueDestroy(component);
    }

    /// <summary>First active object with the name, searching every loaded scene.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current.FindObject(name);

    /// <summary>
    /// Collects every match before taking the first, so it costs as much as FindObjectsOfType.
    /// </summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Creates an object from a named template at the given placement.</summary>
    public static SceneObject Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => EngineHost.Current.Templates.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(string template, Transform? parent = null)
        => EngineHost.Current.Templates.Instantiate(template, parent);

    public override string ToString() => Name;

    // ---- life cycle plumbing ----

    internal void FinishConstruction()
    {
        constructing = false;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (Transform.Parent != null)
        {
            scene?.roots.Remove(this);
            scene = null;
        }
        else
        {
            // A detached object stays in the scene of its old hierarchy: a child taken off a
            // persistent root becomes a persistent root itself.
            var home = oldParent?.SceneObject.Scene ?? host.Scenes.ActiveScene;
            scene = home;
            home.roots.Add(this);
        }
        RefreshActive();
    }

    private void RefreshActive()
    {
        if (IsDestroyed) return;
        var parent = Transform.Parent?.SceneObject;
        var shouldBeActive = activeSelf && !constructing && (parent == null ? true : parent.activeInHierarchy);
        // Children depend on this value alone from above, so when it is unchanged the subtree
        // needs no visit.
        if (shouldBeActive == activeInHierarchy) return;
        // Stored before any hook runs, so that hooks, children and nested AddComponent calls see
        // the new state.
        activeInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            // A component added by a hook here is activated by AddComponent and then reached again
            // by this loop; the awoken and enableCalled flags make the second visit harmless.
            for (var i = 0; i < components.Count; i++) Activate(components[i]);
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
        }
        else
        {
            for (var i = 0; i < components.Count; i++) Deactivate(components[i], stopRoutines: true);
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
        }
    }

    /// <summary>
    /// Does nothing on an inactive object, because Activate reads Enabled when the object is turned
    /// on.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (!activeInHierarchy || c.destroyed) return;
        if (c.Enabled) Activate(c); else Deactivate(c, stopRoutines: false);
    }

    private void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            host.Invoke(c, static x => x.Awake());
            // Awake may have switched the object off or destroyed the component, in which case
            // OnEnable must not follow.
            if (!activeInHierarchy || c.destroyed) return;
        }
        if (c.Enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            host.Invoke(c, static x => x.OnEnable());
            // A component disabled before its Start ran is queued again here on its next enable.
            if (!c.started) host.QueueStart(c);
        }
    }

    /// <summary>
    /// Routines stop when the object goes inactive or the component is destroyed, but keep running
    /// when only the component is disabled. OnDisable runs only to match an earlier OnEnable.
    /// </summary>
    private void Deactivate(Component c, bool stopRoutines)
    {
        if (stopRoutines) c.StopAllRoutines();
        if (c.enableCalled)
        {
            c.enableCalled = false;
            host.Invoke(c, static x => x.OnDisable());
        }
    }

    /// <summary>Runs OnDisable/OnDestroy for this object and its subtree and detaches it. Called by the host.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Each child detaches itself as it is destroyed, so walking backwards keeps the remaining
        // indices valid.
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        foreach (var c in components.ToArray()) DestroyComponentNow(c);
        // Set before detaching, so a RefreshActive caused by the parent change returns at once and
        // runs no hooks.
        IsDestroyed = true;
        activeInHierarchy = false;
        if (Transform.Parent != null) Transform.SetParent(null, false);
        // Comes after the detach, since OnParentChanged lists an object without a parent among the
        // roots.
        scene?.roots.Remove(this);
        scene = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c, stopRoutines: true);
        c.destroyed = true;
        // A component that never became active had no Awake and so gets no OnDestroy.
        if (c.awoken) host.Invoke(c, static x => x.OnDestroy());
        components.Remove(c);
    }

    internal void BroadcastApplicationEvent(Action<Component> call)
    {
        if (!activeInHierarchy) return;
        // Walks a copy because a hook may change the list. Disabled components are called too,
        // provided they had their Awake.
        foreach (var c in components.ToArray())
            if (c.awoken && !c.destroyed) host.Invoke(c, call);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.BroadcastApplicationEvent(call);
    }
}
