/*
 * Binds designer-linked images and texts to a CurrencyReward, one entry per currency. The holder's
 * Init leads to OnInitialized, which fills the entries, and each later grant leads to OnPurchased,
 * which may launch the coin cloud. Fill prepares the entry list from a reward at design time.
 */
using System.Globalization;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Rewards;

/// <summary>Shows the amounts of a currency reward and, after a grant, can send coins flying to a counter.</summary>
public sealed class CurrencyRewardView : RewardView
{
    public sealed class CurrencyEntry
    {
        public CurrencyType currencyType { get; set; }
        public Image? currencyImage { get; set; }
        public Text? amountText { get; set; }
        public string textFormating { get; set; } = "x{0}";
        public bool formatTheNumber { get; set; }
    }

    public List<CurrencyEntry> currencies { get; set; } = new();
    public bool spawnCurrencyCloud { get; set; }
    public CurrencyType currencyCloudType { get; set; } = CurrencyType.Coins;
    public int cloudElementsAmount { get; set; } = 10;
    public RectTransform? currencyCloudSpawnPoint { get; set; }
    public RectTransform? currencyCloudTargetPoint { get; set; }

    protected override void OnInitialized()
    {
        // A reward of another kind leaves the linked images and texts as they were laid out.
        if (reward is not CurrencyReward currencyReward) return;
        foreach (var entry in currencies)
        {
            var currency = CurrencyController.GetCurrency(entry.currencyType);
            if (entry.currencyImage != null && currency != null) entry.currencyImage.SpriteName = currency.Icon;
            if (entry.amountText == null) continue;
            var amount = currencyReward.GetAmount(entry.currencyType);
            // The number becomes text first and is then put into textFormating as a string, so
            // numeric format specifiers there have no effect. With the defaults, 50 shows as
            // "x50"; an empty textFormating leaves "50".
            var text = entry.formatTheNumber ? CurrencyHelper.Format(amount) : amount.ToString(CultureInfo.InvariantCulture);
            if (!string.IsNullOrEmpty(entry.textFormating)) text = string.Format(CultureInfo.InvariantCulture, entry.textFormating, text);
            entry.amountText.Value = text;
        }
    }

    public override void OnPurchased()
    {
        if (!spawnCurrencyCloud || currencyCloudSpawnPoint == null || currencyCloudTargetPoint == null) return;
        var key = currencyCloudType.ToString();
        // The cloud is looked up by the enum value's name, so a cloud must be registered under
        // exactly that name, such as "Coins"; otherwise nothing flies.
        if (FloatingCloud.HasCloud(key)) FloatingCloud.SpawnCurrency(key, currencyCloudSpawnPoint, currencyCloudTargetPoint, cloudElementsAmount, "", null);
    }

    public override void Fill(Reward reward)
    {
        if (reward is not CurrencyReward currencyReward) return;
        // Replaces the whole list, dropping links made earlier. The new entries have no image or
        // text, so they show nothing until those are linked.
        currencies = currencyReward.Currencies.Select(c => new CurrencyEntry { currencyType = c.CurrencyType }).ToList();
    }
}
