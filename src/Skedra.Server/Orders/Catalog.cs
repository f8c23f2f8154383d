using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Server.Api;
using Skedra.Server.Hosting;

namespace Skedra.Server.Orders;

/// <summary>One coin pack. <see cref="LocalCoins"/> is what the game adds itself for its slot; the server grants only <see cref="RewardCoins"/> and the first-purchase bonus.</summary>
public sealed class CatalogProduct
{
    public string ProductId { get; set; } = "";
    public int SlotId { get; set; }
    public string Title { get; set; } = "";
    public long PriceMicros { get; set; }
    public string Currency { get; set; } = "USD";
    public int LocalCoins { get; set; }
    public int RewardCoins { get; set; }
    public bool Enabled { get; set; }

    public string FormattedPrice => Currency + " " + (PriceMicros / 1_000_000m).ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>The coin packs on sale, mirroring the game's recharge catalogue; from the shipped file or the one in settings.</summary>
public sealed class Catalog
{
    sealed class File
    {
        public int FirstPurchaseBonusCoins { get; set; }
        public List<CatalogProduct> Products { get; set; } = [];
    }

    readonly Dictionary<string, CatalogProduct> products;
    public int FirstPurchaseBonusCoins { get; }

    public Catalog(ServerSettings settings)
    {
        string json;
        if (!string.IsNullOrEmpty(settings.CatalogPath)) json = System.IO.File.ReadAllText(settings.CatalogPath);
        else
        {
            using var reader = new StreamReader(Assembly.GetExecutingAssembly().GetManifestResourceStream("catalog.json")!);
            json = reader.ReadToEnd();
        }
        var file = JsonSerializer.Deserialize<File>(json, ApiEnvelope.Json) ?? throw new InvalidOperationException("The catalogue is empty.");
        products = new Dictionary<string, CatalogProduct>(StringComparer.Ordinal);
        foreach (var p in file.Products)
        {
            if (string.IsNullOrWhiteSpace(p.ProductId)) throw new InvalidOperationException("A catalogue entry has no product_id.");
            if (!products.TryAdd(p.ProductId, p)) throw new InvalidOperationException($"The catalogue lists {p.ProductId} twice.");
        }
        FirstPurchaseBonusCoins = file.FirstPurchaseBonusCoins;
    }

    public IEnumerable<CatalogProduct> Enabled => products.Values.Where(p => p.Enabled).OrderBy(p => p.SlotId);

    /// <summary>An enabled product: what new orders may be for.</summary>
    public CatalogProduct? Find(string? productId) => Any(productId) is { Enabled: true } p ? p : null;

    /// <summary>Any listed product, also one taken off sale after it was bought.</summary>
    public CatalogProduct? Any(string? productId) => productId != null && products.TryGetValue(productId, out var p) ? p : null;

    /// <summary>
    /// The reward a paid order carries: only what the game does not add itself. The pack's base coins are
    /// never repeated here (the game would add them twice); a pack outside the game's slot table carries
    /// its coins here. Null when there is nothing extra.
    /// </summary>
    public string? RewardJson(CatalogProduct product, bool firstPurchase)
    {
        var coins = product.RewardCoins + (firstPurchase ? FirstPurchaseBonusCoins : 0);
        return coins > 0 ? new JsonObject { ["coins"] = coins }.ToJsonString() : null;
    }
}
