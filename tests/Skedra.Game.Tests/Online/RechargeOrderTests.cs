/*
 * Covers recharging from the product catalogue through to the coins granted. The first tests check
 * parsing, slot mapping, price text and the best-value choice as plain functions. The rest build
 * an order recovery service over a fake transport: they record orders, queue the server's answers,
 * run the startup recovery as a routine on the fixture's task host, then inspect the requests sent
 * and the cache reloaded from CachedOrderStore. Time comes from the fixture's manual clock, so
 * order age changes only when a test moves it.
 */
using System.Text.Json;
using Skedra.Game.Online;
using Skedra.Game.Progression.Store;

namespace Skedra.Game.Tests.Online;

/// <summary>The catalogue's rules, the store's price texts and the order cache's bookkeeping, over a scripted transport.</summary>
[Collection(ProcessServices.Name)]
public class RechargeOrderTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly FakeNetworkClient transport = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void TheCatalogueOffersOnlyEnabledEntriesInOrderOfSortThenKey()
    {
        // Property names work in either casing. The entry with a blank key and the null entry are
        // dropped. "off" has no Enabled value, so it counts as disabled: it stays in Definitions
        // but not in AllProducts.
        var catalog = RechargeProductCatalog.Parse("""
            { "products": [
              { "key": "b", "rechargeType": 0, "slotId": 2, "productId": "p.b", "enabled": true, "sortOrder": 5 },
              { "Key": "a", "RechargeType": "DiamondPack", "SlotId": 2, "ProductId": "p.a", "Enabled": true, "SortOrder": 5, "FallbackPriceSlot": 7 },
              { "Key": "off", "SlotId": 1, "ProductId": "p.off", "SortOrder": 1 },
              { "Key": "  ", "SlotId": 3, "ProductId": "p.blank", "Enabled": true },
              null,
              { "Key": "first", "SlotId": 3, "Enabled": true, "SortOrder": -1 }
            ] }
            """);
        // The sort orders are -1, 5 and 5; the tie is settled by key, so "a" precedes "b" although
        // "b" comes first in the JSON.
        Assert.Equal(["first", "a", "b"], catalog.AllProducts.Select(d => d.Key));
        Assert.Equal(["first", "off", "a", "b"], catalog.Definitions.Select(d => d.Key));
        // Two entries use slot 2 and the lookup gives "a". Slot 1 belongs only to the disabled
        // entry, so it finds nothing.
        Assert.Equal("a", catalog.GetProduct(RechargeType.DiamondPack, 2)!.Key);
        Assert.Null(catalog.GetProduct(RechargeType.DiamondPack, 1));
        // An explicit FallbackPriceSlot of 7 is kept. "first" gives none and takes its own slot,
        // 3, and its missing product id becomes an empty string.
        Assert.Equal((7, 3, ""), (catalog.AllProducts[1].FallbackPriceSlot, catalog.AllProducts[0].FallbackPriceSlot, catalog.AllProducts[0].ProductId));
    }

    /// <summary>
    /// The samples are broken JSON, a wrong type in one field and a wrong type for the list. One
    /// bad field empties the whole catalogue, and the failure is logged rather than thrown.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "products": [ { "Key": "a", "SlotId": "two" } ] }""")]
    [InlineData("""{ "products": 5 }""")]
    public void ACatalogueThatDoesNotParseIsEmptyAndSaysSo(string json)
    {
        Assert.Empty(RechargeProductCatalog.Parse(json).Definitions);
        Assert.Contains(fixture.LogLines, l => l.Message.StartsWith("RechargeProductCatalog parse failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedCatalogueSellsTheEightSlotsWithTheServersProductIds()
    {
        var packs = RechargeProductCatalog.Instance.AllProducts;
        Assert.Equal(Enumerable.Range(1, 8), packs.Select(p => p.SlotId));
        Assert.All(packs, p => Assert.Equal("skedra.coins.pack" + p.SlotId, p.ProductId));
        // Pins the local coin amount of each slot, in slot order. Slot 2's 530 is the amount the
        // grant tests below expect.
        Assert.Equal([100, 530, 1300, 1900, 2700, 4400, 7800, 17000], packs.Select(LegacyIapProductBridge.TryGetLocalBaseRewardAmount));
    }

    /// <summary>
    /// Keys 2 to 4 map to the slot one lower, so key 4 is slot 3. Other keys give -1 and no pack,
    /// and a null pack maps back to a null key.
    /// </summary>
    [Theory]
    [InlineData(1, -1, null)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 3, 4)]
    [InlineData(5, -1, null)]
    public void StoreKeysTwoToFourAreTheFirstThreePacks(int key, int slot, int? backToKey)
    {
        Assert.Equal(slot, LegacyIapProductBridge.GetSlotId(key));
        var pack = LegacyIapProductBridge.GetRechargeProduct(key);
        Assert.Equal(slot < 0 ? null : slot, pack?.SlotId);
        Assert.Equal(backToKey, LegacyIapProductBridge.TryGetLegacyProductKey(pack));
    }

    /// <summary>
    /// The price is rounded to two decimals and trailing zeros are dropped, so 14.999 becomes 15
    /// and not 15.00.
    /// </summary>
    [Theory]
    [InlineData(1.99f, "USD 1.99")]
    [InlineData(2f, "USD 2")]
    [InlineData(0.5f, "USD 0.5")]
    [InlineData(14.999f, "USD 15")]
    public void PricesShowTheCodeAndAtMostTwoDecimals(float price, string expected) => Assert.Equal(expected, PriceFormat.Usd(price));

    [Fact]
    public void TheBestValueIsTheMostCoinsForTheMoney()
    {
        // Coins per dollar are about 101, 106 and 170, so slot 3 wins. Slot 4 has no price and
        // cannot compete.
        Assert.Equal(3, StoreLayout.BestValueSlot([(1, 100, "USD 0.99"), (2, 530, "USD 4.99"), (3, 17000, "USD 99.99"), (4, 50, "")]));
        // One entry lacks a price and the other has no coins, so no slot qualifies and the result
        // is 0.
        Assert.Equal(0, StoreLayout.BestValueSlot([(1, 100, ""), (2, 0, "USD 1")]));
    }

    /// <summary>
    /// Uses the scripted transport and a new session, with neither a reward adapter nor a game
    /// adapter. Pass a list to collect what the service hands to its last callback.
    /// </summary>
    private OrderRecoveryService Recovery(List<string>? saves = null) =>
        new(new GameServerApi(OnlineFixture.Config(), transport, new JwtSession()), new RechargeGrant(new RewardService(null), null), r => saves?.Add(r));

    private static RechargeProductDefinition Pack2 => RechargeProductCatalog.Instance.GetProduct(RechargeType.DiamondPack, 2)!;

    /// <summary>
    /// Recovery spreads over frames, so this steps the host until the completion callback runs and
    /// fails if it never does. Without billing, only the cached orders are looked at.
    /// </summary>
    private void Recover(OrderRecoveryService recovery, IPlatformBilling? billing = null)
    {
        var done = false;
        fixture.TaskHost.StartRoutine(recovery.RecoverStartup(fixture.TaskHost, billing, () => done = true));
        fixture.StepUntil(() => done);
    }

    [Fact]
    public void ACancelledOrderIsAskedAboutForADayThenForgotten()
    {
        var recovery = Recovery();
        recovery.RecordCreatedOrder(Pack2, "R-old");
        recovery.RecordCreatedOrder(Pack2, "R-open");
        recovery.MarkCreatedOrderCancelled("R-old");
        transport.Answer(200, """{"code":0,"message":"ok","data":{"status":"created"}}""").Answer(200, """{"code":0,"message":"ok","data":{"status":"created"}}""");
        // One second short of the lifetime, the cancelled order is still asked about, so both
        // queued answers are used.
        fixture.Clock.UnixSeconds += OrderRecoveryService.CancelledOrderLifetimeSeconds - 1;
        Recover(recovery);
        Assert.Equal(2, transport.Sent.Count);

        // At exactly the lifetime, R-old is dropped without a request. R-open is just as old but
        // was never cancelled, so it stays and is the only one queried.
        fixture.Clock.UnixSeconds += 1;
        transport.Sent.Clear();
        transport.Answer(200, """{"code":0,"message":"ok","data":{"status":"created"}}""");
        Recover(recovery);
        Assert.Equal(["R-open"], CachedOrderStore.Load().createdOrders.Select(o => o.orderNo));
        Assert.Single(transport.Sent);
        Assert.EndsWith("order_no=R-open", transport.Sent[0].Url, StringComparison.Ordinal);
    }

    /// <summary>
    /// A billing stub that is ready at once and returns the given purchases from RestorePurchases
    /// within the same call. Buying through it fails.
    /// </summary>
    private sealed class OwnedOnly(params PlatformPurchaseRecord[] owned) : IPlatformBilling
    {
        public bool IsAvailable => true;
        public bool IsReady => true;
        public void Initialize(Skedra.Engine.Component host, IReadOnlyList<RechargeProductDefinition> products, Action<bool, string> callback) => callback(true, "");
        public string GetLocalizedPrice(string productId) => "";
        public void Purchase(Skedra.Engine.Component host, RechargeProductDefinition? definition, string? obfuscatedAccountId, Action<PlatformPurchaseResult> callback) =>
            callback(PlatformPurchaseResult.Failed(false, "not here"));
        public void RestorePurchases(Skedra.Engine.Component host, Action<List<PlatformPurchaseRecord>> callback) => callback(owned.ToList());
    }

    [Fact]
    public void AnOwnedPurchaseWithoutAnAccountIdTakesTheOldestCreatedOrderOfItsProduct()
    {
        var recovery = Recovery();
        recovery.RecordCreatedOrder(Pack2, "R-first");
        // The ten seconds give the two orders different creation times, so "oldest" has one clear
        // answer.
        fixture.Clock.UnixSeconds += 10;
        recovery.RecordCreatedOrder(Pack2, "R-second");
        var owned = new PlatformPurchaseRecord { ProductId = Pack2.ProductId, PurchaseToken = "tok-1", OrderId = "GPA.1", PurchaseState = "PURCHASED" };
        // No order was created for this product, so the purchase has no order number to take.
        var unknown = new PlatformPurchaseRecord { ProductId = "skedra.coins.pack5", PurchaseToken = "tok-2", PurchaseState = "PURCHASED" };
        // One answer for each of the four expected requests. "pending" settles nothing, so the
        // records are still in the cache to be inspected.
        for (var i = 0; i < 4; i++) transport.Answer(200, """{"code":0,"message":"ok","data":{"status":"pending"}}""");
        Recover(recovery, new OwnedOnly(owned, unknown));

        var pending = CachedOrderStore.Load().pendingPurchases;
        Assert.Equal([("R-first", "coins_pack_2", "tok-1"), ("", "coins_pack_5", "tok-2")], pending.Select(p => (p.orderNo, p.productKey, p.purchaseToken)));
        // One submit (it has an order number), one recover (it has none), then the two created orders are asked about.
        Assert.Equal(["/api/v1/recharge/submit", "/api/v1/recharge/recover", "/api/v1/recharge/query", "/api/v1/recharge/query"],
            transport.Sent.Select(r => new Uri(r.Url).AbsolutePath));
        // Both the submit and the recover count as one try. The purchase without an order number
        // is also marked as having been through recover.
        Assert.Equal([1, 1], pending.Select(p => CachedOrderStore.Load().FindPending(null, p.purchaseToken)!.retryCount));
        Assert.True(CachedOrderStore.Load().FindPending(null, "tok-2")!.recoverTried);
    }

    [Fact]
    public void APaidAnswerForAnOrderNoLongerInTheCacheGrantsNothing()
    {
        var adds = new List<string>();
        var recovery = new OrderRecoveryService(new GameServerApi(OnlineFixture.Config(), transport, new JwtSession()),
            new RechargeGrant(new RewardService(null), new RecordingGame(adds)), _ => { });
        recovery.RecordCreatedOrder(Pack2, "R1");
        Assert.True(recovery.GrantIfOpen(Pack2, "R1", null, null).LocalApplied);
        // Completing the order takes it out of the cache, so the next paid answer finds nothing
        // open and reports AlreadyGranted.
        recovery.MarkOrderCompleted("R1");
        var again = recovery.GrantIfOpen(Pack2, "R1", null, null);
        Assert.Equal((true, false), (again.AlreadyGranted, again.LocalApplied));
        Assert.Equal(["530"], adds);
    }

    [Fact]
    public void AGrantAlreadyInTheSaveIsNotPaidAgainEvenWhileTheOrderIsStillCached()
    {
        var adds = new List<string>();
        var game = new RecordingGame(adds);
        var grant = new RechargeGrant(new RewardService(null), game);
        // The server's reward says 100 coins, but the reward service has no adapter to apply it.
        // Only the local base amount of 530 reaches the list.
        var reward = JsonDocument.Parse("""{"coins": 100}""").RootElement.Clone();
        Assert.True(grant.Grant(Pack2, "R1", "tok", reward).LocalApplied);
        // The crash came after the save and before the cache was cleaned: the order is asked about again.
        var again = grant.Grant(Pack2, "R1", null, reward);
        Assert.True(again.AlreadyGranted);
        Assert.Equal(["530"], adds);
        // The repeated grant must not save again either.
        Assert.Equal(1, game.Saves);
    }

    /// <summary>
    /// Keeps grant keys in memory in place of the save and writes each coin amount to the caller's
    /// list. WasGranted is true when any one of the keys is known, so an order number or a token
    /// can match by itself.
    /// </summary>
    private sealed class RecordingGame(List<string> adds) : IRechargeGameAdapter
    {
        private readonly HashSet<string> granted = new();
        public int Saves;
        public int LocalBaseRewardAmount(RechargeProductDefinition? definition) => LegacyIapProductBridge.TryGetLocalBaseRewardAmount(definition);
        public bool TryApplyLocalBaseReward(RechargeProductDefinition? definition)
        {
            var coins = LocalBaseRewardAmount(definition);
            if (coins > 0) adds.Add(coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return coins > 0;
        }
        public void NotifyPurchaseCompleted(RechargeProductDefinition definition) { }
        public void ShowPurchaseConfirmation(RechargeProductDefinition definition, RewardGrantData? shown) { }
        public void AnnounceRecoveredPurchase(RechargeProductDefinition? definition, RewardGrantData? shown) { }
        public void SaveNow() => Saves++;
        public bool WasGranted(IEnumerable<string> grantKeys) => grantKeys.Any(granted.Contains);
        public void RecordGranted(IEnumerable<string> grantKeys) => granted.UnionWith(grantKeys);
    }
}
