using System.Data.Common;
using System.Security.Cryptography;
using Skedra.Server.Data;
using Skedra.Server.Identity;
using Skedra.Server.Orders;

namespace Skedra.Server.Store;

/// <summary>
/// The local store: the authority on purchases, as the real store is for a phone. Purchase tokens are
/// 256 random bits, opaque; only the store can say what a token bought, for whom, and whether it has
/// been consumed.
/// </summary>
public sealed class LocalStore(Database db, Catalog catalog, StoreItemCatalog items, TimeProvider clock, ILogger<LocalStore> log)
{
    const string Columns = "purchase_token, store_order_id, product_id, buyer_issuer, buyer_subject, obfuscated_account_id, state, acknowledged, consumed, purchase_time";

    public async Task<StorePurchase?> PurchaseAsync(VerifiedIdentity buyer, string productId, string obfuscatedAccountId, bool pending)
    {
        if (catalog.Find(productId) == null && items.Find(productId) == null) return null;
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var purchase = new StorePurchase(
            Es256Jwt.Base64Url(RandomNumberGenerator.GetBytes(32)),
            "LSO." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
            productId, buyer.Issuer, buyer.Subject, obfuscatedAccountId,
            pending ? StorePurchaseState.Pending : StorePurchaseState.Purchased, false, false, now);
        await db.InTransactionAsync((c, tx) => c.ExecuteAsync(tx,
            $"INSERT INTO store_purchases ({Columns}, updated_at) VALUES (@t, @o, @p, @bi, @bs, @a, @st, 0, 0, @n, @n)",
            ("@t", purchase.PurchaseToken), ("@o", purchase.StoreOrderId), ("@p", productId), ("@bi", buyer.Issuer),
            ("@bs", buyer.Subject), ("@a", obfuscatedAccountId), ("@st", (long)purchase.State), ("@n", now)));
        log.LogInformation("Store purchase made. product_id={ProductId} state={State} store_order_id={StoreOrderId}", productId, purchase.State, purchase.StoreOrderId);
        return purchase;
    }

    public async Task<StorePurchase?> GetAsync(string purchaseToken)
    {
        await using var c = await db.OpenAsync();
        return await c.SingleOrDefaultAsync(null, $"SELECT {Columns} FROM store_purchases WHERE purchase_token = @t", Read, ("@t", purchaseToken));
    }

    /// <summary>
    /// What the buyer still owns: purchases not yet consumed, and not cancelled; of one kind when asked
    /// (coin packs, which the game server settles, or the store items the game settles itself).
    /// </summary>
    public async Task<List<StorePurchase>> OwnedAsync(string issuer, string subject, StoreProductKind? kind = null)
    {
        await using var c = await db.OpenAsync();
        var owned = await c.ListAsync(null,
            $"SELECT {Columns} FROM store_purchases WHERE buyer_issuer = @i AND buyer_subject = @s AND consumed = 0 AND state IN (1, 2) ORDER BY purchase_time, purchase_token",
            Read, ("@i", issuer), ("@s", subject));
        return kind == null ? owned : owned.Where(p => KindOf(p.ProductId) == kind).ToList();
    }

    public StoreProductKind KindOf(string productId) => items.IsItem(productId) ? StoreProductKind.Item : StoreProductKind.Coins;

    /// <summary>
    /// The buyer consumes a store item once the game has granted it. Coin packs are consumed by the game
    /// server only, after it has recorded their grant; a pending payment cannot be consumed.
    /// </summary>
    public async Task<bool> ConsumeByBuyerAsync(string token, string issuer, string subject)
    {
        var purchase = await GetAsync(token);
        if (purchase == null || purchase.BuyerIssuer != issuer || purchase.BuyerSubject != subject || KindOf(purchase.ProductId) != StoreProductKind.Item) return false;
        var changed = await Update(token, "acknowledged = 1, consumed = 1", "state = 1 AND consumed = 0");
        if (changed) log.LogInformation("Store item consumed by its buyer. product_id={ProductId} store_order_id={StoreOrderId}", purchase.ProductId, purchase.StoreOrderId);
        return changed;
    }

    /// <summary>The newest live purchase the buyer made for an order number (the obfuscated account id).</summary>
    public async Task<StorePurchase?> FindByAccountAsync(string obfuscatedAccountId, string issuer, string subject)
    {
        await using var c = await db.OpenAsync();
        return await c.SingleOrDefaultAsync(null,
            $"SELECT {Columns} FROM store_purchases WHERE obfuscated_account_id = @a AND buyer_issuer = @i AND buyer_subject = @s AND state IN (1, 2) ORDER BY purchase_time DESC, purchase_token LIMIT 1",
            Read, ("@a", obfuscatedAccountId), ("@i", issuer), ("@s", subject));
    }

    public Task<bool> AcknowledgeAsync(string token) => Update(token, "acknowledged = 1", "state = 1");

    /// <summary>Consuming also acknowledges; a consumed purchase leaves the owned list for good.</summary>
    public Task<bool> ConsumeAsync(string token) => Update(token, "acknowledged = 1, consumed = 1", "state = 1");

    /// <summary>Test-only: a pending payment goes through.</summary>
    public Task<bool> SettleAsync(string token) => Update(token, "state = 1", "state = 2");

    /// <summary>Test-only: a pending payment is declined, or a purchase refunded.</summary>
    public Task<bool> CancelAsync(string token) => Update(token, "state = 3", "state IN (1, 2) AND consumed = 0");

    async Task<bool> Update(string token, string set, string when)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        // The SET and WHEN fragments are constants of this class; the token is a parameter.
        return await db.InTransactionAsync(async (c, tx) =>
            await c.ExecuteAsync(tx, $"UPDATE store_purchases SET {set}, updated_at = @n WHERE purchase_token = @t AND {when}", ("@n", now), ("@t", token)) > 0);
    }

    static StorePurchase Read(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
        (StorePurchaseState)r.GetInt64(6), r.Flag(7), r.Flag(8), r.GetInt64(9));
}
