/*
 * Keeps the store's mutable state per game context, where the static store classes reach it
 * through GameContext.Current.Service.
 */
using Skedra.Engine;

namespace Skedra.Game.Progression.Store;

/// <summary>The store's state of one game: its purchase events and the purchase layer's products.</summary>
public sealed class StoreState
{
    /// <summary>
    /// Raised through LegacyIapProductBridge with product keys 2 to 4, and cleared by its
    /// UnloadStatic.
    /// </summary>
    internal readonly Notification<int> PurchaseCompleted = new();
    internal readonly Dictionary<ProductKeyType, IAPItem> Items = new();
    internal bool IapInitialized;
    internal IAPGlobalSave? GlobalSave;
    internal IAPSettings? IapSettings;
    internal readonly Notification<ProductKeyType> IapPurchaseCompleted = new();
    internal readonly Notification<ProductKeyType, string> IapPurchaseFailed = new();
    internal readonly Notification<ProductKeyType> IapPurchaseRecovered = new();
    internal readonly Dictionary<string, PlatformStoreProduct> StoreProducts = new(StringComparer.Ordinal);
    internal ProductKeyType? IapPurchasing;
    internal bool IapFetching;
    internal bool IapRecovering;
    internal bool IapRecoveredThisRun;
    /// <summary>
    /// Filled by RecoveredPurchaseNotice.Add; ShowPending copies and empties it before displaying,
    /// so a preview is not shown twice.
    /// </summary>
    internal readonly List<Rewards.IRewardPreview> RecoveredPreviews = new();
    internal float IapNextFetch;
}
