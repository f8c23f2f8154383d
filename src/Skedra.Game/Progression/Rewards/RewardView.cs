namespace Skedra.Game.Progression.Rewards;

/// <summary>Something that holds reward views and re-checks its offer when one of them says so.</summary>
public interface IRewardHolder
{
    bool IsDirty { get; }
    void MarkAsDirty();
}

/// <summary>The visual of one reward on a holder. Order of calls: Init (then OnInitialized), OnPurchased after each grant, OnHolderDestroyed.</summary>
public abstract class RewardView
{
    protected Reward? reward;
    protected IRewardHolder? holder;

    public Reward? Reward => reward;
    public IRewardHolder? Holder => holder;

    public void Init(Reward reward, IRewardHolder holder)
    {
        this.reward = reward;
        this.holder = holder;
        OnInitialized();
    }

    protected abstract void OnInitialized();

    public virtual void OnPurchased() { }

    public virtual void OnHolderDestroyed() { }

    /// <summary>Designer tool: build the view's entries from a reward.</summary>
    public virtual void Fill(Reward reward) { }

    public void MarkAsDirty() => holder?.MarkAsDirty();
}
