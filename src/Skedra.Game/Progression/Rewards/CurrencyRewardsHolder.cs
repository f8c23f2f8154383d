/*
 * Sells a reward set through a currency button and remembers the purchase in a save object keyed
 * by rewardID. Start binds the views, reads the save and only then wires the button, whose
 * Purchased event leads to the grant.
 */
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Rewards;

/// <summary>An offer bought with a currency; with <see cref="disableAfterPurchase"/> it is gone for good once bought.</summary>
public sealed class CurrencyRewardsHolder : RewardsHolder
{
    /// <summary>
    /// Part of the stored key: changing it or a rewardID makes past purchases unknown.
    /// </summary>
    public const string SAVE_PREFIX = "CurrencyProduct_";

    private SimpleBoolSave? save;

    public string rewardID { get; set; } = "";
    public UICurrencyButton? currencyButton { get; set; }
    public CurrencyAmount price { get; set; } = new(CurrencyType.Coins, 0);
    public bool disableAfterPurchase { get; set; }

    protected override void Start()
    {
        InitializeComponents();
        save = SaveController.GetSaveObject<SimpleBoolSave>(SAVE_PREFIX + rewardID);
        if (disableAfterPurchase && save is { Value: true })
        {
            SceneObject.SetActive(false);
            return;
        }
        if (currencyButton == null) return;
        currencyButton.Init(price.Amount, price.CurrencyType);
        currencyButton.Purchased.Add(OnPurchased);
    }

    /// <summary>The button has already taken the price.</summary>
    private void OnPurchased()
    {
        rewardSet?.ApplyReward();
        // Set for repeatable offers too, so turning on disableAfterPurchase later hides the offer
        // from players who already bought it.
        if (save != null) save.Value = true;
        if (disableAfterPurchase) SceneObject.SetActive(false);
        SaveController.MarkAsSaveIsRequired();
    }

    protected override void OnDestroy()
    {
        currencyButton?.Purchased.Remove(OnPurchased);
        // The base tells the views and unsubscribes from the reward set.
        base.OnDestroy();
    }
}
