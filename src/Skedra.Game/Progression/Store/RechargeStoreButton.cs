using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// The price button of one coin pack: bound to the catalogue's pack of its slot, it shows the store's price
/// (else its own fallback while payments are possible) and starts the purchase. Without a pack or a price it
/// shows its loading marker and cannot be pressed; while it waits it looks again every half second.
/// </summary>
public sealed class RechargeStoreButton : Component
{
    public const float RecheckSeconds = 0.5f;

    private float nextCheck;

    public int slotId { get; set; } = 1;
    public string fallbackUsdPrice { get; set; } = "USD 0.99";
    public Image? backImage { get; set; }
    public Button? button { get; set; }
    public Text? priceText { get; set; }
    public SceneObject? loadingObject { get; set; }
    public Color activeBackColor { get; set; } = UiFactory.Green;
    public Color unactiveBackColor { get; set; } = new(0.62f, 0.62f, 0.68f);
    public RechargeProductDefinition? definition { get; private set; }

    /// <summary>The price shown, empty while disabled.</summary>
    public string ShownPrice { get; private set; } = "";

    public bool IsPurchasable => button is { Interactable: true };

    public void Bind()
    {
        button?.OnClick.Add(OnClick);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (IsPurchasable || Time.RealTime < nextCheck) return;
        Refresh();
    }

    public void Refresh()
    {
        nextCheck = Time.RealTime + RecheckSeconds;
        definition = RechargeProductCatalog.Instance.GetProduct(RechargeType.DiamondPack, slotId);
        var price = "";
        if (definition != null)
        {
            price = GoogleSdkRuntime.GetLocalizedPrice(definition);
            if (price.Length == 0 && GoogleSdkRuntime.CanUsePayments) price = fallbackUsdPrice ?? "";
        }
        ShownPrice = price;
        var active = definition != null && price.Length > 0;
        loadingObject?.SetActive(!active);
        if (priceText != null)
        {
            priceText.SceneObject.SetActive(active);
            priceText.Value = price;
        }
        if (backImage != null) backImage.Color = active ? activeBackColor : unactiveBackColor;
        UiFactory.MatchLip(button, active ? activeBackColor : unactiveBackColor);
        if (button != null) button.Interactable = active;
    }

    private void OnClick()
    {
        UISounds.Haptic(UISounds.HAPTIC_HARD);
        UISounds.PlayButton();
        if (definition != null) GoogleSdkRuntime.StartPurchase(definition);
        else Refresh();
    }
}
