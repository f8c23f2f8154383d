/*
 * Buys a consumable coin pack through the game's purchase code against an embedded store, and
 * checks that it is granted once despite pending payments and interruptions. StartRun builds the
 * engine, save, currency and purchase statics; EndRun drops them, while the server and data
 * directory live on and carry state into the next run. CutOffStore sits between the purchase code
 * and the real client and loses an answer or a call when a flag is set. Buy and Recover start an
 * operation and pump frames through StepUntil, and OwnedAtStore asks the server directly, so the
 * tests can compare both sides.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Progression.Store;
using Skedra.Server.Hosting;

namespace Skedra.Desktop.Tests.Online;

/// <summary>
/// A store item (the starter pack) bought through the purchase layer end to end: the real local store on
/// loopback, the desktop item client with a scripted purchase dialog, the game's own save and coins. Each
/// "run" is a fresh engine and game on the same data directory, as a restart would be.
/// </summary>
[Collection(ProcessServices.Name)]
public sealed class StoreItemPurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// The balance starts at 0, so one grant reads as 1000 and a double grant would read as 2000.
    /// </summary>
    private const int PackCoins = 1000;
    private const string ProductId = "skedra.starter.pack";

    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-item-" + Guid.NewGuid().ToString("N"));
    private readonly SignInAccount account = new("shopper", "Shopper");
    private readonly ScriptedPurchaseDialog dialog = new();
    /// <summary>
    /// These three lists are not cleared by StartRun, so within a test they hold what happened in
    /// all of its runs so far.
    /// </summary>
    private readonly List<(AnalyticsEventType Type, IAnalyticsEventData Data)> events = new();
    private readonly List<(ProductKeyType Key, string Reason)> failures = new();
    private readonly List<ProductKeyType> recovered = new();
    private EmbeddedGameServer server = null!;
    /// <summary>
    /// Null means that no run is active; EndRun relies on this to do nothing when called twice or
    /// before the first run.
    /// </summary>
    private EngineHost? host;
    private LocalStoreItemClient? client;

    /// <summary>When set, the client's answer to a purchase is dropped: the game is cut off before it hears of the payment.</summary>
    private bool cutOffAfterPayment;

    /// <summary>When set, finishing at the store is skipped: the game is cut off after granting, before the store heard.</summary>
    private bool skipFinish;

    /// <summary>The real client, with the two cut-off points of a crash.</summary>
    private sealed class CutOffStore(StoreItemPurchaseTests test, IPlatformStore inner) : IPlatformStore
    {
        public void FetchProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<PlatformStoreProduct>?> answer) => inner.FetchProducts(productIds, answer);

        /// <summary>
        /// The flag is read when the answer arrives, not when the purchase starts. By then the
        /// store has dealt with the purchase, so only the news of it is lost.
        /// </summary>
        public void Purchase(PlatformStoreProduct product, Action<PlatformStoreResult> answer) =>
            inner.Purchase(product, result => { if (!test.cutOffAfterPayment) answer(result); });

        public void QueryOwned(Action<IReadOnlyList<PlatformStorePurchase>?> answer) => inner.QueryOwned(answer);

        /// <summary>
        /// When skipped, the answer is not called either: the caller hears silence, not a failure.
        /// </summary>
        public void Finish(PlatformStorePurchase purchase, Action<bool> answer)
        {
            if (!test.skipFinish) inner.Finish(purchase, answer);
        }
    }

    public async Task InitializeAsync()
    {
        Log.ConsoleEnabled = false;
        server = await EmbeddedGameServer.StartAsync(directory, new EmbeddedServerOptions { DevelopmentMode = true });
    }

    public async Task DisposeAsync()
    {
        // Ends a run that a test left open, so the client and the engine are gone before the
        // server they talk to is stopped.
        EndRun();
        Storage.Reset();
        await server.DisposeAsync();
        Directory.Delete(directory, recursive: true);
    }

    private static int Coins => CurrencyController.Get(CurrencyType.Coins);

    /// <summary>
    /// Read from the item's save data, so it needs an active run, and its value after a restart
    /// shows what reached the disk.
    /// </summary>
    private static int TimesPurchased => IAPManager.GetIAPItem(ProductKeyType.StarterPack)!.save!.TimesPurchased;

    /// <summary>
    /// Order matters: storage is opened before the save is loaded from it, and the store port is
    /// set before IAPManager.Init, which works through that port. The flags of CutOffStore should
    /// be set or cleared with this in mind, as the new run uses them from its first store call.
    /// </summary>
    private void StartRun()
    {
        EndRun();
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        GameContext.Start();
        Storage.Init(directory);
        SaveController.Init(0f);
        CurrencyController.Init(new CurrencyDatabase { currencies = [new Currency { currencyType = CurrencyType.Coins, defaultAmount = 0 }] });
        client = new LocalStoreItemClient(() => server.StoreBaseAddress.ToString(), IdToken, dialog);
        // The purchase code sees only the wrapper, while the field keeps the real client so that
        // EndRun can dispose it.
        PlatformStorePorts.Current = new CutOffStore(this, client);
        AnalyticsController.EventFired += (type, data) => events.Add((type, data));
        IAPManager.Init(new IAPSettings
        {
            storeItems =
            [
                new IAPItem
                {
                    androidID = ProductId, productKeyType = ProductKeyType.StarterPack, productType = ProductType.Consumable, defaultUSDPrice = 2.99f,
                    rewardsSet = new RewardsSet(new CurrencyReward([new CurrencyAmount(CurrencyType.Coins, PackCoins)], "IAP_StarterPack")),
                },
            ],
        });
        IAPManager.PurchaseFailed.Add((key, reason) => failures.Add((key, reason)));
        IAPManager.PurchaseRecovered.Add(recovered.Add);
        // Product data is null until the store has answered the product query. Waiting here lets a
        // test buy as soon as StartRun returns.
        StepUntil(() => IAPManager.GetProductData(ProductKeyType.StarterPack) != null);
    }

    /// <summary>Ends the run as a kill would: no further frame, nothing flushed beyond what is on disk already.</summary>
    private void EndRun()
    {
        if (host == null) return;
        // Writes already handed over may finish, for up to ten seconds, so the next run does not
        // meet a half-written save. No new save is requested, so a change the game had not yet
        // sent to be written is lost.
        SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        host.Shutdown();
        host = null;
        client?.Dispose();
        PlatformStorePorts.UnloadStatic();
        SaveController.UnloadStatic();
        IAPManager.UnloadStatic();
    }

    /// <summary>
    /// Each call gets a token with a new nonce but for the same account, so the game's client in
    /// every run and the direct queries of OwnedAtStoreAsync act for one buyer.
    /// </summary>
    private Task<string?> IdToken() => LocalIdentityClient.FetchAsync(server.IdentityTokenUrl.ToString(), account, Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Needs an active run, as host is used without a null check. The condition is evaluated before
    /// every frame; where it calls OwnedAtStore, each turn costs a round trip to the server as well
    /// as the 5 ms sleep.
    /// </summary>
    private void StepUntil(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time");
            Thread.Sleep(5);
            host!.Frame(0.005f);
        }
    }

    /// <summary>
    /// Relies on BuyProduct having raised IsPurchasing by the time it returns, because StepUntil
    /// tests its condition before it runs any frame. The dialog's answer must be queued beforehand
    /// with dialog.Then.
    /// </summary>
    private void Buy()
    {
        IAPManager.BuyProduct(ProductKeyType.StarterPack);
        StepUntil(() => !IAPManager.IsPurchasing);
    }

    /// <summary>Looks at the store's owned list as the game does at the menu, and waits for the answer.</summary>
    private void Recover()
    {
        var done = false;
        IAPManager.RecoverOwned(done: () => done = true);
        StepUntil(() => done);
    }

    /// <summary>What the store still lists for the buyer, by state (1 purchased, 2 pending).</summary>
    private List<(string Token, int State)> OwnedAtStore() => OwnedAtStoreAsync().GetAwaiter().GetResult();

    private async Task<List<(string Token, int State)>> OwnedAtStoreAsync()
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.StoreBaseAddress, "purchases?kind=item"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await IdToken());
        using var response = await http.SendAsync(request);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Expects data.purchases to be an array of objects with purchase_token and state; a
        // missing property throws and fails the test. ToList copies the values out before the JSON
        // document is disposed.
        return body.RootElement.GetProperty("data").GetProperty("purchases").EnumerateArray()
            .Select(p => (p.GetProperty("purchase_token").GetString()!, p.GetProperty("state").GetInt32())).ToList();
    }

    /// <summary>The store's test call: a pending payment goes through.</summary>
    private void Settle(string token)
    {
        using var http = new HttpClient();
        // A refused call throws here, so the test fails at its cause and not later as a missing
        // grant.
        http.PostAsync(new Uri(server.StoreBaseAddress, $"dev/purchases/{token}/settle"), null).GetAwaiter().GetResult().EnsureSuccessStatusCode();
    }

    [Fact]
    public void A_bought_item_is_counted_granted_written_at_once_and_finished_at_the_store()
    {
        StartRun();
        // Absent product data yields an empty string, so the comparison fails with a readable
        // message instead of a null reference.
        Assert.Equal("USD 2.99", IAPManager.GetProductData(ProductKeyType.StarterPack) is { } data ? $"{data.ISOCurrencyCode} {data.Price}" : "");
        var dirty = new List<string>();
        // Subscribed after StartRun and before Buy, so marks made while the run was loading are
        // not collected.
        CloudSaveRequests.DirtyMarked += dirty.Add;
        dialog.Then(PurchaseDialogAnswer.Approve);

        Buy();
        Assert.Equal(PackCoins, Coins);
        Assert.Equal(1, TimesPurchased);
        Assert.Empty(failures);
        Assert.Contains(IAPManager.CLOUD_SAVE_REASON, dirty);
        var bought = Assert.IsType<AnalyticsIAPData>(Assert.Single(events, e => e.Type == AnalyticsEventType.IAPPurchased).Data);
        Assert.Equal((ProductKeyType.StarterPack, ProductId, 2.99f, "USD"), ((ProductKeyType)bought.Item!, bought.StoreSpecificId, bought.LocalizedPrice, bought.IsoCurrencyCode));
        Assert.Equal("Starter pack", Assert.Single(dialog.Asked).Title);
        // Finishing is a separate request to the store, so frames are run until the purchase has
        // left the owned list.
        StepUntil(() => OwnedAtStore().Count == 0);

        // The grant was written at once: a restart without any further save still has it, and finds nothing to recover.
        EndRun();
        StartRun();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        Assert.Empty(recovered);
    }

    /// <summary>
    /// The key is plain text that the test turns into a dialog answer: "cancel" becomes Cancel and
    /// anything else becomes Error(6), whose 6 shows up in the expected reason. A row for another
    /// kind of answer needs that mapping extended too.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // the dialog's answer, the reason the layer reports
        { "cancel", IAPManager.Cancelled },
        { "error", "The store failed with code 6." },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_purchase_grants_nothing_and_says_why(string answer, string reason)
    {
        StartRun();
        dialog.Then(answer == "cancel" ? PurchaseDialogAnswer.Cancel : PurchaseDialogAnswer.Error(6));
        Buy();
        Assert.Equal((0, 0), (Coins, TimesPurchased));
        Assert.Equal([(ProductKeyType.StarterPack, reason)], failures);
        Assert.Contains(events, e => e.Type == AnalyticsEventType.IAPFailed);
        Assert.DoesNotContain(events, e => e.Type == AnalyticsEventType.IAPPurchased);
    }

    [Fact]
    public void A_pending_payment_is_granted_once_when_the_store_settles_it()
    {
        StartRun();
        dialog.Then(PurchaseDialogAnswer.Pending);
        Buy();
        Assert.Equal([(ProductKeyType.StarterPack, IAPManager.PendingReason)], failures);
        // The store lists the purchase, but in state 2, so recovering now must leave the coins at
        // 0.
        Recover();
        Assert.Equal((0, 0), (Coins, TimesPurchased));

        var (token, state) = Assert.Single(OwnedAtStore());
        Assert.Equal(2, state);
        Settle(token);

        // The first run steps no frame after Settle, so the grant is left to the second run's
        // recovery.
        EndRun();
        StartRun();
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        Assert.Equal([ProductKeyType.StarterPack], recovered);
        StepUntil(() => OwnedAtStore().Count == 0);
        // The purchase has left the store's list, so a second look must keep the balance at 1000
        // and the count at 1.
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
    }

    [Fact]
    public void A_run_cut_off_after_the_payment_grants_at_the_next_start_once()
    {
        StartRun();
        cutOffAfterPayment = true;
        dialog.Then(PurchaseDialogAnswer.Approve);
        // Buy is not used: it waits for the purchase to end, and the answer that would end it is
        // being dropped. The loop watches the store's own list to learn that the payment was
        // taken.
        IAPManager.BuyProduct(ProductKeyType.StarterPack);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (OwnedAtStore().Count == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the store never took the payment");
            host!.Frame(0.005f);
        }
        // The gap under test: the store holds a payment of which the game has granted nothing.
        Assert.Equal((0, 0), (Coins, TimesPurchased));
        EndRun();

        cutOffAfterPayment = false;
        StartRun();
        // Recovery goes through QueryOwned, which CutOffStore passes on unchanged, so the new run
        // learns of the payment from the store's list.
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        Assert.Equal([ProductKeyType.StarterPack], recovered);
        Assert.Equal(1, RecoveredPurchaseNotice.PendingCount);
        StepUntil(() => OwnedAtStore().Count == 0);

        // A third run shows that the recovered grant was saved and is not repeated.
        EndRun();
        StartRun();
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
    }

    [Fact]
    public void A_run_cut_off_after_granting_finishes_the_purchase_without_paying_again()
    {
        StartRun();
        skipFinish = true;
        dialog.Then(PurchaseDialogAnswer.Approve);
        Buy();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        // The opposite gap: the coins are already in the save, but the store still lists the
        // purchase as unfinished.
        Assert.Single(OwnedAtStore());
        EndRun();

        skipFinish = false;
        StartRun();
        // Recovery meets a purchase that the save already counts. It must only finish it: the
        // balance stays at 1000, and nothing is reported as recovered because nothing new was
        // granted.
        Recover();
        Assert.Equal((PackCoins, 1), (Coins, TimesPurchased));
        Assert.Empty(recovered);
        StepUntil(() => OwnedAtStore().Count == 0);
    }
}
