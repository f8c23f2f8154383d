/*
 * Turns a text's name or hash into a pooled object, places it and starts its animation. Init must
 * run first: it makes this instance the one the static methods use and fills the hash table with
 * the cases whose pools could be set up. The spawn overloads fill in defaults and end in the hash
 * version, which fetches a copy, positions it, activates it and calls its Activate. Unload only
 * returns copies to their pools, while OnDestroy also destroys the pools and gives up the static
 * slot.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Particles;

/// <summary>A scene's registry of named floating-text templates, each with its pool.</summary>
public sealed class FloatingTextController : Component
{
    private static ParticlesState State => GameContext.Current.Particles;

    /// <summary>
    /// Kept in the current GameContext's state rather than in a static field, so the slot belongs
    /// to one game and changes with the context.
    /// </summary>
    private static FloatingTextController? floatingTextController { get => State.floatingTextController; set => State.floatingTextController = value; }
    private readonly Dictionary<int, FloatingTextCase> floatingTextLink = new();

    public FloatingTextCase[] FloatingTextCases { get; set; } = Array.Empty<FloatingTextCase>();

    /// <summary>The live controller (the current scene's).</summary>
    public static FloatingTextController? Live => floatingTextController != null && !floatingTextController.IsDestroyed ? floatingTextController : null;

    public void Init()
    {
        floatingTextController = this;
        floatingTextLink.Clear();
        foreach (var textCase in FloatingTextCases)
        {
            if (textCase == null) continue;
            if (string.IsNullOrEmpty(textCase.Name))
            {
                Log.Error("[Floating Text]: Floating Text initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.");
                continue;
            }
            // Builds or reuses the pool, so a case that gets into the table has one; a failing
            // case is logged and skipped, and the rest still load.
            if (!textCase.Init())
            {
                Log.Error(string.Format("Floating Text ({0}) initialization failed. No Floating Text Behavior linked. Please assign a valid Floating Text Behavior before proceeding.", textCase.Name));
                continue;
            }
            // TryAdd keeps the first case when two names give the same hash; a later one is
            // dropped without a log entry.
            floatingTextLink.TryAdd(SaveNameHash.Compute(textCase.Name), textCase);
        }
    }

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position, Quaternion rotation, float scaleMultiplier, Color color)
        => SpawnFloatingText(SaveNameHash.Compute(name ?? string.Empty), text, position, rotation, scaleMultiplier, color);

    public static FloatingTextBaseBehavior? SpawnFloatingText(int hash, string text, Vector3 position, Quaternion rotation, float scaleMultiplier, Color color)
    {
        var behavior = GetFloatingText(hash);
        if (behavior == null) return null;
        // Placement comes before Activate because a behaviour may compute its path from the
        // current position, as FloatingTextBehavior does for its move target.
        behavior.Transform.SetPositionAndRotation(position, rotation);
        behavior.SceneObject.SetActive(true);
        behavior.Activate(text, scaleMultiplier, color);
        return behavior;
    }

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, Vector3 position)
        => SpawnFloatingText(name, string.Empty, position, Quaternion.Identity, 1f, Color.White);

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position)
        => SpawnFloatingText(name, text, position, Quaternion.Identity, 1f, Color.White);

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position, Quaternion rotation)
        => SpawnFloatingText(name, text, position, rotation, 1f, Color.White);

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position, Quaternion rotation, float scaleMultiplier)
        => SpawnFloatingText(name, text, position, rotation, scaleMultiplier, Color.White);

    public static FloatingTextBaseBehavior? GetFloatingText(string name) => GetFloatingText(SaveNameHash.Compute(name ?? string.Empty));

    /// <summary>A copy's behaviour, neither placed nor animated; none for an unknown key.</summary>
    public static FloatingTextBaseBehavior? GetFloatingText(int hash)
    {
        // Read once through Live, so a destroyed controller counts as none, and callers get null
        // just as for an unknown hash.
        var live = Live;
        if (live == null || !live.floatingTextLink.TryGetValue(hash, out var textCase)) return null;
        return textCase.FloatingTextPool?.GetPooledObject()?.GetComponent<FloatingTextBaseBehavior>();
    }

    /// <summary>Every pool takes its copies back.</summary>
    public void Unload()
    {
        foreach (var textCase in floatingTextLink.Values) textCase.FloatingTextPool?.ReturnToPoolEverything();
    }

    protected override void OnDestroy()
    {
        foreach (var textCase in floatingTextLink.Values)
            if (textCase.FloatingTextPool != null) PoolManager.DestroyPool(textCase.FloatingTextPool);
        floatingTextLink.Clear();
        // Clears the slot only if it still points here; a controller whose Init ran later has
        // replaced this one and must stay registered.
        if (floatingTextController == this) floatingTextController = null;
    }
}
