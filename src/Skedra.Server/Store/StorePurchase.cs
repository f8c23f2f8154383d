namespace Skedra.Server.Store;

/// <summary>Coin packs are settled through the game server's orders; items by the game itself.</summary>
public enum StoreProductKind { Coins, Item }

/// <summary>Purchase states as the billing library numbers them; Cancelled is the store's own (voided or refunded).</summary>
public enum StorePurchaseState { Unspecified = 0, Purchased = 1, Pending = 2, Cancelled = 3 }

public sealed record StorePurchase(
    string PurchaseToken, string StoreOrderId, string ProductId, string BuyerIssuer, string BuyerSubject,
    string ObfuscatedAccountId, StorePurchaseState State, bool Acknowledged, bool Consumed, long PurchaseTime)
{
    public object ToWire() => new
    {
        purchase_token = PurchaseToken,
        order_id = StoreOrderId,
        product_id = ProductId,
        state = (int)State,
        obfuscated_account_id = ObfuscatedAccountId,
        purchase_time = PurchaseTime,
        acknowledged = Acknowledged,
        consumed = Consumed,
    };
}
