using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// Purchases granted while nobody watched a purchase sheet (recovered at start-up or on restore, a payment
/// that settled later): the player is told with a line and the rewards confirmation as soon as a page can
/// show it, which at start-up is when the menu opens; the line follows when the confirmation is claimed.
/// </summary>
public static class RecoveredPurchaseNotice
{
    public const string MESSAGE = "A purchase from earlier has arrived.";

    private static List<IRewardPreview> Pending => GameContext.Current.Service<StoreState>().RecoveredPreviews;

    public static int PendingCount => Pending.Count;

    public static void Add(IReadOnlyList<IRewardPreview>? previews)
    {
        if (previews is not { Count: > 0 }) return;
        Pending.AddRange(previews);
        ShowPending();
    }

    /// <summary>Shows what waits, if this scene has the confirmation page; true when shown.</summary>
    public static bool ShowPending()
    {
        if (Pending.Count == 0 || UIController.Instance == null || !UIController.HasPage<UIRewardsConfirmation>()) return false;
        var previews = Pending.ToList();
        Pending.Clear();
        // The line comes when the confirmation is claimed: over it, it would cover its "tap to claim".
        var shown = UIRewardsConfirmation.Display(previews, () => TopLayerView.FloatingTextRaw(MESSAGE));
        if (!shown) TopLayerView.FloatingTextRaw(MESSAGE);
        Skedra.Engine.Log.Info($"RecoveredPurchaseNotice: told the player of a purchase from earlier. rewards={previews.Count} shown={shown}");
        return shown;
    }
}
