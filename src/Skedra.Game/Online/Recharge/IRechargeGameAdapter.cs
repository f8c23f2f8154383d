namespace Skedra.Game.Online;

/// <summary>
/// Where a paid coin pack meets the game: its local coins, the store pages' event, the confirmation shown
/// to the player and the forced save. The game plugs its own in at start-up; the online layer knows no currency.
/// </summary>
public interface IRechargeGameAdapter
{
    /// <summary>The pack's fixed local coins; 0 when it has none.</summary>
    int LocalBaseRewardAmount(RechargeProductDefinition? definition);

    /// <summary>Adds the pack's local coins; false when it has none.</summary>
    bool TryApplyLocalBaseReward(RechargeProductDefinition? definition);

    /// <summary>Tells the store pages a pack was bought.</summary>
    void NotifyPurchaseCompleted(RechargeProductDefinition definition);

    /// <summary>Shows what the player received: the server's reward with the local coins added.</summary>
    void ShowPurchaseConfirmation(RechargeProductDefinition definition, RewardGrantData? shown);

    /// <summary>Tells the player a purchase of an earlier run (or one that settled later) has been granted now.</summary>
    void AnnounceRecoveredPurchase(RechargeProductDefinition? definition, RewardGrantData? shown);

    /// <summary>Writes the player's save to disk now: a granted purchase must survive a crash.</summary>
    void SaveNow();

    /// <summary>True when a grant under one of these keys (purchase token, order number) is already in the player's save.</summary>
    bool WasGranted(IEnumerable<string> grantKeys);

    /// <summary>Notes the grant in the player's save, written with the coins it granted.</summary>
    void RecordGranted(IEnumerable<string> grantKeys);
}
