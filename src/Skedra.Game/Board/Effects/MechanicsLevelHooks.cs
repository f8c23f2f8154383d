using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Board;

/// <summary>
/// Where per-level mechanic managers plug into level building: registries that must start empty for
/// every level (chains, ropes) and the combining of grouped blocks.
/// </summary>
[Skedra.Game.Frame.StaticUnload]
public static class MechanicsLevelHooks
{
    private static LevelState State => GameContext.Current.Service<LevelState>();

    /// <summary>Raised before a level is built; per-level registries empty themselves here.</summary>
    public static Notification ResetLevelRegistries => State.ResetLevelRegistries;

    /// <summary>Receives each group of blocks that share a combine id, blocks in board order.</summary>
    public static Action<IReadOnlyList<LevelBlockBehavior>>? CombineGroup { get => State.CombineGroup; set => State.CombineGroup = value; }

    public static void UnloadStatic() => Reset();

    public static void Reset()
    {
        ResetLevelRegistries.Clear();
        CombineGroup = null;
    }
}
