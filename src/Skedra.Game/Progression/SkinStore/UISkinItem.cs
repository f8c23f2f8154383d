/*
 * Draws one store card and passes its clicks on. The template runs Build once to create the parts,
 * and Init then fills them for a product and may be called again to show another state or product.
 * Init works out the card's whole look from the product, its ownership, the selected flag and the
 * current balance, and also decides whether the button can be pressed. The card buys and selects
 * nothing itself: a click only hands the container to the callback given to Init.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.SkinStore;

/// <summary>
/// One product card of the skin store: the skin's swatch, its name, and its price while locked. The card
/// can be pressed when the product is not the selected one and is owned or affordable; the selected one
/// wears a gold outline.
/// </summary>
public sealed class UISkinItem : Component
{
    public const string TEMPLATE = "StoreItem";
    public static readonly Vector2 Size = new(290f, 340f);
    public static readonly Color AvailableColor = Color.FromBytes(0x3B, 0x2F, 0x6B);
    public static readonly Color UnavailableColor = Color.FromBytes(0xE0, 0x45, 0x55);

    private readonly SimpleBounce bounce = SimpleBounce.Pop();
    /// <summary>
    /// Replaced on each Init, so a reused card reports to its latest owner.
    /// </summary>
    private Action<SkinStoreProductContainer>? onClick;

    public SkinStoreProductContainer? Container { get; private set; }
    public Button? Button { get; private set; }
    public Image? Mask { get; private set; }
    public Image? Outline { get; private set; }
    public SceneObject? Picture { get; private set; }
    public CanvasGroup? PictureGroup { get; private set; }
    public SceneObject? Lock { get; private set; }
    public Text? NameText { get; private set; }
    public SceneObject? PriceRow { get; private set; }
    public SceneObject? CurrencyIcon { get; private set; }
    public Text? CostText { get; private set; }
    public Text? StateText { get; private set; }

    public static void RegisterTemplate(TemplateRegistry templates)
    {
        if (templates.Contains(TEMPLATE)) return;
        templates.Register(TEMPLATE, obj => obj.AddComponent<UISkinItem>().Build());
    }

    private void Build()
    {
        UiFactory.RectOf(SceneObject).SizeDelta = Size;
        Outline = UiFactory.Panel(SceneObject, "Outline", UiFactory.Gold, 44f);
        // Negative insets push the outline 8 units past the card on each side, which leaves a rim
        // visible around it.
        Outline.RectTransform.Stretch(-8f, -8f, -8f, -8f);
        Outline.RaycastTarget = false;
        Mask = UiFactory.Panel(SceneObject, "Mask", Color.White, 38f, withShadow: true);
        Mask.RectTransform.Stretch();
        Button = SceneObject.AddComponent<Button>();
        // The mask is the card's full-size panel and the button's graphic. The outline, lock,
        // texts and swatch are taken out of hit testing so that they do not catch presses over it.
        Button.TargetGraphic = Mask;
        Button.ScaleOnPress = 0.95f;
        // The card says itself whether it can be had; a grey tint over the whole card would hide the skin.
        Button.DisabledColor = Color.White;
        Button.OnClick.Add(OnClicked);

        Picture = UiFactory.Child(Mask.SceneObject, "Picture");
        UiFactory.RectOf(Picture).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(190f, 190f));
        // Lets Init dim the picture alone, without fading the name, price or lock.
        PictureGroup = Picture.AddComponent<CanvasGroup>();
        Lock = UiFactory.Child(Mask.SceneObject, "Lock");
        UiFactory.RectOf(Lock).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(90f, 90f));
        var shackle = UiFactory.Panel(Lock, "Shackle", UiFactory.CardInk, 26f);
        shackle.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(52f, 60f));
        // A white panel laid over the shackle leaves an 11 unit band of it showing, which makes a
        // ring out of two plain panels.
        var hole = UiFactory.Panel(shackle.SceneObject, "Hole", Color.White, 14f);
        hole.RectTransform.Stretch(11f, 11f, 0f, 11f);
        var body = UiFactory.Panel(Lock, "Body", UiFactory.CardInk, 12f);
        body.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(72f, 54f));
        UiFactory.Disc(body.SceneObject, "Key", UiFactory.Gold, 16f);
        foreach (var g in Lock.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;

        NameText = UiFactory.Label(Mask.SceneObject, "Name", "", 40f, UiFactory.CardInk, bold: true);
        NameText.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(260f, 56f));
        NameText.RaycastTarget = false;

        PriceRow = UiFactory.Child(Mask.SceneObject, "Price");
        // The price row and the state text sit at the same height, 48 units above the bottom edge;
        // Init shows just one of them at a time.
        UiFactory.RectOf(PriceRow).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(220f, 60f));
        CurrencyIcon = UiFactory.CoinIcon(PriceRow, "Icon", 52f);
        UiFactory.RectOf(CurrencyIcon).PlaceAt(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(52f, 52f));
        CostText = UiFactory.Label(PriceRow, "Cost", "", 44f, AvailableColor, bold: true);
        CostText.Alignment = TextAnchor.MiddleLeft;
        CostText.RectTransform.Stretch(72f, 0f, 0f, 0f);
        CostText.RaycastTarget = false;

        StateText = UiFactory.Label(Mask.SceneObject, "State", "", 36f, UiFactory.Green, bold: true);
        StateText.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(260f, 56f));
        StateText.RaycastTarget = false;
        bounce.Init(Transform);
    }

    /// <summary>Shows one product in the colours of its tab.</summary>
    public void Init(SkinStoreProductContainer container, TabData tab, bool selected, Action<SkinStoreProductContainer> clicked)
    {
        Container = container;
        onClick = clicked;
        var product = container.ProductData;
        var unlocked = container.IsUnlocked;
        if (Mask != null) Mask.Color = tab.productBackgroundColor;
        if (Outline != null) Outline.Enabled = selected;
        if (NameText != null) NameText.Value = product.isDummy ? "COMING" : product.name;

        if (Picture != null)
        {
            // The old swatch is renamed as well as destroyed, so that a later search for "Swatch"
            // cannot find it should it still be in the hierarchy.
            if (Picture.Transform.Find("Swatch") is { } old) { old.SceneObject.Name = "Swatch (old)"; SceneObject.Destroy(old.SceneObject); }
            // A dummy shows its locked sprite, and so does a locked product that has one.
            // Otherwise the opened sprite is used, so a locked skin with no locked sprite shows
            // its own swatch, dimmed below.
            var sprite = product.isDummy ? product.lockedSprite : unlocked || string.IsNullOrEmpty(product.lockedSprite) ? product.OpenedSprite : product.lockedSprite;
            // The sprite name is first tried as a swatch drawn from parts; only if that fails and
            // the name is not empty does it become a plain image.
            if (!SkinSwatch.TryBuild(Picture, sprite) && !string.IsNullOrEmpty(sprite))
            {
                var image = UiFactory.Panel(Picture, "Swatch", Color.White);
                image.RectTransform.Stretch();
                image.SpriteName = sprite;
                image.RaycastTarget = false;
            }
            // The swatch was just rebuilt, so its graphics have to be taken out of hit testing on
            // each Init and not once in Build.
            foreach (var g in Picture.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        }
        if (PictureGroup != null) PictureGroup.Alpha = product.isDummy ? 0.15f : unlocked ? 1f : 0.5f;
        // A dummy is never unlocked, so it wears the lock too.
        Lock?.SetActive(!unlocked);

        var rewarded = product.purchaseType == SkinPurchaseType.RewardedVideo;
        // The balance is read only here. After it changes, the price colour and the button stay as
        // they are until Init runs again.
        var affordable = !rewarded && CurrencyController.HasAmount(product.currency, product.cost);
        // The exact opposite of the state text's condition below, so the two never overlap: a
        // locked product shows its price, an owned one or a dummy its state.
        var showPrice = !unlocked && !product.isDummy;
        PriceRow?.SetActive(showPrice);
        if (showPrice && CostText != null)
        {
            // No video provider here: a rewarded product reads as unavailable, never as free.
            CurrencyIcon?.SetActive(!rewarded);
            CostText.Value = rewarded ? "NO VIDEO" : CurrencyHelper.Format(product.cost);
            CostText.Color = affordable ? AvailableColor : UnavailableColor;
        }
        if (StateText != null)
        {
            StateText.SceneObject.SetActive(unlocked || product.isDummy);
            StateText.Value = product.isDummy ? "SOON" : selected ? "SELECTED" : "OWNED";
            StateText.Color = product.isDummy ? UiFactory.Shade(UiFactory.CardInk, 1.4f) : selected ? UiFactory.GoldDark : UiFactory.Green;
        }
        // A product costing 500 with a balance of 300 shows a red price and cannot be pressed;
        // once owned, it can be pressed whatever the balance, until it is the selected one.
        if (Button != null) Button.Interactable = !product.isDummy && !selected && (unlocked || affordable);
    }

    public bool IsPressable => Button?.Interactable ?? false;

    private void OnClicked()
    {
        // Before the first Init there is no product to report, so the click does nothing.
        if (Container == null) return;
        UISounds.PlayButton();
        bounce.Bounce();
        onClick?.Invoke(Container);
    }

    /// <summary>
    /// Ends a bounce that is still running when the card is disabled, so it does not carry on while
    /// hidden.
    /// </summary>
    protected override void OnDisable() => bounce.Clear();
}
