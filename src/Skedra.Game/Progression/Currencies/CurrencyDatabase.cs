using Skedra.Game.Content;
using Skedra.Engine;

namespace Skedra.Game.Progression.Currencies;

/// <summary>The designers' list of currencies (content/currencies.json).</summary>
public sealed class CurrencyDatabase
{
    public Currency[] currencies { get; set; } = Array.Empty<Currency>();

    public IReadOnlyList<Currency> Currencies => currencies;

    public const string FileName = "currencies.json";

    /// <summary>Reads the database text; null with the fault (file and field) when it cannot be used.</summary>
    public static CurrencyDatabase? TryParse(string json, out string? error) => ContentJson.TryParse<CurrencyDatabase>(json, FileName, FindProblem, out error);

    /// <summary>Reads the database; a missing or malformed file logs the fault and yields one Coins entry.</summary>
    public static CurrencyDatabase Load(string path)
    {
        if (ContentJson.TryRead<CurrencyDatabase>(path, FindProblem, out string? error) is { } db) return db;
        Log.Error($"{error}; using the built-in Coins entry.");
        return Fallback();
    }

    private static string? FindProblem(CurrencyDatabase db)
    {
        if (db.currencies is not { Length: > 0 }) return "currencies: no currencies defined";
        for (int i = 0; i < db.currencies.Length; i++)
        {
            var currency = db.currencies[i];
            if (currency is null) return $"currencies[{i}]: must be an object";
            if (currency.defaultAmount < 0) return $"currencies[{i}].defaultAmount: must not be negative (found {currency.defaultAmount})";
            if (Array.FindIndex(db.currencies, 0, i, c => c?.currencyType == currency.currencyType) is var first and >= 0)
                return $"currencies[{i}].currencyType: {currency.currencyType} is already defined by currencies[{first}]";
        }
        return null;
    }

    public static CurrencyDatabase Fallback() => new()
    {
        currencies = new[] { new Currency { currencyType = CurrencyType.Coins, defaultAmount = 0, icon = "Coins" } },
    };
}
