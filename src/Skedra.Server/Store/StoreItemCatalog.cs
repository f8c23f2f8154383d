using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Skedra.Server.Api;
using Skedra.Server.Orders;

namespace Skedra.Server.Store;

/// <summary>One product the store sells straight to the game (no server order): the game grants it and consumes it itself.</summary>
public sealed class StoreItem
{
    public string ProductId { get; set; } = "";
    public string Title { get; set; } = "";
    public long PriceMicros { get; set; }
    public string Currency { get; set; } = "USD";
    public bool Enabled { get; set; }

    public string FormattedPrice => Currency + " " + (PriceMicros / 1_000_000m).ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>
/// The store's own products beside the coin packs: offers such as a starter pack that the game's purchase
/// layer sells without the server's orders. A product id may not be both a coin pack and an item.
/// </summary>
public sealed class StoreItemCatalog
{
    sealed class File
    {
        public List<StoreItem> Products { get; set; } = [];
    }

    readonly Dictionary<string, StoreItem> items = new(StringComparer.Ordinal);

    public StoreItemCatalog(Catalog packs)
    {
        using var reader = new StreamReader(Assembly.GetExecutingAssembly().GetManifestResourceStream("store-items.json")!);
        var file = JsonSerializer.Deserialize<File>(reader.ReadToEnd(), ApiEnvelope.Json) ?? new File();
        foreach (var item in file.Products)
        {
            if (string.IsNullOrWhiteSpace(item.ProductId)) throw new InvalidOperationException("A store item has no product_id.");
            if (packs.Any(item.ProductId) != null) throw new InvalidOperationException($"{item.ProductId} is both a coin pack and a store item.");
            if (!items.TryAdd(item.ProductId, item)) throw new InvalidOperationException($"The store items list {item.ProductId} twice.");
        }
    }

    public IEnumerable<StoreItem> Enabled => items.Values.Where(i => i.Enabled).OrderBy(i => i.ProductId, StringComparer.Ordinal);

    public StoreItem? Find(string? productId) => productId != null && items.TryGetValue(productId, out var i) && i.Enabled ? i : null;

    /// <summary>Any listed item, also one taken off sale after it was bought.</summary>
    public bool IsItem(string? productId) => productId != null && items.ContainsKey(productId);
}
