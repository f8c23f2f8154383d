/*
 * Offers a full refill of lives in a popup and tells its opener the outcome. Create builds the
 * objects, Init settles the price and wires the buttons, and Show stores the opener's callback
 * before asking UIController for the page. Both the purchase and the close button end in Report,
 * which hides the page and answers the callback. The panel listens to LivesSystem.StatusChanged
 * from the start of the show animation until Close, which runs when the hide animation has
 * finished.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Progression.Lives;

/// <summary>
/// The add-lives offer: the lives held, the time to the next life (or "FULL!"), and a refill for coins.
/// Whoever opened it is told whether lives were received. It slides up over a dimmed background.
/// </summary>
public sealed class UIAddLivesPanel : UIPage, IPopupWindow, IKeyboardDialog
{
    // Enter does not buy: spending is for a deliberate press.
    Button? IKeyboardDialog.ConfirmButton => null;

    public const int SORTING_ORDER = 150;
    /// <summary>
    /// The card is 1000 high and rests at the centre, so this shift puts its top edge about 1200
    /// units below the centre.
    /// </summary>
    public const float HIDDEN_OFFSET = -1700f;
    public const string REFILL_ANALYTICS = "RefillLives";

    private Image? background;
    /// <summary>
    /// The dimming at full strength, taken from the image in Init. The fades overwrite the image's
    /// own colour, so it cannot serve as the target later.
    /// </summary>
    private Color backgroundColor = UiFactory.Dim;
    private RectTransform? panel;
    /// <summary>
    /// Resting place of the card, read once in Init before any slide. Both animations measure from
    /// it, so an interrupted slide cannot shift where the card comes to rest.
    /// </summary>
    private Vector2 shownPosition;
    private Text? livesText;
    private SceneObject? timerBlock;
    private Text? timerText;
    private SceneObject? fullBlock;
    private UICurrencyButton? refillButton;
    private Button? closeButton;
    private CurrencyAmount price = new(CurrencyType.Coins, 900);
    /// <summary>
    /// The opener's callback for the current showing; Report clears it, so it is answered at most
    /// once.
    /// </summary>
    private Action<bool>? callback;
    private TweenCase? backgroundCase;
    private TweenCase? panelCase;
    private bool subscribed;

    /// <summary>The designer's refill price, used when the remote configuration has none.</summary>
    public CurrencyAmount DesignerPrice { get; set; } = new(CurrencyType.Coins, 900);

    public bool IsOpened => isPageDisplayed;
    public CurrencyAmount RefillPrice => price;
    public UICurrencyButton? RefillButton => refillButton;
    public Button? CloseButton => closeButton;
    public Text? LivesText => livesText;
    public Text? TimerText => timerText;
    public SceneObject? FullBlock => fullBlock;
    public SceneObject? TimerBlock => timerBlock;

    public static UIAddLivesPanel Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIAddLivesPanel", SORTING_ORDER);
        var page = obj.AddComponent<UIAddLivesPanel>();
        page.Build();
        return page;
    }

    private void Build()
    {
        background = UiFactory.Panel(SceneObject, "Background", UiFactory.Dim);
        background.RectTransform.Stretch();
        var card = UiFactory.Card(SceneObject, "Panel", new Vector2(860f, 1000f), UiFactory.Cream, 64f);
        panel = card.RectTransform;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 1000f));

        var ribbon = UiFactory.Card(card.SceneObject, "Ribbon", new Vector2(640f, 130f), UiFactory.HeartRed, 65f);
        ribbon.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(640f, 130f));
        UiFactory.Title(ribbon.SceneObject, "Title", "MORE LIVES", 68f).RectTransform.Stretch();

        var heart = UiFactory.HeartIcon(card.SceneObject, "Heart", 300f);
        UiFactory.RectOf(heart).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(300f, 300f));
        livesText = UiFactory.Title(heart, "Count", "5", 130f);
        livesText.RectTransform.Stretch(0f, 0f, 30f, 0f);

        // Shares its place on the card with the "Full" block below; Redraw shows exactly one of
        // the two.
        timerBlock = UiFactory.Child(card.SceneObject, "Timer");
        UiFactory.RectOf(timerBlock).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(700f, 120f));
        var caption = UiFactory.Label(timerBlock, "Caption", "Next life in", 48f, UiFactory.CardInk, bold: true);
        caption.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -25f), new Vector2(700f, 60f));
        timerText = UiFactory.Label(timerBlock, "Time", "20:00", 64f, UiFactory.HeartRed, bold: true);
        timerText.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 70f));

        fullBlock = UiFactory.Child(card.SceneObject, "Full");
        UiFactory.RectOf(fullBlock).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(700f, 120f));
        UiFactory.Label(fullBlock, "Text", "FULL!", 80f, UiFactory.Green, bold: true).RectTransform.Stretch();

        refillButton = UICurrencyButton.Create(card.SceneObject, "Refill", "REFILL", new Vector2(620f, 170f));
        UiFactory.RectOf(refillButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(620f, 170f));
        refillButton.AnalyticsSink = REFILL_ANALYTICS;

        closeButton = UiFactory.RoundButton(card.SceneObject, "Close", UiFactory.Red, 110f, out var closeFace);
        UiFactory.RectOf(closeButton.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(110f, 110f));
        UiFactory.RectOf(UiFactory.CrossIcon(closeFace.SceneObject, "Cross", 52f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
    }

    /// <summary>
    /// Needs the objects from Build, and must run before the first animation because it records the
    /// resting colour and position. DesignerPrice has to be set before this call, since the price
    /// is copied here.
    /// </summary>
    public override void Init()
    {
        if (background != null) backgroundColor = background.Color;
        if (panel != null) shownPosition = panel.AnchoredPosition;
        price = DesignerPrice;
        if (LivesSystem.RemoteConfigData is { } remote)
        {
            // TryParse also accepts numbers such as "999", so IsDefined rejects values that name
            // no currency. The match is case-sensitive: "coins" with a price of 700 falls back to
            // the designer's currency but still costs 700.
            var type = Enum.TryParse<CurrencyType>(remote.currency, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) ? parsed : DesignerPrice.CurrencyType;
            price = new CurrencyAmount(type, remote.price);
        }
        // Short of coins, the refill opens the coin store instead.
        if (refillButton != null) refillButton.WhenShort = () => Store.UIStore.Open();
        // The button takes its amount and currency here, so the price must be settled first.
        refillButton?.Init(price.Amount, price.CurrencyType);
        refillButton?.Purchased.Add(OnRefillPurchased);
        closeButton?.OnClick.Add(OnCloseButtonClicked);
        Redraw(LivesSystem.Status);
    }

    /// <summary>Opens the panel; the callback is told whether lives were received. Without the page it is told false at once.</summary>
    public static void Show(Action<bool>? onClosed)
    {
        // Every path that cannot show the page still answers the opener, so a caller waiting for
        // the result is not left hanging.
        if (UIController.Instance == null || !UIController.HasPage<UIAddLivesPanel>())
        {
            onClosed?.Invoke(false);
            return;
        }
        var page = UIController.GetPage<UIAddLivesPanel>();
        if (page == null)
        {
            onClosed?.Invoke(false);
            return;
        }
        // Stored before the page is shown, so that a button press finds it in place.
        page.callback = onClosed;
        UIController.ShowPage(page);
    }

    /// <summary>
    /// The same test that Show makes first; LivesIndicator uses it to decide whether its add button
    /// appears.
    /// </summary>
    public static bool Exists => UIController.Instance != null && UIController.HasPage<UIAddLivesPanel>();

    public override void PlayShowAnimation()
    {
        // Subscribing comes before the redraw, which catches up on changes made while the panel
        // was closed.
        Subscribe();
        Redraw(LivesSystem.Status);
        refillButton?.Redraw();
        // A hide still sliding would otherwise fight the new tween and finish by calling Close on
        // the page being shown.
        backgroundCase.KillActive();
        panelCase.KillActive();
        if (background != null)
        {
            background.Color = backgroundColor.WithAlpha(0f);
            // Unscaled time lets the animation run even when game time is slowed or stopped.
            backgroundCase = background.DOFade(backgroundColor.A, 0.3f, unscaledTime: true);
        }
        if (panel == null)
        {
            // With no card there is no tween to complete, so the opening is reported at once.
            UIController.OnPageOpened(this);
            return;
        }
        panel.AnchoredPosition = shownPosition + new Vector2(0f, HIDDEN_OFFSET);
        panelCase = panel.DOAnchoredPosition(shownPosition, 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineOut)
            .OnComplete(() => UIController.OnPageOpened(this));
    }

    /// <summary>
    /// Starts from wherever the card and the dimming are now, so closing during the show animation
    /// turns back without a jump. The subscription stays until Close, which keeps the count and the
    /// countdown current while the card slides out.
    /// </summary>
    public override void PlayHideAnimation()
    {
        backgroundCase.KillActive();
        panelCase.KillActive();
        if (background != null) backgroundCase = background.DOFade(0f, 0.3f, unscaledTime: true);
        if (panel == null)
        {
            Close();
            return;
        }
        panelCase = panel.DOAnchoredPosition(shownPosition + new Vector2(0f, HIDDEN_OFFSET), 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineIn)
            .OnComplete(Close);
    }

    private void Close()
    {
        Unsubscribe();
        UIController.OnPageClosed(this);
    }

    private void OnRefillPurchased()
    {
        // The refill comes before Report so that the opener already finds the new lives when its
        // callback runs. It also raises StatusChanged, which updates the count on the card before
        // it leaves.
        LivesSystem.RefillLifes();
        UISounds.Play(UISounds.LIFE_RECEIVED);
        Report(true);
    }

    private void OnCloseButtonClicked()
    {
        UISounds.PlayButton();
        Report(false);
    }

    /// <summary>Closes the panel and tells the opener once.</summary>
    private void Report(bool received)
    {
        // Taken and cleared before anything else runs. A second press during the slide-out then
        // finds no callback, and an opener that calls Show again from inside its callback keeps
        // the new one it registers.
        var toTell = callback;
        callback = null;
        // Hiding is requested before the opener is told, so a page it opens in response comes
        // after this request.
        UIController.HidePage(this);
        toTell?.Invoke(received);
    }

    private void Redraw(LivesStatus status)
    {
        if (livesText != null) livesText.Value = status.LivesCount.ToString(CultureInfo.InvariantCulture);
        // Infinite mode counts as not regenerating, so it shows the "FULL!" block and not the time
        // left. Reaching the maximum needs no test of its own here, because the service clears
        // NewLifeTimerEnabled then.
        var regenerating = status.NewLifeTimerEnabled && !status.InfiniteMode;
        timerBlock?.SetActive(regenerating);
        fullBlock?.SetActive(!regenerating);
        if (regenerating && timerText != null)
            timerText.Value = LivesIndicator.TimeLeft(status.NewLifeDate);
    }

    private void OnStatusChanged(LivesStatus status) => Redraw(status);

    /// <summary>
    /// The flag allows repeated calls: showing the panel again before a hide has finished adds no
    /// second handler.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed) return;
        LivesSystem.StatusChanged += OnStatusChanged;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        LivesSystem.StatusChanged -= OnStatusChanged;
        subscribed = false;
    }

    /// <summary>
    /// Covers a page destroyed while open or still sliding out, for which Close never runs.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();
}
