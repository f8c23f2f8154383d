namespace Skedra.Game.Online;

/// <summary>The game's reading of a gift code's reward: which items exist, how they are granted and named.</summary>
public interface IGiftCodeRewardAdapter
{
    GiftCodeRewardItem? TryResolveNamedReward(string rewardKey, int amount);

    GiftCodeRewardItem? TryResolveItemReward(int itemType, int amount);

    void ApplyReward(GiftCodeRewardItem item);

    string GetRewardDisplayName(int itemType);

    void OnRewardsApplied(IReadOnlyList<GiftCodeRewardItem> items);
}
