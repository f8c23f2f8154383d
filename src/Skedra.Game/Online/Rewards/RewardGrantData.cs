namespace Skedra.Game.Online;

/// <summary>A server reward in neutral form: what the game's adapter is asked to grant.</summary>
public sealed class RewardGrantData
{
    public int Coins { get; set; }
    /// <summary>Item type → total amount.</summary>
    public Dictionary<int, int> ItemCounts { get; } = new();
    /// <summary>Skin indices to unlock, in order.</summary>
    public List<int> SkinUnlocks { get; } = new();
    /// <summary>Skin index to select; −1 for none.</summary>
    public int CurrentSkinIndex { get; set; } = -1;
    /// <summary>A counter of the server's format; no effect in this game.</summary>
    public int DirectGiftIndex { get; set; } = -1;
    /// <summary>A counter of the server's format; no effect in this game.</summary>
    public int SpecialOfferSeq { get; set; } = -1;

    public bool HasAnyReward =>
        Coins > 0 || ItemCounts.Count > 0 || SkinUnlocks.Count > 0 || CurrentSkinIndex >= 0 || DirectGiftIndex > 0 || SpecialOfferSeq > 0;

    public void AddItem(int itemType, int amount)
    {
        if (amount <= 0) return;
        ItemCounts.TryGetValue(itemType, out var total);
        ItemCounts[itemType] = SaturatingAdd(total, amount);
    }

    public RewardGrantData Clone()
    {
        var copy = new RewardGrantData
        {
            Coins = Coins,
            CurrentSkinIndex = CurrentSkinIndex,
            DirectGiftIndex = DirectGiftIndex,
            SpecialOfferSeq = SpecialOfferSeq,
        };
        foreach (var (type, amount) in ItemCounts) copy.ItemCounts[type] = amount;
        copy.SkinUnlocks.AddRange(SkinUnlocks);
        return copy;
    }

    /// <summary>a + b for non-negative amounts, stopping at the largest int.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}

/// <summary>Applies a server reward to the player's state; true when anything was applied.</summary>
public interface IGameRewardAdapter
{
    bool ApplyReward(RewardGrantData reward);
}
