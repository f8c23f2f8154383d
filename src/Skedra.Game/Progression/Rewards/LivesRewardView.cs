using System.Globalization;
using Skedra.Engine.UI;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Shows the number of a lives reward ("x{0}" for extra lives, "{0}" for a new maximum, "{0}hrs" for infinite lives).</summary>
public sealed class LivesRewardView : RewardView
{
    public const string ICON = "heart";

    public Text? amountText { get; set; }

    protected override void OnInitialized()
    {
        if (amountText == null) return;
        amountText.Value = reward switch
        {
            LivesReward r => string.Format(CultureInfo.InvariantCulture, "x{0}", r.livesAmount),
            LivesMaxLivesReward r => r.maxLivesAmount.ToString(CultureInfo.InvariantCulture),
            LivesInfiniteModeReward r => string.Format(CultureInfo.InvariantCulture, "{0}hrs", (int)(r.durationInMinutes / 60f)),
            _ => amountText.Value,
        };
    }
}
