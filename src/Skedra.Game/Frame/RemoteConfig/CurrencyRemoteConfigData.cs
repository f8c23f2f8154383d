/*
 * Holds starting balances as name and count pairs and converts them to and from the section's
 * text. Parse and ToJson go through NamedValueList instead of the base class's serializer, because
 * the text is an array of one-member objects rather than the record's fields. FindProblem is a
 * separate step: Parse accepts a negative count.
 */
namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>Remote starting balances, section "currencies", in the form {"defaultCount":[{"Coins":100}]}.</summary>
public sealed class CurrencyRemoteConfigData : RemoteConfigData
{
    public const string DefaultKey = "currencies";

    public sealed record CurrencyDefault(string name, int defaultCount);

    public List<CurrencyDefault> currencies = [new("Coins", 0)];

    public override string Key => DefaultKey;

    public override bool PrettyPrint => true;

    /// <summary>The pairs as one-entry name → count maps, as the text form lists them.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, int>> SerializedList => GenerateSerializedList();

    /// <summary>
    /// One map per pair keeps the order and lets a repeated name appear twice.
    /// </summary>
    public List<IReadOnlyDictionary<string, int>> GenerateSerializedList() =>
        [.. currencies.Select(c => (IReadOnlyDictionary<string, int>)new Dictionary<string, int> { [c.name] = c.defaultCount })];

    /// <summary>The first pair named as the currency type's member (ordinal comparison), or null.</summary>
    public CurrencyDefault? GetCurrencyOverride(string currencyTypeName) =>
        currencies.FirstOrDefault(c => string.Equals(c.name, currencyTypeName, StringComparison.Ordinal));

    /// <summary>
    /// The enum value's ToString gives the member name, which must match the configured name
    /// including case.
    /// </summary>
    public CurrencyDefault? GetCurrencyOverride<TCurrencyType>(TCurrencyType currencyType) where TCurrencyType : struct, Enum =>
        GetCurrencyOverride(currencyType.ToString());

    /// <summary>
    /// Returns a new record and leaves this one unchanged. A count of 2.5 becomes 2, and one beyond
    /// the int range throws OverflowException.
    /// </summary>
    public override RemoteConfigData Parse(string json) => new CurrencyRemoteConfigData
    {
        currencies = [.. NamedValueList.Read(json, "defaultCount").Select(e => new CurrencyDefault(e.Name, NamedValueList.ToInt32(e.Value)))],
    };

    /// <summary>
    /// Zero is allowed, and a negative count is reported before a blank name.
    /// </summary>
    public override string? FindProblem() =>
        currencies.FirstOrDefault(c => c.defaultCount < 0) is { } negative
            ? $"defaultCount of {negative.name} must not be negative (found {negative.defaultCount})"
            : currencies.Any(c => string.IsNullOrWhiteSpace(c.name)) ? "defaultCount holds an entry without a currency name" : null;

    public override string ToJson() => NamedValueList.Write("defaultCount", currencies.Select(c => (c.name, NamedValueList.Text(c.defaultCount))), PrettyPrint);
}
