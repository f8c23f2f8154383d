/*
 * Keeps the pools of the current game in two collections that AddPool and DestroyPool change
 * together: a dictionary keyed by the hash of the name, for lookup, and a list, for walking the
 * pools in order of registration. PoolMultiple registers itself from Init after PoolCore.CanInit
 * has asked HasPool about the name. DefaultContainer is the shared fallback parent.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Pools;

/// <summary>The registry of every pool by unique name.</summary>
public static class PoolManager
{
    /// <summary>
    /// Read from the current GameContext at each use, so the registry follows the game that is
    /// current and no list should be held across a change of game.
    /// </summary>
    private static PoolsState State => GameContext.Current.Pools;

    public const string OBJECT_FORMAT = "{0} e{1}";

    private static List<IPool> poolsList => State.poolsList;
    private static Dictionary<int, IPool> poolsDictionary => State.poolsDictionary;
    private static Transform? defaultContainer { get => State.defaultContainer; set => State.defaultContainer = value; }

    /// <summary>Parent of copies whose pool has no container of its own (none: the scene root).</summary>
    public static Transform? DefaultContainer
    {
        get => defaultContainer != null && !defaultContainer.SceneObject.IsDestroyed ? defaultContainer : null;
        set => defaultContainer = value;
    }

    public static IReadOnlyList<IPool> Pools => poolsList;

    public static void AddPool(IPool? pool)
    {
        if (pool == null)
        {
            Log.Error("[Pool]: Attempted to add a null pool reference. Please ensure a valid IPool instance is provided.");
            return;
        }
        // The hash is the key, so a name counts as taken when its hash is; a null name is treated
        // as an empty one.
        var hash = SaveNameHash.Compute(pool.Name ?? string.Empty);
        if (poolsDictionary.ContainsKey(hash))
        {
            Log.Error("[Pool] Adding a new pool failed. Name \"" + pool.Name + "\" already exists.");
            return;
        }
        poolsDictionary.Add(hash, pool);
        poolsList.Add(pool);
    }

    public static IPool? GetPoolByName(string name)
    {
        if (poolsDictionary.TryGetValue(SaveNameHash.Compute(name ?? string.Empty), out var pool)) return pool;
        Log.Error("[Pool] Not found pool with name: '" + name + "'");
        return null;
    }

    /// <summary>
    /// A pool of another type also gives null, but only a missing name is logged.
    /// </summary>
    public static T? GetPoolByName<T>(string name) where T : class, IPool => GetPoolByName(name) as T;

    public static bool HasPool(string name) => !string.IsNullOrEmpty(name) && poolsDictionary.ContainsKey(SaveNameHash.Compute(name));

    public static bool PoolExists(string name) => HasPool(name);

    public static void DestroyPool(IPool? pool)
    {
        if (pool == null)
        {
            Log.Error("[Pool]: Attempted to destroy a null pool reference. Please ensure a valid IPool instance is provided.");
            return;
        }
        pool.Clear();
        var hash = SaveNameHash.Compute(pool.Name ?? string.Empty);
        // A pool that AddPool refused can share its name with a registered one; the reference
        // check keeps the registered pool's entry in place.
        if (poolsDictionary.TryGetValue(hash, out var registered) && ReferenceEquals(registered, pool)) poolsDictionary.Remove(hash);
        poolsList.Remove(pool);
    }

    /// <summary>Every registered pool takes all its copies back under their containers.</summary>
    public static void ReturnToPool()
    {
        // Walks a snapshot, so a pool added or removed during the loop does not break the
        // enumeration.
        foreach (var pool in poolsList.ToArray()) pool.ReturnToPoolEverything(true);
    }

    /// <summary>
    /// For example, name "Item" and index 0 give "Item e0".
    /// </summary>
    public static string FormatName(string name, int index) => string.Format(OBJECT_FORMAT, name, index);

    /// <summary>Forgets every pool (the copies go with their scenes).</summary>
    public static void UnloadStatic()
    {
        poolsList.Clear();
        poolsDictionary.Clear();
        defaultContainer = null;
    }
}
