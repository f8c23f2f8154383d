using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Pools;

/// <summary>The pools of one game by name, and the container new pools put their objects under.</summary>
public sealed class PoolsState
{
    // PoolManager
    internal readonly List<IPool> poolsList = new();
    internal readonly Dictionary<int, IPool> poolsDictionary = new();
    internal Transform? defaultContainer;
}
