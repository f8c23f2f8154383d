namespace Skedra.Game.PowerUps;

/// <summary>How the purchase panel sells a power-up.</summary>
public enum PurchaseType
{
    Currency = 0,
    RewardedVideo = 1,
}
