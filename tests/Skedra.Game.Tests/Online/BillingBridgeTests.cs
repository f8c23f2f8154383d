/*
 * Checks how the billing bridge turns a store client's callbacks into prices, purchase results and
 * restored purchases. FakePort stands in for the store: most of its answers are queued, and
 * Deliver runs them one by one on worker threads. The bridge holds them until a frame runs on the
 * fixture's host, so Settle alternates deliveries and frames. The tests script the port's fields
 * before the call that reads them, then compare what the bridge's callbacks collected.
 */
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>The billing bridge over a scripted store client whose every answer comes from another thread.</summary>
[Collection(ProcessServices.Name)]
public class BillingBridgeTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly FakePort port = new();

    public void Dispose() => fixture.Dispose();

    private static RechargeProductDefinition Pack(int slot) => new() { Key = "p" + slot, SlotId = slot, ProductId = "pack" + slot, Enabled = true };

    /// <summary>A store client: answers are queued by the test and delivered on a worker thread when it calls <see cref="Deliver"/>.</summary>
    private sealed class FakePort : IBillingClientPort
    {
        private Action<BillingResult, IReadOnlyList<BillingPurchase>>? updated;
        private readonly Queue<Action> pending = new();

        public string ActivityPackage { get; set; } = "test.app";
        public int Creates, Connections, Queries;
        public BillingResult Setup = BillingResult.Success();
        /// <summary>
        /// There is deliberately no pack3 here, so a query that includes it comes back one product
        /// short.
        /// </summary>
        public List<BillingProductDetails> Catalog = [new("pack1", "USD 0.99", "o1"), new("pack2", "USD 4.99", "o2")];
        public BillingResult LaunchAnswer = BillingResult.Success();
        public List<(string ProductId, string AccountId)> Launches = new();
        public List<int> CallbackThreads = new();

        public void Create(Action<BillingResult, IReadOnlyList<BillingPurchase>> onPurchasesUpdated)
        {
            Creates++;
            updated = onPurchasesUpdated;
        }

        public void StartConnection(Action<BillingResult> onSetupFinished, Action onDisconnected)
        {
            Connections++;
            // Setup is read when the answer is delivered, not when the connection starts, so a
            // test may change it until then.
            lock (pending) pending.Enqueue(() => onSetupFinished(Setup));
        }

        public void QueryProductDetails(IReadOnlyList<string> productIds, Action<BillingProductDetailsAnswer> onAnswer)
        {
            Queries++;
            // The match is made at query time, unlike the setup answer. Asking for pack1, pack2
            // and pack3 finds two and reports 3 - 2 = 1 as missing.
            var found = Catalog.Where(d => productIds.Contains(d.ProductId)).ToList();
            lock (pending) pending.Enqueue(() => onAnswer(new BillingProductDetailsAnswer(BillingResult.Success(), found, productIds.Count - found.Count)));
        }

        public BillingResult LaunchBillingFlow(BillingProductDetails details, string offerToken, string obfuscatedAccountId)
        {
            Launches.Add((details.ProductId, obfuscatedAccountId));
            // This only says whether the dialog opened. The purchase itself arrives later through
            // the callback kept by Create, which Update queues.
            return LaunchAnswer;
        }

        /// <summary>
        /// This answer comes straight back on the caller's thread, without passing through the
        /// queue.
        /// </summary>
        public void QueryPurchases(Action<BillingResult, IReadOnlyList<BillingPurchase>> onAnswer) =>
            onAnswer(BillingResult.Success(), [new BillingPurchase(["pack2"], "tok-owned", "GPA.1", 1, "R1")]);

        public void Update(BillingResult result, params BillingPurchase[] purchases)
        {
            // Create must have run by the time this is delivered, because the callback is looked
            // up only then.
            lock (pending) pending.Enqueue(() => updated!(result, purchases));
        }

        /// <summary>Runs every queued answer on a worker thread, as the store's library would.</summary>
        public int Deliver()
        {
            var delivered = 0;
            while (true)
            {
                Action next;
                // The lock covers only the dequeue. A callback may queue another answer from its
                // worker thread, and holding the lock while joining that worker would deadlock.
                lock (pending)
                {
                    if (pending.Count == 0) return delivered;
                    next = pending.Dequeue();
                }
                var worker = new Thread(() =>
                {
                    lock (CallbackThreads) CallbackThreads.Add(Environment.CurrentManagedThreadId);
                    next();
                });
                worker.Start();
                // Joining before the next dequeue keeps the answers in order and lets the test
                // read their effects once Deliver returns.
                worker.Join();
                delivered++;
            }
        }
    }

    private GooglePlayBillingBridge Bridge() => new(() => port);

    /// <summary>Delivers the store's answers and runs frames until nothing is left to deliver or dispatch.</summary>
    private void Settle()
    {
        // Deliveries and frames take turns because an answer handled in a frame can lead to the
        // next request, as a finished setup leads to the product query. The count is fixed at 20
        // rounds, so a longer chain of requests would need more.
        for (var i = 0; i < 20; i++)
        {
            port.Deliver();
            fixture.Host.Frame(1f / 60f);
        }
    }

    private (bool Ok, string Message)? Initialize(GooglePlayBillingBridge bridge, params RechargeProductDefinition[] products)
    {
        (bool, string)? answer = null;
        bridge.Initialize(fixture.TaskHost, products, (ok, message) => answer = (ok, message));
        Settle();
        // Null means the bridge has not answered, which differs from an answer of false.
        return answer;
    }

    [Fact]
    public void AnEmptyCatalogueIsReadyAtOnceWithoutAClient()
    {
        var bridge = Bridge();
        (bool, string)? answer = null;
        // A product with an empty ProductId leaves nothing to ask the store for. The answer must
        // come inside the call, as no frame runs before the check.
        bridge.Initialize(fixture.TaskHost, [new RechargeProductDefinition { Key = "x", ProductId = "" }], (ok, m) => answer = (ok, m));
        Assert.Equal((true, ""), answer);
        Assert.True(bridge.IsReady);
        Assert.Equal(0, port.Creates);
    }

    [Fact]
    public void InitializingLoadsPricesAndStateChangesOnlyOnTheMainThread()
    {
        var bridge = Bridge();
        (bool, string)? answer = null;
        bridge.Initialize(fixture.TaskHost, [Pack(1), Pack(2), Pack(3)], (ok, m) => answer = (ok, m));
        port.Deliver();
        port.Deliver();
        // The answers came in on other threads and wait in the queue: nothing is loaded before a frame runs.
        Assert.Null(answer);
        Assert.Equal("", bridge.GetLocalizedPrice("pack1"));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, port.CallbackThreads);
        Settle();

        Assert.Equal((true, ""), answer);
        Assert.Equal(("USD 0.99", "USD 4.99", "", ""), (bridge.GetLocalizedPrice("pack1"), bridge.GetLocalizedPrice("pack2"), bridge.GetLocalizedPrice("pack3"), bridge.GetLocalizedPrice("")));
        // A product the store does not know is only logged: initialization still succeeds and its
        // price reads as empty text.
        Assert.Contains(fixture.LogLines, l => l.Message == "GooglePlayBillingBridge: product details missing for pack3");
        Assert.Equal(1, port.Creates);
    }

    /// <summary>
    /// The store's own text is passed on when there is one. With an empty text the bridge falls
    /// back to its SetupFailed message.
    /// </summary>
    [Theory]
    [InlineData(3, "Billing unavailable on this device", "Billing unavailable on this device")]
    [InlineData(2, "", GooglePlayBillingBridge.SetupFailed)]
    public void AFailedSetupFailsTheInitializationWithItsMessage(int code, string debug, string expected)
    {
        port.Setup = new BillingResult(code, debug);
        var bridge = Bridge();
        Assert.Equal((false, expected), Initialize(bridge, Pack(1)));
        Assert.False(bridge.IsReady);
    }

    [Fact]
    public void APurchaseBeforeTheDetailsQueriesOnDemandAndLeavesOnlyThatPrice()
    {
        var bridge = Bridge();
        Initialize(bridge, Pack(1), Pack(2));
        // The catalogue shrinks after the first load, so the empty price of pack1 below proves
        // that the old details were dropped and that only the wanted product was queried again.
        port.Catalog = [new("pack2", "USD 4.99", "o2")];
        // Losing the service makes the next purchase connect again, which is why two connections
        // are expected.
        bridge.HandleServiceDisconnected();
        PlatformPurchaseResult? result = null;
        bridge.Purchase(fixture.TaskHost, Pack(2), "R9", r => result = r);
        Settle();

        Assert.Equal([("pack2", "R9")], port.Launches);
        Assert.Equal(2, port.Connections);
        Assert.Equal("", bridge.GetLocalizedPrice("pack1"));
        Assert.Equal("USD 4.99", bridge.GetLocalizedPrice("pack2"));
        // A successful launch is not yet a result, so the caller hears nothing until the store
        // reports the purchase.
        Assert.Null(result);

        // State 2 comes out as "PENDING" and still counts as success. The purchase carries no
        // account id, so the bridge fills in the "R9" given to Purchase.
        port.Update(BillingResult.Success(), new BillingPurchase(["pack2"], "tok", "GPA.2", 2, ""));
        Settle();
        Assert.True(result!.Success);
        Assert.Equal(("pack2", "tok", "GPA.2", "PENDING", "R9"),
            (result.Purchase!.ProductId, result.Purchase.PurchaseToken, result.Purchase.OrderId, result.Purchase.PurchaseState, result.Purchase.ObfuscatedAccountId));
    }

    /// <summary>
    /// Code 1 counts as a cancel whether it comes from the launch or from the later update, though
    /// the message differs. A success code without any purchase is still a failure.
    /// </summary>
    public static TheoryData<int, int, bool, string> DialogOutcomes => new()
    {
        // launch answer, purchases-updated answer (-2: none), cancelled, message
        { 0, 1, true, GooglePlayBillingBridge.Cancelled },
        { 1, -2, true, GooglePlayBillingBridge.LaunchFailed },
        { 0, 6, false, GooglePlayBillingBridge.PurchaseFailed },
        { 7, -2, false, GooglePlayBillingBridge.LaunchFailed },
        { 0, 0, false, GooglePlayBillingBridge.NoPurchaseRecords },
    };

    [Theory]
    [MemberData(nameof(DialogOutcomes))]
    public void TheDialogsFailuresReachTheCallerOnce(int launch, int updated, bool cancelled, string message)
    {
        var bridge = Bridge();
        Initialize(bridge, Pack(1));
        port.LaunchAnswer = new BillingResult(launch, "");
        var results = new List<PlatformPurchaseResult>();
        bridge.Purchase(fixture.TaskHost, Pack(1), "R1", results.Add);
        // With -2 nothing is queued, so the result must come from the launch answer alone.
        if (updated != -2) port.Update(new BillingResult(updated, ""));
        Settle();
        var result = Assert.Single(results);
        Assert.Equal((false, cancelled, message), (result.Success, result.UserCancelled, result.ErrorMessage));
    }

    [Fact]
    public void ASecondPurchaseReplacesTheFirstWhoseCallerIsNeverCalled()
    {
        var bridge = Bridge();
        Initialize(bridge, Pack(1), Pack(2));
        var first = new List<PlatformPurchaseResult>();
        var second = new List<PlatformPurchaseResult>();
        bridge.Purchase(fixture.TaskHost, Pack(1), "R1", first.Add);
        // No update has arrived for the first purchase, so it is still open when this one takes
        // its place.
        bridge.Purchase(fixture.TaskHost, Pack(2), "R2", second.Add);
        port.Update(BillingResult.Success(), new BillingPurchase(["pack2"], "t2", "o2", 1, "R2"));
        Settle();
        Assert.Empty(first);
        Assert.Equal("PURCHASED", Assert.Single(second).Purchase!.PurchaseState);
    }

    /// <summary>
    /// A null product id selects the ordinary Pack(1), leaving the missing activity as the reason
    /// to refuse. The second row has an activity but a blank product id.
    /// </summary>
    [Theory]
    [InlineData("", null, GooglePlayBillingBridge.ActivityUnavailable)]
    [InlineData("test.app", "", GooglePlayBillingBridge.NotConfigured)]
    public void APurchaseThatCannotStartSaysWhy(string activity, string? productId, string message)
    {
        port.ActivityPackage = activity;
        var results = new List<PlatformPurchaseResult>();
        // The bridge is not initialized and no frame runs, so both refusals must be reported
        // within the call.
        Bridge().Purchase(fixture.TaskHost, productId == null ? Pack(1) : new RechargeProductDefinition { Key = "k", ProductId = productId }, "R", results.Add);
        Assert.Equal(message, Assert.Single(results).ErrorMessage);
    }

    [Fact]
    public void OwnedPurchasesComeBackOnlyWhenReady()
    {
        var bridge = Bridge();
        var before = new List<List<PlatformPurchaseRecord>>();
        bridge.RestorePurchases(fixture.TaskHost, before.Add);
        // The port would report an owned purchase if asked, so the empty list shows that the
        // bridge answers by itself until it is ready.
        Assert.Empty(Assert.Single(before));
        Initialize(bridge, Pack(2));
        List<PlatformPurchaseRecord>? owned = null;
        bridge.RestorePurchases(fixture.TaskHost, r => owned = r);
        Settle();
        Assert.Equal(("tok-owned", "R1"), (Assert.Single(owned!).PurchaseToken, owned![0].ObfuscatedAccountId));
    }
}
