/*
 * Builds the coin store page once from the layout data, then runs it between PlayShowAnimation and
 * PlayHideAnimation. Create makes the objects, and Init attaches the button handlers and the fade.
 * Showing the page refreshes the prices, picks the ribbon, starts the pops and sizes the list.
 * Purchase notifications are heard only while the page is shown, and their handlers drive the
 * flying coins and messages. The height of the list is computed by hand, so it has to be updated
 * whenever an element appears or disappears.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// The coin store: a scrolling list of offers that pop in one after another, a coin pack card per slot of
/// the catalogue with its price button, the coin balance, and restoring purchases. A paid pack sends its
/// coins flying from its card to the balance.
/// </summary>
public sealed class UIStore : UIPage, IKeyboardDialog
{
    // Escape leaves the store; Enter buys nothing.
    Button? IKeyboardDialog.ConfirmButton => null;

    Button? IKeyboardDialog.CloseButton => closeButton;

    public const int SORTING_ORDER = 160;
    /// <summary>
    /// Added in UpdateListHeight on top of the padding, the elements and the spacing.
    /// </summary>
    public const float LIST_EXTRA_HEIGHT = 300f;
    public const float CARD_WIDTH = 480f;
    public const float CARD_HEIGHT = 560f;
    public const float CARD_SPACING = 30f;
    public const string BEST_VALUE = "BEST VALUE";
    public const string RESTORE = "Restore purchases";
    public const string RESTORED = "Purchases restored.";
    public const string OFFLINE_NOTICE = "Prices need a connection";

    /// <summary>
    /// Filled once, at the end of Build, from the children of the content; its order is both the
    /// order on screen and the order of the pops.
    /// </summary>
    private readonly List<IStoreElement> offersElements = new();
    private readonly List<RechargeStoreButton> rechargeButtons = new();
    private readonly List<IAPOfferCard> offerCards = new();
    /// <summary>
    /// Finds the card from which a paid pack's coins start. If the layout lists a slot twice, the
    /// later card replaces the earlier one here.
    /// </summary>
    private readonly Dictionary<int, RectTransform> cardsBySlot = new();
    /// <summary>
    /// Holds the page's own tween, that of the close button; the list elements keep and kill theirs
    /// themselves.
    /// </summary>
    private readonly List<TweenCase> tweens = new();
    private readonly List<(SceneObject Ribbon, int Slot)> ribbons = new();
    private UIFadeAnimation? fade;
    /// <summary>
    /// True while the three purchase handlers are attached; only ListenForPurchases changes it.
    /// </summary>
    private bool purchaseListening;
    private SceneObject? offlineNotice;
    private float nextNoticeCheck;

    public RectTransform? safeAreaTransform { get; private set; }
    public CurrencyUIPanelSimple? coinsUI { get; private set; }
    public VerticalLayoutGroup? layout { get; private set; }
    public RectTransform? content { get; private set; }
    public ScrollRect? Scroll { get; private set; }
    public Button? closeButton { get; private set; }
    public Button? RestoreButton { get; private set; }
    /// <summary>The line under the banner telling why the packs show no price; shown only then.</summary>
    public Text? OfflineNoticeText { get; private set; }
    public IReadOnlyList<IStoreElement> OffersElements => offersElements;
    public IReadOnlyList<RechargeStoreButton> RechargeButtons => rechargeButtons;
    /// <summary>The offers sold through the purchase layer (the starter pack).</summary>
    public IReadOnlyList<IAPOfferCard> OfferCards => offerCards;

    /// <summary>The slot whose card carries the "best value" ribbon; 0 for none.</summary>
    public int BestValueSlot { get; private set; }

    public static UIStore Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIStore", SORTING_ORDER);
        var page = obj.AddComponent<UIStore>();
        // The offers are looked up during this call, so the purchase layer must already have its
        // items when the page is created.
        page.Build(StoreLayout.Load());
        return page;
    }

    /// <summary>Opens the store where there is one; false when this scene has none.</summary>
    public static bool Open()
    {
        if (UIController.Instance == null || !UIController.HasPage<UIStore>()) return false;
        UIController.ShowPage<UIStore>();
        return true;
    }

    private void Build(StoreLayout data)
    {
        UiFactory.Gradient(SceneObject, "Background", UiFactory.Shade(UiFactory.Purple, 0.75f), UiFactory.Shade(UiFactory.Blue, 0.55f)).RaycastTarget = true;
        var safe = UiFactory.Child(SceneObject, "Safe Area");
        safeAreaTransform = UiFactory.RectOf(safe).Stretch();

        var title = UiFactory.Title(safe, "Title", data.title, 76f);
        title.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(-20f, -100f), new Vector2(440f, 120f));
        title.BestFit = true;
        closeButton = UiFactory.RoundButton(safe, "Close", UiFactory.Red, 116f, out var closeFace);
        UiFactory.RectOf(closeButton.SceneObject).PlaceAt(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(116f, 116f));
        UiFactory.RectOf(UiFactory.CrossIcon(closeFace.SceneObject, "Cross", 54f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f));
        coinsUI = CurrencyUIPanelSimple.Create(safe, "Coins", CurrencyType.Coins);
        UiFactory.RectOf(coinsUI.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-175f, -100f), new Vector2(300f, 104f));

        var scrollObject = UiFactory.Child(safe, "Scroll View");
        UiFactory.RectOf(scrollObject).Stretch(0f, 0f, 0f, 200f);
        var viewport = UiFactory.Child(scrollObject, "Viewport");
        UiFactory.RectOf(viewport).Stretch();
        viewport.AddComponent<Image>().Color = Color.White.WithAlpha(0.001f);
        viewport.AddComponent<RectMask>();
        var list = UiFactory.Child(viewport, "Content");
        content = UiFactory.RectOf(list);
        // Anchors and pivot sit on the top edge and span the full width, so a change of
        // SizeDelta.Y makes the list grow downwards from a fixed top.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(0f, 0f, 30f, 60f);
        layout.Spacing = 40f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        Scroll = scrollObject.AddComponent<ScrollRect>();
        Scroll.Viewport = UiFactory.RectOf(viewport);
        Scroll.Content = content;
        Scroll.Horizontal = false;

        // The order of these calls is the order of the list from top to bottom. The loop at the
        // end of Build must stay after them, because it wraps only the children that exist by
        // then.
        Banner(list);
        OfflineNotice(list);
        foreach (var offer in data.offers)
        {
            // The key must match a ProductKeyType name, including its case, and have an item in
            // the purchase layer. An offer that fails either test is logged and skipped, and the
            // rest of the store is still built.
            if (Enum.TryParse<ProductKeyType>(offer.key, out var key) && IAPManager.GetIAPItem(key) is { } item)
                offerCards.Add(IAPOfferCard.Build(list, item, offer.title));
            else Log.Warning($"UIStore: the offer {offer.key} has no product in the purchase layer; it is not shown.");
        }
        Packs(list, data);
        Footer(list);

        // Every child of the list is an offer: a group animates its own children.
        foreach (var child in content.Transform.Children)
            offersElements.Add(child.SceneObject.GetComponent<GroupStoreElement>() is { } group ? group : new DefaultStoreElement(child.SceneObject));
        foreach (var element in offersElements) element.Init();
    }

    private static void Banner(SceneObject list)
    {
        var banner = UiFactory.Child(list, "Banner");
        UiFactory.RectOf(banner).SizeDelta = new Vector2(990f, 220f);
        var card = UiFactory.Card(banner, "Card", new Vector2(990f, 220f), UiFactory.Gold, 56f);
        card.RectTransform.Stretch();
        var coins = UiFactory.Child(card.SceneObject, "Coins");
        UiFactory.RectOf(coins).PlaceAt(new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(220f, 200f));
        CoinStack(coins, 4, 90f);
        var text = UiFactory.Title(card.SceneObject, "Text", "Coins buy power-ups,\nlives and skins", 54f);
        text.RectTransform.Stretch(280f, 30f, 10f, 10f);
        text.Alignment = TextAnchor.MiddleLeft;
    }

    private void OfflineNotice(SceneObject list)
    {
        offlineNotice = UiFactory.Child(list, "Offline Notice");
        UiFactory.RectOf(offlineNotice).SizeDelta = new Vector2(990f, 70f);
        OfflineNoticeText = UiFactory.Title(offlineNotice, "Text", OFFLINE_NOTICE, 46f);
        OfflineNoticeText.RectTransform.Stretch();
        // Hidden until RefreshOfflineNotice finds a reason to show it; an inactive element adds
        // nothing to the list height.
        offlineNotice.SetActive(false);
    }

    /// <summary>
    /// Without payments (offline, or not signed in) a pack the store has no price for waits for ever; say why.
    /// While payments work every pack shows at least its fallback price, so the line never flashes online.
    /// </summary>
    public bool NeedsOfflineNotice => !GoogleSdkRuntime.CanUsePayments && rechargeButtons.Any(b => !b.IsPurchasable);

    /// <summary>Shows or hides the line; true when that changed.</summary>
    private bool RefreshOfflineNotice()
    {
        // The next check is scheduled before the early return, so an unchanged state also waits
        // the full half second.
        nextNoticeCheck = Time.RealTime + RechargeStoreButton.RecheckSeconds;
        var show = NeedsOfflineNotice;
        if (offlineNotice == null || offlineNotice.ActiveSelf == show) return false;
        offlineNotice.SetActive(show);
        return true;
    }

    protected override void Update()
    {
        // Checks again at the same half-second interval as the price buttons, and only while the
        // page is displayed. The height is recomputed only when the line was switched, since an
        // active line counts towards it.
        if (!isPageDisplayed || Time.RealTime < nextNoticeCheck) return;
        if (RefreshOfflineNotice()) UpdateListHeight();
    }

    private void Packs(SceneObject list, StoreLayout data)
    {
        var group = UiFactory.Child(list, "Coin Packs");
        // Rounds up so that an odd last pack gets its own row: 7 or 8 packs make 4 rows, which are
        // 4 × 560 + 3 × 30 = 2330 high. UpdateListHeight reads this size, so it must agree with
        // the grid settings below.
        var rows = (data.packs.Count + 1) / 2;
        UiFactory.RectOf(group).SizeDelta = new Vector2(2 * CARD_WIDTH + CARD_SPACING, rows * CARD_HEIGHT + Math.Max(0, rows - 1) * CARD_SPACING);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        grid.Spacing = new Vector2(CARD_SPACING, CARD_SPACING);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Marks the grid as a group, so that Build's loop does not wrap it as a plain element and
        // its cards pop individually but at the same moment.
        group.AddComponent<GroupStoreElement>();
        for (var i = 0; i < data.packs.Count; i++) PackCard(group, data.packs[i], i);
    }

    private void PackCard(SceneObject group, StoreLayout.Pack pack, int index)
    {
        // A slot missing from the reward table gives 0, and the card then shows "0" coins.
        var coins = LegacyIapProductBridge.SlotCoinRewards.GetValueOrDefault(pack.slot);
        var card = UiFactory.Card(group, "Pack " + pack.slot, new Vector2(CARD_WIDTH, CARD_HEIGHT), UiFactory.Cream, 48f);
        cardsBySlot[pack.slot] = card.RectTransform;
        var c = card.SceneObject;
        var glow = UiFactory.Disc(c, "Glow", UiFactory.GoldLight.WithAlpha(0.55f), 300f);
        glow.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(300f, 300f));
        var art = UiFactory.Child(c, "Coins");
        UiFactory.RectOf(art).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(300f, 240f));
        // The heap follows the card's place in the list, not its slot. The first card has 1 coin
        // of size 72 and the eighth 15 coins of size 86; later cards keep 15 coins, and the size
        // stops at 88.
        CoinStack(art, HeapSizes[Math.Clamp(index, 0, HeapSizes.Length - 1)], 72f + 2f * Math.Min(index, 8));

        var amount = UiFactory.Title(c, "Amount", coins.ToString("N0", CultureInfo.InvariantCulture), 76f);
        amount.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(CARD_WIDTH - 40f, 90f));
        var name = UiFactory.Label(c, "Name", pack.title.ToUpperInvariant() + " OF COINS", 34f, UiFactory.CardInk, bold: true);
        name.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -405f), new Vector2(CARD_WIDTH - 40f, 50f));
        name.RichText = false;

        var buy = UiFactory.PillButton(c, "Buy-Slot-" + pack.slot, "", UiFactory.Green, new Vector2(400f, 110f), out var label);
        UiFactory.RectOf(buy.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(400f, 110f));
        label.FontSize = 46f;
        label.RichText = false;
        var loading = UiFactory.LoadingDots(buy.TargetGraphic!.SceneObject, 22f, 40f);
        var button = buy.SceneObject.AddComponent<RechargeStoreButton>();
        // The component starts out with slot 1 and a default fallback price. PlayShowAnimation
        // refreshes it after these assignments, so the price shown belongs to this slot.
        button.slotId = pack.slot;
        // Slot 1 has product key 2, hence the + 1. Only slots up to 3 take the price of the game's
        // own item, because the keys after 4 are not coin packs; the others use the layout's
        // fallback, as does a slot whose item has no price.
        button.fallbackUsdPrice = LegacyIapProductBridge.GetFallbackPrice(pack.slot + 1) is { Length: > 0 } price && pack.slot <= 3 ? price : pack.fallbackUsdPrice;
        button.backImage = buy.TargetGraphic as Image;
        button.button = buy;
        button.priceText = label;
        button.loadingObject = loading;
        // RechargeStoreButton.Refresh already paints the disabled state through backImage, so the
        // button's own disabled colour stays white.
        buy.DisabledColor = Color.White;
        button.Bind();
        rechargeButtons.Add(button);

        var ribbon = UiFactory.Panel(c, "Best Value", UiFactory.Red, 30f, withShadow: true);
        ribbon.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(300f, 64f));
        UiFactory.Title(ribbon.SceneObject, "Text", BEST_VALUE, 38f).RectTransform.Stretch();
        // Each card gets a ribbon here; PlayShowAnimation decides which one is visible, once
        // prices are known.
        ribbon.SceneObject.SetActive(false);
        ribbons.Add((ribbon.SceneObject, pack.slot));
    }

    private void Footer(SceneObject list)
    {
        var footer = UiFactory.Child(list, "Restore");
        UiFactory.RectOf(footer).SizeDelta = new Vector2(990f, 120f);
        RestoreButton = UiFactory.PillButton(footer, "Restore Button", RESTORE, UiFactory.Shade(UiFactory.Purple, 0.85f), new Vector2(560f, 110f), out var label);
        label.FontSize = 40f;
        UiFactory.RectOf(RestoreButton.SceneObject).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 110f));
    }

    /// <summary>Coins in the heap of each pack, by its place in the list.</summary>
    public static readonly int[] HeapSizes = [1, 3, 5, 6, 8, 10, 12, 15];

    /// <summary>A heap of coins: a pyramid filled from the bottom, upper coins drawn over lower ones.</summary>
    internal static void CoinStack(SceneObject parent, int count, float size)
    {
        // Finds the smallest bottom row whose full pyramid holds the count. For 12 coins, a row of
        // 4 holds only 10, so the bottom becomes 5, which holds 15.
        var bottom = 1;
        while (bottom * (bottom + 1) / 2 < count) bottom++;
        var rows = new List<int>();
        for (int width = bottom, left = count; left > 0; width--)
        {
            // Each row is one coin narrower than the row below, and the last takes what is left:
            // 12 coins give rows of 5, 4 and 3, while 4 coins give 3 and 1.
            rows.Add(Math.Min(width, left));
            left -= rows[^1];
        }
        // Starts half the heap's height below the centre, as rows are 0.44 of a coin apart. Three
        // rows of size 90 lie at -39.6, 0 and 39.6.
        var y = -(rows.Count - 1) * size * 0.22f;
        var n = 0;
        foreach (var inRow in rows)
        {
            for (var i = 0; i < inRow; i++)
            {
                var coin = UiFactory.CoinIcon(parent, "Coin " + n++, size);
                // Centres the row with neighbours 0.8 of a coin apart, so they overlap: three
                // coins of size 90 lie at -72, 0 and 72.
                var x = (i - (inRow - 1) / 2f) * size * 0.8f;
                UiFactory.RectOf(coin).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
            }
            y += size * 0.44f;
        }
    }

    /// <summary>
    /// Has to run before the page is first shown: without it the fade is null, its show and hide
    /// calls are skipped, and the close and restore buttons have no handlers.
    /// </summary>
    public override void Init()
    {
        if (safeAreaTransform != null) NotchSaveArea.RegisterRectTransform(safeAreaTransform);
        fade = new UIFadeAnimation(SceneObject);
        coinsUI?.Init();
        closeButton?.OnClick.Add(OnCloseButtonClicked);
        RestoreButton?.OnClick.Add(OnRestoreClicked);
    }

    public override void PlayShowAnimation()
    {
        KillTweens();
        fade?.Show(immediately: true);
        coinsUI?.Activate();
        ListenForPurchases(true);
        // The buttons must be refreshed before the ribbon and the offline line are decided, as
        // those read ShownPrice and IsPurchasable.
        foreach (var button in rechargeButtons) button.Refresh();
        foreach (var card in offerCards) card.Refresh();
        // A store item bought earlier and not granted yet (cut off, or a payment settled since) arrives now.
        IAPManager.RecoverOwned();
        // Compares coins per unit of the shown price: 100 coins at "USD 0.99" give about 101, 530
        // at "USD 4.99" about 106, so slot 2 would win. Disabled packs have an empty price and are
        // passed over. If none can be compared the result is 0, which matches none of the slots 1
        // to 8.
        BestValueSlot = StoreLayout.BestValueSlot(rechargeButtons.Select(b => (b.slotId, LegacyIapProductBridge.SlotCoinRewards.GetValueOrDefault(b.slotId), b.ShownPrice)));
        foreach (var (ribbon, slot) in ribbons) ribbon.SetActive(slot == BestValueSlot);
        // The result can be ignored, because UpdateListHeight runs below in either case. The call
        // must come before the active elements are collected, so that a line just shown pops in
        // too.
        RefreshOfflineNotice();

        // Inactive elements are left out before numbering, so they cause no pause in the sequence:
        // the third visible element starts after 0.1 s, whatever is hidden above it.
        var active = offersElements.Where(e => e.IsActive).ToList();
        for (var i = 0; i < active.Count; i++)
        {
            active[i].KillTweenCases();
            active[i].PlayAnimation(i);
        }
        UpdateListHeight();
        // Returns to the top of the list, after its height is set because the position is relative
        // to that height.
        if (Scroll != null) Scroll.NormalizedPosition = new Vector2(0f, 1f);
        if (closeButton != null)
        {
            closeButton.Transform.LocalScale = Vector3.Zero;
            tweens.Add(closeButton.Transform.DOScale(1f, 0.3f, 0.2f, unscaledTime: true).SetEasing(Ease.Type.BackOut));
        }
        // Reported at once, while the pops are still running.
        UIController.OnPageOpened(this);
    }

    private void UpdateListHeight()
    {
        if (content == null || layout == null) return;
        var active = offersElements.Where(e => e.IsActive).ToList();
        // Spacing is counted once per element, not only between elements. With banner, packs and
        // footer at 220, 2330 and 120, the sum is 30 + 60 + 300 + 2670 + 3 × 40 = 3180. Heights
        // come from each element's SizeDelta, so a new element needs one set.
        var height = layout.Padding.Top + layout.Padding.Bottom + LIST_EXTRA_HEIGHT + active.Sum(e => e.Height) + layout.Spacing * active.Count;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
    }

    public override void PlayHideAnimation()
    {
        KillTweens();
        foreach (var element in offersElements) element.KillTweenCases();
        ListenForPurchases(false);
        coinsUI?.Disable();
        fade?.Hide(immediately: true);
        UIController.OnPageClosed(this);
    }

    /// <summary>Coins fly from <paramref name="spawnPoint"/> to the balance; <paramref name="onComplete"/> when the first one lands.</summary>
    public void SpawnCurrencyCloud(RectTransform spawnPoint, CurrencyType currencyType, int amount, SimpleCallback? onComplete = null)
    {
        var key = currencyType.ToString();
        // Without a balance icon or a registered cloud for this currency nothing can fly, so the
        // callback runs immediately and the caller's next step still happens.
        if (coinsUI?.Icon == null || !FloatingCloud.HasCloud(key))
        {
            onComplete?.Invoke();
            return;
        }
        // One coin flies per 100 earned, by integer division, but at least 6 and at most 20: 530
        // gives 6, 1300 gives 13 and 17000 gives 20.
        FloatingCloud.SpawnCurrency(key, spawnPoint, coinsUI.Icon, Math.Clamp(amount / 100, 6, 20), "", onComplete);
    }

    private void OnPackPurchased(RechargeProductDefinition definition)
    {
        if (!isPageDisplayed || !cardsBySlot.TryGetValue(definition.SlotId, out var card)) return;
        // Uses the pack's fixed local coins; the amount affects only how many coins fly.
        SpawnCurrencyCloud(card, CurrencyType.Coins, LegacyIapProductBridge.TryGetLocalBaseRewardAmount(definition));
    }

    /// <summary>A store item bought here: coins fly from its card, the confirmation shows what it held, a once-only offer leaves the list.</summary>
    private void OnItemPurchased(ProductKeyType key)
    {
        // Products without an offer card on this page find no card and are ignored below.
        var card = offerCards.FirstOrDefault(c => c.Item?.productKeyType == key);
        if (!isPageDisplayed || card?.Card == null) return;
        SpawnCurrencyCloud(card.Card, CurrencyType.Coins, card.Coins);
        if (card.Item?.GetRewardsSet()?.GetPreviews() is { Count: > 0 } previews) UIRewardsConfirmation.Display(previews);
        // When Refresh returns false the height is recomputed, so the list closes up after an
        // offer that has left it.
        if (!card.Refresh()) UpdateListHeight();
    }

    private void OnItemFailed(ProductKeyType key, string reason)
    {
        if (isPageDisplayed && offerCards.Any(c => c.Item?.productKeyType == key)) TopLayerView.FloatingTextRaw(reason);
    }

    private void ListenForPurchases(bool listen)
    {
        // Makes repeated calls harmless: showing the page twice attaches the handlers once, and
        // destroying it after hiding removes nothing a second time.
        if (listen == purchaseListening) return;
        if (listen)
        {
            StorePurchaseEvents.Completed.Add(OnPackPurchased);
            IAPManager.PurchaseCompleted.Add(OnItemPurchased);
            IAPManager.PurchaseFailed.Add(OnItemFailed);
        }
        else
        {
            StorePurchaseEvents.Completed.Remove(OnPackPurchased);
            IAPManager.PurchaseCompleted.Remove(OnItemPurchased);
            IAPManager.PurchaseFailed.Remove(OnItemFailed);
        }
        purchaseListening = listen;
    }

    private void OnCloseButtonClicked()
    {
        UISounds.Haptic(UISounds.HAPTIC_HARD);
        UISounds.PlayButton();
        UIController.HidePage(this);
    }

    private void OnRestoreClicked()
    {
        UISounds.PlayButton();
        // Two separate restores start here: store items through the purchase layer, and coin packs
        // through the call below. Only the second reports its outcome in this method, with a
        // general message when a failure gives no text.
        IAPManager.RecoverOwned();
        GoogleSdkRuntime.RestorePurchases((ok, message) =>
            TopLayerView.FloatingTextRaw(ok ? RESTORED : string.IsNullOrEmpty(message) ? GoogleSdkRuntime.NoFlowMessage : message));
    }

    private void KillTweens()
    {
        foreach (var t in tweens) t.KillActive();
        tweens.Clear();
    }

    protected override void OnDestroy()
    {
        KillTweens();
        // The page can be destroyed while still shown, without PlayHideAnimation having run. The
        // notifications outlive the page and would otherwise keep calling its handlers.
        ListenForPurchases(false);
    }
}
