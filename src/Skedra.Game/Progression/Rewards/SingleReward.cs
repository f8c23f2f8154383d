namespace Skedra.Game.Progression.Rewards;

/// <summary>One reward granted by code without a set.</summary>
public sealed class SimpleReward
{
    public Reward? reward { get; set; }

    public void ApplyReward() => reward?.ApplyReward();

    public IRewardPreview? GetPreview() => reward?.GetRewardPreviews().FirstOrDefault();
}

/// <summary>One reward with its own view: the view is told after each grant.</summary>
public sealed class SingleReward : IRewardHolder
{
    private bool isDirty;

    public Reward? reward { get; set; }
    public RewardView? rewardView { get; set; }

    public bool IsDirty => isDirty;

    public void MarkAsDirty() => isDirty = true;

    public void Init()
    {
        if (reward != null && rewardView != null) rewardView.Init(reward, this);
    }

    public void ApplyReward()
    {
        reward?.ApplyReward();
        rewardView?.OnPurchased();
    }
}
