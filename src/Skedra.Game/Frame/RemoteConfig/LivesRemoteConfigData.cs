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

    public override string? FindProblem() =>
        maxCount <= 0 ? $"maxCount must be at least 1 (found {maxCount})"
        : resetTime <= 0 ? $"resetTime must be a positive number of seconds (found {resetTime})"
        : price < 0 ? $"price must not be negative (found {price})"
        : string.IsNullOrWhiteSpace(currency) ? "currency must name a currency"
        : null;
}
