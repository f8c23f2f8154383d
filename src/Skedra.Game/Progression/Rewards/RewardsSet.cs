using Skedra.Engine;

namespace Skedra.Game.Progression.Rewards;

/// <summary>A designer's bundle of rewards, applied as a whole in list order and then announced once.</summary>
public sealed class RewardsSet
{
    public List<Reward?> rewards { get; set; } = new();
    public string notes { get; set; } = "";

    public IReadOnlyList<Reward?> Rewards => rewards;

    /// <summary>Raised once after every reward of the set was applied.</summary>
    public Notification RewardRecieved { get; } = new();

    public RewardsSet() { }

    public RewardsSet(params Reward[] rewards) => this.rewards = rewards.Cast<Reward?>().ToList();

    public void ApplyReward()
    {
        foreach (var reward in rewards) reward?.ApplyReward();
        RewardRecieved.Raise();
    }

    public List<IRewardPreview> GetPreviews()
    {
        var previews = new List<IRewardPreview>();
        foreach (var reward in rewards)
            if (reward != null) previews.AddRange(reward.GetRewardPreviews());
        return previews;
    }
}
