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
}
