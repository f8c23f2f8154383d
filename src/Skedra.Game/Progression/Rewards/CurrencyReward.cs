/*
 * Grants a list of currency amounts by adding each one through CurrencyController, then reports
 * them to analytics if a source name is set. CurrencyRewardView reads single amounts back through
 * GetAmount, while RewardsSet collects the previews for the confirmation popup.
 */
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Amounts of currencies; reported to analytics once as a source when it has a source name.</summary>
[RegisterReward(typeof(CurrencyRewardView))]
public sealed class CurrencyReward : Reward
{
    public CurrencyAmount[] currencies { get; set; } = Array.Empty<CurrencyAmount>();
    public string analyticsSource { get; set; } = "";

    public IReadOnlyList<CurrencyAmount> Currencies => currencies;

    public CurrencyReward() { }

    public CurrencyReward(CurrencyAmount[] currencies, string analyticsSource)
    {
        this.currencies = currencies;
        this.analyticsSource = analyticsSource;
    }

    public override void ApplyReward()
    {
        var delta = new Dictionary<CurrencyType, int>();
        foreach (var amount in currencies)
        {
            CurrencyController.Add(amount.CurrencyType, amount.Amount);
            delta.TryAdd(amount.CurrencyType, amount.Amount);
        }
        if (!string.IsNullOrEmpty(analyticsSource)) AnalyticsController.OnCurrencySource(analyticsSource, delta);
    }

    /// <summary>
    /// Takes the first entry of that currency; a currency the reward does not hold gives 0, so a
    /// view entry for it shows zero rather than failing.
    /// </summary>
    public int GetAmount(CurrencyType currencyType)
    {
        foreach (var amount in currencies)
            if (amount.CurrencyType == currencyType) return amount.Amount;
        return 0;
    }

    public override IReadOnlyList<IRewardPreview> GetRewardPreviews()
    {
        if (currencies.Length == 0) return Array.Empty<IRewardPreview>();
        var previews = new List<IRewardPreview>(currencies.Length);
        foreach (var amount in currencies)
        {
            var currency = CurrencyController.GetCurrency(amount.CurrencyType);
            // An unknown currency gives a null icon, which the popup item replaces with its
            // default sprite. An empty template name is turned into null, because null is what
            // selects the popup's default item.
            previews.Add(new RewardPreview(currency?.Icon, CurrencyHelper.Format(amount.Amount), CurrencyRewardPreviewSettings.DEFAULT_SORING_ORDER, currency?.PreviewSettings?.previewTemplate is { Length: > 0 } t ? t : null));
        }
        return previews;
    }
}
