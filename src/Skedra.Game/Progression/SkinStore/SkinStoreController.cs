/*
 * Holds the store's products grouped by tab and carries out selecting and buying them. Init must
 * run first: it pairs each product with its skin from the provider and unlocks the starting skins.
 * A purchase goes from BuyProduct through UnlockAndSelect to SelectProduct, which changes the
 * provider's selection and has the store UI redraw. Ownership is not stored here; it is read
 * through each container from its skin. The current controller is kept in the game context's
 * SkinsState, not in a static field.
 */
using Skedra.Engine;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.SkinStore;

/// <summary>
/// The skin store's products by tab, selecting owned skins and buying locked ones with coins. Built by the
/// menu scene over the skin controller; the first product of each tab kind is every player's from the start.
/// </summary>
public sealed class SkinStoreController : Component
{
    private static SkinsState State => GameContext.Current.Service<SkinsState>();

    public const string CLOUD_SAVE_REASON = "skin_change";
    public const string ANALYTICS_SINK = "skin_store";

    private static SkinStoreController? instance { get => State.skinStoreController; set => State.skinStoreController = value; }
    /// <summary>
    /// Only tabs that have at least one product appear here, in the order the products first use
    /// them, so TabsCount can be smaller than the number of tabs in the database.
    /// </summary>
    private readonly List<(TabData tab, List<SkinStoreProductContainer> products)> products = new();

    /// <summary>
    /// A destroyed controller reads as null, even while the state still refers to it.
    /// </summary>
    public static SkinStoreController? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public SkinStoreDatabase Database { get; private set; } = new();
    public ISkinsProvider? SkinsProvider { get; private set; }
    public TabData? SelectedTabData { get; private set; }
    public UISkinStore? StoreUI { get; set; }

    public int TabsCount => products.Count;
    public int CoinsForAdsAmount => Database.coinsForAdsAmount;
    public CurrencyType CoinsForAdsCurrency => Database.currencyForAds;
    public IEnumerable<TabData> Tabs => products.Select(p => p.tab);

    public void Init(ISkinsProvider provider, SkinStoreDatabase database)
    {
        instance = this;
        SkinsProvider = provider;
        Database = database;
        products.Clear();
        // A dummy or a product without a skin id gets no skin data. Such a container counts as
        // locked, and the buying and selecting methods turn it down.
        foreach (var (tab, tabProducts) in database.Init())
            products.Add((tab, tabProducts.Select(p => new SkinStoreProductContainer(p, p.isDummy || string.IsNullOrEmpty(p.skinId) ? null : provider.GetSkinData(p.skinId))).ToList()));

        StoreUI?.InitTabs(OnTabClicked);

        var seen = new HashSet<SkinTab>();
        foreach (var (tab, list) in products)
        {
            // Only the first listed tab of each kind gives a starting skin; later tabs of the same
            // kind are passed over.
            if (!seen.Add(tab.type)) continue;
            var first = list.FirstOrDefault(c => !c.ProductData.isDummy && c.SkinData != null);
            // Unlocks without selecting, so the player's current choice is left alone. A skin that
            // is already unlocked is not unlocked again.
            if (first?.SkinData is { IsUnlocked: false } skin) provider.UnlockSkin(skin, select: false);
        }
        // Taken from the database's own tab list, so it may be a tab without products, or null
        // when there are no tabs.
        SelectedTabData = database.tabs.FirstOrDefault();
    }

    public TabData? GetTab(int tabId) => tabId >= 0 && tabId < Database.tabs.Count ? Database.tabs[tabId] : null;

    public IReadOnlyList<SkinStoreProductContainer> GetProducts(TabData? tab) =>
        products.FirstOrDefault(p => p.tab == tab).products ?? (IReadOnlyList<SkinStoreProductContainer>)Array.Empty<SkinStoreProductContainer>();

    public int PagesCount(TabData tab) => GetProducts(tab).Count;

    public void OnTabClicked(TabData tab)
    {
        SelectedTabData = tab;
        StoreUI?.InitStoreUI();
    }

    /// <summary>Selects an owned product's skin; false for anything not owned.</summary>
    public bool SelectProduct(SkinStoreProductContainer container)
    {
        if (!container.IsUnlocked || container.SkinData == null || SkinsProvider == null) return false;
        SkinsProvider.SelectSkin(container.SkinData);
        StoreUI?.InitStoreUI();
        return true;
    }

    /// <summary>Owned: selects it. Otherwise takes the price when the balance holds it and unlocks it. Rewarded videos are not offered here.</summary>
    public bool BuyProduct(SkinStoreProductContainer container, bool select = true, bool free = false)
    {
        if (container.ProductData.isDummy || container.SkinData == null) return false;
        // An owned product is never charged again, and it is selected whatever the select argument
        // says.
        if (container.IsUnlocked) return SelectProduct(container);
        // The free path comes before the purchase type check, so it can also hand out a product
        // that is not sold for currency.
        if (free)
        {
            UnlockAndSelect(container, select);
            return true;
        }
        var product = container.ProductData;
        if (product.purchaseType != SkinPurchaseType.InGameCurrency) return false;
        // Both refusals come before the subtraction, so a false result leaves the balance as it
        // was.
        if (!CurrencyController.HasAmount(product.currency, product.cost)) return false;
        CurrencyController.Substract(product.currency, product.cost, ANALYTICS_SINK);
        UnlockAndSelect(container, select);
        return true;
    }

    public void UnlockAndSelect(SkinStoreProductContainer container, bool select = true)
    {
        if (container.SkinData == null || SkinsProvider == null) return;
        // The unlock has to come first, because SelectProduct refuses a product that is not owned.
        // The redraw also happens there, so with select false the store UI is not refreshed.
        SkinsProvider.UnlockSkin(container.SkinData, select: false);
        if (select) SelectProduct(container);
        CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
    }

    public SkinStoreProductContainer? GetSelectedProductContainer()
    {
        if (SkinsProvider == null) return null;
        foreach (var (_, list) in products)
            foreach (var c in list)
                if (c.SkinData != null && SkinsProvider.IsSkinSelected(c.SkinData)) return c;
        return null;
    }

    public SkinStoreProductContainer? GetRandomLockedProduct()
    {
        // Shuffles the tabs first and the products inside each tab after, so the odds are even per
        // tab and not per product: with one locked product in one tab and nine in another, the
        // single one comes up half the time.
        foreach (var (_, list) in products.OrderBy(_ => Random.Shared.Next()))
            foreach (var c in list.OrderBy(_ => Random.Shared.Next()))
                if (!c.IsUnlocked && !c.ProductData.isDummy && c.SkinData != null) return c;
        return null;
    }

    public SkinStoreProductContainer? GetRandomUnlockedProduct(SkinTab type)
    {
        // Looks only at the first tab of the kind; no such tab, or nothing owned in it, gives
        // null.
        var list = products.FirstOrDefault(p => p.tab.type == type).products?.Where(c => c.IsUnlocked).ToList();
        return list is { Count: > 0 } ? list[Random.Shared.Next(list.Count)] : null;
    }

    public SkinStoreProductContainer? GetRandomProduct(SkinTab type)
    {
        // Draws from the whole tab, so the result can be locked or a dummy.
        var list = products.FirstOrDefault(p => p.tab.type == type).products;
        return list is { Count: > 0 } ? list[Random.Shared.Next(list.Count)] : null;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this controller, so a late destruction does not
        // wipe out a newer one.
        if (instance == this) instance = null;
    }

    public static void UnloadStatic() => instance = null;
}
