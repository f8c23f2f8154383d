/*
 * Serves copies from several templates through one named pool. Init checks the templates, creates
 * a list and a counter per template and registers the pool; the methods that hand out, create or
 * return copies run it on first use through EnsureInit. A request without an index draws a
 * template by weight and goes on to the indexed overload, which reuses an inactive copy or creates
 * one.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>Copies of several templates, one list each; an unspecified request picks a template by weight.</summary>
public sealed class PoolMultiple : IPool
{
    private readonly List<MultiPoolPrefab> multiPoolPrefabsList;
    /// <summary>
    /// Parallel to multiPoolPrefabsList and createdCounts: one index means the same template in all
    /// three. Init fills it, so it is empty before then.
    /// </summary>
    private readonly List<List<SceneObject>> multiPooledObjects = new();
    /// <summary>
    /// Copies created per template since the last Clear. It does not fall when a destroyed copy is
    /// dropped, so a name number is not reused within a template.
    /// </summary>
    private readonly List<int> createdCounts = new();
    private Transform? objectsContainer;

    public PoolMultiple(List<MultiPoolPrefab> prefabs, string name, Transform? objectsContainer = null)
    {
        multiPoolPrefabsList = prefabs ?? new List<MultiPoolPrefab>();
        Name = name;
        this.objectsContainer = objectsContainer;
    }

    public string Name { get; }
    public bool CapSize { get; set; }
    public int MaxSize { get; set; } = 10;
    public bool Inited { get; private set; }
    public IReadOnlyList<MultiPoolPrefab> Prefabs => multiPoolPrefabsList;
    /// <summary>The source of the weighted draw; tests seed it.</summary>
    public Random Random { get; set; } = Random.Shared;

    public Transform? ObjectsContainer
    {
        get => PoolCore.Live(objectsContainer) ?? PoolManager.DefaultContainer;
        set => objectsContainer = value;
    }

    /// <summary>
    /// Throws for an index out of range, which before Init is any index.
    /// </summary>
    public IReadOnlyList<SceneObject> PooledObjectsOf(int templateIndex) => multiPooledObjects[templateIndex];

    public void Init()
    {
        if (Inited) return;
        // All is true for an empty list, so the count is checked separately.
        var hasTemplates = multiPoolPrefabsList.Count > 0 && multiPoolPrefabsList.All(p => PoolCore.TemplateExists(p.Prefab));
        if (!PoolCore.CanInit(Name, hasTemplates)) return;
        foreach (var _ in multiPoolPrefabsList)
        {
            multiPooledObjects.Add(new List<SceneObject>());
            createdCounts.Add(0);
        }
        PoolManager.AddPool(this);
        Inited = true;
    }

    private bool EnsureInit()
    {
        // A failed Init leaves Inited false, so the next call tries again and logs the reason
        // again.
        if (!Inited) Init();
        return Inited;
    }

    public MultiPoolPrefab? GetPrefabByIndex(int index)
        => index >= 0 && index < multiPoolPrefabsList.Count ? multiPoolPrefabsList[index] : null;

    /// <summary>A copy of a template drawn by weight.</summary>
    public SceneObject? GetPooledObject()
    {
        if (!EnsureInit()) return null;
        var total = 0;
        foreach (var prefab in multiPoolPrefabsList) total += Math.Max(0, prefab.Weight);
        // With no positive weight there is nothing to draw from, so the first template is used.
        if (total <= 0) return GetPooledObject(0);
        var r = Random.Next(total);
        var running = 0;
        for (var i = 0; i < multiPoolPrefabsList.Count; i++)
        {
            running += Math.Max(0, multiPoolPrefabsList[i].Weight);
            // Weights 1, 0, 3 give total 4: r = 0 picks template 0, and r = 1 to 3 picks template
            // 2. A zero or negative weight adds nothing to the running sum, so its template is not
            // drawn.
            if (running > r) return GetPooledObject(i);
        }
        return GetPooledObject(multiPoolPrefabsList.Count - 1);
    }

    public SceneObject? GetPooledObject(int templateIndex)
    {
        if (!EnsureInit() || templateIndex < 0 || templateIndex >= multiPoolPrefabsList.Count) return null;
        var copies = multiPooledObjects[templateIndex];
        var copy = PoolCore.TakeInactive(copies, Name);
        if (copy != null) return copy;
        // The cap applies to each template's list, not to the whole pool. TakeInactive has already
        // dropped the destroyed copies, so here the list holds only copies in use.
        if (CapSize && copies.Count >= MaxSize) return null;
        return AddObjectToPool(templateIndex, true);
    }

    public SceneObject? AddObjectToPool(int templateIndex, bool active)
    {
        if (!EnsureInit()) return null;
        var name = PoolManager.FormatName(Name, createdCounts[templateIndex]);
        var copy = PoolCore.Instantiate(multiPoolPrefabsList[templateIndex].Prefab, ObjectsContainer, name, active);
        createdCounts[templateIndex]++;
        multiPooledObjects[templateIndex].Add(copy);
        return copy;
    }

    /// <summary>Pre-warms every template's list to <paramref name="count"/> inactive copies.</summary>
    public void CreatePoolObjects(int count)
    {
        if (!EnsureInit()) return;
        for (var i = 0; i < multiPooledObjects.Count; i++)
        {
            // Destroyed copies must go first, or they would count towards the requested number.
            multiPooledObjects[i].RemoveAll(static o => o.IsDestroyed);
            while (multiPooledObjects[i].Count < count) AddObjectToPool(i, false);
        }
    }

    public void ReturnToPoolEverything(bool resetParent = false)
    {
        if (!EnsureInit()) return;
        foreach (var copies in multiPooledObjects) PoolCore.ReturnAll(copies, resetParent, ObjectsContainer);
    }

    public void Clear()
    {
        foreach (var copies in multiPooledObjects) PoolCore.DestroyAll(copies);
        // Numbering restarts at 0, while the lists themselves and the registration stay, so the
        // pool can create copies again.
        for (var i = 0; i < createdCounts.Count; i++) createdCounts[i] = 0;
    }
}
