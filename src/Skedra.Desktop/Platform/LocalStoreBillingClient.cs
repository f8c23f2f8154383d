using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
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
    public const string NoAccount = "No account is signed in to the store.";

    private readonly Func<string> storeBaseUrl;
    private readonly Func<Task<string?>> idToken;
    private readonly IPurchaseDialog dialog;
    private readonly HttpClient http;
    private Action<BillingResult, IReadOnlyList<BillingPurchase>>? purchasesUpdated;
    private volatile bool connected;

    /// <param name="storeBaseUrl">The store's address ("http://127.0.0.1:port/store/v1/"), read at each call.</param>
    /// <param name="idToken">A fresh ID token of the signed-in account; null when none is signed in.</param>
    public LocalStoreBillingClient(Func<string> storeBaseUrl, Func<Task<string?>> idToken, IPurchaseDialog dialog, HttpMessageHandler? handler = null)
    {
        this.storeBaseUrl = storeBaseUrl;
        this.idToken = idToken;
        this.dialog = dialog;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Empty while no store address is known: no purchase dialog can be shown then.</summary>
    /// <summary>Runs after the store took a payment and before the game hears of it (a test's fault point).</summary>
    public Action? AfterStorePayment { get; set; }

    public string ActivityPackage => string.IsNullOrEmpty(storeBaseUrl()) ? "" : "skedra.desktop";

    public void Create(Action<BillingResult, IReadOnlyList<BillingPurchase>> onPurchasesUpdated) => purchasesUpdated = onPurchasesUpdated;

    public void StartConnection(Action<BillingResult> onSetupFinished, Action onDisconnected) => Background(async () =>
    {
        var (ok, _, error) = await Get("products", null);
        connected = ok;
        onSetupFinished(ok ? BillingResult.Success() : new BillingResult(BillingResult.ServiceUnavailable, error));
    }, e => onSetupFinished(new BillingResult(BillingResult.ServiceUnavailable, e)));

    public void QueryProductDetails(IReadOnlyList<string> productIds, Action<BillingProductDetailsAnswer> onAnswer)
    {
        var wanted = productIds.ToArray();
        Background(async () =>
        {
            var (ok, data, error) = await Get("products", null);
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

    public void QueryPurchases(Action<BillingResult, IReadOnlyList<BillingPurchase>> onAnswer) => Background(async () =>
    {
        var token = await idToken();
        if (string.IsNullOrEmpty(token))
        {
            onAnswer(new BillingResult(BillingResult.Error, NoAccount), []);
            return;
        }
        var (ok, data, error) = await Get("purchases", token);
        onAnswer(ok ? BillingResult.Success() : new BillingResult(BillingResult.Error, error), ok ? Purchases(data?["purchases"]) : []);
    }, e => onAnswer(new BillingResult(BillingResult.Error, e), []));

    public void Dispose() => http.Dispose();

    private void Buy(string productId, string accountId, bool pending) => Background(async () =>
    {
        var token = await idToken();
        if (string.IsNullOrEmpty(token))
        {
            Deliver(new BillingResult(BillingResult.Error, NoAccount), []);
            return;
        }
        var body = new JsonObject { ["product_id"] = productId, ["obfuscated_account_id"] = accountId, ["pending"] = pending }.ToJsonString();
        using var request = new HttpRequestMessage(HttpMethod.Post, Url("purchases")) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var (ok, data, error) = await Send(request);
        if (!ok || data == null)
        {
            Deliver(new BillingResult(BillingResult.Error, error), []);
            return;
        }
        AfterStorePayment?.Invoke();
        Deliver(BillingResult.Success(), Purchases(new JsonArray(data.DeepClone())));
    }, e => Deliver(new BillingResult(BillingResult.Error, e), []));

    private void Deliver(BillingResult result, IReadOnlyList<BillingPurchase> purchases) => purchasesUpdated?.Invoke(result, purchases);

    private async Task<(bool Ok, JsonNode? Data, string Error)> Get(string path, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(path));
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return await Send(request);
    }

    private async Task<(bool Ok, JsonNode? Data, string Error)> Send(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) return (false, null, $"The store answered HTTP {(int)response.StatusCode}.");
        var root = JsonNode.Parse(text);
        if (root?["code"]?.GetValue<int>() != 0) return (false, null, "The store refused: " + (root?["message"]?.GetValue<string>() ?? "no reason"));
        return (true, root?["data"], "");
    }

    private string Url(string path)
    {
        var baseUrl = storeBaseUrl();
        if (!GameServerApi.IsSecureEnough(baseUrl)) throw new InvalidOperationException("The store's address must be https or a loopback address.");
        return baseUrl.TrimEnd('/') + "/" + path;
    }

    private static List<BillingPurchase> Purchases(JsonNode? list) =>
        (list as JsonArray ?? []).Where(p => p != null).Select(p => new BillingPurchase(
            [Text(p, "product_id")], Text(p, "purchase_token"), Text(p, "order_id"),
            p!["state"]?.GetValue<int>() ?? 0, Text(p, "obfuscated_account_id"))).ToList();

    private static string Text(JsonNode? node, string key) => node?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Runs on a worker thread; a failure is answered through <paramref name="failed"/>, never thrown.</summary>
    private static void Background(Func<Task> work, Action<string> failed) => Task.Run(async () =>
    {
        try { await work(); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"LocalStoreBillingClient: the store could not be reached. error={e.Message}");
            failed("The store could not be reached: " + e.Message);
        }
    });
}
