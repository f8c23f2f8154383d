/*
 * Takes a coin-pack order from creation to payment, checking purchases against the store and
 * recording the grant. SubmitAsync, RecoverAsync and QueryAsync differ in how they find the order
 * and its token, then meet in SettleAsync, which vets the purchase and passes it to GrantAsync or
 * MoveAsync. Rows loaded before that are unlocked snapshots, so both writers guard against a
 * status that changed in the meantime. The store purchase is consumed only after the grant's
 * transaction has finished, and later calls repeat that step if it failed.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Skedra.Server.Api;
using Skedra.Server.Data;
using Skedra.Server.Hosting;
using Skedra.Server.Store;

namespace Skedra.Server.Orders;

/// <summary>
/// Coin-pack orders: create, submit, recover, query. Nothing is granted twice: a purchase token is bound
/// to at most one order (UNIQUE), an order has at most one grant row (its primary key), the grant is
/// written in the same transaction that marks the order paid, and a repeated call returns the stored
/// answer. "paid" is said only after the store has confirmed the purchase.
/// </summary>
public sealed class OrderService(Database db, Catalog catalog, LocalStore store, TimeProvider clock, FaultPoint faults, ILogger<OrderService> log)
{
    sealed record OrderRow(string OrderNo, string UserId, string ProductId, string Status, string? PurchaseToken,
        bool RecoveryMode, bool Verified, bool IsFirstPurchase, string? RewardJson)
    {
        public OrderOutcome Outcome => new(OrderNo, Status, Verified, IsFirstPurchase, RecoveryMode, RewardJson);
    }

    /// <summary>
    /// ReadOrder reads these by position, so the order here and its indexes 0 to 8 must change
    /// together.
    /// </summary>
    const string OrderColumns = "order_no, user_id, product_id, status, purchase_token, recovery_mode, verified, is_first_purchase, reward_json";

    static OrderRow ReadOrder(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3),
        r.NullableString(4), r.Flag(5), r.Flag(6), r.Flag(7), r.NullableString(8));

    public async Task<(string? OrderNo, ApiError? Error)> CreateAsync(string userId, string? productId, string? clientTraceId = null, bool recoveryMode = false)
    {
        var product = catalog.Find(productId);
        if (product == null) return (null, Errors.UnknownProduct);
        // "R" + 24 hex: short, URL-safe, within the store's limit for an obfuscated account id.
        var orderNo = "R" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        await db.InTransactionAsync((c, tx) => c.ExecuteAsync(tx,
            "INSERT INTO orders (order_no, user_id, product_id, status, client_trace_id, recovery_mode, created_at, updated_at) VALUES (@o, @u, @p, @s, @t, @r, @n, @n)",
            ("@o", orderNo), ("@u", userId), ("@p", product.ProductId), ("@s", OrderStatus.Created), ("@t", clientTraceId), ("@r", recoveryMode), ("@n", now)));
        log.LogInformation("Order created. order_no={OrderNo} user_id={UserId} product_id={ProductId} recovery={Recovery}", orderNo, userId, product.ProductId, recoveryMode);
        return (orderNo, null);
    }

    public async Task<(OrderOutcome? Outcome, ApiError? Error)> SubmitAsync(string userId, RechargeSubmitRequest request)
    {
        if (string.IsNullOrEmpty(request.OrderNo) || string.IsNullOrEmpty(request.ProductId) || string.IsNullOrEmpty(request.PurchaseToken))
            return (null, Errors.InvalidRequest);
        var order = await LoadAsync(request.OrderNo);
        // A missing order and another user's order get the same answer, so the caller does not
        // learn that the number exists.
        if (order == null || order.UserId != userId) return (null, Errors.OrderNotFound);
        // Compares the request with the order only; SettleAsync compares the store's purchase with
        // the order.
        if (order.ProductId != request.ProductId) return (null, Errors.ProductMismatch);
        return await SettleAsync(order, request.PurchaseToken);
    }

    /// <summary>
    /// Looks for the order in three steps: the one already bound to the token, the one named in the
    /// purchase's account id, and last a new one marked as recovery.
    /// </summary>
    public async Task<(OrderOutcome? Outcome, ApiError? Error)> RecoverAsync(string userId, RechargeRecoverRequest request)
    {
        if (string.IsNullOrEmpty(request.ProductId) || string.IsNullOrEmpty(request.PurchaseToken)) return (null, Errors.InvalidRequest);
        var token = request.PurchaseToken;

        // Twice at most: a parallel recover of the same token may bind it first, and then its order is the answer.
        for (var attempt = 0; ; attempt++)
        {
            var bound = await LoadByTokenAsync(token);
            // A bound token always leads back to its own order, so recovering twice does not
            // create a second one.
            if (bound != null)
                return bound.UserId == userId ? await SettleAsync(bound, token) : (Rejected(bound.OrderNo, "purchase bound to another user"), null);

            var purchase = await store.GetAsync(token);
            var buyer = await IdentityOfAsync(userId);
            // Ownership is judged by issuer and subject, not by who holds the token. This check
            // comes before any order is created, so a stranger's token leaves no row behind.
            if (purchase == null || buyer == null || purchase.BuyerIssuer != buyer.Value.Issuer || purchase.BuyerSubject != buyer.Value.Subject)
                return (Rejected("", "unknown purchase or another buyer's"), null);
            if (purchase.ProductId != request.ProductId) return (null, Errors.ProductMismatch);

            OrderRow? order = null;
            // An empty account id means the purchase names no order.
            if (purchase.ObfuscatedAccountId.Length > 0)
            {
                order = await LoadAsync(purchase.ObfuscatedAccountId);
                if (order != null && order.UserId != userId) return (Rejected(order.OrderNo, "order of another user"), null);
            }
            if (order == null)
            {
                var (orderNo, error) = await CreateAsync(userId, purchase.ProductId, request.ClientTraceId, recoveryMode: true);
                if (error != null) return (null, error);
                order = (await LoadAsync(orderNo!))!;
            }
            var result = await SettleAsync(order, token);
            // Example: calls A and B both find the token unbound and each creates an order. A is
            // granted; B hits the UNIQUE constraint and gets Invalid, sees the token bound now,
            // and loops once to return A's order. Any other Invalid result, or a second one, is
            // returned as it is.
            var lostRace = result.Outcome?.Status == OrderStatus.Invalid && attempt == 0 && await LoadByTokenAsync(token) != null;
            if (!lostRace) return result;
        }
    }

    /// <summary>
    /// Not a pure read: an open order may be settled, and so granted, on the way.
    /// </summary>
    public async Task<(RechargeQueryResponseData? Data, ApiError? Error)> QueryAsync(string userId, string? orderNo)
    {
        if (string.IsNullOrEmpty(orderNo)) return (null, Errors.InvalidRequest);
        var order = await LoadAsync(orderNo);
        if (order == null || order.UserId != userId) return (null, Errors.OrderNotFound);

        if (OrderStatus.IsOpen(order.Status))
        {
            // A purchase made but never submitted (the game was killed after paying) is found here by its order number.
            var token = order.PurchaseToken;
            // The store is searched with the buyer's identity as well as the order number, so only
            // this user's purchase can match.
            if (token == null)
            {
                var buyer = await IdentityOfAsync(userId);
                token = buyer == null ? null : (await store.FindByAccountAsync(order.OrderNo, buyer.Value.Issuer, buyer.Value.Subject))?.PurchaseToken;
            }
            // The result is dropped and the row read again, so the answer shows what is stored. A
            // refused purchase therefore leaves the order with its old status instead of reporting
            // it as invalid.
            if (token != null) await SettleAsync(order, token);
            order = (await LoadAsync(orderNo))!;
        }

        // Fetched after settling, so that a purchase consumed just now is reported as consumed.
        var purchase = order.PurchaseToken == null ? null : await store.GetAsync(order.PurchaseToken);
        var outcome = order.Outcome;
        return (new RechargeQueryResponseData(
            outcome.Verified, outcome.Status, outcome.IsFirstPurchase,
            order.Status == OrderStatus.Paid ? "granted" : "not_granted",
            purchase?.Acknowledged == true ? 1 : 0, purchase?.Consumed == true ? 1 : 0,
            OrderStatus.IsOpen(order.Status), outcome.Reward), null);
    }

    /// <summary>Moves an order forward with a store purchase, or repeats the stored answer.</summary>
    async Task<(OrderOutcome? Outcome, ApiError? Error)> SettleAsync(OrderRow order, string token)
    {
        if (order.Status == OrderStatus.Paid)
        {
            // One order takes one purchase: a second token is an error, while the same token
            // repeats the stored answer and gives consuming another try.
            if (order.PurchaseToken != token) return (null, Errors.OrderPaidWithOtherPurchase);
            await FinishAtStoreAsync(token);
            return (order.Outcome, null);
        }
        if (!OrderStatus.IsOpen(order.Status)) return (order.Outcome, null);

        // The refusals below write nothing to the order, so it stays open and can still be settled
        // with the right purchase.
        var purchase = await store.GetAsync(token);
        var buyer = await IdentityOfAsync(order.UserId);
        if (purchase == null) return (Rejected(order.OrderNo, "unknown purchase token"), null);
        if (buyer == null || purchase.BuyerIssuer != buyer.Value.Issuer || purchase.BuyerSubject != buyer.Value.Subject)
            return (Rejected(order.OrderNo, "purchase of another buyer"), null);
        if (purchase.ProductId != order.ProductId) return (Rejected(order.OrderNo, "purchase of another product"), null);
        // Applies only when the purchase names an order, which stops a purchase made for one order
        // from paying another order for the same product.
        if (purchase.ObfuscatedAccountId.Length > 0 && purchase.ObfuscatedAccountId != order.OrderNo)
            return (Rejected(order.OrderNo, "purchase made for another order"), null);

        try
        {
            // The arms await inside the try on purpose: returning their tasks unawaited would let
            // a unique violation escape the catch below.
            return purchase.State switch
            {
                StorePurchaseState.Purchased => await GrantAsync(order, purchase),
                StorePurchaseState.Pending => (await MoveAsync(order, purchase, OrderStatus.Pending), null),
                StorePurchaseState.Cancelled => (await MoveAsync(order, purchase, OrderStatus.Canceled), null),
                _ => (order.Outcome, null),
            };
        }
        catch (Exception e) when (Database.IsUniqueViolation(e))
        {
            // Reached when a parallel call bound the token first. RecoverAsync recognises this
            // result and looks up the winning order.
            return (Rejected(order.OrderNo, "purchase token bound to another order"), null);
        }
    }

    async Task<(OrderOutcome?, ApiError?)> GrantAsync(OrderRow order, StorePurchase purchase)
    {
        // Any, not Find, so a pack taken off sale after it was bought still carries its reward. If
        // it is no longer listed at all, the order is paid with a null reward.
        var product = catalog.Any(order.ProductId);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var (outcome, error) = await db.InTransactionAsync<(OrderOutcome?, ApiError?)>(async (c, tx) =>
        {
            // The user's row is locked first, so two first purchases of one player cannot both get the bonus.
            await c.ExecuteAsync(tx, "SELECT user_id FROM users WHERE user_id = @u" + db.ForUpdate, ("@u", order.UserId));
            // The row passed in was read without a lock, so the status is decided again here; a
            // parallel call may have paid or closed the order since.
            var current = await c.SingleOrDefaultAsync(tx, $"SELECT {OrderColumns} FROM orders WHERE order_no = @o" + db.ForUpdate, ReadOrder, ("@o", order.OrderNo));
            if (current == null) return (null, Errors.OrderNotFound);
            if (current.Status == OrderStatus.Paid)
                return current.PurchaseToken == purchase.PurchaseToken ? (current.Outcome, null) : (null, Errors.OrderPaidWithOtherPurchase);
            if (!OrderStatus.IsOpen(current.Status)) return (current.Outcome, null);

            // Must run before the insert below, or this order's own grant would count and no
            // purchase would ever be the first. With a bonus of 50 and no reward coins, the first
            // grant stores {"coins":50} and the next one null.
            var first = await c.ScalarAsync(tx, "SELECT 1 FROM grants WHERE user_id = @u LIMIT 1", ("@u", order.UserId)) == null;
            var reward = product == null ? null : catalog.RewardJson(product, first);
            // Written even when the reward is null, because this row is also what marks later
            // purchases as not the first.
            await c.ExecuteAsync(tx,
                "INSERT INTO grants (order_no, user_id, product_id, purchase_token, reward_json, granted_at) VALUES (@o, @u, @p, @t, @r, @n)",
                ("@o", order.OrderNo), ("@u", order.UserId), ("@p", order.ProductId), ("@t", purchase.PurchaseToken), ("@r", reward), ("@n", now));
            await c.ExecuteAsync(tx,
                "UPDATE orders SET status = @s, purchase_token = @t, store_order_id = @so, verified = 1, is_first_purchase = @f, reward_json = @r, updated_at = @n WHERE order_no = @o",
                ("@s", OrderStatus.Paid), ("@t", purchase.PurchaseToken), ("@so", purchase.StoreOrderId), ("@f", first), ("@r", reward), ("@n", now), ("@o", order.OrderNo));
            // Mirrors the UPDATE above without reading the row again; keep the two in step.
            return ((current with { Status = OrderStatus.Paid, PurchaseToken = purchase.PurchaseToken, Verified = true, IsFirstPurchase = first, RewardJson = reward }).Outcome, null);
        }, durable: true);
        // Consuming waits until the transaction has returned. Done earlier, a failed commit would
        // leave the purchase used up at the store with nothing granted.
        if (outcome?.Status == OrderStatus.Paid)
        {
            faults.GrantCommitted();
            log.LogInformation("Order paid. order_no={OrderNo} user_id={UserId} product_id={ProductId} first_purchase={First}", order.OrderNo, order.UserId, order.ProductId, outcome.IsFirstPurchase);
            await FinishAtStoreAsync(purchase.PurchaseToken);
        }
        return (outcome, error);
    }

    /// <summary>
    /// Stores the token along with the status, so a later query finds the purchase without
    /// searching, and the UNIQUE constraint can already fire here.
    /// </summary>
    async Task<OrderOutcome> MoveAsync(OrderRow order, StorePurchase purchase, string status)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        // The status condition keeps a late "pending" or "canceled" from overwriting an order paid
        // in the meantime. The update then matches no row, and the reload below returns the real
        // status.
        await db.InTransactionAsync((c, tx) => c.ExecuteAsync(tx,
            "UPDATE orders SET status = @s, purchase_token = @t, store_order_id = @so, updated_at = @n WHERE order_no = @o AND status IN ('created', 'pending')",
            ("@s", status), ("@t", purchase.PurchaseToken), ("@so", purchase.StoreOrderId), ("@n", now), ("@o", order.OrderNo)));
        return (await LoadAsync(order.OrderNo))!.Outcome;
    }

    /// <summary>The grant is recorded first; consuming then takes the purchase off the owned list. Repeated until it sticks.</summary>
    async Task FinishAtStoreAsync(string token)
    {
        try
        {
            // Asks the store afresh, so a purchase that is already consumed, or no longer known,
            // is left alone.
            var purchase = await store.GetAsync(token);
            if (purchase is { Consumed: false }) await store.ConsumeAsync(token);
        }
        catch (Exception e)
        {
            // Swallowed because the grant already stands: a store failure must not turn a paid
            // answer into an error.
            log.LogWarning(e, "Consuming at the store failed; the next submit or query tries again.");
        }
    }

    /// <summary>
    /// Builds an answer only; no row is changed. The reason goes to the log and not to the caller.
    /// </summary>
    OrderOutcome Rejected(string orderNo, string reason)
    {
        log.LogWarning("Purchase refused. order_no={OrderNo} reason={Reason}", orderNo, reason);
        return new OrderOutcome(orderNo, OrderStatus.Invalid, false, false, false, null);
    }

    /// <summary>
    /// Reads on its own connection, with no lock and no owner check; callers acting for a user must
    /// compare UserId themselves.
    /// </summary>
    async Task<OrderRow?> LoadAsync(string orderNo)
    {
        await using var c = await db.OpenAsync();
        return await c.SingleOrDefaultAsync(null, $"SELECT {OrderColumns} FROM orders WHERE order_no = @o", ReadOrder, ("@o", orderNo));
    }

    async Task<OrderRow?> LoadByTokenAsync(string token)
    {
        await using var c = await db.OpenAsync();
        return await c.SingleOrDefaultAsync(null, $"SELECT {OrderColumns} FROM orders WHERE purchase_token = @t", ReadOrder, ("@t", token));
    }

    async Task<(string Issuer, string Subject)?> IdentityOfAsync(string userId)
    {
        await using var c = await db.OpenAsync();
        var row = await c.SingleOrDefaultAsync(null, "SELECT issuer, subject FROM users WHERE user_id = @u", r => (r.GetString(0), r.GetString(1)), ("@u", userId));
        // With no matching row the tuple is (null, null), which is turned into null so that
        // callers need only one test for an unknown user.
        return row == default ? null : row;
    }
}
