using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

/// <summary>
/// The order cache under "google_sdk_order_cache": server orders and store purchases not yet confirmed paid.
/// Every operation reads the stored text, changes it and writes it back at once, so two routines that use
/// it in turn never undo each other's step.
/// </summary>
public sealed class CachedOrderStore
{
    public const string CacheKey = "google_sdk_order_cache";

    [JsonPropertyName("createdOrders")] public List<CachedCreatedOrder> createdOrders = new();
    [JsonPropertyName("pendingPurchases")] public List<CachedPendingPurchase> pendingPurchases = new();

    public static CachedOrderStore Load()
    {
        var store = PreferencesJsonStore<CachedOrderStore>.Load(CacheKey);
        // Explicit nulls in a stored text would otherwise leave the lists null.
        store.createdOrders = (store.createdOrders ?? new()).Where(o => o != null).ToList();
        store.pendingPurchases = (store.pendingPurchases ?? new()).Where(p => p != null).ToList();
        return store;
    }

    public void Save() => PreferencesJsonStore<CachedOrderStore>.Save(CacheKey, this);

    /// <summary>By token when one is given, else by order number when one is given.</summary>
    public CachedPendingPurchase? FindPending(string? orderNo, string? purchaseToken)
    {
        if (!string.IsNullOrEmpty(purchaseToken) && pendingPurchases.FirstOrDefault(p => p.purchaseToken == purchaseToken) is { } byToken) return byToken;
        return string.IsNullOrEmpty(orderNo) ? null : pendingPurchases.FirstOrDefault(p => p.orderNo == orderNo);
    }
}

public sealed class CachedCreatedOrder
{
    [JsonPropertyName("orderNo")] public string orderNo = "";
    [JsonPropertyName("productKey")] public string productKey = "";
    [JsonPropertyName("productId")] public string productId = "";
    [JsonPropertyName("productKind")] public string productKind = nameof(RechargeProductKind.Consumable);
    [JsonPropertyName("slotId")] public int slotId;
    [JsonPropertyName("rechargeType")] public int rechargeType;
    [JsonPropertyName("createdAt")] public long createdAt;
    /// <summary>When the store dialog for this order was cancelled or failed (Unix seconds); 0 while it may still be paid.</summary>
    [JsonPropertyName("cancelledAt")] public long cancelledAt;
}

public sealed class CachedPendingPurchase
{
    [JsonPropertyName("orderNo")] public string orderNo = "";
    [JsonPropertyName("productKey")] public string productKey = "";
    [JsonPropertyName("productId")] public string productId = "";
    [JsonPropertyName("purchaseToken")] public string purchaseToken = "";
    [JsonPropertyName("orderId")] public string orderId = "";
    [JsonPropertyName("purchaseState")] public string purchaseState = PlatformPurchaseRecord.StateUnspecified;
    [JsonPropertyName("clientTraceId")] public string clientTraceId = "";
    [JsonPropertyName("recoverTried")] public bool recoverTried;
    [JsonPropertyName("retryCount")] public int retryCount;
    [JsonPropertyName("updatedAt")] public long updatedAt;

    public static string NewTraceId() => "trace-" + Guid.NewGuid().ToString("N");
}
