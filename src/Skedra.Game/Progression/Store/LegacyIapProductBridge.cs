using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// Connects the store's product keys to the coin-pack catalogue and adds each pack's fixed local coins.
/// Product keys 2, 3 and 4 are the coin packs of slots 1, 2 and 3.
/// </summary>
[StaticUnload]
public static class LegacyIapProductBridge
{
    public const string LocalRewardSource = "RechargePack";

    /// <summary>Coins per coin-pack slot.</summary>
    public static readonly IReadOnlyDictionary<int, int> SlotCoinRewards = new Dictionary<int, int>
    {
        [1] = 100, [2] = 530, [3] = 1300, [4] = 1900, [5] = 2700, [6] = 4400, [7] = 7800, [8] = 17000,
    };

    private static StoreState State => GameContext.Current.Service<StoreState>();

    /// <summary>Raised with the store's product key number after a coin pack of slot 1 to 3 was bought.</summary>
    public static Notification<int> PurchaseCompleted => State.PurchaseCompleted;

    public static int GetSlotId(int productKey) => productKey is >= 2 and <= 4 ? productKey - 1 : -1;

    public static RechargeProductDefinition? GetRechargeProduct(int productKey)
    {
        var slot = GetSlotId(productKey);
        return slot < 0 ? null : RechargeProductCatalog.Instance.GetProduct(RechargeType.DiamondPack, slot);
    }

    public static bool IsSupported(int productKey) => GetRechargeProduct(productKey) != null;

    /// <summary>"USD 1.99" from the game's own store item for the key; empty when it has no price.</summary>
    public static string GetFallbackPrice(int productKey)
    {
        var item = IAPManager.GetIAPItem((ProductKeyType)productKey);
        return item is { defaultUSDPrice: > 0f } ? PriceFormat.Usd(item.defaultUSDPrice) : "";
    }

    public static int? TryGetLegacyProductKey(RechargeProductDefinition? definition) =>
        definition is { RechargeType: RechargeType.DiamondPack, SlotId: >= 1 and <= 3 } ? definition.SlotId + 1 : null;

    public static int TryGetLocalBaseRewardAmount(RechargeProductDefinition? definition) =>
        definition is { RechargeType: RechargeType.DiamondPack } && SlotCoinRewards.TryGetValue(definition.SlotId, out var coins) && coins > 0 ? coins : 0;

    public static bool TryApplyLocalBaseReward(RechargeProductDefinition? definition)
    {
        var coins = TryGetLocalBaseRewardAmount(definition);
        if (coins <= 0) return false;
        CurrencyController.Add(CurrencyType.Coins, coins, LocalRewardSource);
        return true;
    }

    public static void NotifyPurchaseCompleted(RechargeProductDefinition? definition)
    {
        if (TryGetLegacyProductKey(definition) is { } key) PurchaseCompleted.Raise(key);
    }

    public static void UnloadStatic() => PurchaseCompleted.Clear();
}
