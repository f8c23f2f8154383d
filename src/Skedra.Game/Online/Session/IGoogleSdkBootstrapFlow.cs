namespace Skedra.Game.Online;

/// <summary>What <see cref="GoogleSdkRuntime"/> reaches on the registered online start-up flow.</summary>
public interface IGoogleSdkBootstrapFlow
{
    /// <summary>The shared session; null before the flow has loaded it.</summary>
    JwtSession? Session { get; }

    bool HasBillingBridge { get; }

    /// <summary>The start-up routine has finished (online or offline).</summary>
    bool IsBootstrapCompleted { get; }

    /// <summary>Signs out and forgets the session; the callback gets a success flag and a message.</summary>
    void SignOut(Action<bool, string>? callback);

    /// <summary>Signs out and lets the player pick another account.</summary>
    void SwitchAccount(Action<bool, string>? callback);

    void MarkCloudSaveDirty(string reason);

    void SaveCloudSaveNow(string reason);

    /// <summary>The store's formatted price of the pack; empty when unknown.</summary>
    string GetLocalizedPrice(RechargeProductDefinition? definition);

    /// <summary>Buys one coin pack through a server order; ignored while another purchase or restore runs.</summary>
    void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null);

    /// <summary>Finishes interrupted purchases; the callback gets a success flag and a message.</summary>
    void RestorePurchases(Action<bool, string>? callback);

    /// <summary>Sends a gift code with the session (signing in again once when the server refuses it); the callback gets the answer.</summary>
    void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback);

    /// <summary>
    /// Redeems a gift code and grants its reward through the reward service; the callback gets a success flag and
    /// a message. A flow without a reward service sends nothing (a code redeemed without granting would be lost).
    /// </summary>
    void Redeem(string code, Action<bool, string>? callback) => callback?.Invoke(false, GoogleSdkRuntime.NoFlowMessage);
}
