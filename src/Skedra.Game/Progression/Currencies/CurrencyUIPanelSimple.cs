using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Currencies;

/// <summary>
/// Shows one currency's balance: a dark pill with the currency's icon and the amount, optionally an add
/// button. While active and <see cref="UpdateOnChange"/> is set, every balance change redraws it.
/// </summary>
public sealed class CurrencyUIPanelSimple : Component
{
    private Currency? currency;
    private bool isActive;

    public CurrencyType CurrencyType { get; set; } = CurrencyType.Coins;
    public bool UpdateOnChange { get; set; } = true;
    public bool UseFormattedAmount { get; set; } = true;
    public Text? Text { get; set; }
    /// <summary>The icon's rectangle (flying coins aim at it).</summary>
    public RectTransform? Icon { get; set; }
    public Button? AddButton { get; set; }

    public Currency? Currency => currency;
    public bool IsActive => isActive;

    /// <summary>Builds the panel: 320 x 104 units, icon on the left edge, amount in the middle.</summary>
    public static CurrencyUIPanelSimple Create(SceneObject parent, string name, CurrencyType type, bool withAddButton = false)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).SizeDelta = new Vector2(320f, 104f);
        var back = UiFactory.Panel(root, "Back", new Color(0.1f, 0.08f, 0.25f, 0.45f), 52f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch(30f, 0f, 8f, 8f);
        var icon = UiFactory.CoinIcon(root, "Icon", 104f);
        UiFactory.RectOf(icon).PlaceAt(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(104f, 104f));
        var text = UiFactory.Title(root, "Amount", "0", 56f);
        text.RectTransform.Stretch(104f, withAddButton ? 84f : 24f, 0f, 0f);
        var panel = root.AddComponent<CurrencyUIPanelSimple>();
        panel.CurrencyType = type;
        panel.Text = text;
        panel.Icon = UiFactory.RectOf(icon);
        if (withAddButton)
        {
            var add = UiFactory.RoundButton(root, "Add", UiFactory.Green, 76f, out var face);
            UiFactory.RectOf(add.SceneObject).PlaceAt(new Vector2(1f, 0.5f), new Vector2(-46f, 0f), new Vector2(76f, 76f));
            UiFactory.RectOf(UiFactory.PlusIcon(face.SceneObject, "Plus", 38f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f));
            panel.AddButton = add;
        }
        return panel;
    }

    /// <summary>Binds the panel to its currency (once).</summary>
    public void Init()
    {
        if (currency != null) return;
        currency = CurrencyController.GetCurrency(CurrencyType);
    }

    /// <summary>Rebinds to another currency, deactivating first if active.</summary>
    public void Init(CurrencyType type)
    {
        var wasActive = isActive;
        if (isActive) Disable();
        CurrencyType = type;
        currency = CurrencyController.GetCurrency(type);
        if (wasActive) Activate();
    }

    public void Redraw()
    {
        if (Text == null) return;
        if (currency == null) Init();
        var amount = currency?.Amount ?? 0;
        Text.Value = UseFormattedAmount ? CurrencyHelper.Format(amount) : amount.ToString(CultureInfo.InvariantCulture);
    }

    public void Activate()
    {
        if (currency == null) Init();
        Redraw();
        if (isActive || !UpdateOnChange || currency == null) return;
        currency.OnCurrencyChanged += OnCurrencyChanged;
        isActive = true;
    }

    public void Disable()
    {
        if (!isActive) return;
        if (currency != null) currency.OnCurrencyChanged -= OnCurrencyChanged;
        isActive = false;
    }

    /// <summary>Shows a given number (counting animations).</summary>
    public void SetAmount(int amount, bool format = true)
    {
        if (Text != null) Text.Value = format ? CurrencyHelper.Format(amount) : amount.ToString(CultureInfo.InvariantCulture);
    }

    private void OnCurrencyChanged(Currency changed, int difference) => Redraw();

    protected override void OnDestroy() => Disable();
}
