/*
 * Turns the asynchronous answers of the store's client into one-shot callbacks for initialization,
 * purchase and restore, each kept in a field until its answer comes. Initialize goes through
 * Connect, HandleSetupFinished, QueryProductDetails and HandleProductDetails, which fills the
 * price and detail maps. Purchase stores its request and launches at once if the client is ready
 * and knows the product; otherwise it queries that one product first, reconnecting if needed, and
 * launches from HandleProductDetails. The outcome of a launched dialog arrives in
 * HandlePurchasesUpdated. The request fields have no lock, so the public methods must be called on
 * the main thread, where the queued handlers run.
 */
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// Drives the store's billing client: connects it, loads product details and prices, launches the purchase
/// dialog, hears purchase updates and lists owned purchases. It never acknowledges or consumes a purchase: the
/// game server does that after checking the token. Store callbacks come on the store's threads and are handed
/// to the main thread through the dispatcher; every state change happens there.
/// </summary>
public sealed class GooglePlayBillingBridge : IPlatformBilling
{
    public const int BillingResponseOk = 0;
    public const int BillingResponseUserCanceled = 1;
    public const string ProductTypeInApp = "inapp";

    public const string NotConfigured = "Google Play Billing product is not configured.";
    public const string ActivityUnavailable = "The game window is unavailable, so the store's purchase dialog cannot be shown.";
    public const string SetupFailed = "Google Play Billing setup failed.";
    public const string QueryFailed = "Google Play Billing product query failed.";
    public const string NoDetails = "Google Play returned no product details. Check SKU, track, tester account, and install source.";
    public const string NoDetailsFor = "Google Play returned no product details for ";
    public const string ClientUnavailable = "Google Play Billing client is unavailable.";
    public const string DetailsNotLoadedFor = "Google Play Billing product details are not loaded for ";
    public const string LaunchFailed = "Failed to launch Google Play purchase flow.";
    public const string Cancelled = "Google Play purchase was cancelled by the user.";
    public const string PurchaseFailed = "Google Play purchase failed.";
    public const string NoPurchaseRecords = "Google Play returned no purchase records.";

    private readonly Func<IBillingClientPort?> portSource;
    private readonly Dictionary<string, string> localizedPrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BillingProductDetails> productDetailsById = new(StringComparer.Ordinal);
    /// <summary>
    /// Set once, in Connect, and kept through a disconnect so the same client can be reconnected.
    /// Non-null therefore does not mean connected; isReady has to be checked as well.
    /// </summary>
    private IBillingClientPort? billingClient;
    private BillingCallbackDispatcher? dispatcher;
    private BillingPurchasesUpdatedListener? purchasesUpdatedListener;
    private Action<bool, string>? initializeCallback;
    private Action<PlatformPurchaseResult>? purchaseCallback;
    private Action<List<PlatformPurchaseRecord>>? restoreCallback;
    /// <summary>
    /// The ids asked for most recently: the whole catalogue after Initialize, a single id after
    /// QueryOnDemand. HandleProductDetails compares the answer with this list to log what is
    /// missing.
    /// </summary>
    private List<string> lastProductIds = new();
    /// <summary>
    /// Besides naming the product, this decides how a product answer is read: null means it
    /// completes an initialization, non-null means a purchase is waiting to be launched.
    /// </summary>
    private RechargeProductDefinition? pendingPurchaseDefinition;
    private string pendingPurchaseObfuscatedAccountId = "";
    /// <summary>
    /// Can be true while billingClient is null, because an empty catalogue counts as ready without
    /// connecting. That is why the methods that use the client test both.
    /// </summary>
    private bool isReady;

    /// <param name="portSource">The platform's billing client, read before each connection or purchase.</param>
    public GooglePlayBillingBridge(Func<IBillingClientPort?>? portSource = null)
    {
        // The default is a lambda and not a stored port, so a port assigned to
        // BillingClientPorts.Current after this constructor ran is still found.
        this.portSource = portSource ?? (() => BillingClientPorts.Current);
    }

    public bool IsAvailable => true;

    public bool IsReady => isReady;

    public int LoadedDetailCount => productDetailsById.Count;

    public bool HasClient => billingClient != null;

    /// <summary>
    /// Gives an empty string for a null, empty or unknown id, and also between Initialize and the
    /// store's answer, since Initialize clears the prices.
    /// </summary>
    public string GetLocalizedPrice(string productId) =>
        !string.IsNullOrEmpty(productId) && localizedPrices.TryGetValue(productId, out var price) ? price : "";

    public void Initialize(Component host, IReadOnlyList<RechargeProductDefinition> products, Action<bool, string> callback)
    {
        // Must come before any connection, because Dispatch drops callbacks while there is no
        // dispatcher.
        EnsureDispatcher();
        initializeCallback = callback;
        localizedPrices.Clear();
        productDetailsById.Clear();
        // Null products and empty ids fall out and repeats collapse by ordinal comparison: "a",
        // "", "a", "b" becomes "a", "b", while "A" and "a" would both stay.
        lastProductIds = (products ?? []).Select(p => p?.ProductId ?? "").Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        Log.Info(F("GooglePlayBillingBridge: initialize requested. productCount={0} productIds=[{1}]", lastProductIds.Count, Join(lastProductIds)));
        // With nothing to query there is no need for a connection: the callback runs before
        // Initialize returns, and a client that was never created stays null.
        if (lastProductIds.Count == 0)
        {
            isReady = true;
            TakeInitializeCallback()?.Invoke(true, "");
            return;
        }
        Connect();
    }

    public void Purchase(Component host, RechargeProductDefinition? definition, string? obfuscatedAccountId, Action<PlatformPurchaseResult> callback)
    {
        EnsureDispatcher();
        var productId = definition?.ProductId ?? "";
        Log.Info(F("GooglePlayBillingBridge: purchase requested. productId={0} isReady={1} billingClientNull={2} loadedDetailCount={3}",
            OrEmpty(productId), isReady, billingClient == null, productDetailsById.Count));
        // Both refusals come before any field is written, so a rejected call leaves the state of a
        // purchase already waiting as it was.
        if (definition == null || productId.Length == 0)
        {
            callback?.Invoke(PlatformPurchaseResult.Failed(false, NotConfigured));
            return;
        }
        if (CurrentActivity() == null)
        {
            callback?.Invoke(PlatformPurchaseResult.Failed(false, ActivityUnavailable));
            return;
        }
        // Stored before launching or querying, because both paths read the request from these
        // fields and the result comes back later through the handlers, not through this call.
        purchaseCallback = callback;
        pendingPurchaseDefinition = definition;
        pendingPurchaseObfuscatedAccountId = obfuscatedAccountId ?? "";
        // The dialog needs the product's loaded details, so a ready client alone is not enough. If
        // the catalogue answer held "a" only, buying "a" launches here and buying "b" goes to
        // QueryOnDemand.
        if (billingClient != null && isReady && productDetailsById.ContainsKey(productId))
        {
            LaunchPendingPurchase();
            return;
        }
        if (billingClient != null && isReady)
            Log.Warning(F("GooglePlayBillingBridge: product details are missing before launch, querying current SKU on demand. requestedProductId={0} loadedProductIds=[{1}]", productId, Join(productDetailsById.Keys)));
        else
            Log.Warning(F("GooglePlayBillingBridge: purchase requires an on-demand billing reconnect/query. productId={0} isReady={1} billingClientNull={2}", productId, isReady, billingClient == null));
        QueryOnDemand(productId);
    }

    public void RestorePurchases(Component host, Action<List<PlatformPurchaseRecord>> callback)
    {
        EnsureDispatcher();
        // Unlike Purchase, this does not reconnect: without a ready client the caller gets an
        // empty list at once.
        if (!isReady || billingClient == null)
        {
            callback?.Invoke(new List<PlatformPurchaseRecord>());
            return;
        }
        // Stored before the query so that whichever ends the request, the queued answer or the
        // catch below, can take it.
        restoreCallback = callback;
        try
        {
            billingClient.QueryPurchases(new BillingPurchasesResponseListener(this).OnQueryPurchasesResponse);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"GooglePlayBillingBridge: query purchases threw. exception={e.Message}");
            // Taking the callback also clears it, so an answer that still arrives after the
            // exception finds nothing to call.
            TakeRestoreCallback()?.Invoke(new List<PlatformPurchaseRecord>());
        }
    }

    internal void Dispatch(Action action)
    {
        // Runs on the store's threads while the main thread may replace the field; the local copy
        // makes the null test and the call use the same dispatcher.
        var target = dispatcher;
        if (target != null) target.Enqueue(action);
        else Log.Warning("GooglePlayBillingBridge: a billing callback arrived without a dispatcher and was dropped.");
    }

    /// <summary>
    /// Gives handlers a code and a non-null text even for a null result, so they can compare and
    /// log without further checks.
    /// </summary>
    internal static (int Code, string Message) Read(BillingResult? result) =>
        result == null ? (BillingResult.Missing, "") : (result.ResponseCode, result.DebugMessage ?? "");

    /// <summary>
    /// A successful setup does not yet set isReady; that waits for the product answer. On failure a
    /// waiting purchase is failed first, then the initialization, and each step does nothing for a
    /// callback that is not there.
    /// </summary>
    internal void HandleSetupFinished(int code, string message, IReadOnlyList<string> productIds)
    {
        Log.Info(F("GooglePlayBillingBridge: billing setup finished. responseCode={0} debugMessage={1} productIds=[{2}]", code, OrEmpty(message), Join(productIds)));
        if (code == BillingResponseOk)
        {
            QueryProductDetails(productIds);
            return;
        }
        var text = Or(message, SetupFailed);
        FailPendingPurchase(false, text);
        CompleteInitialize(false, text);
    }

    internal void HandleServiceDisconnected()
    {
        Log.Warning("GooglePlayBillingBridge: billing service disconnected.");
        // Client and loaded details are kept. The next Purchase sees isReady false and goes
        // through QueryOnDemand to Connect, which starts the connection again on the same client.
        isReady = false;
    }

    internal void HandleProductDetails(int code, string message, IReadOnlyList<BillingProductDetails> details, int unfetchedCount)
    {
        Log.Info(F("GooglePlayBillingBridge: product details response received. responseCode={0} debugMessage={1} requestedCount={2} returnedCount={3} unfetchedCount={4}",
            code, OrEmpty(message), lastProductIds.Count, details.Count, unfetchedCount));
        // A failed answer returns before the maps are cleared, so details and prices loaded
        // earlier survive it.
        if (code != BillingResponseOk)
        {
            var text = Or(message, QueryFailed);
            FailPendingPurchase(false, text);
            CompleteInitialize(false, text);
            return;
        }
        // The answer replaces the maps instead of adding to them, so after an on-demand query they
        // hold only what that query returned.
        productDetailsById.Clear();
        localizedPrices.Clear();
        foreach (var detail in details)
        {
            // Entries without an id cannot be looked up and are skipped; if an id occurs twice,
            // the later entry wins.
            if (string.IsNullOrEmpty(detail?.ProductId)) continue;
            productDetailsById[detail.ProductId] = detail;
            localizedPrices[detail.ProductId] = detail.FormattedPrice ?? "";
            Log.Info(F("GooglePlayBillingBridge: product detail loaded. productId={0} formattedPrice={1} hasOfferToken={2}",
                detail.ProductId, OrEmpty(detail.FormattedPrice), !string.IsNullOrEmpty(detail.OfferToken)));
        }
        // A partial answer is only logged. With "a" and "b" requested and "a" returned, "b" is
        // named in the warning and initialization still succeeds; only an answer with no usable
        // detail at all fails, just below.
        var missing = lastProductIds.Where(id => !productDetailsById.ContainsKey(id)).ToList();
        if (missing.Count > 0) Log.Warning("GooglePlayBillingBridge: product details missing for " + Join(missing));
        if (productDetailsById.Count == 0)
        {
            FailPendingPurchase(false, NoDetails + " productId=" + (pendingPurchaseDefinition?.ProductId ?? ""));
            CompleteInitialize(false, NoDetails);
            return;
        }
        // No purchase is waiting, so this answer belongs to an initialization and completes it.
        if (pendingPurchaseDefinition == null)
        {
            CompleteInitialize(true, "");
            return;
        }
        var productId = pendingPurchaseDefinition.ProductId;
        if (productDetailsById.ContainsKey(productId))
        {
            // This path does not go through CompleteInitialize, so the flag is set here; otherwise
            // the next purchase would reconnect although the client has just answered.
            isReady = true;
            Log.Info(F("GooglePlayBillingBridge: on-demand product query succeeded, continuing purchase launch. productId={0} loadedDetailCount={1}", productId, productDetailsById.Count));
            LaunchPendingPurchase();
            return;
        }
        FailPendingPurchase(false, NoDetailsFor + productId);
    }

    internal void HandlePurchasesUpdated(int code, string message, IReadOnlyList<BillingPurchase> purchases)
    {
        Log.Info(F("GooglePlayBillingBridge: purchases updated. responseCode={0} debugMessage={1} purchaseCount={2}", code, OrEmpty(message), purchases.Count));
        // Taken and cleared first, so one purchase is reported at most once: a second update, or
        // one that comes when no purchase is waiting, ends at the null check without touching the
        // other fields.
        var callback = purchaseCallback;
        purchaseCallback = null;
        if (callback == null) return;
        pendingPurchaseDefinition = null;
        if (code == BillingResponseUserCanceled)
        {
            pendingPurchaseObfuscatedAccountId = "";
            callback(PlatformPurchaseResult.Failed(true, Cancelled));
            return;
        }
        if (code != BillingResponseOk)
        {
            pendingPurchaseObfuscatedAccountId = "";
            callback(PlatformPurchaseResult.Failed(false, Or(message, PurchaseFailed)));
            return;
        }
        if (purchases.Count == 0)
        {
            pendingPurchaseObfuscatedAccountId = "";
            callback(PlatformPurchaseResult.Failed(false, NoPurchaseRecords));
            return;
        }
        // Only the first purchase of the update is reported. Succeeded here means that the store
        // answered OK with a record; the state of the purchase itself is in the record's
        // PurchaseState, which the receiver has to read.
        var record = ToRecord(purchases[0]);
        // If the store returns no account id, the one given to Purchase is used, so the record
        // still names the account that started it. This must happen before the pending id is
        // cleared below.
        if (record.ObfuscatedAccountId.Length == 0) record.ObfuscatedAccountId = pendingPurchaseObfuscatedAccountId;
        Log.Info(F("GooglePlayBillingBridge: purchase parsed successfully. productId={0} orderId={1} purchaseState={2}", OrEmpty(record.ProductId), OrEmpty(record.OrderId), record.PurchaseState));
        callback(PlatformPurchaseResult.Succeeded(record));
        pendingPurchaseObfuscatedAccountId = "";
    }

    /// <summary>
    /// A failed query and an account that owns nothing both reach the caller as an empty list, so
    /// an empty list is no proof that nothing is owned.
    /// </summary>
    internal void HandleRestoreAnswer(int code, IReadOnlyList<BillingPurchase> purchases)
    {
        var callback = TakeRestoreCallback();
        if (callback == null) return;
        callback(code != BillingResponseOk ? new List<PlatformPurchaseRecord>() : purchases.Select(ToRecord).ToList());
    }

    private void EnsureDispatcher()
    {
        // The pattern is false for null as well as for a destroyed dispatcher, so either case
        // creates a new one.
        if (dispatcher is { IsDestroyed: false }) return;
        dispatcher = BillingCallbackDispatcher.Create();
    }

    /// <summary>
    /// A port counts as usable only if it names an activity package; a port without one is treated
    /// like no port at all, and callers report ActivityUnavailable.
    /// </summary>
    private IBillingClientPort? CurrentActivity()
    {
        var port = portSource();
        return port == null || string.IsNullOrEmpty(port.ActivityPackage) ? null : port;
    }

    /// <summary>
    /// Serves both Initialize and QueryOnDemand, so a missing window has to fail a waiting purchase
    /// as well as an initialization.
    /// </summary>
    private void Connect()
    {
        var activity = CurrentActivity();
        if (activity == null)
        {
            FailPendingPurchase(false, ActivityUnavailable);
            CompleteInitialize(false, ActivityUnavailable);
            return;
        }
        Log.Info(F("GooglePlayBillingBridge: connecting billing client. activityPackage={0} productIds=[{1}]", activity.ActivityPackage, Join(lastProductIds)));
        // Create runs once per bridge, with the listener that hears purchase updates; later calls
        // only start the connection again. The field is assigned after Create, so if Create
        // throws, the next attempt runs it again.
        if (billingClient == null)
        {
            purchasesUpdatedListener = new BillingPurchasesUpdatedListener(this);
            activity.Create(purchasesUpdatedListener.OnPurchasesUpdated);
            billingClient = activity;
        }
        // The copy fixes the ids for this connection, so the query after setup asks for what was
        // wanted when connecting.
        var listener = new BillingClientStateListener(this, lastProductIds.ToArray());
        billingClient.StartConnection(listener.OnBillingSetupFinished, listener.OnBillingServiceDisconnected);
    }

    private void QueryProductDetails(IReadOnlyList<string> productIds)
    {
        Log.Info(F("GooglePlayBillingBridge: querying product details. productCount={0} productIds=[{1}]", productIds.Count, Join(productIds)));
        if (productIds.Count == 0)
        {
            CompleteInitialize(true, "");
            return;
        }
        try
        {
            // The client is non-null here: callers are QueryOnDemand, which checks it, and
            // HandleSetupFinished, which runs only after Connect has set it.
            billingClient!.QueryProductDetails(productIds.ToArray(), new BillingProductDetailsResponseListener(this).OnProductDetailsResponse);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CompleteInitialize(false, e.Message);
        }
    }

    private void QueryOnDemand(string productId)
    {
        if (productId.Length == 0)
        {
            FailPendingPurchase(false, NotConfigured);
            return;
        }
        var activity = CurrentActivity();
        if (activity == null)
        {
            FailPendingPurchase(false, ActivityUnavailable);
            return;
        }
        // Narrowed to the one product before either branch, since Connect passes this list on to
        // the setup listener and HandleProductDetails checks the answer against it.
        lastProductIds = new List<string> { productId };
        if (billingClient != null && isReady)
        {
            Log.Info(F("GooglePlayBillingBridge: billing client already connected, querying current product on demand. productId={0}", productId));
            QueryProductDetails(lastProductIds);
            return;
        }
        Log.Info(F("GooglePlayBillingBridge: connecting billing client for on-demand product query. productId={0} activityPackage={1}", productId, activity.ActivityPackage));
        Connect();
    }

    /// <summary>
    /// Reached directly from Purchase or later from HandleProductDetails. It reads the request from
    /// the fields and does nothing if none is waiting; the client and the details are checked again
    /// here because this is the last step before the dialog.
    /// </summary>
    private void LaunchPendingPurchase()
    {
        var definition = pendingPurchaseDefinition;
        if (definition == null) return;
        if (billingClient == null)
        {
            FailPendingPurchase(false, ClientUnavailable);
            return;
        }
        if (!productDetailsById.TryGetValue(definition.ProductId, out var details))
        {
            Log.Warning(F("GooglePlayBillingBridge: launch aborted because product details are still missing after query. requestedProductId={0} loadedProductIds=[{1}]", definition.ProductId, Join(productDetailsById.Keys)));
            FailPendingPurchase(false, DetailsNotLoadedFor + definition.ProductId);
            return;
        }
        try
        {
            Log.Info(F("GooglePlayBillingBridge: launching billing flow. productId={0} formattedPrice={1} hasOfferToken={2} obfuscatedAccountIdLength={3} activityPackage={4}",
                definition.ProductId, OrEmpty(details.FormattedPrice), !string.IsNullOrEmpty(details.OfferToken), pendingPurchaseObfuscatedAccountId.Length, OrEmpty(CurrentActivity()?.ActivityPackage)));
            // The code returned here tells only whether the dialog was started. On OK the pending
            // fields stay set, because the purchase's outcome comes later through
            // HandlePurchasesUpdated.
            var (code, message) = Read(billingClient.LaunchBillingFlow(details, details.OfferToken ?? "", pendingPurchaseObfuscatedAccountId));
            Log.Info(F("GooglePlayBillingBridge: launchBillingFlow completed. productId={0} responseCode={1} debugMessage={2}", definition.ProductId, code, OrEmpty(message)));
            // A code of BillingResponseUserCanceled is passed on as a cancellation, any other as a
            // failure, with LaunchFailed as the text when the store gives none.
            if (code != BillingResponseOk) FailPendingPurchase(code == BillingResponseUserCanceled, Or(message, LaunchFailed));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(F("GooglePlayBillingBridge: launchBillingFlow threw exception. productId={0} exception={1}", definition.ProductId, e.Message));
            FailPendingPurchase(false, e.Message);
        }
    }

    /// <summary>
    /// Clears the whole request before calling back, so the callback can start a new purchase
    /// without having its fields wiped afterwards. With no purchase waiting it only clears, which
    /// lets the setup and query failures call it unconditionally.
    /// </summary>
    private void FailPendingPurchase(bool userCancelled, string message)
    {
        var callback = purchaseCallback;
        purchaseCallback = null;
        var productId = pendingPurchaseDefinition?.ProductId;
        pendingPurchaseDefinition = null;
        pendingPurchaseObfuscatedAccountId = "";
        if (callback == null) return;
        Log.Warning(F("GooglePlayBillingBridge: pending purchase failed. productId={0} userCancelled={1} error={2}", productId ?? "<null>", userCancelled, OrEmpty(message)));
        callback(PlatformPurchaseResult.Failed(userCancelled, message));
    }

    /// <summary>
    /// Sets isReady before the callback so the callback sees the new state. The callback may be
    /// absent, for example when a connection made for a purchase fails; the flag is still updated.
    /// </summary>
    private void CompleteInitialize(bool success, string message)
    {
        isReady = success;
        Log.Info(F("GooglePlayBillingBridge: initialize completed. success={0} isReady={1} loadedDetailCount={2} message={3}", success, isReady, productDetailsById.Count, OrEmpty(message)));
        TakeInitializeCallback()?.Invoke(success, message ?? "");
    }

    /// <summary>
    /// Reading and clearing in one step lets the callback run at most once, and lets it call
    /// Initialize again without its new callback being erased.
    /// </summary>
    private Action<bool, string>? TakeInitializeCallback()
    {
        var callback = initializeCallback;
        initializeCallback = null;
        return callback;
    }

    private Action<List<PlatformPurchaseRecord>>? TakeRestoreCallback()
    {
        var callback = restoreCallback;
        restoreCallback = null;
        return callback;
    }

    private static PlatformPurchaseRecord ToRecord(BillingPurchase purchase) => new()
    {
        ProductId = purchase.Products is { Count: > 0 } products ? products[0] ?? "" : "",
        PurchaseToken = purchase.PurchaseToken ?? "",
        OrderId = purchase.OrderId ?? "",
        PurchaseState = PlatformPurchaseRecord.StateName(purchase.State),
        ObfuscatedAccountId = purchase.ObfuscatedAccountId ?? "",
    };

    /// <summary>
    /// The invariant culture keeps numbers in the log the same whatever the device's locale.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Join(IEnumerable<string> ids) => string.Join(", ", ids);

    /// <summary>
    /// For log lines only, where an empty value would be easy to overlook; Or is the one that picks
    /// texts shown to callers.
    /// </summary>
    private static string OrEmpty(string? text) => string.IsNullOrEmpty(text) ? "<empty>" : text;

    private static string Or(string? text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;
}
