using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// How game features reach the online layer without holding it: every operation does nothing (false, or
/// the fallback) while no start-up flow is registered. Cloud-save requests made through
/// <see cref="CloudSaveRequests"/> arrive here too.
/// </summary>
[StaticUnload]
public static class GoogleSdkRuntime
{
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public const string NoFlowMessage = "Online services are not available.";

    private static int suppressDirtyDepth { get => State.suppressDirtyDepth; set => State.suppressDirtyDepth = value; }
    private static bool listening { get => State.listening; set => State.listening = value; }

    public static IGoogleSdkBootstrapFlow? BootstrapFlow { get => State.BootstrapFlow; private set => State.BootstrapFlow = value; }

    /// <summary>A workstation build (editor stand-ins allowed); set from the configuration's explicit setting.</summary>
    public static bool IsDevelopmentHost { get => State.IsDevelopmentHost; set => State.IsDevelopmentHost = value; }

    public static int SuppressDirtyDepth => suppressDirtyDepth;

    public static bool CanUseOnlineFeatures => BootstrapFlow?.Session is { HasValidToken: true };

    /// <summary>An account is remembered (its token may have run out; signing out still forgets it).</summary>
    public static bool IsSignedIn => BootstrapFlow?.Session is { Token.Length: > 0 };

    public static bool CanUsePayments => CanUseOnlineFeatures && BootstrapFlow!.HasBillingBridge;

    public static bool IsBootstrapCompleted => BootstrapFlow is { IsBootstrapCompleted: true };

    /// <summary>Only on a development host, and only when server orders cannot be used.</summary>
    public static bool UseLegacyEditorPurchase =>
        IsDevelopmentHost && (BootstrapFlow == null || BootstrapFlow.Session is not { HasValidToken: true } || !BootstrapFlow.HasBillingBridge);

    public static void Register(IGoogleSdkBootstrapFlow bootstrapFlow)
    {
        BootstrapFlow = bootstrapFlow ?? throw new ArgumentNullException(nameof(bootstrapFlow));
        if (listening) return;
        CloudSaveRequests.DirtyMarked += MarkCloudSaveDirty;
        CloudSaveRequests.SaveNowRequested += SaveCloudSaveNow;
        listening = true;
    }

    public static void Unregister(IGoogleSdkBootstrapFlow bootstrapFlow)
    {
        if (!ReferenceEquals(BootstrapFlow, bootstrapFlow)) return;
        BootstrapFlow = null;
        StopListening();
    }

    public static void SignOut(Action<bool, string>? callback)
    {
        if (BootstrapFlow == null) callback?.Invoke(false, NoFlowMessage);
        else BootstrapFlow.SignOut(callback);
    }

    public static void SwitchAccount(Action<bool, string>? callback)
    {
        if (BootstrapFlow == null) callback?.Invoke(false, NoFlowMessage);
        else BootstrapFlow.SwitchAccount(callback);
    }

    /// <summary>The store's price for the pack; empty without a flow or a loaded price.</summary>
    public static string GetLocalizedPrice(RechargeProductDefinition? definition) => BootstrapFlow?.GetLocalizedPrice(definition) ?? "";

    /// <summary>The loaded price, else <paramref name="fallback"/>.</summary>
    public static string GetLocalizedPrice(RechargeProductDefinition? definition, string? fallback)
    {
        var price = GetLocalizedPrice(definition);
        return string.IsNullOrEmpty(price) ? fallback ?? "" : price;
    }

    /// <summary>Starts buying the pack; false when no online flow exists to run it.</summary>
    public static bool StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null)
    {
        if (BootstrapFlow == null || definition == null) return false;
        BootstrapFlow.StartPurchase(definition, legacyGrant);
        return true;
    }

    public static void RestorePurchases(Action<bool, string>? callback)
    {
        if (BootstrapFlow == null) callback?.Invoke(false, NoFlowMessage);
        else BootstrapFlow.RestorePurchases(callback);
    }

    /// <summary>Redeems a gift code on the registered flow; without one the callback gets a failure saying so.</summary>
    public static void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback)
    {
        if (BootstrapFlow == null) callback?.Invoke(ServiceResult<RedeemResponseData>.Fail(NoFlowMessage, 0, ""));
        else BootstrapFlow.RedeemDetailed(code, callback);
    }

    /// <summary>Redeems a gift code on the registered flow and grants its reward there.</summary>
    public static void Redeem(string code, Action<bool, string>? callback)
    {
        if (BootstrapFlow == null) callback?.Invoke(false, NoFlowMessage);
        else BootstrapFlow.Redeem(code, callback);
    }

    public static void MarkCloudSaveDirty(string reason)
    {
        if (suppressDirtyDepth > 0) return;
        BootstrapFlow?.MarkCloudSaveDirty(reason);
    }

    public static void SaveCloudSaveNow(string reason)
    {
        if (suppressDirtyDepth > 0) return;
        BootstrapFlow?.SaveCloudSaveNow(reason);
    }

    /// <summary>Nested: each suppression needs its own release; an extra release leaves the depth at 0.</summary>
    public static void SuppressCloudSaveNotifications(bool suppress)
    {
        if (suppress) suppressDirtyDepth++;
        else if (suppressDirtyDepth > 0) suppressDirtyDepth--;
    }

    public static void UnloadStatic()
    {
        BootstrapFlow = null;
        IsDevelopmentHost = false;
        suppressDirtyDepth = 0;
        StopListening();
    }

    private static void StopListening()
    {
        if (!listening) return;
        CloudSaveRequests.DirtyMarked -= MarkCloudSaveDirty;
        CloudSaveRequests.SaveNowRequested -= SaveCloudSaveNow;
        listening = false;
    }
}
