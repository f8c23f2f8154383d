/*
 * Carries the list work that pools have in common: a pool checks itself with CanInit, creates
 * copies with Instantiate, and passes in its own list when copies are taken, returned or
 * destroyed. The active flag marks use, so an inactive copy is free and an active one is handed
 * out. Nothing is stored here; TakeInactive and DestroyAll change the caller's list in place.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>What the one-template pools share: naming, creating copies and the log lines.</summary>
internal static class PoolCore
{
    public const string EMPTY_NAME_ERROR = "[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.";
    public const string DUPLICATE_NAME_ERROR = "[Pool]: Pool initialization failed. A pool with the name '{0}' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.";
    public const string NO_PREFAB_ERROR = "[Pool] Pool initialization failed. There's no attached prefab at pool: {0}.";
    public const string DESTROYED_EXTERNALLY_ERROR = "[Pool]: A pooled object ({0}) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.";

    /// <summary>
    /// The host is checked before its templates are asked, so without a running engine the answer
    /// is false rather than a failure.
    /// </summary>
    public static bool TemplateExists(string? template)
        => !string.IsNullOrEmpty(template) && EngineHost.Exists && EngineHost.Current.Templates.Contains(template);

    /// <summary>Checks the name and template; logs the reason and returns false when the pool can't start.</summary>
    public static bool CanInit(string? name, bool hasTemplate)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error(EMPTY_NAME_ERROR);
            return false;
        }
        if (PoolManager.HasPool(name))
        {
            Log.Error(string.Format(DUPLICATE_NAME_ERROR, name));
            return false;
        }
        if (!hasTemplate)
        {
            Log.Error(string.Format(NO_PREFAB_ERROR, name));
            return false;
        }
        return true;
    }

    /// <summary>
    /// A container whose scene object is destroyed becomes null here, which lets
    /// PoolMultiple.ObjectsContainer fall back to the default one with ??.
    /// </summary>
    public static Transform? Live(Transform? container) => container != null && !container.SceneObject.IsDestroyed ? container : null;

    public static SceneObject Instantiate(string template, Transform? parent, string name, bool active)
    {
        var copy = EngineHost.Current.Templates.Instantiate(template, parent);
        copy.Name = name;
        copy.SetActive(active);
        return copy;
    }

    /// <summary>The first inactive live copy, activated; copies destroyed from outside are reported and dropped.</summary>
    public static SceneObject? TakeInactive(List<SceneObject> copies, string poolName)
    {
        for (var i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            if (copy.IsDestroyed)
            {
                Log.Error(string.Format(DESTROYED_EXTERNALLY_ERROR, poolName));
                copies.RemoveAt(i);
                // RemoveAt moves the next copy into slot i, so the index steps back. With copy 1
                // of 0..2 destroyed, the former copy 2 is looked at next, now at index 1.
                i--;
                continue;
            }
            if (copy.ActiveSelf) continue;
            copy.SetActive(true);
            return copy;
        }
        return null;
    }

    public static void ReturnAll(List<SceneObject> copies, bool resetParent, Transform? container)
    {
        foreach (var copy in copies)
        {
            // Destroyed copies are passed over but stay in the list; TakeInactive drops them when
            // it reaches them.
            if (copy.IsDestroyed) continue;
            if (resetParent) copy.Transform.SetParent(container, false);
            copy.SetActive(false);
        }
    }

    public static void DestroyAll(List<SceneObject> copies)
    {
        foreach (var copy in copies)
            if (!copy.IsDestroyed) SceneObject.Destroy(copy);
        copies.Clear();
    }
}
