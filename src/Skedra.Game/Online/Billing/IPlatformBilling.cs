using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// The store's purchase service as the purchase flow and the order recovery use it. Every operation calls
/// its callback once; a second request of the same kind before the first answer replaces the pending callback.
/// </summary>
public interface IPlatformBilling
{
    bool IsAvailable { get; }

    /// <summary>Product details are loaded.</summary>
    bool IsReady { get; }

    void Initialize(Component host, IReadOnlyList<RechargeProductDefinition> products, Action<bool, string> callback);

    /// <summary>The store's formatted price; empty when the id is empty or not loaded.</summary>
    string GetLocalizedPrice(string productId);

    void Purchase(Component host, RechargeProductDefinition? definition, string? obfuscatedAccountId, Action<PlatformPurchaseResult> callback);

    /// <summary>The purchases the player owns and has not consumed, whatever their state.</summary>
    void RestorePurchases(Component host, Action<List<PlatformPurchaseRecord>> callback);
}
