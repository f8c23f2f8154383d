/*
 * Adds typed access to Pool: copies are taken and listed by the base class, and their T component
 * is looked up on each call.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>A pool that hands out one component of each copy (item views and the like).</summary>
public sealed class PoolGeneric<T> : Pool where T : class
{
    public PoolGeneric(string prefab) : base(prefab) { }
    public PoolGeneric(string prefab, Transform? objectsContainer) : base(prefab, objectsContainer) { }
    public PoolGeneric(string prefab, string name) : base(prefab, name) { }
    public PoolGeneric(string prefab, string name, Transform? objectsContainer) : base(prefab, name, objectsContainer) { }

    /// <summary>
    /// Null covers both cases: the pool gave no copy, or the copy has no T.
    /// </summary>
    public T? GetPooledComponent() => GetPooledObject()?.GetComponent<T>();

    /// <summary>
    /// Runs lazily, so components are looked up while the caller enumerates.
    /// </summary>
    public IEnumerable<T> PooledComponents
    {
        get
        {
            foreach (var copy in PooledObjects)
                if (!copy.IsDestroyed && copy.GetComponent<T>() is { } component) yield return component;
        }
    }
}
