namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The remote lives settings, section "lives".</summary>
public sealed class LivesRemoteConfigData : RemoteConfigData
{
    public const string DefaultKey = "lives";

    public int maxCount = 5;

    /// <summary>Seconds until one life comes back.</summary>
    public int resetTime = 1200;

    /// <summary>The currency type's name the refill is paid in.</summary>
    public string currency = "Coins";

    public int price = 900;

    public override string Key => DefaultKey;
}
