using Skedra.Engine;
using Skedra.Game.Frame.Pools;

namespace Skedra.Game.Frame.Particles;

/// <summary>A named floating-text template and the pool of its copies (named after the template).</summary>
public sealed class FloatingTextCase
{
    public FloatingTextCase(string name, string floatingTextBehavior)
    {
        Name = name;
        FloatingTextBehavior = floatingTextBehavior;
    }

    public string Name { get; }
    /// <summary>The engine template whose object carries a <see cref="FloatingTextBaseBehavior"/>.</summary>
    public string FloatingTextBehavior { get; }
    public Pool? FloatingTextPool { get; private set; }

    /// <summary>Creates the pool; false when the template is missing or lacks the behaviour.</summary>
    public bool Init()
    {
        if (string.IsNullOrEmpty(FloatingTextBehavior) || !EngineHost.Current.Templates.Contains(FloatingTextBehavior)) return false;
        var pool = PoolManager.HasPool(FloatingTextBehavior) ? PoolManager.GetPoolByName<Pool>(FloatingTextBehavior) : null;
        if (pool == null)
        {
            pool = new Pool(FloatingTextBehavior);
            pool.Init();
            pool.CreatePoolObjects(1);
        }
        if (pool.PooledObjects.Count == 0 || pool.PooledObjects[0].GetComponent<FloatingTextBaseBehavior>() == null)
        {
            PoolManager.DestroyPool(pool);
            return false;
        }
        FloatingTextPool = pool;
        return true;
    }
}
