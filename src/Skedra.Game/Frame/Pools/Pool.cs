/*
 * Keeps a list of copies of one template and hands them out for reuse. Taking, adding or returning
 * copies goes through EnsureInit first, so the pool registers itself with PoolManager on first
 * use. A request looks for an inactive copy in the list and builds a new one only if none is found
 * and the cap allows it. Clear destroys the copies and restarts their numbering, but the pool
 * stays initialised.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>
/// Copies of one engine template, created on demand and handed out inactive-first. Copies go back by
/// being deactivated; a copy destroyed from outside is reported and forgotten.
/// </summary>
public class Pool : IPool
{
    private readonly List<SceneObject> pooledObjects = new();
    /// <summary>
    /// Numbers the copies' names. It does not drop when destroyed copies leave the list, so later
    /// copies don't repeat a number until Clear.
    /// </summary>
    private int createdCount;

    public Pool(string prefab) : this(prefab, prefab, null) { }
    public Pool(string prefab, Transform? objectsContainer) : this(prefab, prefab, objectsContainer) { }
    public Pool(string prefab, string name) : this(prefab, name, null) { }

    public Pool(string prefab, string name, Transform? objectsContainer)
    {
        Prefab = prefab;
        Name = name;
        this.objectsContainer = objectsContainer;
    }

    private Transform? objectsContainer;

    /// <summary>The name of the engine template the copies are built from.</summary>
    public string Prefab { get; }
    public string Name { get; }
    public bool CapSize { get; set; }
    /// <summary>
    /// Read only by GetPooledObject while CapSize is true; CreatePoolObjects and AddObjectToPool
    /// can exceed it.
    /// </summary>
    public int MaxSize { get; set; } = 10;
    public bool Inited { get; private set; }
    public IReadOnlyList<SceneObject> PooledObjects => pooledObjects;

    public Transform? ObjectsContainer
    {
        get => PoolCore.Live(objectsContainer) ?? PoolManager.DefaultContainer;
        set => objectsContainer = value;
    }

    public void Init()
    {
        if (Inited) return;
        // A failed check leaves Inited false, so the next use tries again.
        if (!PoolCore.CanInit(Name, PoolCore.TemplateExists(Prefab))) return;
        PoolManager.AddPool(this);
        Inited = true;
    }

    private bool EnsureInit()
    {
        if (!Inited) Init();
        return Inited;
    }

    public SceneObject? GetPooledObject()
    {
        if (!EnsureInit()) return null;
        var copy = PoolCore.TakeInactive(pooledObjects, Name);
        if (copy != null) return copy;
        // With a cap of 10, ten listed copies and none free, the caller gets null.
        if (CapSize && pooledObjects.Count >= MaxSize) return null;
        return AddObjectToPool(true);
    }

    public T? GetPooledComponent<T>() where T : class => GetPooledObject()?.GetComponent<T>();

    public SceneObject? AddObjectToPool(bool active)
    {
        if (!EnsureInit()) return null;
        var copy = PoolCore.Instantiate(Prefab, ObjectsContainer, PoolManager.FormatName(Name, createdCount), active);
        createdCount++;
        pooledObjects.Add(copy);
        return copy;
    }

    public void CreatePoolObjects(int count)
    {
        if (!EnsureInit()) return;
        // Destroyed entries would count towards the target: with 5 listed, 2 of them destroyed,
        // and a count of 5, the loop adds 2.
        pooledObjects.RemoveAll(static o => o.IsDestroyed);
        while (pooledObjects.Count < count) AddObjectToPool(false);
    }

    public void ReturnToPoolEverything(bool resetParent = false)
    {
        if (!EnsureInit()) return;
        PoolCore.ReturnAll(pooledObjects, resetParent, ObjectsContainer);
    }

    public void Clear()
    {
        PoolCore.DestroyAll(pooledObjects);
        createdCount = 0;
    }
}
