namespace Skedra.Game.Online;

/// <summary>A store answer's code and debug text; <see cref="ResponseCode"/> −1 stands for a missing result.</summary>
public sealed record BillingResult(int ResponseCode, string DebugMessage)
{
    public const int Ok = 0;
    public const int UserCanceled = 1;
    public const int ServiceUnavailable = 2;
    public const int BillingUnavailable = 3;
    public const int ItemUnavailable = 4;
    public const int DeveloperError = 5;
    public const int Error = 6;
    public const int ItemAlreadyOwned = 7;
    public const int Missing = -1;

    public static BillingResult Success() => new(Ok, "");
}

/// <summary>One loaded product: its id, the store's formatted price and the offer to buy it with.</summary>
public sealed record BillingProductDetails(string ProductId, string FormattedPrice, string OfferToken, string Title = "");

/// <summary>One purchase as the store reports it; <see cref="State"/> 1 purchased, 2 pending, 0 unspecified.</summary>
public sealed record BillingPurchase(IReadOnlyList<string> Products, string PurchaseToken, string OrderId, int State, string ObfuscatedAccountId);

/// <summary>The store's answer to a product-details query.</summary>
public sealed record BillingProductDetailsAnswer(BillingResult Result, IReadOnlyList<BillingProductDetails> Details, int UnfetchedCount);

/// <summary>
/// The store's billing client, call for call. Every callback may arrive on any thread; the bridge hands them
/// to the main thread. <see cref="LaunchBillingFlow"/> answers at once, the purchase itself later through the
/// purchases-updated listener given to <see cref="Create"/>.
/// </summary>
public interface IBillingClientPort
{
    /// <summary>The window the store's dialog would belong to; empty when there is none (no purchase can be shown).</summary>
    string ActivityPackage { get; }

    /// <summary>Builds the client once; the listener hears every purchase dialog's outcome.</summary>
    void Create(Action<BillingResult, IReadOnlyList<BillingPurchase>> onPurchasesUpdated);

    void StartConnection(Action<BillingResult> onSetupFinished, Action onDisconnected);

    void QueryProductDetails(IReadOnlyList<string> productIds, Action<BillingProductDetailsAnswer> onAnswer);

    BillingResult LaunchBillingFlow(BillingProductDetails details, string offerToken, string obfuscatedAccountId);

    void QueryPurchases(Action<BillingResult, IReadOnlyList<BillingPurchase>> onAnswer);
}
