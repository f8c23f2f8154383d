namespace Skedra.Game.Board;

/// <summary>
/// The per-type key by which the level tools order a block's effects. The effect behaviours
/// report the same key; no game rule reads it.
/// </summary>
public static class BlockEffectSorting
{
    public static int GetSortingOrder(BlockEffectType type) => type switch
    {
        BlockEffectType.FixedDirection => 1,
        BlockEffectType.Chain or BlockEffectType.Key or BlockEffectType.Bomb or BlockEffectType.Scissors => 2,
        BlockEffectType.Ice => 10,
        _ => 0,
    };

    /// <summary>Re-orders the list by sorting key, keeping the relative order of equal keys.</summary>
    public static void SortStable(List<BlockEffectData> effects)
    {
        if (effects.Count < 2)
        {
            return;
        }

        var sorted = effects.OrderBy(e => GetSortingOrder(e.Type)).ToList();
        effects.Clear();
        effects.AddRange(sorted);
    }
}
