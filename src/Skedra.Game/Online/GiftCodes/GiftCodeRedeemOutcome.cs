namespace Skedra.Game.Online;

/// <summary>How a redemption ended: the message is shown to the player as it is.</summary>
public sealed class GiftCodeRedeemOutcome
{
    public bool IsSuccess { get; set; }
    public string Message { get; set; } = "";
    public List<GiftCodeRewardItem> Rewards { get; } = new();
}
