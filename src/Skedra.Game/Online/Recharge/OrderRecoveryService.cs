/*
 * Carries a purchase from payment to grant across failed requests and restarts. The Record and
 * Mark methods edit two stored lists: created orders, which are queried by number, and pending
 * purchases, which hold a store token and go through SubmitOrRecover. RecoverStartup works through
 * both lists, while ScheduleRetry runs the same submit for a single purchase. A paid answer passes
 * GrantIfOpen before RechargeGrant pays out, and the cache entry is removed only after the grant
 * was applied, so that order must stay. The stored cache is the state these routines share; the
 * fields are set once in the constructor.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// Keeps the order cache and finishes what a purchase left open: at start-up (and on restore) it promotes
/// owned store purchases into the cache, submits or recovers every pending purchase and queries every created
/// order; after a purchase whose submit did not say "paid" it retries three times. Every step re-reads and
/// rewrites the stored cache, and a grant is made only while its order is still in the cache.
/// </summary>
public sealed class OrderRecoveryService
{
    public const string CacheKey = CachedOrderStore.CacheKey;
    /// <summary>
    /// Counts the immediate first try too: three attempts mean two waits, so a full sequence lasts
    /// at least two seconds plus the requests.
    /// </summary>
    public const int RetryAttempts = 3;
    public const float RetryDelaySeconds = 1f;
    /// <summary>A created order whose store dialog was cancelled is queried for a day, then forgotten.</summary>
    public const long CancelledOrderLifetimeSeconds = 24 * 3600;

    private readonly GameServerApi api;
    private readonly RechargeGrant grant;
    private readonly Action<string> rewardAppliedSave;
    /// <summary>
    /// Called at each lookup, so a product is searched in the catalog that is current then, not in
    /// one captured at construction.
    /// </summary>
    private readonly Func<RechargeProductCatalog> catalog;

    /// <param name="rewardAppliedSave">Called with the reason after a recovered grant (the cloud save goes out).</param>
    public OrderRecoveryService(GameServerApi api, RechargeGrant grant, Action<string> rewardAppliedSave, Func<RechargeProductCatalog>? catalog = null)
    {
        this.api = api ?? throw new ArgumentNullException(nameof(api));
        this.grant = grant ?? throw new ArgumentNullException(nameof(grant));
        // A null callback becomes a no-op, so the recovery paths can call it without a check.
        this.rewardAppliedSave = rewardAppliedSave ?? (_ => { });
        this.catalog = catalog ?? (() => RechargeProductCatalog.Instance);
    }

    /// <summary>
    /// Changes must be loaded, made and saved without a yield in between. A copy held across a
    /// yield may be outdated, and saving it would bring back entries another routine has removed;
    /// RecoverStartup keeps such a copy but only reads it.
    /// </summary>
    public static CachedOrderStore LoadCache() => CachedOrderStore.Load();

    public void RecordCreatedOrder(RechargeProductDefinition definition, string orderNo)
    {
        var cache = LoadCache();
        // Keeps one entry per order number. Recording a number again replaces the old entry, which
        // also clears its cancelledAt mark.
        cache.createdOrders.RemoveAll(o => o.orderNo == orderNo);
        cache.createdOrders.Add(new CachedCreatedOrder
        {
            orderNo = orderNo,
            productKey = definition.Key,
            productId = definition.ProductId,
            productKind = definition.ProductKind.ToString(),
            slotId = definition.SlotId,
            rechargeType = (int)definition.RechargeType,
            createdAt = OnlineTime.UnixNow(),
        });
        cache.Save();
        Log.Info(F("OrderRecoveryService: recorded created order. orderNo={0} key={1} productId={2} createdOrderCount={3}",
            orderNo, OrEmpty(definition.Key), OrEmpty(definition.ProductId), cache.createdOrders.Count));
    }

    /// <summary>Marks a created order whose store dialog did not take a payment; it is forgotten a day later.</summary>
    public void MarkCreatedOrderCancelled(string orderNo)
    {
        var cache = LoadCache();
        var order = cache.createdOrders.FirstOrDefault(o => o.orderNo == orderNo);
        // The first cancellation time stands. Stamping again on a repeated cancel would push the
        // order's expiry back each time.
        if (order == null || order.cancelledAt > 0) return;
        order.cancelledAt = OnlineTime.UnixNow();
        cache.Save();
    }

    public void RecordPendingPurchase(string? orderNo, RechargeProductDefinition? definition, PlatformPurchaseRecord purchase)
    {
        var number = string.IsNullOrEmpty(orderNo) ? purchase.ObfuscatedAccountId ?? "" : orderNo;
        var cache = LoadCache();
        // The token identifies a purchase here, so a repeated report replaces the entry and starts
        // again with a retry count of 0 and a new trace id.
        cache.pendingPurchases.RemoveAll(p => p.purchaseToken == purchase.PurchaseToken);
        cache.pendingPurchases.Add(NewPending(number, definition?.Key ?? "", purchase));
        cache.Save();
        Log.Info(F("OrderRecoveryService: recorded pending purchase. orderNo={0} key={1} productId={2} purchaseState={3} purchaseToken={4} pendingCount={5}",
            OrEmpty(number), OrEmpty(definition?.Key), OrEmpty(purchase.ProductId), purchase.PurchaseState, ServerLogSanitizer.Mask(purchase.PurchaseToken, 12), cache.pendingPurchases.Count));
    }

    /// <summary>
    /// Closes the order in both lists, since a purchase may stand in each under the same number.
    /// Expects a non-empty number: pending entries stored without one hold "", and an empty
    /// argument would match them all.
    /// </summary>
    public void MarkOrderCompleted(string orderNo)
    {
        var cache = LoadCache();
        cache.createdOrders.RemoveAll(o => o.orderNo == orderNo);
        cache.pendingPurchases.RemoveAll(p => p.orderNo == orderNo);
        cache.Save();
        Log.Info(F("OrderRecoveryService: marked order completed. orderNo={0} createdOrderCount={1} pendingCount={2}", OrEmpty(orderNo), cache.createdOrders.Count, cache.pendingPurchases.Count));
    }

    public void MarkRecoveredOrderCompleted(string purchaseToken, string? recoveredOrderNo)
    {
        var cache = LoadCache();
        // The token is matched first because an entry that went through recovery had no order
        // number to be found by.
        cache.pendingPurchases.RemoveAll(p => p.purchaseToken == purchaseToken);
        // The server may name no order. The check keeps an empty number from removing other
        // pending purchases that have none either.
        if (!string.IsNullOrEmpty(recoveredOrderNo))
        {
            cache.createdOrders.RemoveAll(o => o.orderNo == recoveredOrderNo);
            cache.pendingPurchases.RemoveAll(p => p.orderNo == recoveredOrderNo);
        }
        cache.Save();
        Log.Info(F("OrderRecoveryService: marked recovered order completed. orderNo={0} purchaseToken={1} createdOrderCount={2} pendingCount={3}",
            OrEmpty(recoveredOrderNo), ServerLogSanitizer.Mask(purchaseToken, 12), cache.createdOrders.Count, cache.pendingPurchases.Count));
    }

    public void CountFailedAttempt(string purchaseToken, bool recover)
    {
        var cache = LoadCache();
        var pending = cache.pendingPurchases.FirstOrDefault(p => p.purchaseToken == purchaseToken);
        // The entry may have been completed while the request was running; then there is nothing
        // left to count.
        if (pending == null) return;
        pending.retryCount++;
        if (recover) pending.recoverTried = true;
        if (string.IsNullOrEmpty(pending.clientTraceId)) pending.clientTraceId = CachedPendingPurchase.NewTraceId();
        pending.updatedAt = OnlineTime.UnixNow();
        cache.Save();
        Log.Warning(F("OrderRecoveryService: incremented retry count. orderNo={0} productId={1} purchaseToken={2} retryCount={3} recoverTried={4}",
            OrEmpty(pending.orderNo), OrEmpty(pending.productId), ServerLogSanitizer.Mask(pending.purchaseToken, 12), pending.retryCount, pending.recoverTried));
    }

    /// <summary>
    /// Null means the purchase is no longer open. A token that matches nothing still falls back to
    /// the order number.
    /// </summary>
    public CachedPendingPurchase? FindPendingPurchase(string? orderNo, string? purchaseToken) => LoadCache().FindPending(orderNo, purchaseToken);

    /// <summary>Submits (with an order number) or recovers (without) one pending purchase; reports whether the server said paid.</summary>
    public IEnumerator SubmitOrRecover(Component host, CachedPendingPurchase? pending, Action<bool> report)
    {
        // Null arrives when the caller's fresh lookup found the entry already completed. The
        // callers wait for report, so this exit and the ones below must each call it once.
        if (pending == null || string.IsNullOrEmpty(pending.purchaseToken))
        {
            report(false);
            yield break;
        }
        if (!string.IsNullOrEmpty(pending.orderNo))
        {
            Log.Info(F("OrderRecoveryService: submitting pending purchase. orderNo={0} productId={1} purchaseToken={2} orderId={3}",
                pending.orderNo, OrEmpty(pending.productId), ServerLogSanitizer.Mask(pending.purchaseToken, 12), OrEmpty(pending.orderId)));
            // Stays null until the callback delivers an answer, which is what the loop below waits
            // for.
            ServiceResult<RechargeSubmitResponseData>? result = null;
            api.SubmitRechargePurchase(host, new RechargeSubmitRequest
            {
                OrderNo = pending.orderNo, ProductId = pending.productId, PurchaseToken = pending.purchaseToken, OrderId = pending.orderId,
            }, r => result = r);
            while (result == null) yield return null;
            // IsPaid(null) is false, so an answer without data counts as unpaid and Data is known
            // to be present inside the branch.
            if (result.Success && IsPaid(result.Data?.Status))
            {
                // The grant comes before the entry is removed, because GrantIfOpen refuses an
                // order that is no longer cached. No yield may come between this call and
                // MarkOrderCompleted, or a second routine could find the order still open and
                // grant it again.
                var outcome = GrantRecovered(FindByProductId(pending.productId), pending.orderNo, pending.purchaseToken, result.Data!.Reward);
                Log.Info(F("OrderRecoveryService: submit returned paid. orderNo={0} productId={1} verified={2} localApplied={3} serverApplied={4} rewardApplied={5}",
                    pending.orderNo, OrEmpty(pending.productId), result.Data.Verified, outcome.LocalApplied, outcome.ServerApplied, outcome.Applied));
                if (outcome.Applied)
                {
                    MarkOrderCompleted(pending.orderNo);
                    rewardAppliedSave("recovered_submit_reward");
                }
                else Log.Error(F("OrderRecoveryService: submit returned paid but reward application failed. orderNo={0} rawBody={1}", pending.orderNo, ServerLogSanitizer.SanitizeJson(result.RawBody)));
                // Reports the payment, not the grant. If the reward could not be applied, the
                // entry stays cached and the next start-up recovery submits it again.
                report(true);
                yield break;
            }
            Log.Warning(F("OrderRecoveryService: submit did not complete payment. orderNo={0} productId={1} statusCode={2} error={3} rawBody={4}",
                pending.orderNo, OrEmpty(pending.productId), result.StatusCode, OrEmpty(result.ErrorMessage), ServerLogSanitizer.SanitizeJson(result.RawBody)));
            CountFailedAttempt(pending.purchaseToken, recover: false);
            report(false);
            yield break;
        }

        // An entry that already carries a trace id sends that same id on every attempt.
        var traceId = string.IsNullOrEmpty(pending.clientTraceId) ? CachedPendingPurchase.NewTraceId() : pending.clientTraceId;
        Log.Info(F("OrderRecoveryService: recovering pending purchase without order number. productId={0} purchaseToken={1} orderId={2} traceId={3}",
            OrEmpty(pending.productId), ServerLogSanitizer.Mask(pending.purchaseToken, 12), OrEmpty(pending.orderId), traceId));
        ServiceResult<RechargeRecoverResponseData>? recovered = null;
        api.RecoverRechargeOrder(host, new RechargeRecoverRequest
        {
            ProductId = pending.productId, PurchaseToken = pending.purchaseToken, OrderId = pending.orderId, ClientTraceId = traceId,
        }, r => recovered = r);
        while (recovered == null) yield return null;
        if (recovered.Success && IsPaid(recovered.Data?.Status))
        {
            // The server supplies the order number here. If it sends none, GrantIfOpen can still
            // recognise the purchase by its token.
            var recoveredOrderNo = recovered.Data!.OrderNo ?? "";
            var outcome = GrantRecovered(FindByProductId(pending.productId), recoveredOrderNo, pending.purchaseToken, recovered.Data.Reward);
            Log.Info(F("OrderRecoveryService: recover returned paid. orderNo={0} recoveredOrderNo={1} productId={2} verified={3} localApplied={4} serverApplied={5} rewardApplied={6}",
                OrEmpty(pending.orderNo), OrEmpty(recoveredOrderNo), OrEmpty(pending.productId), recovered.Data.Verified, outcome.LocalApplied, outcome.ServerApplied, outcome.Applied));
            if (outcome.Applied)
            {
                MarkRecoveredOrderCompleted(pending.purchaseToken, recoveredOrderNo);
                rewardAppliedSave("recovered_purchase_reward");
            }
            else Log.Error(F("OrderRecoveryService: recover returned paid but reward application failed. purchaseToken={0} rawBody={1}", ServerLogSanitizer.Mask(pending.purchaseToken, 12), ServerLogSanitizer.SanitizeJson(recovered.RawBody)));
            report(true);
            yield break;
        }
        Log.Warning(F("OrderRecoveryService: recover did not complete payment. orderNo={0} productId={1} purchaseToken={2} statusCode={3} error={4} rawBody={5}",
            OrEmpty(pending.orderNo), OrEmpty(pending.productId), ServerLogSanitizer.Mask(pending.purchaseToken, 12), recovered.StatusCode, OrEmpty(recovered.ErrorMessage), ServerLogSanitizer.SanitizeJson(recovered.RawBody)));
        // Besides counting the failure, this marks the entry as having gone through the recover
        // request.
        CountFailedAttempt(pending.purchaseToken, recover: true);
        report(false);
    }

    /// <summary>Finishes what earlier runs left open; <paramref name="completed"/> is called once at the end.</summary>
    public IEnumerator RecoverStartup(Component host, IPlatformBilling? billing, Action? completed)
    {
        // This copy supplies the created orders queried at the end, unless Promote replaces it
        // with the cache it has just saved.
        var cache = LoadCache();
        Log.Info(F("OrderRecoveryService: startup recovery begin. createdOrderCount={0} pendingCount={1} billingReady={2}",
            cache.createdOrders.Count, cache.pendingPurchases.Count, billing?.IsReady ?? false));
        // Without a ready store the restore is skipped, and only what is already cached gets
        // processed.
        if (billing is { IsReady: true })
        {
            List<PlatformPurchaseRecord>? owned = null;
            // A null list is turned into an empty one, otherwise the wait below would never end.
            billing.RestorePurchases(host, r => owned = r ?? new List<PlatformPurchaseRecord>());
            while (owned == null) yield return null;
            Log.Info(F("OrderRecoveryService: restore purchases completed. restoredCount={0}", owned.Count));
            cache = Promote(owned);
        }
        // Runs after Promote so that a cancelled order whose payment turned up among the owned
        // purchases now has a pending entry and is kept.
        PruneCancelledOrders();

        // Walks a copy of the list, as the submits remove entries from the stored cache while the
        // loop runs.
        foreach (var pending in LoadCache().pendingPurchases.ToList())
        {
            var done = false;
            // Looks the entry up again, because an earlier submit or a retry running alongside may
            // have completed it. In that case null is passed and the step ends at once.
            yield return SubmitOrRecover(host, LoadCache().FindPending(pending.orderNo, pending.purchaseToken), _ => done = true);
            while (!done) yield return null;
        }

        // Read again: an order completed by the submits above is not queried (and paid) a second time.
        var stillOpen = LoadCache().createdOrders.Select(o => o.orderNo).ToHashSet(StringComparer.Ordinal);
        // Takes orders from the earlier copy that are still stored now. With A and B in the copy
        // and A completed by a submit above, only B is queried. An order created while the submits
        // ran is not in the copy and is left to its own purchase flow.
        foreach (var order in cache.createdOrders.Where(o => stillOpen.Contains(o.orderNo)).ToList())
        {
            Log.Info(F("OrderRecoveryService: querying created order status. orderNo={0} productId={1}", order.orderNo, OrEmpty(order.productId)));
            ServiceResult<RechargeQueryResponseData>? result = null;
            api.QueryRechargeOrder(host, order.orderNo, r => result = r);
            while (result == null) yield return null;
            if (result.Success && IsPaid(result.Data?.Status))
            {
                // A created order remembers its recharge type and slot, so the product is found by
                // those instead of by product id.
                var definition = catalog().GetProduct((RechargeType)order.rechargeType, order.slotId);
                // No store token is known for a created order, so its order number alone decides
                // whether it is still open.
                var outcome = GrantRecovered(definition, order.orderNo, null, result.Data!.Reward);
                Log.Info(F("OrderRecoveryService: created order query returned paid. orderNo={0} verified={1} localApplied={2} serverApplied={3} rewardApplied={4}",
                    order.orderNo, result.Data.Verified, outcome.LocalApplied, outcome.ServerApplied, outcome.Applied));
                if (outcome.Applied)
                {
                    MarkOrderCompleted(order.orderNo);
                    rewardAppliedSave("recovered_created_order_reward");
                }
                else Log.Error(F("OrderRecoveryService: created order query returned paid but reward application failed. orderNo={0} rawBody={1}", order.orderNo, ServerLogSanitizer.SanitizeJson(result.RawBody)));
                continue;
            }
            // The order stays cached and is asked about again at the next recovery, until it is
            // paid or, if cancelled, expires.
            Log.Warning(F("OrderRecoveryService: created order query did not resolve order. orderNo={0} statusCode={1} error={2} rawBody={3}",
                order.orderNo, result.StatusCode, OrEmpty(result.ErrorMessage), ServerLogSanitizer.SanitizeJson(result.RawBody)));
        }
        completed?.Invoke();
    }

    /// <summary>Retries a purchase whose submit did not say paid: three attempts, the second and third a second apart.</summary>
    public void ScheduleRetry(Component host, string? orderNo, string? purchaseToken) => host.StartRoutine(RetryRoutine(host, orderNo, purchaseToken));

    private IEnumerator RetryRoutine(Component host, string? orderNo, string? purchaseToken)
    {
        for (var attempt = 1; attempt <= RetryAttempts; attempt++)
        {
            if (attempt > 1) yield return new WaitForRealSeconds(RetryDelaySeconds);
            // Read anew for each attempt, since the failed one before it has rewritten the entry
            // and a recovery running alongside may have removed it.
            var pending = FindPendingPurchase(orderNo, purchaseToken);
            if (pending == null)
            {
                Log.Warning(F("OrderRecoveryService: retry sequence stopped because pending purchase was not found. orderNo={0} purchaseToken={1} attempt={2}",
                    OrEmpty(orderNo), ServerLogSanitizer.Mask(purchaseToken, 12), attempt));
                yield break;
            }
            Log.Info(F("OrderRecoveryService: retry attempt started. attempt={0} orderNo={1} productId={2} purchaseToken={3}",
                attempt, OrEmpty(pending.orderNo), OrEmpty(pending.productId), ServerLogSanitizer.Mask(pending.purchaseToken, 12)));
            // Null means not answered yet, which a plain bool could not tell apart from a false
            // answer.
            bool? paid = null;
            yield return SubmitOrRecover(host, pending, ok => paid = ok);
            while (paid == null) yield return null;
            if (paid == true)
            {
                Log.Info(F("OrderRecoveryService: retry attempt finished successfully. attempt={0} orderNo={1} purchaseToken={2}",
                    attempt, OrEmpty(pending.orderNo), ServerLogSanitizer.Mask(pending.purchaseToken, 12)));
                yield break;
            }
        }
        // Giving up removes nothing: the purchase stays in the cache, and RecoverStartup submits
        // it again.
        Log.Warning(F("OrderRecoveryService: retry sequence exhausted. orderNo={0} purchaseToken={1}", OrEmpty(orderNo), ServerLogSanitizer.Mask(purchaseToken, 12)));
    }

    /// <summary>
    /// Grants a paid order only while it is still open in the cache: a submit answered twice (the retry
    /// sequence and a restore running side by side) pays once.
    /// </summary>
    public RechargeGrantOutcome GrantIfOpen(RechargeProductDefinition? definition, string? orderNo, string? purchaseToken, JsonElement? reward)
    {
        var cache = LoadCache();
        // A purchase is open if its token is pending or its number is in either list. Empty values
        // are skipped, because "" would match entries stored without a number. Example: a retry
        // and a restore both submit token T; the first paid answer grants and removes the entry,
        // so the second finds no match and grants nothing.
        var open = (!string.IsNullOrEmpty(purchaseToken) && cache.pendingPurchases.Any(p => p.purchaseToken == purchaseToken))
            || (!string.IsNullOrEmpty(orderNo) && (cache.createdOrders.Any(o => o.orderNo == orderNo) || cache.pendingPurchases.Any(p => p.orderNo == orderNo)));
        if (!open)
        {
            Log.Warning(F("OrderRecoveryService: paid answer for an order no longer in the cache; nothing granted. orderNo={0} purchaseToken={1}",
                OrEmpty(orderNo), ServerLogSanitizer.Mask(purchaseToken, 12)));
            return new RechargeGrantOutcome(true, false, false);
        }
        return grant.Grant(definition, orderNo, purchaseToken, reward);
    }

    /// <summary>
    /// A grant the player did not wait for (start-up, restore, a retry): granted as any other, then announced,
    /// since nobody is watching a purchase sheet for it.
    /// </summary>
    private RechargeGrantOutcome GrantRecovered(RechargeProductDefinition? definition, string? orderNo, string? purchaseToken, JsonElement? reward)
    {
        var outcome = GrantIfOpen(definition, orderNo, purchaseToken, reward);
        // Announced only when local coins or a server reward were really applied, so a refused
        // duplicate stays silent. Without a game adapter there is no announcement, but the grant
        // stands.
        if (outcome.LocalApplied || outcome.ServerApplied) grant.Game?.AnnounceRecoveredPurchase(definition, grant.Shown(definition, reward));
        return outcome;
    }

    /// <summary>
    /// Ignores case, so "PAID" counts as well; null or any other status does not.
    /// </summary>
    public static bool IsPaid(string? status) => string.Equals(status, "paid", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Gives null for a product the catalog does not know, and the grant and the announcement are
    /// then called without a definition.
    /// </summary>
    private RechargeProductDefinition? FindByProductId(string? productId) =>
        catalog().AllProducts.FirstOrDefault(d => string.Equals(d.ProductId, productId, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Adds owned purchases that the cache does not know yet and returns the saved cache, so the
    /// caller need not load it again.
    /// </summary>
    private CachedOrderStore Promote(IEnumerable<PlatformPurchaseRecord> owned)
    {
        var cache = LoadCache();
        foreach (var purchase in owned)
        {
            // Without a token a purchase could be neither submitted nor recovered.
            if (string.IsNullOrEmpty(purchase.ProductId) || string.IsNullOrEmpty(purchase.PurchaseToken)) continue;
            // A known purchase keeps its entry, with its retry count and trace id. Entries added
            // in this loop count too, so a token listed twice is added once.
            if (cache.pendingPurchases.Any(p => p.purchaseToken == purchase.PurchaseToken)) continue;
            var orderNo = purchase.ObfuscatedAccountId ?? "";
            // With no number on the purchase, the oldest created order for the same product is
            // assumed. Of two orders created at 100 and 200, the one from 100 is chosen; with
            // none, the number stays empty and the purchase goes to recovery.
            if (orderNo.Length == 0)
                orderNo = cache.createdOrders.Where(o => o.productId == purchase.ProductId).OrderBy(o => o.createdAt).FirstOrDefault()?.orderNo ?? "";
            // The product key comes from the matching created order, else from the catalog by
            // product id, else it is empty.
            var key = cache.createdOrders.FirstOrDefault(o => orderNo.Length > 0 && o.orderNo == orderNo)?.productKey
                ?? catalog().AllProducts.FirstOrDefault(d => d.ProductId == purchase.ProductId)?.Key ?? "";
            cache.pendingPurchases.Add(NewPending(orderNo, key, purchase));
            Log.Info(F("OrderRecoveryService: promoted restored purchase into pending cache. orderNo={0} productId={1} purchaseToken={2}",
                OrEmpty(orderNo), purchase.ProductId, ServerLogSanitizer.Mask(purchase.PurchaseToken, 12)));
        }
        cache.Save();
        return cache;
    }

    private void PruneCancelledOrders()
    {
        var cache = LoadCache();
        var now = OnlineTime.UnixNow();
        // An order is dropped only if it was cancelled, a full day has passed and no pending
        // purchase carries its number. Cancelled at 1000, it goes from 87400 on (1000 + 86400).
        // Orders with cancelledAt 0 are kept whatever their age.
        var stale = cache.createdOrders.Where(o => o.cancelledAt > 0 && now - o.cancelledAt >= CancelledOrderLifetimeSeconds
            && cache.pendingPurchases.All(p => p.orderNo != o.orderNo)).ToList();
        if (stale.Count == 0) return;
        foreach (var order in stale)
        {
            cache.createdOrders.Remove(order);
            Log.Info(F("OrderRecoveryService: forgot a cancelled created order. orderNo={0} productId={1}", order.orderNo, OrEmpty(order.productId)));
        }
        cache.Save();
    }

    /// <summary>
    /// Replaces missing store values with empty strings, so later comparisons and requests work
    /// with non-null text.
    /// </summary>
    private static CachedPendingPurchase NewPending(string orderNo, string key, PlatformPurchaseRecord purchase) => new()
    {
        orderNo = orderNo ?? "",
        productKey = key ?? "",
        productId = purchase.ProductId ?? "",
        purchaseToken = purchase.PurchaseToken ?? "",
        orderId = purchase.OrderId ?? "",
        purchaseState = purchase.PurchaseState ?? PlatformPurchaseRecord.StateUnspecified,
        clientTraceId = CachedPendingPurchase.NewTraceId(),
        recoverTried = false,
        retryCount = 0,
        updatedAt = OnlineTime.UnixNow(),
    };

    /// <summary>
    /// Formats with the invariant culture, so numbers in the log look the same whatever the
    /// player's language.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string OrEmpty(string? text) => ServerLogSanitizer.OrEmpty(text);
}
