/*
 * Adapts the store's answers to the Handle methods of the bridge given in each constructor. A
 * listener turns the answer into plain values, using GooglePlayBillingBridge.Read where there is a
 * result, and passes a closure to bridge.Dispatch. The bridge's state changes only when that
 * closure runs, so answers are handled in the order they were queued.
 */
namespace Skedra.Game.Online;

/// <summary>
/// The listener objects handed to the store's client. Each runs on the store's thread, reads only the answer's
/// code and text there, and queues the rest of the handling for the main thread.
/// </summary>
internal sealed class BillingClientStateListener(GooglePlayBillingBridge bridge, IReadOnlyList<string> productIds)
{
    public const string InterfaceName = "com.android.billingclient.api.BillingClientStateListener";

    /// <summary>
    /// The product ids are those fixed when the connection was started, so the query after a
    /// successful setup asks for that list even if the bridge has since moved on to another.
    /// </summary>
    public void OnBillingSetupFinished(BillingResult? result)
    {
        var (code, message) = GooglePlayBillingBridge.Read(result);
        bridge.Dispatch(() => bridge.HandleSetupFinished(code, message, productIds));
    }

    public void OnBillingServiceDisconnected() => bridge.Dispatch(bridge.HandleServiceDisconnected);
}

internal sealed class BillingProductDetailsResponseListener(GooglePlayBillingBridge bridge)
{
    public const string InterfaceName = "com.android.billingclient.api.ProductDetailsResponseListener";

    public void OnProductDetailsResponse(BillingProductDetailsAnswer? answer)
    {
        var (code, message) = GooglePlayBillingBridge.Read(answer?.Result);
        // A null answer becomes an empty list and a zero count, so the handler needs no null
        // checks; Read gives such an answer the code BillingResult.Missing.
        var details = answer?.Details ?? [];
        var unfetched = answer?.UnfetchedCount ?? 0;
        bridge.Dispatch(() => bridge.HandleProductDetails(code, message, details, unfetched));
    }
}

internal sealed class BillingPurchasesUpdatedListener(GooglePlayBillingBridge bridge)
{
    public const string InterfaceName = "com.android.billingclient.api.PurchasesUpdatedListener";

    public void OnPurchasesUpdated(BillingResult? result, IReadOnlyList<BillingPurchase>? purchases)
    {
        var (code, message) = GooglePlayBillingBridge.Read(result);
        var list = purchases ?? [];
        bridge.Dispatch(() => bridge.HandlePurchasesUpdated(code, message, list));
    }
}

internal sealed class BillingPurchasesResponseListener(GooglePlayBillingBridge bridge)
{
    public const string InterfaceName = "com.android.billingclient.api.PurchasesResponseListener";

    public void OnQueryPurchasesResponse(BillingResult? result, IReadOnlyList<BillingPurchase>? purchases)
    {
        var (code, message) = GooglePlayBillingBridge.Read(result);
        var list = purchases ?? [];
        bridge.Dispatch(() => bridge.HandleRestoreAnswer(code, list));
    }
}
