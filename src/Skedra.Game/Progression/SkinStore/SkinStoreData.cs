using Skedra.Engine;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.SkinStore;

public enum SkinTab { Tab_01 = 0, Tab_02 = 1 }

public enum PreviewType { Preview_2D = 0, Preview_3D = 1 }

public enum SkinPurchaseType { InGameCurrency = 0, RewardedVideo = 1 }

/// <summary>One tab of the skin store: its name, kind, preview and colours.</summary>
public sealed class TabData
{
    public string uniqueId { get; set; } = "";
    public string name { get; set; } = "";
    public bool spawnTab { get; set; } = true;
    public SkinTab type { get; set; }
    public PreviewType previewType { get; set; }
    public string previewPrefab { get; set; } = "";
    public string backgroundImage { get; set; } = "";
    public Color backgroundColor { get; set; } = Color.FromBytes(0x7F, 0x6B, 0xE8);
    public Color panelColor { get; set; } = Color.FromBytes(0xFF, 0xF8, 0xEC);
    public Color tabActiveColor { get; set; } = Color.FromBytes(0xFF, 0xC9, 0x2E);
    public Color tabDisabledColor { get; set; } = Color.FromBytes(0xB9, 0xAD, 0xE6);
    public Color productBackgroundColor { get; set; } = Color.FromBytes(0xED, 0xE6, 0xFF);
}

/// <summary>The record of one store product: "Skin Store Product :" + its unique id.</summary>
public sealed class SkinStoreProductSave : ISaveObject
{
    public const string PREFIX = "Skin Store Product :";

    public int rewardedVideoWatchedAmount;

    public void Flush() { }
}

/// <summary>One product of the skin store: the skin it sells and its price. A dummy is a placeholder that can never be bought.</summary>
public sealed class SkinStoreProductData
{
    public string uniqueId { get; set; } = "";
    public int id { get; set; }
    public int tabId { get; set; }
    public bool isDummy { get; set; }
    public string name { get; set; } = "";
    public string openedSprite { get; set; } = "";
    public string lockedSprite { get; set; } = "";
    public string preview2DSprite { get; set; } = "";
    public string skinId { get; set; } = "";
    public string previewPrefab { get; set; } = "";
    public SkinPurchaseType purchaseType { get; set; }
    public CurrencyType currency { get; set; } = CurrencyType.Coins;
    public int cost { get; set; }

    public SkinStoreProductSave? Save { get; private set; }

    /// <summary>The sprite of an owned product: the skin's swatch unless the designers set one.</summary>
    public string OpenedSprite => string.IsNullOrEmpty(openedSprite) && !string.IsNullOrEmpty(skinId) ? SkinSwatch.SPRITE_PREFIX + skinId : openedSprite;
    public string Preview2DSprite => string.IsNullOrEmpty(preview2DSprite) ? OpenedSprite : preview2DSprite;

    public void Init() => Save = SaveController.GetSaveObject<SkinStoreProductSave>(SkinStoreProductSave.PREFIX + uniqueId) ?? new SkinStoreProductSave();
}

/// <summary>A product with the skin it sells.</summary>
public sealed class SkinStoreProductContainer(SkinStoreProductData productData, ISkinData? skinData)
{
    public SkinStoreProductData ProductData { get; } = productData;
    public ISkinData? SkinData { get; } = skinData;
    public bool IsUnlocked => !ProductData.isDummy && (SkinData?.IsUnlocked ?? false);
}

/// <summary>The store's designer data: tabs, products and the coins-for-ads offer.</summary>
public sealed class SkinStoreDatabase
{
    public List<TabData> tabs { get; set; } = new();
    public List<SkinStoreProductData> products { get; set; } = new();
    public int coinsForAdsAmount { get; set; }
    public CurrencyType currencyForAds { get; set; } = CurrencyType.Coins;

    public IReadOnlyList<SkinTab> TabTypes { get; private set; } = Array.Empty<SkinTab>();

    /// <summary>The products grouped by tab, tabs in the order the products first use them.</summary>
    public List<(TabData tab, List<SkinStoreProductData> products)> Init()
    {
        var grouped = new List<(TabData, List<SkinStoreProductData>)>();
        foreach (var product in products)
        {
            if (product.tabId < 0 || product.tabId >= tabs.Count)
            {
                Log.Error($"[Skin Store] Product '{product.uniqueId}' names tab {product.tabId}, which does not exist; it is left out.");
                continue;
            }
            var tab = tabs[product.tabId];
            var index = grouped.FindIndex(g => g.Item1 == tab);
            if (index < 0) grouped.Add((tab, new List<SkinStoreProductData> { product }));
            else grouped[index].Item2.Add(product);
            product.Init();
        }
        TabTypes = Enum.GetValues<SkinTab>();
        return grouped;
    }
}
