using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Progression.Store;

public enum ProductKeyType
{
    StarterPack = 1,
    GoldSmall = 2,
    GoldMedium = 3,
    GoldBig = 4,
    PUPack = 5,
}

public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>One product of the purchase layer (designer data), with its purchase count in "iap_" + its key.</summary>
public sealed class IAPItem
{
    public string androidID { get; set; } = "";
    public string iOSID { get; set; } = "";
    public ProductKeyType productKeyType { get; set; }
    public ProductType productType { get; set; }
    public float defaultUSDPrice { get; set; }
    /// <summary>What the product grants; a coin pack may give only its coins here.</summary>
    public RewardsSet? rewardsSet { get; set; }
    /// <summary>Coins the product grants when it has no reward set of its own.</summary>
    public int rewardCoins { get; set; }

    public IAPItemSave? save { get; internal set; }

    public string SaveName => "iap_" + productKeyType;

    public RewardsSet? GetRewardsSet() => rewardsSet is { rewards.Count: > 0 } set ? set
        : rewardCoins > 0 ? new RewardsSet(new CurrencyReward([new CurrencyAmount(CurrencyType.Coins, rewardCoins)], "IAP_" + productKeyType))
        : null;

    /// <summary>True when a reward of the set can no longer be given (a skin already owned): the offer is then hidden.</summary>
    public bool IsRewardUnavailable() => rewardsSet?.Rewards.Any(r => r?.CheckDisableState() == true) ?? false;

    public void Init() => save = SaveController.GetSaveObject<IAPItemSave>(SaveName) ?? new IAPItemSave();
}

/// <summary>{"TimesPurchased":2}.</summary>
public sealed class IAPItemSave : ISaveObject
{
    public int TimesPurchased;

    public void Flush() { }
}

/// <summary>"iapGlobalSave": digests of the purchase tokens already granted, the newest kept.</summary>
public sealed class IAPGlobalSave : ISaveObject
{
    public const int MaxEntries = 500;

    public string[] grantedPurchases = Array.Empty<string>();

    public bool Contains(string key) => Array.IndexOf(grantedPurchases, key) >= 0;

    public void Add(string key)
    {
        if (Contains(key)) return;
        grantedPurchases = grantedPurchases.Append(key).TakeLast(MaxEntries).ToArray();
    }

    public void Flush() { }
}

/// <summary>The purchase layer's settings (designer data).</summary>
public sealed class IAPSettings
{
    /// <summary>A workstation's stand-in store that reports each item's default price. It sells nothing.</summary>
    public bool useFakeStore { get; set; }
    public int fakeStoreMode { get; set; }
    public IAPItem[] storeItems { get; set; } = [];
}

/// <summary>What the purchase layer reports for a product.</summary>
public sealed class ProductData
{
    public ProductType ProductType { get; set; }
    public decimal Price { get; set; } = 0.00m;
    public string ISOCurrencyCode { get; set; } = "USD";
}
