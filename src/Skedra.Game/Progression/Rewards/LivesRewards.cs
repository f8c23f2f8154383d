/*
 * Three rewards that act on LivesSystem: extra lives, a new maximum, and a period of infinite
 * lives. All share LivesRewardView, which tells them apart by class, and each builds one heart
 * preview for the popup. Their previews carry the same sorting order, 5, where a skin's carries 0.
 */
using System.Globalization;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Extra lives, which may go above the maximum.</summary>
[RegisterReward(typeof(LivesRewardView))]
public sealed class LivesReward : Reward
{
    public int livesAmount { get; set; } = 1;

    public override void ApplyReward() => LivesSystem.AddLife(livesAmount, overrideMax: true);

    /// <summary>
    /// The plus sign marks an addition: 3 lives read "+3", while the maximum below is shown as a
    /// bare number.
    /// </summary>
    public override IReadOnlyList<IRewardPreview> GetRewardPreviews() =>
        new IRewardPreview[] { new RewardPreview(LivesRewardView.ICON, "+" + livesAmount.ToString(CultureInfo.InvariantCulture), 5) };
}

/// <summary>A new maximum number of lives.</summary>
[RegisterReward(typeof(LivesRewardView))]
public sealed class LivesMaxLivesReward : Reward
{
    public int maxLivesAmount { get; set; } = 5;

    public override void ApplyReward() => LivesSystem.OverrideMaxLivesCount(maxLivesAmount, false);

    public override IReadOnlyList<IRewardPreview> GetRewardPreviews() =>
        new IRewardPreview[] { new RewardPreview(LivesRewardView.ICON, maxLivesAmount.ToString(CultureInfo.InvariantCulture), 5) };
}

/// <summary>A stretch of play without spending lives.</summary>
[RegisterReward(typeof(LivesRewardView))]
public sealed class LivesInfiniteModeReward : Reward
{
    public float durationInMinutes { get; set; } = 60f;

    /// <summary>
    /// Minutes are turned into seconds here, so the default 60 passes 3600.
    /// </summary>
    public override void ApplyReward() => LivesSystem.EnableInfiniteMode(durationInMinutes * 60.0);

    /// <summary>
    /// DurationText cuts to whole units and uses hours only above 60 minutes: 60 gives "60 min",
    /// 120 gives "2 hr".
    /// </summary>
    public override IReadOnlyList<IRewardPreview> GetRewardPreviews() =>
        new IRewardPreview[] { new RewardPreview(LivesRewardView.ICON, DurationText(durationInMinutes), 5) };

    /// <summary>"2 hr" above an hour, else "45 min".</summary>
    public static string DurationText(float minutes) => minutes > 60f
        ? ((int)(minutes / 60f)).ToString(CultureInfo.InvariantCulture) + " hr"
        : ((int)minutes).ToString(CultureInfo.InvariantCulture) + " min";
}
