/*
 * Turns a paid coin pack into effects in this game by forwarding to the bridge, the reward
 * adapter, the recovered-purchase notice and the save controller. It holds no state itself: the
 * keys of paid purchases live in a save object. RecordGranted only marks that save as required,
 * and SaveNow is the call that forces the write, without threads.
 */
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Progression.Store;

/// <summary>Where a paid coin pack meets this game: local coins, the store's event, the confirmation with flying coins, the forced save.</summary>
public sealed class SkedraRechargeAdapter : IRechargeGameAdapter
{
    public int LocalBaseRewardAmount(RechargeProductDefinition? definition) => LegacyIapProductBridge.TryGetLocalBaseRewardAmount(definition);

    public bool TryApplyLocalBaseReward(RechargeProductDefinition? definition) => LegacyIapProductBridge.TryApplyLocalBaseReward(definition);

    public void NotifyPurchaseCompleted(RechargeProductDefinition definition)
    {
        LegacyIapProductBridge.NotifyPurchaseCompleted(definition);
        StorePurchaseEvents.Completed.Raise(definition);
    }

    public void ShowPurchaseConfirmation(RechargeProductDefinition definition, RewardGrantData? shown)
    {
        var previews = SkedraRewardAdapter.BuildRewardPreviews(shown);
        // The game's own store item is used only when the server reward gives no preview. That
        // works for slots 1 to 3, which map to keys 2 to 4; another slot then shows no
        // confirmation.
        if (previews == null && LegacyIapProductBridge.TryGetLegacyProductKey(definition) is { } key)
            previews = IAPManager.GetIAPItem((ProductKeyType)key)?.GetRewardsSet()?.GetPreviews();
        if (previews is { Count: > 0 } && UIController.Instance != null && UIController.HasPage<UIRewardsConfirmation>())
            UIRewardsConfirmation.Display(previews);
    }

    public void AnnounceRecoveredPurchase(RechargeProductDefinition? definition, RewardGrantData? shown) =>
        RecoveredPurchaseNotice.Add(SkedraRewardAdapter.BuildRewardPreviews(shown));

    public void SaveNow() => SaveController.Save(forceSave: true, useThreads: false);

    public bool WasGranted(IEnumerable<string> grantKeys) => Record()?.Contains(grantKeys) ?? false;

    public void RecordGranted(IEnumerable<string> grantKeys)
    {
        // Add skips keys already listed and drops the oldest ones beyond 500.
        Record()?.Add(grantKeys);
        SaveController.MarkAsSaveIsRequired();
    }

    private static RechargeGrantsSave? Record() => SaveController.GetSaveObject<RechargeGrantsSave>(RechargeGrantsSave.KEY);
}
