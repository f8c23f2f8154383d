namespace Skedra.Game.Frame.Pools;

/// <summary>One template of a weighted pool.</summary>
public sealed class MultiPoolPrefab
{
    public MultiPoolPrefab(string prefab, int weight, bool isWeightLocked = false)
    {
        Prefab = prefab;
        Weight = weight;
        IsWeightLocked = isWeightLocked;
    }

    public string Prefab { get; set; }
    public int Weight { get; set; }
    /// <summary>Designer hint: the weight is not rebalanced when others change.</summary>
    public bool IsWeightLocked { get; set; }
}
