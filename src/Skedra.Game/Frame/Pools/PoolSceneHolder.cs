using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>A scene's own pools: registered when the scene builds it, destroyed with the scene.</summary>
public sealed class PoolSceneHolder : Component
{
    public Pool[] Pools { get; set; } = Array.Empty<Pool>();

    protected override void Awake()
    {
        foreach (var pool in Pools) pool?.Init();
    }

    protected override void OnDestroy()
    {
        foreach (var pool in Pools)
            if (pool != null) PoolManager.DestroyPool(pool);
    }
}
