/*
 * Runs IAPManager against an in-memory platform store that answers inside the call, so a purchase
 * is settled by the time BuyProduct returns unless answers are held back. A test sets
 * PlatformStorePorts.Current, loads the shipped settings through InitShipped and queues an answer
 * for a purchase that should succeed. It then checks the balance, the purchase count and the
 * finished tokens. RecoverOwned replays what the store still lists as owned. The port and the
 * manager are static, so Dispose unloads both before the fixture.
 */
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Progression.Store;
using Skedra.Game.Tests.Pages;

namespace Skedra.Game.Tests.Progression;

/// <summary>The purchase layer over a platform store: what it grants, what it refuses before asking the store, what it finishes.</summary>
[Collection(ProcessServices.Name)]
public sealed class IAPManagerTests : IDisposable
{
    /// <summary>
    /// Has to equal the starter pack's id in the shipped settings, because FetchProducts matches on
    /// it; otherwise the pack would get no price.
    /// </summary>
    private const string StarterId = "skedra.starter.pack";

    /// <summary>
    /// Starting from zero coins lets the tests read the balance as the amount granted.
    /// </summary>
    private readonly PagesFixture f = new(coins: 0);
    private readonly FakeStore store = new();

    public void Dispose()
    {
        PlatformStorePorts.UnloadStatic();
        IAPManager.UnloadStatic();
        f.Dispose();
    }

    /// <summary>Answers at once: prices when it has them, every purchase with the next answer, an owned list the test sets.</summary>
    private sealed class FakeStore : IPlatformStore
    {
        public readonly List<PlatformStoreProduct> Products = [new(StarterId, "Starter pack", 2.99m, "USD")];
        public readonly Queue<PlatformStoreResult> Answers = new();
        public readonly List<PlatformStorePurchase> Owned = new();
        public readonly List<string> Finished = new();
        public int Purchases;
        /// <summary>
        /// When set, a purchase stays unanswered, which keeps the manager busy.
        /// </summary>
        public bool HoldAnswers;

        /// <summary>
        /// Ids without a product are dropped, so a store with nothing to sell answers with an empty
        /// list, not null.
        /// </summary>
        public void FetchProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<PlatformStoreProduct>?> answer) =>
            answer(Products.Where(p => productIds.Contains(p.ProductId)).ToList());

        public void Purchase(PlatformStoreProduct product, Action<PlatformStoreResult> answer)
        {
            // Counted before the answer, so a held purchase counts too. Dequeue throws on an empty
            // queue, so a test must enqueue an answer for each purchase it lets through.
            Purchases++;
            if (!HoldAnswers) answer(Answers.Dequeue());
        }

        /// <summary>
        /// Hands out a copy, so the manager does not iterate the list the test edits.
        /// </summary>
        public void QueryOwned(Action<IReadOnlyList<PlatformStorePurchase>?> answer) => answer(Owned.ToList());

        public void Finish(PlatformStorePurchase purchase, Action<bool> answer)
        {
            Finished.Add(purchase.PurchaseToken);
            answer(true);
        }
    }

    /// <summary>
    /// Builds a new purchase on each call; a second one with the same token stands for the store
    /// handing back the same sale.
    /// </summary>
    private static PlatformStoreResult Paid(string token) => new(PlatformStoreOutcome.Purchased, new PlatformStorePurchase(StarterId, token, "order-" + token, false));

    /// <summary>The shipped settings, with the starter pack's product type as given.</summary>
    private static void InitShipped(ProductType type = ProductType.Consumable)
    {
        var settings = IAPInitModule.Read(IAPInitModule.FILE_NAME)!;
        // The type is changed before Init, so the manager only ever sees the final value. Single
        // throws unless exactly one starter pack is configured.
        settings.storeItems.Single(i => i.productKeyType == ProductKeyType.StarterPack).productType = type;
        IAPManager.Init(settings);
    }

    [Fact]
    public void TheShippedStarterPackGrantsItsWholeSetOnceAndIsFinished()
    {
        PlatformStorePorts.Current = store;
        InitShipped();
        store.Answers.Enqueue(Paid("t1"));

        IAPManager.BuyProduct(ProductKeyType.StarterPack);
        Assert.Equal(1000, CurrencyController.Get(CurrencyType.Coins));
        Assert.True(LivesSystem.InfiniteMode);
        Assert.Equal(1, IAPManager.GetIAPItem(ProductKeyType.StarterPack)!.save!.TimesPurchased);
        Assert.Equal(["t1"], store.Finished);

        // The store hands the same purchase back (its finish was lost): it is finished again, not paid again.
        store.Owned.Add(Paid("t1").Purchase!);
        IAPManager.RecoverOwned();
        Assert.Equal(1000, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(1, IAPManager.GetIAPItem(ProductKeyType.StarterPack)!.save!.TimesPurchased);
        Assert.Equal(["t1", "t1"], store.Finished);
    }

    [Fact]
    public void ANonConsumableIsGrantedOnceAndStaysOwned()
    {
        PlatformStorePorts.Current = store;
        InitShipped(ProductType.NonConsumable);
        store.Answers.Enqueue(Paid("n1"));
        IAPManager.BuyProduct(ProductKeyType.StarterPack);
        store.Owned.Add(Paid("n1").Purchase!);
        IAPManager.RecoverOwned();
        Assert.Equal(1000, CurrencyController.Get(CurrencyType.Coins));
        // Finishing is for consumables: neither the purchase nor the recovery finishes this one.
        // The balance of 1000 shows that the recovered token paid nothing more.
        Assert.Empty(store.Finished);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // what is missing, the reason reported
        { "store", IAPManager.NoPlatformStore },
        { "price", IAPManager.NoPrice },
        { "busy", IAPManager.PurchaseBusy },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void APurchaseThatCannotStartIsRefusedWithItsReason(string missing, string reason)
    {
        if (missing != "store") PlatformStorePorts.Current = store;
        // Cleared before InitShipped, so the manager has no chance to pick up a price.
        if (missing == "price") store.Products.Clear();
        InitShipped();
        var failures = new List<(ProductKeyType, string)>();
        IAPManager.PurchaseFailed.Add((k, r) => failures.Add((k, r)));
        store.HoldAnswers = true;
        // With answers held, this first purchase stays open and the one below runs into it.
        if (missing == "busy") IAPManager.BuyProduct(ProductKeyType.StarterPack);
        // 1 in the busy case and 0 in the others; the count must not move, which proves the
        // refusal came before the store was asked.
        var asked = store.Purchases;

        IAPManager.BuyProduct(ProductKeyType.StarterPack);
        Assert.Equal(asked, store.Purchases);
        // Exactly one failure: in the busy case the open purchase reports nothing, only the
        // refused one does.
        Assert.Equal([(ProductKeyType.StarterPack, reason)], failures);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
    }
}
