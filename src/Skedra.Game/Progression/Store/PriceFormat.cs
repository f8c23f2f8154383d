using System.Globalization;

namespace Skedra.Game.Progression.Store;

/// <summary>Prices as the store shows them: the currency code, a space and the amount, in the invariant culture.</summary>
public static class PriceFormat
{
    /// <summary>"USD 0.99", "USD 2", "USD 1.5": at most two decimals.</summary>
    public static string Usd(float price) => "USD " + ((decimal)price).ToString("0.##", CultureInfo.InvariantCulture);
}
