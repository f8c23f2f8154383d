using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// The purchase layer behind the older offer buttons, keyed by <see cref="ProductKeyType"/>. Coin packs go
/// through the server's orders instead (see <see cref="LegacyIapProductBridge"/>); this desktop build has no
/// platform store of its own, so other products report no product data and every purchase fails, logged.
/// </summary>
[StaticUnload]
public static class IAPManager
{
    public const string NoPlatformStore = "No platform store on this build.";

    private static StoreState State => GameContext.Current.Service<StoreState>();

    public static Notification<ProductKeyType> PurchaseCompleted => State.IapPurchaseCompleted;
    public static Notification<ProductKeyType, string> PurchaseFailed => State.IapPurchaseFailed;

    public static bool IsInitialized => State.IapInitialized;

    private static IAPSettings? settings { get => State.IapSettings; set => State.IapSettings = value; }

    public static void Init(IAPSettings? iapSettings)
    {
        if (State.IapInitialized)
        {
            Log.Info("[IAP Manager]: Module is already initialized!");
            return;
        }
        if (iapSettings == null)
        {
            Log.Error("[IAP Manager]: IAPSettings is null!");
            return;
        }
        settings = iapSettings;
        State.GlobalSave = SaveController.GetSaveObject<IAPGlobalSave>("iapGlobalSave");
        var remote = RemoteConfigController.TryGetConfig<IAPRemoteConfigData>(IAPRemoteConfigData.DefaultKey);
        State.Items.Clear();
        foreach (var item in iapSettings.storeItems ?? [])
        {
            if (item == null) continue;
            if (!State.Items.TryAdd(item.productKeyType, item))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[IAP Manager]: Product with the type {0} has duplicates in the list!", item.productKeyType));
                continue;
            }
            item.Init();
            if (remote?.GetOverride(item.androidID) is { } priced) item.defaultUSDPrice = priced.price;
        }
        State.IapInitialized = true;
    }

    public static IAPItem? GetIAPItem(ProductKeyType key) => State.Items.GetValueOrDefault(key);

    /// <summary>The stand-in store's product data (the item's default price); none without a platform store.</summary>
    public static ProductData? GetProductData(ProductKeyType key)
    {
        var item = GetIAPItem(key);
        if (item == null)
        {
            Log.Warning($"[IAP Manager]: Product of type '{key}' was not found in Monetization Settings. Please ensure it is added to the products list.");
            return null;
        }
        if (settings is not { useFakeStore: true }) return null;
        return new ProductData { ProductType = item.productType, Price = (decimal)item.defaultUSDPrice, ISOCurrencyCode = "USD" };
    }

    public static void BuyProduct(ProductKeyType key)
    {
        if (!State.IapInitialized)
        {
            Log.Warning("[IAP Manager]: The module is not initialized!");
            return;
        }
        Log.Warning($"[IAP Manager]: purchase of {key} failed: {NoPlatformStore}");
        PurchaseFailed.Raise(key, NoPlatformStore);
    }

    public static void UnloadStatic()
    {
        settings = null;
        PurchaseCompleted.Clear();
        PurchaseFailed.Clear();
    }
}
