using System.Text.Json;
using Skedra.Engine;

namespace Skedra.Game.Progression.Currencies;

/// <summary>The designers' list of currencies (content/currencies.json).</summary>
public sealed class CurrencyDatabase
{
    public Currency[] currencies { get; set; } = Array.Empty<Currency>();

    public IReadOnlyList<Currency> Currencies => currencies;

    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>Reads the database; a missing or malformed file logs the fault and yields one Coins entry.</summary>
    public static CurrencyDatabase Load(string path)
    {
        try
        {
            var db = JsonSerializer.Deserialize<CurrencyDatabase>(File.ReadAllText(path), options);
            if (db?.currencies is { Length: > 0 }) return db;
            Log.Error($"{path}: no currencies defined; using the built-in Coins entry.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot read the currency database ({e.Message}); using the built-in Coins entry.");
        }
        return Fallback();
    }

    public static CurrencyDatabase Fallback() => new()
    {
        currencies = new[] { new Currency { currencyType = CurrencyType.Coins, defaultAmount = 0, icon = "Coins" } },
    };
}
