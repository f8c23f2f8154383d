using System.Text.Json.Nodes;
using Skedra.Engine;
using Skedra.Game.Online;
using Skedra.Game.Progression.Store;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's platform store for the purchase layer: the local store's items (products that are not coin
/// packs), bought with the same purchase dialog as the coin packs and the signed-in buyer's ID token, and
/// finished (consumed) by the game once granted. The HTTP runs on worker threads; every answer is handed to
/// the main thread.
/// </summary>
public sealed class LocalStoreItemClient : IPlatformStore, IDisposable
{
    private const string Owner = "LocalStoreItemClient";

    private readonly LocalStoreConnection store;
    private readonly IPurchaseDialog dialog;

    public LocalStoreItemClient(Func<string> storeBaseUrl, Func<Task<string?>> idToken, IPurchaseDialog dialog, HttpMessageHandler? handler = null)
    {
        store = new LocalStoreConnection(storeBaseUrl, idToken, handler);
        this.dialog = dialog;
    }

    /// <summary>Runs after the store took a payment and before the game hears of it (a test's fault point).</summary>
    public Action? AfterStorePayment { get; set; }

    public void FetchProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<PlatformStoreProduct>?> answer)
    {
        var wanted = productIds.ToHashSet(StringComparer.Ordinal);
        if (!store.HasAddress)
        {
            answer(null);
            return;
        }
        Run(async () =>
        {
            var (ok, data, _) = await store.Get("products", null);
            if (!ok) return () => answer(null);
            var found = (data?["products"]?.AsArray() ?? [])
                .Where(p => Text(p, "kind") == "item" && wanted.Contains(Text(p, "product_id")))
                .Select(p => new PlatformStoreProduct(Text(p, "product_id"), Text(p, "title"), Price(p), Text(p, "currency")))
                .ToList();
            return () => answer(found);
        }, () => answer(null));
    }

    public void Purchase(PlatformStoreProduct product, Action<PlatformStoreResult> answer)
    {
        if (!store.HasAddress)
        {
            answer(new PlatformStoreResult(PlatformStoreOutcome.Failed, Reason: "The store is not connected."));
            return;
        }
        dialog.Ask(new BillingProductDetails(product.ProductId, product.FormattedPrice, "", product.Title), choice =>
        {
            switch (choice.Kind)
            {
                case PurchaseDialogAnswerKind.Cancel:
                    Post(() => answer(new PlatformStoreResult(PlatformStoreOutcome.Cancelled)));
                    return;
                case PurchaseDialogAnswerKind.Error:
                    Post(() => answer(new PlatformStoreResult(PlatformStoreOutcome.Failed, Reason: $"The store failed with code {choice.ErrorCode}.")));
                    return;
            }
            var pending = choice.Kind == PurchaseDialogAnswerKind.Pending;
            Run(async () =>
            {
                var token = await store.IdToken();
                if (string.IsNullOrEmpty(token)) return () => answer(new PlatformStoreResult(PlatformStoreOutcome.Failed, Reason: LocalStoreConnection.NoAccount));
                var (ok, data, error) = await store.Post("purchases", new JsonObject { ["product_id"] = product.ProductId, ["obfuscated_account_id"] = "", ["pending"] = pending }, token);
                if (!ok || data == null) return () => answer(new PlatformStoreResult(PlatformStoreOutcome.Failed, Reason: error));
                AfterStorePayment?.Invoke();
                var purchase = Purchase(data);
                return () => answer(new PlatformStoreResult(purchase.IsPending ? PlatformStoreOutcome.Pending : PlatformStoreOutcome.Purchased, purchase));
            }, () => answer(new PlatformStoreResult(PlatformStoreOutcome.Failed, Reason: "The store could not be reached.")));
        });
    }

    public void QueryOwned(Action<IReadOnlyList<PlatformStorePurchase>?> answer)
    {
        if (!store.HasAddress)
        {
            answer(null);
            return;
        }
        Run(async () =>
        {
            var token = await store.IdToken();
            if (string.IsNullOrEmpty(token)) return () => answer(null);
            var (ok, data, _) = await store.Get("purchases?kind=item", token);
            if (!ok) return () => answer(null);
            var owned = (data?["purchases"]?.AsArray() ?? []).Where(p => p != null).Select(p => Purchase(p!)).ToList();
            return () => answer(owned);
        }, () => answer(null));
    }

    public void Finish(PlatformStorePurchase purchase, Action<bool> answer) => Run(async () =>
    {
        var token = await store.IdToken();
        if (string.IsNullOrEmpty(token)) return () => answer(false);
        var (ok, data, _) = await store.Post($"purchases/{Uri.EscapeDataString(purchase.PurchaseToken)}/consume", null, token);
        var changed = ok && data?["changed"]?.GetValue<bool>() == true;
        return () => answer(changed);
    }, () => answer(false));

    public void Dispose() => store.Dispose();

    private static PlatformStorePurchase Purchase(JsonNode p) =>
        new(Text(p, "product_id"), Text(p, "purchase_token"), Text(p, "order_id"), (p["state"]?.GetValue<int>() ?? 0) == StorePendingState);

    /// <summary>The store numbers purchase states as the phone's billing library does: 1 purchased, 2 pending.</summary>
    private const int StorePendingState = 2;

    /// <summary>The price from micro-units, with two decimals (2.99, 1.00).</summary>
    private static decimal Price(JsonNode? product)
    {
        var micros = product?["price_micros"]?.GetValue<long>() ?? 0;
        return decimal.Round(micros / 1_000_000m, 2) + 0.00m;
    }

    private static string Text(JsonNode? node, string key) => LocalStoreConnection.Text(node, key);

    /// <summary>Work on a worker thread whose answer (or, on failure, <paramref name="failed"/>) runs on the main thread.</summary>
    private static void Run(Func<Task<Action>> work, Action failed) => LocalStoreConnection.Background(Owner, async () =>
    {
        var then = await work();
        Post(then);
    }, _ => Post(failed));

    private static void Post(Action action) => MainThread.Post(action);
}
