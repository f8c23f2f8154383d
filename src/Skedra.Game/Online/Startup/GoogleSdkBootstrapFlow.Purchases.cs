/*
 * Sells coin packs and finishes orders that were left open. A purchase makes sure of a session,
 * has the game server create an order, lets the store charge for it, submits the store's purchase
 * to the server, and grants the reward only when the server calls the order paid.
 * OrderRecoveryService is told of each stage before the next begins, so an interrupted order is on
 * record. Restoring runs the same recovery as start-up. Both share purchaseFlowRunning and the
 * waiting overlay, and both need the services that EnsureServices builds.
 */
using System.Collections;
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>The flow's coin-pack purchases: the billing bridge, the purchase and restore routines and the order recovery.</summary>
public sealed partial class GoogleSdkBootstrapFlow
{
    public const string RestoreBusy = "Purchase flow is busy. Please try again.";
    public const string RestoreNeedsLogin = "Login is required before restoring purchases.";
    public const string RestoreNoBilling = "Billing is unavailable right now.";
    public const string ProcessingFallback = "Processing payment, please wait";
    public const string CanceledFallback = "Payment canceled";
    /// <summary>
    /// Shown as it stands, without a lookup in the language table, unlike the two fallbacks above.
    /// </summary>
    public const string PendingMessage = "Your payment is pending. The coins arrive as soon as the store confirms it.";

    /// <summary>
    /// Stays null when the platform has no billing client and the game does not run on a
    /// development host, so each use checks for null first.
    /// </summary>
    private IPlatformBilling? billing;
    private RewardService rewardService = null!;
    private RechargeGrant rechargeGrant = null!;
    private OrderRecoveryService orderRecoveryService = null!;
    /// <summary>
    /// True while a purchase, or the recovery part of a restore, is running. StartPurchase and
    /// RestorePurchases refuse while it is set, and EndPurchaseUi is the one place that clears it.
    /// </summary>
    private bool purchaseFlowRunning;

    /// <summary>The game's adapters, set by the game's start-up; none: purchases grant nothing (and say so).</summary>
    public static Func<IGameRewardAdapter>? RewardAdapterFactory { get => State.RewardAdapterFactory; set => State.RewardAdapterFactory = value; }

    public static Func<IRechargeGameAdapter>? RechargeGameFactory { get => State.RechargeGameFactory; set => State.RechargeGameFactory = value; }

    /// <summary>Replaces the billing bridge (tests); by default the store's bridge when the platform has a billing client.</summary>
    public static Func<IPlatformBilling?>? BillingFactory { get => State.BillingFactory; set => State.BillingFactory = value; }

    /// <summary>
    /// Null means either that the services are not built yet or that this platform has no billing.
    /// </summary>
    public IPlatformBilling? Billing => initialized ? billing : null;

    public OrderRecoveryService? OrderRecovery => initialized ? orderRecoveryService : null;

    public RewardService? Rewards => initialized ? rewardService : null;

    public bool IsPurchaseFlowRunning => purchaseFlowRunning;

    /// <summary>
    /// Does not build the services: a price asked for before EnsureServices has run is "", the same
    /// as for a pack without a product ID.
    /// </summary>
    public string GetLocalizedPrice(RechargeProductDefinition? definition) =>
        definition == null || billing == null || string.IsNullOrEmpty(definition.ProductId) ? "" : billing.GetLocalizedPrice(definition.ProductId);

    /// <summary>
    /// Returns before the purchase is over and reports nothing to the caller; the outcome reaches
    /// the player through messages and the game adapter.
    /// </summary>
    public void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null)
    {
        if (definition == null) return;
        EnsureServices();
        if (purchaseFlowRunning)
        {
            Log.Warning($"GoogleSdkBootstrapFlow: purchase ignored because another flow is already running. productId={ServerLogSanitizer.OrEmpty(definition.ProductId)}");
            return;
        }
        StartRoutine(PurchaseRoutine(definition));
    }

    /// <summary>
    /// The callback gets false and a reason when the restore could not run, and true with "" when
    /// the recovery ran to its end. True does not say that anything was granted.
    /// </summary>
    public void RestorePurchases(Action<bool, string>? callback)
    {
        EnsureServices();
        if (purchaseFlowRunning)
        {
            callback?.Invoke(false, RestoreBusy);
            return;
        }
        StartRoutine(RestoreRoutine(callback));
    }

    /// <summary>
    /// Called once, from EnsureServices, after gameServerApi has been set, because the recovery
    /// service takes it. The order inside matters as well: RechargeGrant needs the reward service,
    /// and the recovery needs the grant. The factories are read here only, so one that is set later
    /// has no effect on this flow.
    /// </summary>
    private void CreatePurchaseServices()
    {
        billing = BillingFactory != null ? BillingFactory() : DefaultBilling();
        rewardService = new RewardService(RewardAdapterFactory?.Invoke());
        rechargeGrant = new RechargeGrant(rewardService, RechargeGameFactory?.Invoke());
        orderRecoveryService = new OrderRecoveryService(gameServerApi, rechargeGrant, RewardAppliedSave);
        // The purchase services take their places in the start-up unless something else was put there.
        if (billing != null) BillingStep ??= new BillingStartupStep();
        // Placed even when there is no billing, since StartupRecoveryRoutine passes a null billing
        // on. Without billing, BillingStep may stay empty, and the start-up then logs it as not
        // configured.
        OrderRecoveryStep ??= new OrderRecoveryStartupStep();
    }

    /// <summary>Connects the billing bridge with the catalogue's packs at start-up.</summary>
    private sealed class BillingStartupStep : IBootstrapStep
    {
        public IEnumerator Run(GoogleSdkBootstrapFlow flow, Action<BootstrapStepResult> report) => flow.InitializeBillingRoutine(report);
    }

    /// <summary>Finishes at start-up the orders a previous run left open.</summary>
    private sealed class OrderRecoveryStartupStep : IBootstrapStep
    {
        public IEnumerator Run(GoogleSdkBootstrapFlow flow, Action<BootstrapStepResult> report) => flow.StartupRecoveryRoutine(report);
    }

    /// <summary>
    /// A real billing client comes first, even on a development host; the stub stands in only when
    /// there is no client. On other platforms the result is null and purchases end with the
    /// start-failure message.
    /// </summary>
    private static IPlatformBilling? DefaultBilling()
    {
        if (BillingClientPorts.Current != null) return new GooglePlayBillingBridge();
        return GoogleSdkRuntime.IsDevelopmentHost ? new EditorBillingStub() : null;
    }

    /// <summary>A recovered grant is on disk already; the cloud copy goes out now too.</summary>
    private void RewardAppliedSave(string reason) => SaveCloudSaveNow(reason);

    private IEnumerator InitializeBillingRoutine(Action<BootstrapStepResult> report)
    {
        if (billing == null)
        {
            report(BootstrapStepResult.Failed("billing is unavailable on this platform"));
            yield break;
        }
        // Three states: null while the store has not answered, then true or false. This wait has
        // no limit of its own; at start-up RunStep stops the routine when its deadline passes.
        bool? ok = null;
        var message = "";
        billing.Initialize(this, RechargeProductCatalog.Instance.AllProducts, (success, text) => { ok = success; message = text; });
        while (ok == null) yield return null;
        if (ok != true) Log.Info($"GoogleSdkBootstrapFlow: billing initialize failed. message={ServerLogSanitizer.OrEmpty(message)}");
        report(ok == true ? BootstrapStepResult.Ok : BootstrapStepResult.Failed(message));
    }

    /// <summary>
    /// Used by the start-up step and by a restore, which passes no report. It reports Ok once the
    /// recovery has called back, whatever became of the single orders.
    /// </summary>
    private IEnumerator StartupRecoveryRoutine(Action<BootstrapStepResult>? report)
    {
        var done = false;
        // Waits for the routine and then for its callback as well, so it goes on only when both
        // have finished.
        yield return orderRecoveryService.RecoverStartup(this, billing, () => done = true);
        while (!done) yield return null;
        report?.Invoke(BootstrapStepResult.Ok);
    }

    /// <summary>
    /// Each exit after the flag is set must go through EndPurchaseUi, directly or by
    /// EndWithStartFailure. An exit that missed it would leave the overlay up and make every later
    /// purchase be ignored as a second one.
    /// </summary>
    private IEnumerator PurchaseRoutine(RechargeProductDefinition definition)
    {
        // Leaves before the flag and the overlay are set, so there is nothing to clean up.
        if (string.IsNullOrEmpty(definition.ProductId)) yield break;
        Log.Info(F("GoogleSdkBootstrapFlow: purchase flow started. key={0} productId={1} rechargeType={2} slotId={3}", definition.Key, definition.ProductId, definition.RechargeType, definition.SlotId));
        purchaseFlowRunning = true;
        PaymentWaitingOverlay.Show(Text(CustomLanguageKey.PaymentProcessing, ProcessingFallback));

        // A session that is still valid and not due for refresh is used as it is; otherwise the
        // player may see the login screen. The token is then checked as well as the answer,
        // because the order request depends on it.
        bool? session = null;
        yield return EnsureJwtSessionReadyRoutine(allowInteractive: true, ok => session = ok, requireFreshGoogleAuth: false);
        if (session != true || !jwtSession.HasValidToken)
        {
            Log.Warning("GoogleSdkBootstrapFlow: payment requires a valid Google session.");
            EndWithStartFailure();
            yield break;
        }
        if (billing == null)
        {
            Log.Warning("GoogleSdkBootstrapFlow: Google Play Billing bridge is unavailable.");
            EndWithStartFailure();
            yield break;
        }
        // Only a warning: the purchase goes on when the bridge did not get ready at start-up.
        if (!billing.IsReady) Log.Warning($"GoogleSdkBootstrapFlow: billing is not preloaded yet, continuing with on-demand product query. productId={definition.ProductId}");

        ServiceResult<RechargeCreateResponseData>? created = null;
        yield return WithAuthRetry<RechargeCreateResponseData>(
            () => F("GoogleSdkBootstrapFlow: create recharge order hit 401, trying to refresh auth. productId={0}", definition.ProductId),
            done => CreateOrder(definition, done), r => created = r);
        // A reply that reports success but carries no order number counts as a failure, because
        // each later step is keyed by that number. The store has not been opened yet, so nothing
        // has been charged.
        var orderNo = created?.Data?.OrderNo ?? "";
        if (created is not { Success: true } || orderNo.Length == 0)
        {
            Log.Warning(F("GoogleSdkBootstrapFlow: create recharge order failed. productId={0} statusCode={1} error={2} rawBody={3}",
                definition.ProductId, created?.StatusCode ?? 0, ServerLogSanitizer.OrEmpty(created?.ErrorMessage), ServerLogSanitizer.SanitizeJson(created?.RawBody)));
            EndWithStartFailure();
            yield break;
        }

        Log.Info(F("GoogleSdkBootstrapFlow: recharge order created. key={0} productId={1} orderNo={2}", definition.Key, definition.ProductId, orderNo));
        // Recorded before the store opens, so the order number is known to the recovery if the
        // game ends during payment.
        orderRecoveryService.RecordCreatedOrder(definition, orderNo);
        PlatformPurchaseResult? bought = null;
        billing.Purchase(this, definition, orderNo, r => bought = r);
        while (bought == null) yield return null;
        // Success without a purchase record is treated as a failure, since there would be no token
        // to submit. The order is marked cancelled for a store error as well as for a cancel by
        // the player; only the message differs.
        if (!bought.Success || bought.Purchase == null)
        {
            Log.Warning(F("GoogleSdkBootstrapFlow: platform purchase failed. productId={0} userCancelled={1} error={2}", definition.ProductId, bought.UserCancelled, ServerLogSanitizer.OrEmpty(bought.ErrorMessage)));
            orderRecoveryService.MarkCreatedOrderCancelled(orderNo);
            EndPurchaseUi();
            if (bought.UserCancelled) TopLayerView.FloatingTextRaw(Text(CustomLanguageKey.PaymentCanceled, CanceledFallback));
            else TopLayerView.FloatingText(CustomLanguageKey.PurchaseStartFailed);
            yield break;
        }

        var purchase = bought.Purchase;
        Log.Info(F("GoogleSdkBootstrapFlow: platform purchase completed. orderNo={0} productId={1} purchaseState={2} orderId={3} purchaseToken={4} obfuscatedAccountId={5}",
            orderNo, purchase.ProductId, purchase.PurchaseState, ServerLogSanitizer.OrEmpty(purchase.OrderId), ServerLogSanitizer.Mask(purchase.PurchaseToken, 16), ServerLogSanitizer.OrEmpty(purchase.ObfuscatedAccountId)));
        // Must come before the submit. From here the store may have taken the money, and this
        // record ties the purchase to the order if the game ends before the server answers.
        orderRecoveryService.RecordPendingPurchase(orderNo, definition, purchase);
        ServiceResult<RechargeSubmitResponseData>? submitted = null;
        yield return WithAuthRetry<RechargeSubmitResponseData>(
            () => F("GoogleSdkBootstrapFlow: submit recharge purchase hit 401, trying to refresh auth. orderNo={0} productId={1}", orderNo, definition.ProductId),
            done => Submit(orderNo, purchase, done), r => submitted = r);

        // Both parts are needed: a request can succeed while the order's status is not yet paid.
        // Such an order falls through to the end of the routine and is not granted here.
        if (submitted is { Success: true } && OrderRecoveryService.IsPaid(submitted.Data?.Status))
        {
            var reward = submitted.Data!.Reward;
            // Grants by order number, so a paid order that was granted before comes back with
            // AlreadyGranted instead of being granted again.
            var outcome = orderRecoveryService.GrantIfOpen(definition, orderNo, purchase.PurchaseToken, reward);
            Log.Info(F("GoogleSdkBootstrapFlow: recharge submit paid. orderNo={0} productId={1} verified={2} localApplied={3} serverApplied={4} rewardApplied={5}",
                orderNo, definition.ProductId, submitted.Data.Verified, outcome.LocalApplied, outcome.ServerApplied, outcome.Applied));
            // The order is not marked completed on this path, although the server calls it paid,
            // because the player has not received the reward.
            if (!outcome.Applied)
            {
                Log.Error(F("GoogleSdkBootstrapFlow: recharge submit returned paid but reward application failed. orderNo={0} productId={1} rawBody={2}", orderNo, definition.ProductId, ServerLogSanitizer.SanitizeJson(submitted.RawBody)));
                EndWithStartFailure();
                yield break;
            }
            // Comes after the grant. If the game ended between the two, the order would still be
            // on record as open, and GrantIfOpen would tell whether its reward had been given.
            orderRecoveryService.MarkOrderCompleted(orderNo);
            // A reward granted earlier is neither announced nor confirmed a second time; the order
            // is still closed and the cloud save still goes out.
            if (!outcome.AlreadyGranted)
            {
                rechargeGrant.Game?.NotifyPurchaseCompleted(definition);
                rechargeGrant.Game?.ShowPurchaseConfirmation(definition, rechargeGrant.Shown(definition, reward));
            }
            SaveCloudSaveNow("purchase_completed");
            EndPurchaseUi();
            yield break;
        }

        // Reached when the submit failed and when it succeeded without a paid status. The recorded
        // purchase is kept in both cases.
        Log.Warning(F("GoogleSdkBootstrapFlow: recharge submit did not complete payment. orderNo={0} productId={1} statusCode={2} error={3} rawBody={4}",
            orderNo, definition.ProductId, submitted?.StatusCode ?? 0, ServerLogSanitizer.OrEmpty(submitted?.ErrorMessage), ServerLogSanitizer.SanitizeJson(submitted?.RawBody)));
        EndPurchaseUi();
        if (purchase.PurchaseState == PlatformPurchaseRecord.StatePending)
        {
            // The store has not taken the money yet: nothing is granted; the next start-up asks again.
            TopLayerView.FloatingTextRaw(PendingMessage);
            yield break;
        }
        // The store does not report the purchase as pending, so the submit is left to the recovery
        // service, which gets the order number and the token. The overlay is already gone and a
        // new purchase may start meanwhile.
        orderRecoveryService.ScheduleRetry(this, orderNo, purchase.PurchaseToken);
    }

    /// <summary>
    /// The sign-in runs before the flag and the overlay are set, so the early exits have no
    /// clean-up to do.
    /// </summary>
    private IEnumerator RestoreRoutine(Action<bool, string>? callback)
    {
        bool? session = null;
        yield return EnsureJwtSessionReadyRoutine(allowInteractive: true, ok => session = ok, requireFreshGoogleAuth: false);
        if (session != true || !jwtSession.HasValidToken)
        {
            callback?.Invoke(false, RestoreNeedsLogin);
            yield break;
        }
        if (billing == null)
        {
            callback?.Invoke(false, RestoreNoBilling);
            yield break;
        }
        purchaseFlowRunning = true;
        PaymentWaitingOverlay.Show(Text(CustomLanguageKey.PaymentProcessing, ProcessingFallback));
        yield return StartupRecoveryRoutine(null);
        EndPurchaseUi();
        callback?.Invoke(true, "");
    }

    /// <summary>
    /// Sends only the product ID; the order number comes back from the server. Written to fit
    /// WithAuthRetry, which may call it twice, and then each call is a request of its own.
    /// </summary>
    private void CreateOrder(RechargeProductDefinition definition, Action<ServiceResult<RechargeCreateResponseData>> done)
    {
        Log.Info(F("GoogleSdkBootstrapFlow: requesting recharge order. key={0} productId={1}", definition.Key, definition.ProductId));
        gameServerApi.CreateRechargeOrder(this, new RechargeCreateRequest { ProductId = definition.ProductId }, result =>
        {
            Log.Info(F("GoogleSdkBootstrapFlow: recharge order request completed. productId={0} success={1} statusCode={2} orderNo={3} error={4}",
                definition.ProductId, result.Success, result.StatusCode, ServerLogSanitizer.OrEmpty(result.Data?.OrderNo), ServerLogSanitizer.OrEmpty(result.ErrorMessage)));
            done(result);
        });
    }

    /// <summary>
    /// The product ID, token and order ID come from the store's record, not from the catalogue
    /// entry; the order number joins that record to the server's order. The log shows only a masked
    /// token.
    /// </summary>
    private void Submit(string orderNo, PlatformPurchaseRecord purchase, Action<ServiceResult<RechargeSubmitResponseData>> done)
    {
        Log.Info(F("GoogleSdkBootstrapFlow: submitting recharge purchase. orderNo={0} productId={1} orderId={2} purchaseToken={3}",
            orderNo, purchase.ProductId, ServerLogSanitizer.OrEmpty(purchase.OrderId), ServerLogSanitizer.Mask(purchase.PurchaseToken, 12)));
        gameServerApi.SubmitRechargePurchase(this, new RechargeSubmitRequest
        {
            OrderNo = orderNo, ProductId = purchase.ProductId, PurchaseToken = purchase.PurchaseToken, OrderId = purchase.OrderId,
        }, result =>
        {
            Log.Info(F("GoogleSdkBootstrapFlow: recharge submit completed. orderNo={0} productId={1} success={2} statusCode={3} status={4} verified={5} error={6}",
                orderNo, purchase.ProductId, result.Success, result.StatusCode, ServerLogSanitizer.OrEmpty(result.Data?.Status), result.Data?.Verified ?? false, ServerLogSanitizer.OrEmpty(result.ErrorMessage)));
            done(result);
        });
    }

    /// <summary>Runs the call; after a 401 (which has cleared the session) refreshes the session and runs it once more.</summary>
    private IEnumerator WithAuthRetry<T>(Func<string> warning, Action<Action<ServiceResult<T>>> call, Action<ServiceResult<T>> report)
    {
        ServiceResult<T>? result = null;
        call(r => result = r);
        while (result == null) yield return null;
        if (result.StatusCode == 401)
        {
            // The warning is a function, so its text is built only when a 401 really came.
            Log.Warning(warning());
            bool? refreshed = null;
            yield return EnsureJwtSessionReadyRoutine(allowInteractive: true, ok => refreshed = ok, requireFreshGoogleAuth: false);
            if (refreshed == true)
            {
                // Must be reset before the second call, or the wait below would end at once on the
                // old 401.
                result = null;
                call(r => result = r);
                while (result == null) yield return null;
            }
        }
        report(result);
    }

    /// <summary>
    /// Ends a purchase that broke off without a reward, with one general message; the cause is only
    /// in the log.
    /// </summary>
    private void EndWithStartFailure()
    {
        EndPurchaseUi();
        TopLayerView.FloatingText(CustomLanguageKey.PurchaseStartFailed);
    }

    private void EndPurchaseUi()
    {
        purchaseFlowRunning = false;
        PaymentWaitingOverlay.Hide();
    }

    /// <summary>
    /// Treats an empty text, and a text equal to its key, as a missing translation.
    /// </summary>
    private static string Text(string key, string fallback)
    {
        var text = ConfigCtrl.GetStringByKey(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback : text;
    }

    /// <summary>
    /// Formats with the invariant culture, so numbers in the log look the same whatever the
    /// player's locale.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
