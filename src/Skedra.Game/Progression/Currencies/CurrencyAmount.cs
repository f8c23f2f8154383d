/*
 * Pairs a currency type with a number and passes balance checks and changes on to
 * CurrencyController, holding no balance itself.
 */
using System.Globalization;

namespace Skedra.Game.Progression.Currencies;

/// <summary>A price or a grant: an amount of one currency.</summary>
public sealed class CurrencyAmount
{
    public const string TEXT_FORMAT = "<sprite name={0}>{1}";

    public CurrencyAmount() { }

    public CurrencyAmount(CurrencyType currencyType, int amount)
    {
        this.currencyType = currencyType;
        this.amount = amount;
    }

    public CurrencyType currencyType { get; set; }
    public int amount { get; set; }

    public CurrencyType CurrencyType => currencyType;
    public int Amount => amount;
    public Currency? Currency => CurrencyController.GetCurrency(currencyType);
    public string FormattedPrice => CurrencyHelper.Format(amount);

    public bool EnoughMoneyOnBalance() => CurrencyController.HasAmount(currencyType, amount);
    /// <summary>
    /// Has no floor of its own, so call EnoughMoneyOnBalance first.
    /// </summary>
    public void SubstractFromBalance(string sink = "") => CurrencyController.Substract(currencyType, amount, sink);
    public void AddToBalance(string source = "") => CurrencyController.Add(currencyType, amount, source);

    /// <summary>
    /// Writes the number in full, unlike FormattedPrice: 1500 Coins gives "&lt;sprite
    /// name=Coins&gt;1500", where FormattedPrice gives "1.5K".
    /// </summary>
    public string GetTextWithIcon() => string.Format(CultureInfo.InvariantCulture, TEXT_FORMAT, currencyType.ToString(), amount.ToString(CultureInfo.InvariantCulture));
}
