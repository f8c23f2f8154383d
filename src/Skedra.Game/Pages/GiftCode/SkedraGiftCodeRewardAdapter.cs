using Skedra.Engine;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.SkinStore;

namespace Skedra.Game.Pages;

/// <summary>This game's reading of gift-code rewards: only currencies exist, named by any of a few keys.</summary>
public sealed class SkedraGiftCodeRewardAdapter : IGiftCodeRewardAdapter
{
    /// <summary>Reward keys (compared without case, after removing "-", "_" and blanks) and the currency each grants.</summary>
    public static readonly IReadOnlyDictionary<string, CurrencyType> NamedRewardMap = new Dictionary<string, CurrencyType>(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = CurrencyType.Coins,
        ["coins"] = CurrencyType.Coins,
        ["gold"] = CurrencyType.Coins,
        ["money"] = CurrencyType.Coins,
        ["diamond"] = CurrencyType.Coins,
        ["diamonds"] = CurrencyType.Coins,
    };

    public static string NormalizeKey(string? key) =>
        (key ?? "").Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);

    public GiftCodeRewardItem? TryResolveNamedReward(string rewardKey, int amount) =>
        NamedRewardMap.TryGetValue(NormalizeKey(rewardKey), out var currency) ? TryResolveItemReward((int)currency, amount) : null;

    public GiftCodeRewardItem? TryResolveItemReward(int itemType, int amount)
    {
        if (amount <= 0) return null;
        if (!Enum.IsDefined(typeof(CurrencyType), itemType))
        {
            Log.Warning($"SkedraGiftCodeRewardAdapter: unsupported itemType={itemType}, reward ignored.");
            return null;
        }
        return new GiftCodeRewardItem(itemType, amount);
    }

    public void ApplyReward(GiftCodeRewardItem item)
    {
        if (item.Amount <= 0 || !Enum.IsDefined(typeof(CurrencyType), item.ItemType)) return;
        var type = (CurrencyType)item.ItemType;
        // A balance near the top must not wrap round to a negative one.
        var room = int.MaxValue - Math.Max(0, CurrencyController.Get(type));
        CurrencyController.Add(type, Math.Min(item.Amount, room));
    }

    public string GetRewardDisplayName(int itemType) =>
        Enum.IsDefined(typeof(CurrencyType), itemType) ? ((CurrencyType)itemType).ToString() : $"Item {itemType}";

    public void OnRewardsApplied(IReadOnlyList<GiftCodeRewardItem> items)
    {
        // Prices in an open store turn affordable with the new coins.
        if (UIController.IsDisplayed<UISkinStore>()) UIController.GetPage<UISkinStore>()?.InitStoreUI();
    }
}
