using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Store;

/// <summary>A product as the platform's store sells it: its id, its name and its price.</summary>
public sealed record PlatformStoreProduct(string ProductId, string Title, decimal Price, string IsoCurrencyCode)
{
    /// <summary>"USD 2.99": the code and the price with two decimals, whatever the player's culture.</summary>
    public string FormattedPrice => IsoCurrencyCode + " " + Price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One store purchase; a pending one is not paid yet and grants nothing.</summary>
public sealed record PlatformStorePurchase(string ProductId, string PurchaseToken, string OrderId, bool IsPending);

public enum PlatformStoreOutcome
{
    Purchased,
    /// <summary>The payment is deferred; the purchase comes back owned once the store settles it.</summary>
    Pending,
    Cancelled,
    Failed,
}

public sealed record PlatformStoreResult(PlatformStoreOutcome Outcome, PlatformStorePurchase? Purchase = null, string Reason = "");

/// <summary>
/// The platform's in-app purchase service as the purchase layer uses it (products that are not coin packs).
/// Every call answers exactly once, on the main thread; a store that cannot be reached answers null or Failed.
/// </summary>
public interface IPlatformStore
{
    void FetchProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<PlatformStoreProduct>?> answer);

    /// <summary>Asks the player to confirm, then buys.</summary>
    void Purchase(PlatformStoreProduct product, Action<PlatformStoreResult> answer);

    /// <summary>The player's purchases not finished yet (granted or not), pending ones included.</summary>
    void QueryOwned(Action<IReadOnlyList<PlatformStorePurchase>?> answer);

    /// <summary>Tells the store a consumable was granted: it leaves the owned list for good.</summary>
    void Finish(PlatformStorePurchase purchase, Action<bool> answer);
}

/// <summary>The platform's store, set by the platform at start; none on a build without one.</summary>
[StaticUnload]
public static class PlatformStorePorts
{
    private static volatile IPlatformStore? current;

    public static IPlatformStore? Current
    {
        get => current;
        set => current = value;
    }

    public static void UnloadStatic() => current = null;
}
