using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.Currencies;

public enum CurrencyButtonDisableMode
{
    Sprite = 0,
    Color = 1,
}

/// <summary>
/// A buy button with a price. It follows the balance: below the price it is not pressable, its price and
/// icon fade to 0.6 and its face takes the disabled look. A press that the balance covers takes the price and
/// raises <see cref="Purchased"/>.
/// </summary>
public sealed class UICurrencyButton : Component
{
    private Currency? currency;
    private int price;
    private bool clickBound;
    private bool subscribed;

    public CurrencyType CurrencyType { get; set; } = CurrencyType.Coins;
    public CurrencyButtonDisableMode DisableMode { get; set; } = CurrencyButtonDisableMode.Color;
    public string? ActiveSprite { get; set; }
    public string? DisabledSprite { get; set; }
    public Color ActiveColor { get; set; } = UiFactory.Green;
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.68f);
    public Button? Button { get; set; }
    public Image? Image { get; set; }
    public Text? PriceText { get; set; }
    public SceneObject? CurrencyIcon { get; set; }
    public CanvasGroup? TextAndIconGroup { get; set; }
    public string AnalyticsSink { get; set; } = "";

    public int Price => price;
    public Notification Purchased { get; } = new();

    /// <summary>
    /// When set, the button stays pressable below the price (still drawn as unaffordable) and a press
    /// calls this instead, for example to open the coin store.
    /// </summary>
    public Action? WhenShort { get; set; }

    /// <summary>A pill with a caption on the left and the coin and price on the right.</summary>
    public static UICurrencyButton Create(SceneObject parent, string name, string caption, Vector2 size)
    {
        var button = UiFactory.PillButton(parent, name, caption, UiFactory.Green, size, out var label);
        var face = button.TargetGraphic as Image;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Stretch(size.Y * 0.55f, size.X * 0.45f, 4f, 0f);
        var group = UiFactory.Child(face!.SceneObject, "Price");
        UiFactory.RectOf(group).Stretch(size.X * 0.52f, size.Y * 0.4f, 4f, 0f);
        var icon = UiFactory.CoinIcon(group, "Icon", size.Y * 0.58f);
        UiFactory.RectOf(icon).PlaceAt(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.29f, 0f), new Vector2(size.Y * 0.58f, size.Y * 0.58f));
        var priceText = UiFactory.Title(group, "Amount", "0", size.Y * 0.4f);
        priceText.Alignment = TextAnchor.MiddleLeft;
        priceText.RectTransform.Stretch(size.Y * 0.66f, 0f, 0f, 0f);
        var widget = button.SceneObject.AddComponent<UICurrencyButton>();
        button.DisabledColor = Color.White;
        widget.Button = button;
        widget.Image = face;
        widget.PriceText = priceText;
        widget.CurrencyIcon = icon;
        widget.TextAndIconGroup = group.AddComponent<CanvasGroup>();
        return widget;
    }

    public void Init(int price, CurrencyType currencyType)
    {
        this.price = price;
        CurrencyType = currencyType;
        currency = CurrencyController.GetCurrency(currencyType);
        if (!clickBound && Button != null)
        {
            Button.OnClick.Add(OnClick);
            clickBound = true;
        }
        if (CurrencyIcon != null) CurrencyIcon.SetActive(true);
        if (PriceText != null) PriceText.Value = CurrencyHelper.Format(price);
        Subscribe();
        Redraw();
    }

    public bool IsAffordable => CurrencyController.HasAmount(CurrencyType, price);

    public void Redraw()
    {
        var enough = IsAffordable;
        if (Button != null) Button.Interactable = enough || WhenShort != null;
        if (TextAndIconGroup != null) TextAndIconGroup.Alpha = enough ? 1f : 0.6f;
        if (Image == null) return;
        if (DisableMode == CurrencyButtonDisableMode.Sprite) Image.SpriteName = enough ? ActiveSprite : DisabledSprite;
        else Image.Color = enough ? ActiveColor : DisabledColor;
        // The lip under the face follows its colour.
        if (DisableMode == CurrencyButtonDisableMode.Color) UiFactory.MatchLip(Button, Image.Color);
    }

    private void OnClick()
    {
        UISounds.Haptic(UISounds.HAPTIC_HARD);
        UISounds.PlayButton();
        if (!CurrencyController.HasAmount(CurrencyType, price))
        {
            WhenShort?.Invoke();
            return;
        }
        CurrencyController.Substract(CurrencyType, price, AnalyticsSink);
        Purchased.Raise();
    }

    private void OnCurrencyChanged(Currency changed, int difference) => Redraw();

    private void Subscribe()
    {
        if (subscribed || currency == null || !IsActiveAndEnabled) return;
        currency.OnCurrencyChanged += OnCurrencyChanged;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || currency == null) return;
        currency.OnCurrencyChanged -= OnCurrencyChanged;
        subscribed = false;
    }

    protected override void OnEnable()
    {
        Subscribe();
        if (currency != null) Redraw();
    }

    protected override void OnDisable() => Unsubscribe();
}
