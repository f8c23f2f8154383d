/*
 * Supplies the coin packs that can be bought, read from a JSON file in the content folder. The
 * first use of Instance runs Load, which finds and reads the file, then Parse, which deserialises
 * it and passes the entries to Clean for filtering, default values and sorting. A missing,
 * unreadable or malformed file is logged and gives an empty catalogue instead of an exception.
 * Whichever catalogue results, empty or not, stays in the static field until UnloadStatic clears
 * it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>The coin packs on sale, from content "Config/RechargeProductCatalog.json", loaded on first use.</summary>
[StaticUnload]
public sealed class RechargeProductCatalog
{
    public const string ResourcePath = "Config/RechargeProductCatalog.json";

    /// <summary>
    /// Enum values may be written as names or numbers. A name that matches no member raises a
    /// JsonException, which costs the whole catalogue and not just that entry.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static RechargeProductCatalog? instance;
    private readonly List<RechargeProductDefinition> definitions;

    private RechargeProductCatalog(List<RechargeProductDefinition> definitions) => this.definitions = definitions;

    public static RechargeProductCatalog Instance => instance ??= Load();

    public static void UnloadStatic() => instance = null;

    /// <summary>Every entry with a key, in catalogue order (enabled or not).</summary>
    public IReadOnlyList<RechargeProductDefinition> Definitions => definitions;

    /// <summary>
    /// Filters into a new list on each read, so a caller that loops should keep the result.
    /// </summary>
    public IReadOnlyList<RechargeProductDefinition> AllProducts => definitions.Where(d => d.Enabled).ToList();

    /// <summary>
    /// If two enabled entries share a family and slot, the one sorted first by Clean wins; null
    /// when none matches.
    /// </summary>
    public RechargeProductDefinition? GetProduct(RechargeType family, int slot) =>
        definitions.FirstOrDefault(d => d.Enabled && d.RechargeType == family && d.SlotId == slot);

    /// <summary>A catalogue from the file's text; a text that does not parse gives an empty catalogue, logged.</summary>
    public static RechargeProductCatalog Parse(string json)
    {
        try
        {
            var config = JsonSerializer.Deserialize<RechargeProductCatalogConfig>(json, options);
            return new RechargeProductCatalog(Clean(config?.Products));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("RechargeProductCatalog parse failed: " + e.Message);
            return new RechargeProductCatalog(new List<RechargeProductDefinition>());
        }
    }

    private static RechargeProductCatalog Load()
    {
        var root = ContentPaths.Root;
        var path = root == null ? null : Path.Combine(root, ResourcePath);
        string? text = null;
        try { if (path != null && File.Exists(path)) text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RechargeProductCatalog: '{path}' could not be read: {e.Message}");
        }
        // Also reached after a failed read, so that case logs both the error and this warning.
        if (text == null)
        {
            Log.Warning("RechargeProductCatalog: config asset not found at Resources/Config/RechargeProductCatalog");
            return new RechargeProductCatalog(new List<RechargeProductDefinition>());
        }
        return Parse(text);
    }

    /// <summary>
    /// Edits the deserialised entries in place. Equal SortOrder values fall back to an ordinal
    /// comparison of Key, which keeps the order independent of the player's culture.
    /// </summary>
    private static List<RechargeProductDefinition> Clean(IEnumerable<RechargeProductDefinition?>? products) =>
        (products ?? [])
            .OfType<RechargeProductDefinition>()
            .Where(d => !string.IsNullOrWhiteSpace(d.Key))
            .Select(d =>
            {
                // An explicit null in the JSON overrides the property's initial empty string,
                // hence these two checks.
                d.ProductId ??= "";
                d.RewardKey ??= "";
                // An entry with SlotId 3 and no fallback slot gets 3.
                if (d.FallbackPriceSlot <= 0) d.FallbackPriceSlot = d.SlotId;
                return d;
            })
            .OrderBy(d => d.SortOrder)
            .ThenBy(d => d.Key, StringComparer.Ordinal)
            .ToList();
}
