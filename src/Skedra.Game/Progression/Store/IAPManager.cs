using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// The purchase layer behind the older offer buttons, keyed by <see cref="ProductKeyType"/>. Coin packs go
/// through the server's orders instead (see <see cref="LegacyIapProductBridge"/>); other products are sold by
/// the platform's store (<see cref="PlatformStorePorts"/>) and granted here: counted in "iap_"+key, their
/// reward set applied, written at once. Each purchase token is noted when granted, so a purchase the store
/// hands back again (a crash before it was finished) is never paid twice.
/// </summary>
[StaticUnload]
public static class IAPManager
{
    public const string NoPlatformStore = "No platform store on this build.";
    public const string PurchaseBusy = "Another purchase is running.";
    public const string NoPrice = "The store has not priced this product yet. Please try again.";
    public const string Cancelled = "Payment canceled";
    public const string PendingReason = "Payment pending: it arrives once the store confirms it.";
    public const string CLOUD_SAVE_REASON = "iap_purchase";
    /// <summary>How long after an unanswered or failed product query the next one may go out.</summary>
    public const float RefetchSeconds = 5f;

    private static StoreState State => GameContext.Current.Service<StoreState>();

    public static Notification<ProductKeyType> PurchaseCompleted => State.IapPurchaseCompleted;
    public static Notification<ProductKeyType, string> PurchaseFailed => State.IapPurchaseFailed;

    /// <summary>A purchase of an earlier run (or one the store settled later) granted now, with nobody at the store page.</summary>
    public static Notification<ProductKeyType> PurchaseRecovered => State.IapPurchaseRecovered;

    public static bool IsInitialized => State.IapInitialized;

    /// <summary>True while a purchase waits for the store.</summary>
    public static bool IsPurchasing => State.IapPurchasing != null;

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
        RequestProducts();
    }

    public static IAPItem? GetIAPItem(ProductKeyType key) => State.Items.GetValueOrDefault(key);

    /// <summary>
    /// The store's product data; the item's default price with the stand-in store. None while the store has
    /// not answered (the query is then sent again, at most every <see cref="RefetchSeconds"/>).
    /// </summary>
    public static ProductData? GetProductData(ProductKeyType key)
    {
        var item = GetIAPItem(key);
        if (item == null)
        {
            Log.Warning($"[IAP Manager]: Product of type '{key}' was not found in Monetization Settings. Please ensure it is added to the products list.");
            return null;
        }
        if (settings is { useFakeStore: true }) return new ProductData { ProductType = item.productType, Price = (decimal)item.defaultUSDPrice, ISOCurrencyCode = "USD" };
        if (State.StoreProducts.TryGetValue(item.androidID, out var product))
            return new ProductData { ProductType = item.productType, Price = product.Price, ISOCurrencyCode = product.IsoCurrencyCode };
        RequestProducts();
        return null;
    }

    public static void BuyProduct(ProductKeyType key)
    {
        if (!State.IapInitialized)
        {
            Log.Warning("[IAP Manager]: The module is not initialized!");
            return;
        }
        if (Monetization.Settings != null && !Monetization.IsActive)
        {
            Log.Warning("[IAP Manager]: Mobile monetization is disabled!");
            return;
        }
        var item = GetIAPItem(key);
        var store = PlatformStorePorts.Current;
        if (item == null || store == null || settings is { useFakeStore: true })
        {
            Fail(key, item, NoPlatformStore);
            return;
        }
        if (State.IapPurchasing != null)
        {
            Fail(key, item, PurchaseBusy);
            return;
        }
        if (!State.StoreProducts.TryGetValue(item.androidID, out var product))
        {
            RequestProducts();
            Fail(key, item, NoPrice);
            return;
        }
        AnalyticsController.OnIAPClicked(key);
        State.IapPurchasing = key;
        Log.Info(F("[IAP Manager]: purchase started. key={0} productId={1}", key, item.androidID));
        store.Purchase(product, result =>
        {
            State.IapPurchasing = null;
            switch (result.Outcome)
            {
                case PlatformStoreOutcome.Purchased when result.Purchase is { IsPending: false } purchase:
                    Grant(item, purchase, recovered: false);
                    break;
                case PlatformStoreOutcome.Pending:
                    Log.Info(F("[IAP Manager]: purchase pending. key={0}", key));
                    PurchaseFailed.Raise(key, PendingReason);
                    break;
                case PlatformStoreOutcome.Cancelled:
                    Fail(key, item, Cancelled);
                    break;
                default:
                    Fail(key, item, result.Reason.Length > 0 ? result.Reason : "The store did not complete the purchase.");
                    break;
            }
        });
    }

    /// <summary>
    /// Grants what the store still lists as bought and not finished: purchases of an earlier run cut off
    /// before they were granted or finished, and pending payments that have since settled.
    /// </summary>
    /// <param name="onceARun">Only when no look of this run has succeeded yet (the menu's look at start).</param>
    public static void RecoverOwned(bool onceARun = false, Action? done = null)
    {
        var store = PlatformStorePorts.Current;
        if (!State.IapInitialized || store == null || settings is { useFakeStore: true } || State.IapRecovering || (onceARun && State.IapRecoveredThisRun))
        {
            done?.Invoke();
            return;
        }
        State.IapRecovering = true;
        store.QueryOwned(owned =>
        {
            State.IapRecovering = false;
            State.IapRecoveredThisRun |= owned != null;
            if (owned == null) Log.Warning("[IAP Manager]: the store's owned purchases could not be read; they are looked at again later.");
            foreach (var purchase in owned ?? [])
            {
                if (purchase.IsPending) continue;
                var item = State.Items.Values.FirstOrDefault(i => i.androidID == purchase.ProductId);
                if (item != null) Grant(item, purchase, recovered: true);
            }
            done?.Invoke();
        });
    }

    /// <summary>Whether this save already holds the grant of the purchase <paramref name="purchaseToken"/>.</summary>
    public static bool WasGranted(string purchaseToken) => State.GlobalSave?.Contains(TokenKey(purchaseToken)) ?? false;

    private static void Grant(IAPItem item, PlatformStorePurchase purchase, bool recovered)
    {
        var key = item.productKeyType;
        var tokenKey = TokenKey(purchase.PurchaseToken);
        if (State.GlobalSave?.Contains(tokenKey) == true)
        {
            Log.Info(F("[IAP Manager]: purchase already granted; finishing it at the store. key={0} orderId={1}", key, purchase.OrderId));
            Finish(item, purchase);
            return;
        }
        var price = State.StoreProducts.GetValueOrDefault(item.androidID);
        AnalyticsController.TrackEvent(AnalyticsEventType.IAPPurchased,
            new AnalyticsIAPData(key, purchase.OrderId, (float)(price?.Price ?? (decimal)item.defaultUSDPrice), item.androidID, price?.IsoCurrencyCode ?? "USD"));
        item.save ??= new IAPItemSave();
        item.save.TimesPurchased++;
        State.GlobalSave?.Add(tokenKey);
        item.GetRewardsSet()?.ApplyReward();
        // A paid grant is on disk before the store is told it was granted: a crash in between grants nothing twice.
        SaveController.Save(forceSave: true, useThreads: false);
        CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
        Log.Info(F("[IAP Manager]: purchase granted. key={0} orderId={1} timesPurchased={2} recovered={3}", key, purchase.OrderId, item.save.TimesPurchased, recovered));
        PurchaseCompleted.Raise(key);
        if (recovered)
        {
            PurchaseRecovered.Raise(key);
            // An open store shows its own confirmation for the item (it hears of every completed purchase).
            var storeOpen = UIController.Instance != null && UIController.HasPage<UIStore>() && UIController.IsDisplayed<UIStore>();
            if (!storeOpen) RecoveredPurchaseNotice.Add(item.GetRewardsSet()?.GetPreviews());
        }
        Finish(item, purchase);
    }

    private static void Finish(IAPItem item, PlatformStorePurchase purchase)
    {
        if (item.productType != ProductType.Consumable) return;
        PlatformStorePorts.Current?.Finish(purchase, ok =>
        {
            if (!ok) Log.Warning(F("[IAP Manager]: the store did not finish the purchase; it is finished at the next look. key={0} orderId={1}", item.productKeyType, purchase.OrderId));
        });
    }

    private static void Fail(ProductKeyType key, IAPItem? item, string reason)
    {
        Log.Warning($"[IAP Manager]: purchase of {key} failed: {reason}");
        AnalyticsController.TrackEvent(AnalyticsEventType.IAPFailed, new AnalyticsIAPFailData(key, reason));
        PurchaseFailed.Raise(key, reason);
    }

    /// <summary>Asks the store for the prices of the layer's products, unless a query is out or one was sent just now.</summary>
    private static void RequestProducts()
    {
        var store = PlatformStorePorts.Current;
        if (store == null || settings is null or { useFakeStore: true } || State.IapFetching || Time.RealTime < State.IapNextFetch) return;
        var ids = State.Items.Values.Select(i => i.androidID).Where(id => id.Length > 0).Distinct().ToList();
        if (ids.Count == 0) return;
        State.IapFetching = true;
        store.FetchProducts(ids, products =>
        {
            State.IapFetching = false;
            State.IapNextFetch = Time.RealTime + RefetchSeconds;
            if (products == null)
            {
                Log.Warning("[IAP Manager]: the store's products could not be read; asking again later.");
                return;
            }
            foreach (var product in products) State.StoreProducts[product.ProductId] = product;
            Log.Info(F("[IAP Manager]: store products loaded. count={0} missing={1}", products.Count, ids.Count(id => !State.StoreProducts.ContainsKey(id))));
        });
    }

    /// <summary>The save notes a digest of each granted token, not the token itself.</summary>
    private static string TokenKey(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token ?? "")))[..32];

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static void UnloadStatic()
    {
        settings = null;
        PurchaseCompleted.Clear();
        PurchaseFailed.Clear();
        PurchaseRecovered.Clear();
    }
}
