using System.Text.Json.Nodes;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Desktop.Platform;

/// <summary>
/// The desktop's billing client: the local store beside the game server, over loopback HTTP. Products and
/// prices come from the store; a purchase is confirmed in the purchase dialog and then made at the store with
/// the buyer's own ID token; "owned" is what the buyer bought and the server has not consumed. Every answer is
/// delivered on a worker thread, as the phone's billing library does.
/// </summary>
public sealed class LocalStoreBillingClient : IBillingClientPort, IDisposable
{
    public const string NotConnected = "The store is not connected.";
    public const string NoAccount = LocalStoreConnection.NoAccount;
    private const string Owner = "LocalStoreBillingClient";

    private readonly LocalStoreConnection store;
    private readonly IPurchaseDialog dialog;
    private Action<BillingResult, IReadOnlyList<BillingPurchase>>? purchasesUpdated;
    private volatile bool connected;

    /// <param name="storeBaseUrl">The store's address ("http://127.0.0.1:port/store/v1/"), read at each call.</param>
    /// <param name="idToken">A fresh ID token of the signed-in account; null when none is signed in.</param>
    public LocalStoreBillingClient(Func<string> storeBaseUrl, Func<Task<string?>> idToken, IPurchaseDialog dialog, HttpMessageHandler? handler = null)
    {
        store = new LocalStoreConnection(storeBaseUrl, idToken, handler);
        this.dialog = dialog;
    }

    /// <summary>Runs after the store took a payment and before the game hears of it (a test's fault point).</summary>
    public Action? AfterStorePayment { get; set; }

    /// <summary>Empty while no store address is known: no purchase dialog can be shown then.</summary>
    public string ActivityPackage => store.HasAddress ? "skedra.desktop" : "";

    public void Create(Action<BillingResult, IReadOnlyList<BillingPurchase>> onPurchasesUpdated) => purchasesUpdated = onPurchasesUpdated;

    public void StartConnection(Action<BillingResult> onSetupFinished, Action onDisconnected) => LocalStoreConnection.Background(Owner, async () =>
    {
        var (ok, _, error) = await store.Get("products", null);
        connected = ok;
        onSetupFinished(ok ? BillingResult.Success() : new BillingResult(BillingResult.ServiceUnavailable, error));
    }, e => onSetupFinished(new BillingResult(BillingResult.ServiceUnavailable, e)));

    public void QueryProductDetails(IReadOnlyList<string> productIds, Action<BillingProductDetailsAnswer> onAnswer)
    {
        var wanted = productIds.ToArray();
        LocalStoreConnection.Background(Owner, async () =>
        {
            var (ok, data, error) = await store.Get("products", null);
            if (!ok)
            {
                onAnswer(new BillingProductDetailsAnswer(new BillingResult(BillingResult.ServiceUnavailable, error), [], wanted.Length));
                return;
            }
            var found = new List<BillingProductDetails>();
            foreach (var product in data?["products"]?.AsArray() ?? [])
            {
                var id = Text(product, "product_id");
                if (!wanted.Contains(id, StringComparer.Ordinal)) continue;
                found.Add(new BillingProductDetails(id, Text(product, "formatted_price"), Text(product, "offer_token"), Text(product, "title")));
            }
            onAnswer(new BillingProductDetailsAnswer(BillingResult.Success(), found, wanted.Length - found.Count));
        }, e => onAnswer(new BillingProductDetailsAnswer(new BillingResult(BillingResult.ServiceUnavailable, e), [], wanted.Length)));
    }

    public BillingResult LaunchBillingFlow(BillingProductDetails details, string offerToken, string obfuscatedAccountId)
    {
        if (!connected) return new BillingResult(BillingResult.ServiceUnavailable, NotConnected);
        if (purchasesUpdated == null) return new BillingResult(BillingResult.DeveloperError, "The billing client was not created.");
        dialog.Ask(details, answer =>
        {
            switch (answer.Kind)
            {
                case PurchaseDialogAnswerKind.Cancel:
                    Deliver(new BillingResult(BillingResult.UserCanceled, "The purchase was cancelled."), []);
                    break;
                case PurchaseDialogAnswerKind.Error:
                    Deliver(new BillingResult(answer.ErrorCode, $"The store failed with code {answer.ErrorCode}."), []);
                    break;
                default:
                    Buy(details.ProductId, obfuscatedAccountId, answer.Kind == PurchaseDialogAnswerKind.Pending);
                    break;
            }
        });
        return BillingResult.Success();
    }

    /// <summary>The owned coin packs: the store items of the purchase layer are settled by it, not by the server's orders.</summary>
    public void QueryPurchases(Action<BillingResult, IReadOnlyList<BillingPurchase>> onAnswer) => LocalStoreConnection.Background(Owner, async () =>
    {
        var token = await store.IdToken();
        if (string.IsNullOrEmpty(token))
        {
            onAnswer(new BillingResult(BillingResult.Error, NoAccount), []);
            return;
        }
        var (ok, data, error) = await store.Get("purchases?kind=coins", token);
        onAnswer(ok ? BillingResult.Success() : new BillingResult(BillingResult.Error, error), ok ? Purchases(data?["purchases"]) : []);
    }, e => onAnswer(new BillingResult(BillingResult.Error, e), []));

    public void Dispose() => store.Dispose();

    private void Buy(string productId, string accountId, bool pending) => LocalStoreConnection.Background(Owner, async () =>
    {
        var token = await store.IdToken();
        if (string.IsNullOrEmpty(token))
        {
            Deliver(new BillingResult(BillingResult.Error, NoAccount), []);
            return;
        }
        var (ok, data, error) = await store.Post("purchases", new JsonObject { ["product_id"] = productId, ["obfuscated_account_id"] = accountId, ["pending"] = pending }, token);
        if (!ok || data == null)
        {
            Deliver(new BillingResult(BillingResult.Error, error), []);
            return;
        }
        AfterStorePayment?.Invoke();
        Deliver(BillingResult.Success(), Purchases(new JsonArray(data.DeepClone())));
    }, e => Deliver(new BillingResult(BillingResult.Error, e), []));

    private void Deliver(BillingResult result, IReadOnlyList<BillingPurchase> purchases) => purchasesUpdated?.Invoke(result, purchases);

    private static List<BillingPurchase> Purchases(JsonNode? list) =>
        (list as JsonArray ?? []).Where(p => p != null).Select(p => new BillingPurchase(
            [Text(p, "product_id")], Text(p, "purchase_token"), Text(p, "order_id"),
            p!["state"]?.GetValue<int>() ?? 0, Text(p, "obfuscated_account_id"))).ToList();

    private static string Text(JsonNode? node, string key) => LocalStoreConnection.Text(node, key);
}
