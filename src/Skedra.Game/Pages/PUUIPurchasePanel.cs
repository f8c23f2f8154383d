/*
 * Presents one power-up's offer and tries to buy it with coins. Build creates the widgets once
 * with empty texts, and Init attaches the button handlers. Show stores the chosen PUSettings on
 * the page and then asks UIController to show it; PlayShowAnimation fills the widgets from those
 * settings, and Buy passes their type to PUController. Settings is therefore the state that links
 * the steps, and it must be set before the page is shown. PlayShowAnimation and PlayHideAnimation
 * report back to UIController when their animations end.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.PowerUps;
using Skedra.Game.PowerUps.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// Sells a power-up the player has run out of: its icon and what it does, how many one purchase gives and the
/// price, with the coins the player has. BUY closes the panel only when the purchase went through; without the
/// coins the button shakes and the panel stays. A power-up sold for a rewarded video shows its button disabled:
/// there is no video to show here, and a free grant must not pass for one. The game waits while it is open.
/// </summary>
public sealed class PUUIPurchasePanel : UIPage, IPausePopup, IKeyboardDialog
{
    // Enter does not buy: spending is for a deliberate press.
    Button? IKeyboardDialog.ConfirmButton => null;

    public const int SORTING_ORDER = 130;
    public const string AMOUNT_FORMAT = "x{0}";

    /// <summary>
    /// Set by Build; the show and hide animations use it without a null check, so they need a page
    /// made through Create.
    /// </summary>
    private PopupParts? parts;
    private SceneObject? iconHolder;
    private Text? description;
    private Text? amountText;
    private Text? priceText;
    private TweenCase? shakeCase;

    /// <summary>
    /// Stays set after the panel closes, until the next Show replaces it.
    /// </summary>
    public PUSettings? Settings { get; private set; }
    public Button? BuyButton { get; private set; }
    public Button? FreeButton { get; private set; }
    public Button? CloseButton { get; private set; }
    public CurrencyUIPanelSimple? Coins { get; private set; }

    public bool IsOpened => isPageDisplayed;
    /// <summary>
    /// This and the two texts below read what the labels hold now, and give an empty string before
    /// Build has made them.
    /// </summary>
    public string AmountShown => amountText?.Value ?? "";
    public string PriceShown => priceText?.Value ?? "";
    public string DescriptionShown => description?.Value ?? "";

    public static PUUIPurchasePanel Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "PUUIPurchasePanel", SORTING_ORDER);
        var page = obj.AddComponent<PUUIPurchasePanel>();
        page.Build(obj);
        return page;
    }

    private void Build(SceneObject obj)
    {
        parts = new PopupParts(obj, new Vector2(860f, 1000f), UiFactory.Cream, "MORE POWER", UiFactory.Purple);
        var card = parts.Card.SceneObject;
        // Parented to the page and not to the card, so the coin counter keeps its size while the
        // card is scaled in and out.
        Coins = CurrencyUIPanelSimple.Create(obj, "Coins", CurrencyType.Coins);
        UIGame.PlaceHeaderCoins(Coins);

        var halo = UiFactory.Disc(card, "Halo", UiFactory.Tint(UiFactory.Purple, 0.8f), 280f, new Vector2(0f, 250f));
        halo.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(280f, 280f));
        iconHolder = UiFactory.Child(card, "Icon");
        UiFactory.RectOf(iconHolder).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(220f, 220f));
        amountText = UiFactory.Title(card, "Amount", "", 72f);
        // Puts the amount at the icon's lower right corner: the 220-unit icon is centred at (0,
        // 230), which places that corner at (110, 120).
        amountText.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(200f, 90f));
        description = UiFactory.Label(card, "Description", "", 46f, UiFactory.CardInk, bold: true);
        description.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(720f, 150f));
        description.BestFit = true;
        description.MinFontSize = 28f;

        BuyButton = UiFactory.PillButton(card, "Buy", "", UiFactory.Green, new Vector2(440f, 170f), out var buyLabel);
        UiFactory.RectOf(BuyButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(440f, 170f));
        // The left inset of 150 keeps the price clear of the coin, which is 86 wide, centred at
        // 100, and so reaches to 143.
        buyLabel.RectTransform.Stretch(150f, 40f, 4f, 0f);
        priceText = buyLabel;
        // The label's parent is used so that the coin becomes a sibling of the price inside the
        // button.
        var coin = UiFactory.CoinIcon(buyLabel.SceneObject.Transform.Parent!.SceneObject, "Coin", 86f);
        UiFactory.RectOf(coin).PlaceAt(new Vector2(0f, 0.5f), new Vector2(100f, 4f), new Vector2(86f, 86f));

        FreeButton = UiFactory.PillButton(card, "Free", "WATCH AD", UiFactory.Orange, new Vector2(440f, 170f), out _);
        // Shares the place of the buy button; PlayShowAnimation activates one of the two and hides
        // the other.
        UiFactory.RectOf(FreeButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(440f, 170f));
        FreeButton.Interactable = false;
        var note = UiFactory.Label(FreeButton.SceneObject, "Unavailable", "No video to show", 34f, UiFactory.CardInk, bold: true);
        note.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, -36f), new Vector2(440f, 50f));

        CloseButton = parts.AddCloseButton();
    }

    /// <summary>Opens the panel for a power-up.</summary>
    public static void Show(PUSettings settings)
    {
        // Without a controller the lookup is skipped, so a missing controller and a missing page
        // both end in the warning below.
        var page = UIController.Instance != null ? UIController.GetPage<PUUIPurchasePanel>() : null;
        if (page == null)
        {
            Log.Warning("PUUIPurchasePanel is not found in the scene!");
            return;
        }
        // Must come before ShowPage, because PlayShowAnimation reads Settings to fill the card.
        page.Settings = settings;
        UIController.ShowPage(page);
    }

    /// <summary>
    /// Needs Build to have run: the null-conditional calls would silently leave missing buttons
    /// without handlers.
    /// </summary>
    public override void Init()
    {
        Coins?.Init();
        BuyButton?.OnClick.Add(Buy);
        FreeButton?.OnClick.Add(() =>
        {
            // Never reached while the button is disabled; kept so that a video provider has its place.
            UISounds.PlayButton();
        });
        CloseButton?.OnClick.Add(() =>
        {
            UISounds.PlayButton();
            UIController.HidePage(this);
        });
    }

    /// <summary>
    /// PurchasePowerUp decides the outcome: true hides the panel, false leaves it open and shakes
    /// the button.
    /// </summary>
    private void Buy()
    {
        UISounds.PlayButton();
        if (Settings == null) return;
        if (PUController.PurchasePowerUp(Settings.Type))
        {
            UIController.HidePage(this);
            return;
        }
        // Finishes a shake still running before starting another, so that quick repeated presses
        // don't start the new one from a displaced position.
        shakeCase.CompleteActive();
        if (BuyButton != null) shakeCase = UiFactory.RectOf(BuyButton.SceneObject).DOAnchoredPositionShake(18f, 0.3f, unscaledTime: true);
    }

    public override void PlayShowAnimation()
    {
        // Reached when the page is shown without going through Show first. The page is reported as
        // opened before it is hidden, so the controller gets the end of the opening before the
        // closing begins.
        if (Settings == null)
        {
            Log.Error("PUSettings is not set for PUUIPurchasePanel!");
            UIController.OnPageOpened(this);
            UIController.HidePage(this);
            return;
        }
        Coins?.Activate();
        Coins?.Redraw();
        if (iconHolder != null)
        {
            // Clears the icon of the previous showing, since the page is reused and icons would
            // pile up. The children are copied to an array first because destroying them can
            // change the list being walked.
            foreach (var child in iconHolder.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
            var disc = UiFactory.Disc(iconHolder, "Back", Settings.BackgroundColor, 220f);
            PUIcons.Create(disc.SceneObject, Settings.icon, 150f, Settings.BackgroundColor);
        }
        if (description != null) description.Value = Settings.description;
        // A purchaseAmount of 3 reads "x3".
        if (amountText != null) amountText.Value = string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, Settings.purchaseAmount);
        if (priceText != null) priceText.Value = Settings.price.ToString(CultureInfo.InvariantCulture);
        // The two conditions are opposites, so exactly one of the overlapping buttons is active.
        BuyButton?.SceneObject.SetActive(Settings.IsCurrencyPurchaseType);
        FreeButton?.SceneObject.SetActive(!Settings.IsCurrencyPurchaseType);
        // The backdrop takes 0.2 seconds and the card 0.3; the page counts as opened when the card
        // is done.
        parts!.Show(0.2f, 0.3f, () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        // Pairs with Activate in PlayShowAnimation and runs as hiding starts, while OnPageClosed
        // waits for the card to finish shrinking.
        Coins?.Disable();
        parts!.Hide(0.25f, () => UIController.OnPageClosed(this));
    }
}
