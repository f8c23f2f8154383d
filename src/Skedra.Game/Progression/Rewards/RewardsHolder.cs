using Skedra.Engine;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.Rewards;

/// <summary>
/// An offer on a page (a coin card, a free gift, a purchase card) that binds a reward set to its views, hides
/// itself once the set can no longer be given, and shows the confirmation popup after each grant.
/// Life: InitializeComponents (views bound, subscribed) → re-checked while its page shows → destroyed (views told, unsubscribed).
/// </summary>
public class RewardsHolder : Component, IRewardHolder, IUIPageElement
{
    protected bool isPageActive;
    protected bool isInitialized;
    protected bool isDirty;

    public RewardsSet? rewardSet { get; set; }
    public List<RewardView>? rewardsView { get; set; } = new();
    public bool showPopup { get; set; } = true;

    /// <summary>Raised after a grant (after the popup closes when one was shown).</summary>
    public Notification RewardReceived { get; } = new();
    public bool IsDirty => isDirty;
    public bool IsInitialized => isInitialized;

    public void InitializeComponents()
    {
        if (isInitialized) return;
        if (rewardSet == null)
        {
            Log.Error("Rewards Set isn't linked!");
            return;
        }
        if (rewardsView == null)
        {
            Log.Warning("[RewardsHolder] Rewards view list is missing on '" + Name + "'. Falling back to an empty list.");
            rewardsView = new List<RewardView>();
        }
        isInitialized = true;
        foreach (var reward in rewardSet.Rewards)
        {
            if (reward == null) continue;
            var viewType = RewardsUtils.GetViewTypeFor(reward.GetType());
            if (viewType == null) continue;
            var view = rewardsView.FirstOrDefault(v => v.GetType() == viewType);
            view?.Init(reward, this);
        }
        if (CheckDisableState()) SceneObject.SetActive(false);
        rewardSet.RewardRecieved.Add(OnRewardRecieved);
    }

    public bool CheckDisableState()
    {
        if (!isInitialized || rewardSet == null || rewardSet.Rewards.Count == 0) return false;
        return rewardSet.Rewards.Any(r => r != null && r.CheckDisableState());
    }

    public void MarkAsDirty() => isDirty = true;

    public void Init(UIPage page) => isPageActive = page.IsPageDisplayed;

    public void OnPageStateChanged(bool state)
    {
        isPageActive = state;
        if (!isInitialized || !state) return;
        if (CheckDisableState()) SceneObject.SetActive(false);
        isDirty = false;
    }

    protected override void Update()
    {
        if (!isInitialized || !isPageActive || !isDirty) return;
        var spent = rewardSet!.Rewards.FirstOrDefault(r => r != null && r.CheckDisableState());
        if (spent != null)
        {
            Log.Info($"[RewardsHolder] {spent} can no longer be given; hiding '{Name}'.");
            SceneObject.SetActive(false);
        }
        isDirty = false;
    }

    private void OnRewardRecieved()
    {
        if (!isInitialized) return;
        if (showPopup && UIRewardsConfirmation.Display(rewardSet!.GetPreviews(), Completed)) return;
        Completed();
    }

    private void Completed()
    {
        RewardReceived.Raise();
        if (rewardsView == null) return;
        foreach (var view in rewardsView) view.OnPurchased();
    }

    protected override void OnDestroy()
    {
        if (rewardsView != null)
            foreach (var view in rewardsView) view.OnHolderDestroyed();
        rewardSet?.RewardRecieved.Remove(OnRewardRecieved);
    }
}
