using System.Globalization;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;

namespace Skedra.Game.Progression.Store;

/// <summary>
/// An offer's price button keyed by product key. Keys that are coin packs sell through the online flow like the
/// recharge buttons; other keys ask the purchase layer for their price and buy through it. While no price is
/// known it shows its loading marker, cannot be pressed and looks again every half second.
/// </summary>
public sealed class IAPButton : Component
{
    /// <summary>The price the stand-in store reports for "use the item's own price".</summary>
    public const decimal PlaceholderPrice = 0.01m;

    private float nextCheck;

    public ProductKeyType key { get; set; }
    public Image? backImage { get; set; }
    public Button? button { get; set; }
    public Text? priceText { get; set; }
    public SceneObject? loadingObject { get; set; }
    public Color activeBackColor { get; set; } = UiFactory.Green;
    public Color unactiveBackColor { get; set; } = new(0.62f, 0.62f, 0.68f);

    /// <summary>The price shown, empty while disabled.</summary>
    public string ShownPrice { get; private set; } = "";

    public bool IsPurchasable => button is { Interactable: true };

    public void Bind() => button?.OnClick.Add(OnClick);

    protected override void OnEnable() => UpdateState();

    protected override void Update()
    {
        if (IsPurchasable || Time.RealTime < nextCheck) return;
        UpdateState();
    }

    public void UpdateState()
    {
        nextCheck = Time.RealTime + RechargeStoreButton.RecheckSeconds;
        if (backImage == null || button == null || priceText == null || loadingObject == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[IAPButton] UI references are not assigned. Skipping UpdateState. Key: {0}", key));
            return;
        }
        ShownPrice = OnlinePack() is { } pack
            ? GoogleSdkRuntime.GetLocalizedPrice(pack, LegacyIapProductBridge.GetFallbackPrice((int)key))
            : LayerPrice();
        var active = ShownPrice.Length > 0;
        loadingObject.SetActive(!active);
        priceText.SceneObject.SetActive(active);
        priceText.Value = ShownPrice;
        backImage.Color = active ? activeBackColor : unactiveBackColor;
        UiFactory.MatchLip(button, backImage.Color);
        button.Interactable = active;
    }

    /// <summary>The coin pack behind the key, when an online flow exists to sell it.</summary>
    private RechargeProductDefinition? OnlinePack() =>
        GoogleSdkRuntime.BootstrapFlow != null ? LegacyIapProductBridge.GetRechargeProduct((int)key) : null;

    private string LayerPrice()
    {
        var data = IAPManager.GetProductData(key);
        if (data == null) return "";
        if (data.Price == PlaceholderPrice && IAPManager.GetIAPItem(key) is { } item) return PriceFormat.Usd(item.defaultUSDPrice);
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", data.ISOCurrencyCode, data.Price);
    }

    private void OnClick()
    {
        UISounds.Haptic(UISounds.HAPTIC_HARD);
        UISounds.PlayButton();
        if (OnlinePack() is { } pack) GoogleSdkRuntime.StartPurchase(pack);
        else IAPManager.BuyProduct(key);
    }
}
