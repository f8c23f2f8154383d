using System.Globalization;
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Content;

namespace Skedra.Game.Progression.Store;

/// <summary>The coin store's designer data (content/store.json): its title and its packs in the order shown.</summary>
public sealed class StoreLayout
{
    public const string FILE_NAME = "store.json";

    public sealed class Pack
    {
        public int slot { get; set; }
        public string title { get; set; } = "";
        public string fallbackUsdPrice { get; set; } = "USD 0.99";
    }

    /// <summary>An offer of the purchase layer, shown above the coin packs.</summary>
    public sealed class Offer
    {
        public string key { get; set; } = "";
        public string title { get; set; } = "";
    }

    public string title { get; set; } = "COIN SHOP";
    public List<Offer> offers { get; set; } = new();
    public List<Pack> packs { get; set; } = new();

    /// <summary>The layout from content; the eight slots with plain names when the file cannot be read.</summary>
    public static StoreLayout Load()
    {
        try
        {
            var layout = JsonSerializer.Deserialize<StoreLayout>(File.ReadAllText(ContentPaths.File(FILE_NAME)));
            if (layout is { packs.Count: > 0 }) return layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"StoreLayout: {FILE_NAME} cannot be read: {e.Message}");
        }
        return new StoreLayout { packs = Enumerable.Range(1, 8).Select(s => new Pack { slot = s, title = "Pack " + s }).ToList() };
    }

    /// <summary>The slot giving the most coins per unit of price (prices read as "CODE 1.99"); 0 when none can be compared.</summary>
    public static int BestValueSlot(IEnumerable<(int Slot, int Coins, string Price)> packs)
    {
        var best = 0;
        var bestRatio = 0.0;
        foreach (var (slot, coins, price) in packs)
        {
            var number = price?.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (coins <= 0 || !double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || amount <= 0) continue;
            var ratio = coins / amount;
            if (ratio > bestRatio)
            {
                bestRatio = ratio;
                best = slot;
            }
        }
        return best;
    }
}
