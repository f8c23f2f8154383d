using Skedra.Engine;

namespace Skedra.Game.Frame.Pools;

/// <summary>A named source of reusable scene objects, registered in <see cref="PoolManager"/>.</summary>
public interface IPool
{
    string Name { get; }
    void Init();
    SceneObject? GetPooledObject();
    void CreatePoolObjects(int count);
    void ReturnToPoolEverything(bool resetParent = false);
    void Clear();
}
