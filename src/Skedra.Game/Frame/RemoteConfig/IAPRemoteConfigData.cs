/*
 * Holds prices by product id and, like the currency section, reads and writes them through
 * NamedValueList as an array of one-member objects. Values are checked by FindProblem, not during
 * Parse.
 */
namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>Remote store prices, section "iaps", in the form {"price":[{"product.id":1.99}]}.</summary>
public sealed class IAPRemoteConfigData : RemoteConfigData
{
    public const string DefaultKey = "iaps";

    public sealed record IAP(string id, float price);

    public List<IAP> iaps = [new("com.product.test.id", 1.99f)];

    public override string Key => DefaultKey;

    public override bool PrettyPrint => true;

    /// <summary>The first entry for the product id (ordinal comparison), or null.</summary>
    public IAP? GetOverride(string iapID) => iaps.FirstOrDefault(i => string.Equals(i.id, iapID, StringComparison.Ordinal));

    /// <summary>
    /// Builds a new record; a price that is not a finite single, such as 1e39, throws
    /// FormatException.
    /// </summary>
    public override RemoteConfigData Parse(string json) => new IAPRemoteConfigData
    {
        iaps = [.. NamedValueList.Read(json, "price").Select(e => new IAP(e.Name, NamedValueList.ToSingle(e.Value)))],
    };

    /// <summary>
    /// A price of zero passes; the first negative one is reported ahead of any blank id.
    /// </summary>
    public override string? FindProblem() =>
        iaps.FirstOrDefault(i => i.price < 0) is { } negative
            ? $"price of {negative.id} must not be negative (found {negative.price})"
            : iaps.Any(i => string.IsNullOrWhiteSpace(i.id)) ? "price holds an entry without a product id" : null;

    /// <summary>
    /// Prices are written in invariant culture, so 1.99 keeps its point on every system.
    /// </summary>
    public override string ToJson() => NamedValueList.Write("price", iaps.Select(i => (i.id, NamedValueList.Text(i.price))), PrettyPrint);
}
