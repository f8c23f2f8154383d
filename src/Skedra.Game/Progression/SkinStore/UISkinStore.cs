/*
 * Builds the store page in code and redraws it from SkinStoreController's data. Create makes the
 * objects and the item pool, Init wires the buttons and registers the page as the controller's
 * StoreUI, InitTabs makes the tab buttons, and InitStoreUI fills the preview and grid from the
 * selected tab and product. A click on a card goes to the controller, and a click on a tab to the
 * callback given to InitTabs. The show and hide animations share one tween list, and UIController
 * hears that the page is open or closed only after the panel's last move.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.SkinStore;

/// <summary>
/// The skin store: the selected skin large at the top (a flat swatch on 2D tabs, a small turning board on
/// 3D tabs), and a panel that rises from the bottom with the tabs and a grid of products. Its item pool and
/// any preview texture are released when the page is destroyed, so a menu built again starts clean.
/// </summary>
public sealed class UISkinStore : UIPage, IKeyboardDialog
{
    // Escape leaves the store; Enter buys nothing.
    Button? IKeyboardDialog.ConfirmButton => null;

    public const int SORTING_ORDER = 60;
    public const string POOL_NAME = "StoreItem";
    /// <summary>
    /// Added to the panel's resting height: 490 - 2000 = -1510. The panel is 960 high and anchored
    /// to the bottom edge, so it is wholly out of sight there.
    /// </summary>
    public const float PANEL_BOTTOM_OFFSET_Y = -2000f;
    /// <summary>
    /// Size handed to SkinPreview3D, and also the base of the preview area. The area is 40 larger
    /// each way (800 x 600) and the image is inset by 20 a side, so it comes back to 760 x 560 and
    /// the board is not distorted.
    /// </summary>
    public const int PREVIEW_WIDTH = 760;
    public const int PREVIEW_HEIGHT = 560;

    private readonly List<UISkinStoreTab> tabViews = new();
    /// <summary>
    /// Cards now in the grid, in product order. They belong to the pool, so this list must be
    /// cleared whenever the pool takes everything back.
    /// </summary>
    private readonly List<UISkinItem> shownItems = new();
    /// <summary>
    /// Tweens started by this page, including the second panel moves that completion callbacks add
    /// later. Finished ones stay listed until the next KillTweens.
    /// </summary>
    private readonly List<TweenCase> tweens = new();
    private PoolGeneric<UISkinItem>? pool;
    /// <summary>
    /// The panel's resting position, taken once in Build. Animation targets are worked out from it
    /// and not from the current position, so an interrupted move cannot shift where the panel
    /// settles.
    /// </summary>
    private Vector2 panelRest;
    private Action<TabData>? tabCallback;
    private UIFadeAnimation? fade;

    public Image? Background { get; private set; }
    public RectTransform? Panel { get; private set; }
    public Image? PanelCard { get; private set; }
    public CanvasGroup? PreviewGroup { get; private set; }
    public SceneObject? Preview2D { get; private set; }
    public RawImage? Preview3DImage { get; private set; }
    public SkinPreview3D? Preview3D { get; private set; }
    public Text? SkinName { get; private set; }
    public SceneObject? TabsRow { get; private set; }
    public SceneObject? Grid { get; private set; }
    public Button? CloseButton { get; private set; }
    public Button? CoinsForAdsButton { get; private set; }
    public Text? CoinsForAdsLabel { get; private set; }
    public CurrencyUIPanelSimple? CoinsPanel { get; private set; }
    public RectTransform? SafeArea { get; private set; }
    public IReadOnlyList<UISkinItem> Items => shownItems;
    public IReadOnlyList<UISkinStoreTab> TabViews => tabViews;
    public PoolGeneric<UISkinItem>? Pool => pool;

    /// <summary>
    /// Looked up on each use because the controller can be absent; callers have to handle null.
    /// </summary>
    private static SkinStoreController? Store => SkinStoreController.Instance;

    /// <summary>
    /// The item template is registered before Build, since Build creates and initialises a pool
    /// that refers to it by UISkinItem.TEMPLATE.
    /// </summary>
    public static UISkinStore Create(Transform parent)
    {
        UISkinItem.RegisterTemplate(EngineHost.Current.Templates);
        var obj = UiFactory.PageObject(parent, "UISkinStore", SORTING_ORDER);
        var page = obj.AddComponent<UISkinStore>();
        page.Build();
        return page;
    }

    private void Build()
    {
        Background = UiFactory.Gradient(SceneObject, "Background", Color.White, new Color(0.72f, 0.72f, 0.74f));
        var safe = UiFactory.Child(SceneObject, "Safe Area");
        SafeArea = UiFactory.RectOf(safe).Stretch();

        var title = UiFactory.Title(safe, "Title", "SKINS", 110f);
        title.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(520f, 140f));
        CloseButton = UiFactory.RoundButton(safe, "Close", UiFactory.Red, 116f, out var closeFace);
        UiFactory.RectOf(CloseButton.SceneObject).PlaceAt(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(116f, 116f));
        UiFactory.RectOf(UiFactory.CrossIcon(closeFace.SceneObject, "Cross", 54f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f));
        CoinsPanel = CurrencyUIPanelSimple.Create(safe, "Coins", CurrencyType.Coins);
        UiFactory.RectOf(CoinsPanel.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-200f, -100f), new Vector2(320f, 104f));

        var preview = UiFactory.Child(safe, "Preview");
        UiFactory.RectOf(preview).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(PREVIEW_WIDTH + 40f, PREVIEW_HEIGHT + 40f));
        PreviewGroup = preview.AddComponent<CanvasGroup>();
        var frame = UiFactory.Panel(preview, "Frame", Color.White.WithAlpha(0.18f), 60f);
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;
        Preview3DImage = UiFactory.Child(preview, "Preview 3D").AddComponent<RawImage>();
        Preview3DImage.RectTransform.Stretch(20f, 20f, 20f, 20f);
        Preview3DImage.RaycastTarget = false;
        Preview2D = UiFactory.Child(preview, "Preview 2D");
        UiFactory.RectOf(Preview2D).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 440f));
        SkinName = UiFactory.Title(safe, "Skin Name", "", 76f);
        SkinName.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(600f, 90f));

        CoinsForAdsButton = UiFactory.PillButton(safe, "Coins For Ads", "GET", UiFactory.Green, new Vector2(170f, 120f), out var adsLabel);
        UiFactory.RectOf(CoinsForAdsButton.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-130f, -870f), new Vector2(170f, 120f));
        CoinsForAdsLabel = adsLabel;
        adsLabel.FontSize = 36f;

        var panel = UiFactory.Child(safe, "Panel");
        Panel = UiFactory.RectOf(panel).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(1040f, 960f));
        PanelCard = UiFactory.Card(panel, "Card", new Vector2(1040f, 960f), UiFactory.Cream, 64f);
        PanelCard.RectTransform.Stretch();
        TabsRow = UiFactory.Child(panel, "Tabs");
        var row = UiFactory.RectOf(TabsRow).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(980f, 120f));
        var tabsLayout = TabsRow.AddComponent<HorizontalLayoutGroup>();
        tabsLayout.Spacing = 30f;
        tabsLayout.ChildAlignment = TextAnchor.MiddleCenter;
        Grid = UiFactory.Child(panel, "Grid");
        UiFactory.RectOf(Grid).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -545f), new Vector2(980f, 740f));
        var grid = Grid.AddComponent<GridLayoutGroup>();
        grid.CellSize = UISkinItem.Size;
        grid.Spacing = new Vector2(30f, 34f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;

        // Read after PlaceAt and before any animation has moved the panel, so this is the true
        // resting place (0, 490).
        panelRest = Panel.AnchoredPosition;
        pool = new PoolGeneric<UISkinItem>(UISkinItem.TEMPLATE, POOL_NAME, Grid.Transform);
        pool.Init();
    }

    public override void Init()
    {
        if (SafeArea != null) NotchSaveArea.RegisterRectTransform(SafeArea);
        fade = new UIFadeAnimation(SceneObject);
        CoinsPanel?.Init();
        CloseButton?.OnClick.Add(() =>
        {
            UISounds.PlayButton();
            UIController.HidePage(this);
        });
        // No video provider here: the offer is shown as unavailable and only answers with its sound.
        if (CoinsForAdsButton != null)
        {
            CoinsForAdsButton.OnClick.Add(UISounds.PlayButton);
            CoinsForAdsButton.Interactable = false;
            CoinsForAdsButton.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.55f;
        }
        // Lets the controller reach this page; OnDestroy takes the reference back.
        if (Store != null) Store.StoreUI = this;
    }

    /// <summary>Builds one tab view per tab; a click selects it and rebuilds the contents.</summary>
    public void InitTabs(Action<TabData> onTabClicked)
    {
        tabCallback = onTabClicked;
        // Old buttons go first, so a repeated call replaces the row instead of adding to it.
        foreach (var view in tabViews) SceneObject.Destroy(view.SceneObject);
        tabViews.Clear();
        if (Store == null || TabsRow == null) return;
        // Tabs without spawnTab get no button, so a position in tabViews need not equal the tab's
        // index in the store.
        foreach (var tab in Store.Tabs.Where(t => t.spawnTab))
            tabViews.Add(UISkinStoreTab.Create(TabsRow, tab, OnTabViewClicked));
        if (CoinsForAdsLabel != null) CoinsForAdsLabel.Value = "GET\n" + Store.CoinsForAdsAmount;
        CoinsPanel?.Init(Store.CoinsForAdsCurrency);
    }

    /// <summary>
    /// Moves the highlight at once, then leaves the rest to the stored callback. Nothing here
    /// rebuilds the grid, so the callback has to see to that.
    /// </summary>
    private void OnTabViewClicked(UISkinStoreTab clicked)
    {
        foreach (var view in tabViews) view.SetSelected(view == clicked);
        if (clicked.Tab != null) tabCallback?.Invoke(clicked.Tab);
    }

    /// <summary>Rebuilds the preview and the grid for the selected tab and skin.</summary>
    public void InitStoreUI()
    {
        var store = Store;
        // Cards are returned before the early exits below, so a missing controller or tab leaves
        // an empty grid and not the cards of the previous tab.
        pool?.ReturnToPoolEverything();
        shownItems.Clear();
        if (store == null) return;
        var tab = store.SelectedTabData;
        if (tab == null) return;
        // Repeated here because the selected tab can be set without a click, as when the page
        // opens.
        foreach (var view in tabViews) view.SetSelected(view.Tab == tab);

        var selected = store.GetSelectedProductContainer();
        // Null when nothing is selected or the product holds another kind of skin; the name is
        // then blank and the flat preview is used.
        var skin = selected?.SkinData as LevelSkinData;
        if (SkinName != null) SkinName.Value = skin?.Name ?? "";
        if (Background != null) Background.Color = UiFactory.Tint(tab.backgroundColor, 0.15f);
        if (PanelCard != null) PanelCard.Color = tab.panelColor;
        ShowPreview(tab, selected, skin);

        foreach (var container in store.GetProducts(tab))
        {
            // A pooled card may still carry its last product, so it is activated, named, parented
            // and initialised again on each use.
            var item = pool?.GetPooledComponent();
            if (item == null) continue;
            item.SceneObject.SetActive(true);
            // Named by product, so scripts and tests can press a given card.
            item.SceneObject.Name = "Item_" + container.ProductData.uniqueId;
            item.Transform.SetParent(Grid!.Transform);
            item.Init(container, tab, container == selected, OnItemClicked);
            shownItems.Add(item);
        }
    }

    private void ShowPreview(TabData tab, SkinStoreProductContainer? selected, LevelSkinData? skin)
    {
        // A 3D tab needs a level skin to build a board from; without one it falls back to the flat
        // preview.
        var threeD = tab.previewType == PreviewType.Preview_3D && skin != null;
        // The board is kept when the same skin is shown again, for instance on a rebuild after a
        // tab click, which saves making a new scene and texture. Any other case releases it first.
        if (!threeD || Preview3D?.Skin != skin) DestroyPreview3D();
        if (threeD && Preview3D == null)
        {
            Preview3D = SkinPreview3D.Create(skin!, PREVIEW_WIDTH, PREVIEW_HEIGHT);
        }
        if (Preview3DImage != null)
        {
            Preview3DImage.Texture = threeD ? Preview3D?.Texture : null;
            Preview3DImage.Enabled = threeD;
        }
        if (Preview2D == null) return;
        Preview2D.SetActive(!threeD);
        if (threeD || selected == null) return;
        var sprite = selected.ProductData.Preview2DSprite;
        // When no swatch can be built for this sprite, the one left by an earlier selection is
        // removed, or it would stand for the wrong skin.
        if (!SkinSwatch.TryBuild(Preview2D, sprite) && Preview2D.Transform.Find("Swatch") is { } old) SceneObject.Destroy(old.SceneObject);
    }

    /// <summary>
    /// An unlocked product is selected; a locked one goes to BuyProduct with select set. The page
    /// does not redraw itself here.
    /// </summary>
    private void OnItemClicked(SkinStoreProductContainer container)
    {
        var store = Store;
        if (store == null) return;
        if (container.IsUnlocked) store.SelectProduct(container);
        else store.BuyProduct(container, select: true);
    }

    /// <summary>
    /// The texture is released separately from the preview's object, and the image lets go of it so
    /// that it does not draw a released texture. Calling this with no preview does nothing.
    /// </summary>
    private void DestroyPreview3D()
    {
        if (Preview3D == null) return;
        SceneObject.Destroy(Preview3D.SceneObject);
        Preview3D.Texture?.Release();
        Preview3D = null;
        if (Preview3DImage != null) Preview3DImage.Texture = null;
    }

    public override void PlayShowAnimation()
    {
        // Tweens left from a hide would work on the same alpha, scale and position as the new
        // ones.
        KillTweens();
        fade?.Show(immediately: true);
        CoinsPanel?.Activate();
        if (PreviewGroup != null)
        {
            PreviewGroup.Alpha = 0f;
            tweens.Add(PreviewGroup.DOFade(1f, 0.3f, unscaledTime: true));
        }
        // Rebuilt on each show, because hiding destroys the 3D preview and the selection may have
        // changed meanwhile.
        InitStoreUI();
        if (Panel != null)
        {
            Panel.AnchoredPosition = panelRest + new Vector2(0f, PANEL_BOTTOM_OFFSET_Y);
            // From -1510 the panel rises past its rest to 590 in 0.4 s and settles at 490 in 0.2
            // s, so the page counts as opened after about 0.6 s. Unscaled time keeps this running
            // while the game is paused by time scale.
            tweens.Add(Panel.DOAnchoredPosition(panelRest + new Vector2(0f, 100f), 0.4f, unscaledTime: true).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
                tweens.Add(Panel.DOAnchoredPosition(panelRest, 0.2f, unscaledTime: true).SetEasing(Ease.Type.SineInOut).OnComplete(() => UIController.OnPageOpened(this)))));
        }
        else UIController.OnPageOpened(this);
        if (Background != null)
        {
            Background.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            tweens.Add(Background.Transform.DOScale(1f, 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineOut));
        }
    }

    public override void PlayHideAnimation()
    {
        KillTweens();
        CoinsPanel?.Disable();
        // The 3D board goes at once, without waiting for the fade; the next show builds it again
        // through InitStoreUI.
        DestroyPreview3D();
        if (PreviewGroup != null) tweens.Add(PreviewGroup.DOFade(0f, 0.3f, unscaledTime: true));
        if (Background != null) tweens.Add(Background.Transform.DOScale(0f, 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineIn));
        if (Panel == null) { Closed(); return; }
        // The show in reverse: up to 590 in 0.2 s, then down to -1510 in 0.4 s. The fade and the
        // background take 0.3 s, so they are done before Closed runs.
        tweens.Add(Panel.DOAnchoredPosition(panelRest + new Vector2(0f, 100f), 0.2f, unscaledTime: true).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
            tweens.Add(Panel.DOAnchoredPosition(panelRest + new Vector2(0f, PANEL_BOTTOM_OFFSET_Y), 0.4f, unscaledTime: true).SetEasing(Ease.Type.SineInOut).OnComplete(Closed))));
    }

    private void Closed()
    {
        fade?.Hide(immediately: true);
        UIController.OnPageClosed(this);
    }

    private void KillTweens()
    {
        foreach (var t in tweens) t.KillActive();
        tweens.Clear();
    }

    protected override void OnDestroy()
    {
        // Tweens stop first because their callbacks touch the panel and report to UIController.
        KillTweens();
        DestroyPreview3D();
        if (pool != null) PoolManager.DestroyPool(pool);
        pool = null;
        // Cleared only if it still points here; a newer page may already have registered itself.
        if (Store?.StoreUI == this) Store.StoreUI = null;
    }
}
