namespace Skedra.Game.Progression.Lives;

/// <summary>The remote "lives" values in force: maximum, seconds per life, refill currency and price.</summary>
public sealed record LivesSettings(int maxCount = 5, int resetTime = 1200, string currency = "Coins", int price = 900);
