/*
 * Builds the settings panel, lays it out again on each show and carries out what its buttons ask.
 * Build creates a row for every switch, button and link whether or not it applies; Layout, run at
 * the start of PlayShowAnimation, then hides the rows that do not apply and sizes the panel to the
 * rest. Init wires the buttons and must run before the first show, because it also records the
 * background colour the fade returns to. Menu and exit both go through AskBeforeLeaving, which may
 * hand over to UILevelQuitPopUp. UIController is told of opening and closing when the panel's
 * slide completes.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Pages;

/// <summary>
/// The settings panel: one row per registered switch (sound, music, vibration), the way back to the menu
/// (asking first when leaving costs a life) and the exit. Its height follows the rows that are shown. It
/// slides up over a dimmed background and pauses the game while open; the close button or a touch on the
/// background closes it.
/// </summary>
[StaticUnload]
public sealed class UISettings : UIPage, IPausePopup, IKeyboardDialog
{
    Button? IKeyboardDialog.ConfirmButton => null;

    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public const int SORTING_ORDER = 100;
    /// <summary>
    /// Vertical position of the panel while hidden, measured from its resting place at zero;
    /// negative is below.
    /// </summary>
    public const float HIDDEN_OFFSET = -2000f;
    public const float ROW_HEIGHT = 170f;
    /// <summary>
    /// Height the panel has beyond its rows: the content starts 130 below the top edge, which
    /// leaves 110 under the last row.
    /// </summary>
    private const float CONTENT_PADDING = 240f;
    private const float WIDTH = 860f;
    /// <summary>
    /// Key of the pause this page holds while the quit question is up. Pause and Resume must use
    /// the same key.
    /// </summary>
    private const string QUESTION_PAUSE = "UISettings.QuitQuestion";

    private Image? background;
    /// <summary>
    /// The background's colour at full strength. The image's own alpha changes during fades, so the
    /// target is kept here.
    /// </summary>
    private Color backgroundColor = UiFactory.Dim;
    private RectTransform? panel;
    private RectTransform? content;
    private TweenCase? panelCase;
    private TweenCase? backgroundCase;
    /// <summary>
    /// The parts DrawSwitch repaints for each switch; the list below holds the same switches with
    /// the row objects that Layout shows or hides.
    /// </summary>
    private readonly List<(ISettingsSwitch Switch, Image Knob, Image Track, Text State)> switchRows = new();
    private readonly List<(ISettingsSwitch Switch, SceneObject Row)> switchRowObjects = new();
    /// <summary>
    /// One action per switch row, each removing that row's Changed handler. OnDestroy runs them
    /// all.
    /// </summary>
    private readonly List<Action> unsubscribe = new();

    private SceneObject? legalLinks;

    public bool IsOpened => isPageDisplayed;
    public Button? CloseButton { get; private set; }
    public Button? MenuButton { get; private set; }
    public Button? ExitButton { get; private set; }
    /// <summary>Shown while an account is signed in: signs out and starts again from the sign-in.</summary>
    public Button? SignOutButton { get; private set; }
    public const string SignOutFailedText = "Logout failed. Please try again later.";
    public Button? BackgroundButton { get; private set; }
    public RectTransform? Panel => panel;

    /// <summary>Whether the menu scene exists (the menu button is shown only then).</summary>
    public static Func<bool> MenuSceneExists { get => State.MenuSceneExists; set => State.MenuSceneExists = value; }

    /// <summary>
    /// Also false while the menu is the active scene, so the menu button is not offered there.
    /// EngineHost.Exists is tested first because the other checks go through EngineHost.Current.
    /// </summary>
    internal static bool DefaultMenuSceneExists()
        => EngineHost.Exists && EngineHost.Current.Scenes.IsRegistered(GameConsts.SCENE_MENU) && EngineHost.Current.Scenes.ActiveScene.Name != GameConsts.SCENE_MENU;

    /// <summary>
    /// Puts the default check back, dropping any delegate that was assigned in its place.
    /// </summary>
    public static void UnloadStatic() => MenuSceneExists = DefaultMenuSceneExists;

    public static UISettings Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UISettings", SORTING_ORDER);
        var page = obj.AddComponent<UISettings>();
        page.Build();
        return page;
    }

    private void Build()
    {
        background = UiFactory.Panel(SceneObject, "Background", UiFactory.Dim);
        background.RectTransform.Stretch();
        BackgroundButton = background.SceneObject.AddComponent<Button>();
        BackgroundButton.PressedColor = Color.White;
        BackgroundButton.HighlightedColor = Color.White;

        // The height of 600 is provisional; Layout replaces it before the panel slides in.
        var card = UiFactory.Card(SceneObject, "Panel", new Vector2(WIDTH, 600f), UiFactory.Cream, 64f);
        panel = card.RectTransform;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH, 600f));
        var ribbon = UiFactory.Card(card.SceneObject, "Ribbon", new Vector2(640f, 140f), UiFactory.Purple, 70f);
        ribbon.RectTransform.PlaceAt(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 140f));
        UiFactory.Title(ribbon.SceneObject, "Title", "SETTINGS", 70f).RectTransform.Stretch();

        var rows = UiFactory.Child(card.SceneObject, "Content");
        content = UiFactory.RectOf(rows);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The content spans the card's width less 120, so rows are 740 wide. Its own height stays
        // zero because rows hang from its top edge and Layout adds up their heights itself.
        content.SizeDelta = new Vector2(-120f, 0f);
        content.AnchoredPosition = new Vector2(0f, -130f);

        // Creation order is display order: Layout walks the children from first to last. A new row
        // goes at the place in this sequence where it should appear.
        foreach (var settingsSwitch in SettingsSwitches.All) AddSwitchRow(rows, settingsSwitch);
        MenuButton = AddButtonRow(rows, "Menu", "MENU", UiFactory.Blue);
        ExitButton = AddButtonRow(rows, "Exit", "EXIT GAME", UiFactory.Red);
        SignOutButton = AddButtonRow(rows, "SignOut", "SIGN OUT", UiFactory.Purple);
        AddLegalLinksRow(rows);

        var close = UiFactory.RoundButton(card.SceneObject, "Close", UiFactory.Red, 110f, out var face);
        UiFactory.RectOf(close.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(110f, 110f));
        UiFactory.RectOf(UiFactory.CrossIcon(face.SceneObject, "Cross", 52f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        CloseButton = close;
    }

    /// <summary>
    /// Makes an empty full-width row anchored to the content's top edge. Its vertical position is
    /// left to Layout, which also reads the height set here.
    /// </summary>
    private SceneObject NewRow(SceneObject rows, string name)
    {
        var row = UiFactory.Child(rows, name);
        var rect = UiFactory.RectOf(row);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ROW_HEIGHT);
        return row;
    }

    private void AddSwitchRow(SceneObject rows, ISettingsSwitch settingsSwitch)
    {
        var row = NewRow(rows, settingsSwitch.Label);
        // Row labels read as capitals on one line, like the page's buttons; a long one shrinks rather than wraps.
        var label = UiFactory.Label(row, "Label", RowLabel(settingsSwitch), 58f, UiFactory.CardInk, bold: true);
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        label.BestFit = true;
        label.MinFontSize = 36f;
        // The 260 kept free on the right makes room for the 220 wide track.
        label.RectTransform.Stretch(20f, 260f, 0f, 0f);
        var track = UiFactory.Panel(row, "Track", UiFactory.Green, 55f, withShadow: true);
        track.RectTransform.PlaceAt(new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(220f, 110f));
        var state = UiFactory.Title(track.SceneObject, "State", "ON", 44f);
        state.RectTransform.Stretch(20f, 20f, 0f, 0f);
        var knob = UiFactory.Disc(track.SceneObject, "Knob", Color.White, 90f);
        var toggle = track.SceneObject.AddComponent<Button>();
        toggle.ScaleOnPress = 0.94f;
        // The handler does not repaint the row; that comes through the Changed event, so a change
        // made elsewhere shows as well. The click sound is requested after the toggle, under the
        // new setting.
        toggle.OnClick.Add(() =>
        {
            settingsSwitch.Toggle();
            UISounds.PlayButton();
        });
        // Kept in a variable so that the very same delegate can be removed later.
        Action redraw = () => DrawSwitch(settingsSwitch);
        settingsSwitch.Changed += redraw;
        unsubscribe.Add(() => settingsSwitch.Changed -= redraw);
        switchRows.Add((settingsSwitch, knob, track, state));
        switchRowObjects.Add((settingsSwitch, row));
        // DrawSwitch finds its parts through switchRows, so the row has to be added there before
        // this first drawing.
        DrawSwitch(settingsSwitch);
    }

    /// <summary>The text a switch's row shows: its label in capitals.</summary>
    public static string RowLabel(ISettingsSwitch settingsSwitch) => settingsSwitch.Label.ToUpperInvariant();

    /// <summary>Signing out means something only while an account is remembered; offline or signed out there is none.</summary>
    public static bool ShowsSignOut => Skedra.Game.Online.GoogleSdkRuntime.IsSignedIn;

    /// <summary>
    /// Repaints the row or rows of one switch from its current state. The loop does not stop at a
    /// match, so a switch listed twice would have both rows redrawn.
    /// </summary>
    private void DrawSwitch(ISettingsSwitch settingsSwitch)
    {
        foreach (var (s, knob, track, state) in switchRows)
        {
            if (s != settingsSwitch) continue;
            var on = s.IsOn;
            track.Color = on ? UiFactory.Green : new Color(0.7f, 0.68f, 0.76f);
            // The 90 wide knob sits 55 either side of the centre of the 220 wide track, which
            // leaves a margin of 10. The caption takes the opposite side, so the knob does not
            // cover it.
            knob.RectTransform.AnchoredPosition = new Vector2(on ? 55f : -55f, 0f);
            state.Value = on ? "ON" : "OFF";
            state.Alignment = on ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        }
    }

    /// <summary>
    /// Returns the button, not its row. Layout reaches the row as the button's parent, so the
    /// button must stay a direct child of it.
    /// </summary>
    private Button AddButtonRow(SceneObject rows, string name, string caption, Color color)
    {
        var row = NewRow(rows, name);
        var button = UiFactory.PillButton(row, "Button", caption, color, new Vector2(560f, 140f), out _);
        UiFactory.RectOf(button.SceneObject).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 140f));
        return button;
    }

    public override void Init()
    {
        // Has to be read before any show, since showing sets the image's alpha to zero and a later
        // reading would record a faded colour.
        if (background != null) backgroundColor = background.Color;
        CloseButton?.OnClick.Add(Close);
        BackgroundButton?.OnClick.Add(Close);
        MenuButton?.OnClick.Add(OnMenuButtonClicked);
        ExitButton?.OnClick.Add(OnExitButtonClicked);
        SignOutButton?.OnClick.Add(OnSignOutClicked);
    }

    private void OnSignOutClicked()
    {
        UISounds.PlayButton();
        // The panel is dismissed before the outcome is known. A failure appears as floating text,
        // with a fixed sentence when no message came; success needs nothing more here.
        UIController.HidePage(this);
        Skedra.Game.Online.GoogleSdkRuntime.SignOut((ok, message) =>
        {
            if (!ok) Skedra.Game.Online.TopLayerView.FloatingTextRaw(string.IsNullOrEmpty(message) ? SignOutFailedText : message);
        });
    }

    /// <summary>The terms and the privacy policy the player agreed to, in the same pop-up as at sign-in.</summary>
    private void AddLegalLinksRow(SceneObject rows)
    {
        var row = NewRow(rows, "LegalLinks");
        // Lower than a standard row. Layout advances by each row's own SizeDelta, so the rows and
        // the panel height adapt to this.
        UiFactory.RectOf(row).SizeDelta = new Vector2(0f, 100f);
        legalLinks = row;
        foreach (var (name, key, x, privacy) in new[] { ("Terms", Skedra.Game.Online.CustomLanguageKey.GoogleLoginTermsTitle, -200f, false), ("Privacy", Skedra.Game.Online.CustomLanguageKey.GoogleLoginPrivacyTitle, 200f, true) })
        {
            // The caption is looked up once, while the page is built; later shows keep the same
            // text.
            var link = UiFactory.Label(row, name, Skedra.Game.Online.ConfigCtrl.GetStringByKey(key), 40f, Skedra.Game.Online.LoginGateway.LinkActiveColor, bold: true);
            link.RichText = false;
            link.RaycastTarget = true;
            link.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(380f, 80f));
            var button = link.SceneObject.AddComponent<Button>();
            button.OnClick.Add(() =>
            {
                UISounds.PlayButton();
                // The gateway and its document are looked up at the click, not at build time, and
                // without a gateway the click only plays its sound.
                if (Skedra.Game.Online.LoginGateway.Existing is { } gateway)
                    gateway.ShowDocument(privacy ? gateway.PrivacyDocument : gateway.TermsDocument);
            });
        }
    }

    private void Close()
    {
        UISounds.PlayButton();
        UIController.HidePage(this);
    }

    /// <summary>Leaving for the menu: when confirmed, cover, settle the level's life, then the menu.</summary>
    private void OnMenuButtonClicked()
    {
        UISounds.PlayButton();
        // The life is settled in the overlay's callback and before LoadMenu, because the
        // settlement works out from the level's live state whether the life is lost.
        AskBeforeLeaving(() => Overlay.Show(0.3f, () =>
        {
            UILevelQuitPopUp.SettleLifeOnLeaving();
            PageFlow.Current.LoadMenu();
        }, showLoadingAnimation: true));
    }

    /// <summary>Quitting the game mid-level costs the level's life just as the menu does, so it asks the same question.</summary>
    private void OnExitButtonClicked()
    {
        UISounds.PlayButton();
        AskBeforeLeaving(() =>
        {
            UILevelQuitPopUp.SettleLifeOnLeaving();
            PageFlow.Current.Exit();
        });
    }

    /// <summary>
    /// Leaves at once when that costs nothing. Otherwise the quit question takes this panel's place (one popup
    /// in front at a time) and the game stays stopped across the swap; answering "play on" returns to the game.
    /// </summary>
    private void AskBeforeLeaving(Action leave)
    {
        // This panel is not hidden on the free path; the leave action runs straight away over it.
        if (!UILevelQuitPopUp.LeavingCostsALife)
        {
            leave();
            return;
        }
        // Taken before the panel is hidden, so the game has a hold of its own while one pausing
        // popup gives way to the next.
        GameTimeScale.Pause(QUESTION_PAUSE);
        UIController.HidePage(this);
        UILevelQuitPopUp.Show(confirmed =>
        {
            // Released on either answer and before leaving. Show can also answer yes at once, when
            // it finds no quit page, and the hold is then released within the same call.
            GameTimeScale.Resume(QUESTION_PAUSE);
            if (confirmed) leave();
        });
    }

    /// <summary>Rows are laid out top-down; the panel is the content's own height plus every shown row.</summary>
    private void Layout()
    {
        // The whole row is switched off, not just the button, because the loop below skips
        // inactive rows and so leaves no gap.
        MenuButton?.Transform.Parent?.SceneObject.SetActive(MenuSceneExists());
        SignOutButton?.Transform.Parent?.SceneObject.SetActive(ShowsSignOut);
        // Hidden when there is no gateway or when it has neither document.
        legalLinks?.SetActive(Skedra.Game.Online.LoginGateway.Existing is { TermsDocument: not null } || Skedra.Game.Online.LoginGateway.Existing is { PrivacyDocument: not null });
        foreach (var (s, row) in switchRowObjects)
        {
            // Availability is read only here, so a change while the panel is open appears at the
            // next show. The redraw picks up the switch's present state.
            row.SetActive(s.IsAvailable);
            DrawSwitch(s);
        }
        if (content == null || panel == null) return;
        var y = 0f;
        for (var i = 0; i < content.Transform.ChildCount; i++)
        {
            var row = content.Transform.GetChild(i).SceneObject;
            if (!row.ActiveSelf) continue;
            var rect = UiFactory.RectOf(row);
            // Rows hang from the top, so moving down is negative. Three switches, menu and exit at
            // 170 each take 850; the links row then starts at -850 and ends the content at 950,
            // giving a panel height of 240 + 950 = 1190.
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += rect.SizeDelta.Y;
        }
        panel.SizeDelta = new Vector2(WIDTH, CONTENT_PADDING + y);
    }

    public override void PlayShowAnimation()
    {
        // Comes before the slide so that the panel enters with its final rows and height.
        Layout();
        // Stops a hide that is still running, which would otherwise pull the same panel and
        // background the other way.
        panelCase.KillActive();
        backgroundCase.KillActive();
        if (background != null)
        {
            background.Color = backgroundColor.WithAlpha(0f);
            // Runs on unscaled time, like the slide, because the game is paused while this page is
            // open and scaled tweens would stall.
            backgroundCase = background.DOFade(backgroundColor.A, 0.3f, unscaledTime: true);
        }
        if (panel == null)
        {
            // With no panel there is no slide to report the opening, so it is reported at once.
            UIController.OnPageOpened(this);
            return;
        }
        panel.AnchoredPosition = new Vector2(0f, HIDDEN_OFFSET);
        panelCase = panel.DOAnchoredPosition(Vector2.Zero, 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineOut)
            .OnComplete(() => UIController.OnPageOpened(this));
    }

    protected override void OnDestroy()
    {
        // If the page is destroyed while the question is still open, its answer may never come;
        // this keeps the hold from outliving the page.
        GameTimeScale.Resume(QUESTION_PAUSE);
        // The switches are not owned by this page, so handlers left on them would keep it
        // referenced and go on redrawing a destroyed row.
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
    }

    public override void PlayHideAnimation()
    {
        panelCase.KillActive();
        backgroundCase.KillActive();
        // Fades from whatever alpha the background has now, so closing midway through the opening
        // does not jump.
        if (background != null) backgroundCase = background.DOFade(0f, 0.3f, unscaledTime: true);
        if (panel == null)
        {
            UIController.OnPageClosed(this);
            return;
        }
        panelCase = panel.DOAnchoredPosition(new Vector2(0f, HIDDEN_OFFSET), 0.3f, unscaledTime: true).SetEasing(Ease.Type.SineIn)
            .OnComplete(() => UIController.OnPageClosed(this));
    }
}
