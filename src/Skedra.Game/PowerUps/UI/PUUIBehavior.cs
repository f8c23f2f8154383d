/*
 * Draws one power-up's button and turns presses into calls to PUController. Create builds the
 * parts once and leaves the button inactive; ShowFor reveals it for a level and sets the lock.
 * Redraw is the central refresh: it reads amount, busy state, selection and timer from the
 * behaviour and switches the parts to match, so it must run after any of these change. Update only
 * drives a countdown that Redraw has started, and ends it when the timer stops. Counts and timers
 * belong to the behaviour; the button keeps just the lock, the timer on display and its tweens.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.PowerUps.UI;

/// <summary>
/// One power-up's round button in the strip: its icon on its colour, the count in a badge (a green plus when
/// none are left: a press then opens the purchase panel), a padlock with "LEVEL n" before its level, a dark
/// veil while it works, a gold ring while selected, and a sweeping countdown while its timer runs.
/// </summary>
public sealed class PUUIBehavior : Component
{
    public const float SIZE = 168f;
    public const string LOCK_TEXT = "LEVEL {0}";
    public const float TIMER_ICON_ALPHA = 0.3f;

    private Image? face;
    private SceneObject? content;
    private SceneObject? icon;
    private SceneObject? countBadge;
    private Text? countText;
    private SceneObject? purchaseMarker;
    private SceneObject? lockObject;
    private Text? lockText;
    private Image? busyOverlay;
    private Image? selectionOutline;
    private SceneObject? timerObject;
    private Image? timerFill;
    private Text? timerText;
    private TweenCase? showCase;
    private TweenCase? bounceCase;
    /// <summary>
    /// The timer on display, null when there is none. Redraw compares against it so that repeated
    /// redraws do not restart the same countdown, while a new timer replaces the old one.
    /// </summary>
    private PUTimer? shownTimer;
    /// <summary>
    /// The icon's colours as first drawn, kept so that dimming starts from them and does not build
    /// up.
    /// </summary>
    private readonly List<(Graphic Graphic, Color Color)> iconColors = [];

    public PUBehavior Behavior { get; private set; } = null!;

    public Button? Button { get; private set; }

    public bool IsLocked { get; private set; }

    /// <summary>Whether the countdown shows.</summary>
    public bool IsTimerShown => timerObject is { ActiveSelf: true };

    public string CountShown => countText?.Value ?? "";

    public bool IsPurchaseMarkerShown => purchaseMarker is { ActiveSelf: true };

    public bool IsBusyShown => busyOverlay is { SceneObject.ActiveSelf: true };

    public bool IsSelectionShown => selectionOutline is { SceneObject.ActiveSelf: true };

    public string LockShown => lockObject is { ActiveSelf: true } && lockText != null ? lockText.Value : "";

    public string TimerShown => IsTimerShown && timerText != null ? timerText.Value : "";

    /// <summary>
    /// Behavior must be set before Build, which reads its settings and ends with a Redraw.
    /// </summary>
    public static PUUIBehavior Create(SceneObject parent, PUBehavior behavior)
    {
        var settings = behavior.Settings;
        var background = settings.BackgroundColor;
        var button = UiFactory.RoundButton(parent, "PowerUp" + settings.Type, background, SIZE, out var face);
        var view = button.SceneObject.AddComponent<PUUIBehavior>();
        view.Behavior = behavior;
        view.Button = button;
        view.face = face;
        view.Build(button.SceneObject, face, background);
        button.OnClick.Add(view.OnPressed);
        return view;
    }

    private void Build(SceneObject root, Image buttonFace, Color background)
    {
        selectionOutline = UiFactory.Disc(root, "Selection", UiFactory.Gold, SIZE + 26f);
        // The ring hangs on the root, not on the face, and goes first among its siblings so that
        // the face covers its middle.
        selectionOutline.SceneObject.Transform.SetSiblingIndex(0);
        var ring = UiFactory.Disc(selectionOutline.SceneObject, "Inner", UiFactory.GoldLight, SIZE + 10f);
        ring.RaycastTarget = false;

        content = UiFactory.Child(buttonFace.SceneObject, "Content");
        UiFactory.RectOf(content).Stretch();
        icon = PUIcons.Create(content, Behavior.Settings.icon, SIZE * 0.62f, background);
        foreach (var graphic in icon.GetComponentsInChildren<Graphic>(true)) iconColors.Add((graphic, graphic.Color));

        timerObject = UiFactory.Child(buttonFace.SceneObject, "Timer");
        UiFactory.RectOf(timerObject).Stretch();
        timerFill = UiFactory.Disc(timerObject, "Sweep", new Color(0.55f, 0.85f, 1f, 0.75f), SIZE * 0.92f);
        timerFill.FillMethod = FillMethod.Radial360;
        timerText = UiFactory.Title(timerObject, "Seconds", "", 72f);
        timerText.RectTransform.Stretch();
        timerObject.SetActive(false);

        // Comes after the icon and the timer so that it darkens what lies beneath; the lock is
        // added later still and covers the face.
        busyOverlay = UiFactory.Disc(buttonFace.SceneObject, "Busy", new Color(0.05f, 0.04f, 0.14f, 0.45f), SIZE);
        busyOverlay.SceneObject.SetActive(false);

        countBadge = UiFactory.Child(root, "Count Badge");
        UiFactory.RectOf(countBadge).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(SIZE * 0.36f, SIZE * 0.36f), new Vector2(68f, 68f));
        UiFactory.Disc(countBadge, "Rim", Color.White, 68f);
        UiFactory.Disc(countBadge, "Fill", UiFactory.Red, 56f);
        countText = UiFactory.Title(countBadge, "Count", "0", 42f);
        countText.RectTransform.Stretch(0f, 0f, 2f, 0f);

        // Shares the badge's place and size; Redraw shows at most one of the two.
        purchaseMarker = UiFactory.Child(root, "Purchase Marker");
        UiFactory.RectOf(purchaseMarker).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(SIZE * 0.36f, SIZE * 0.36f), new Vector2(68f, 68f));
        UiFactory.Disc(purchaseMarker, "Rim", Color.White, 68f);
        UiFactory.Disc(purchaseMarker, "Fill", UiFactory.Green, 56f);
        UiFactory.RectOf(UiFactory.PlusIcon(purchaseMarker, "Plus", 32f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));

        lockObject = UiFactory.Child(buttonFace.SceneObject, "Lock");
        UiFactory.RectOf(lockObject).Stretch();
        UiFactory.Disc(lockObject, "Veil", new Color(0.42f, 0.42f, 0.5f, 1f), SIZE);
        var padlock = PUIcons.Padlock(lockObject, "Padlock", SIZE * 0.42f, new Color(0.92f, 0.92f, 0.96f));
        UiFactory.RectOf(padlock).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(SIZE * 0.42f, SIZE * 0.42f));
        var pill = UiFactory.Panel(lockObject, "Lock Pill", UiFactory.CardInk, 24f);
        pill.RaycastTarget = false;
        pill.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -SIZE * 0.42f), new Vector2(150f, 48f));
        lockText = UiFactory.Title(pill.SceneObject, "Level", "", 30f);
        lockText.RectTransform.Stretch(6f, 6f, 0f, 0f);
        lockText.BestFit = true;
        lockObject.SetActive(false);

        // Brings the fresh parts in line with the behaviour, which also hides the selection ring
        // if nothing is selected; the button then waits for ShowFor.
        Redraw();
        SceneObject.SetActive(false);
    }

    /// <summary>Pops the button in for a level and sets its lock for that level number (counted from 1).</summary>
    public void ShowFor(int levelNumber)
    {
        SceneObject.SetActive(true);
        // A pop still running from an earlier show would go on writing the scale, so it is stopped
        // before the scale returns to zero.
        showCase.KillActive();
        Transform.LocalScale = Vector3.Zero;
        showCase = Transform.DOScale(1f, 0.3f, unscaledTime: true).SetEasing(Ease.Type.BackOut);
        SetLockState(levelNumber);
    }

    public void Hide()
    {
        showCase.KillActive();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// With a required level of 5, level 4 is locked and level 5 is open; 0 locks no level counted
    /// from 1. The redraw follows because badge and plus depend on the lock.
    /// </summary>
    public void SetLockState(int levelNumber)
    {
        int required = Behavior.Settings.requiredLevel;
        IsLocked = levelNumber < required;
        if (lockText != null) lockText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LOCK_TEXT, required);
        lockObject?.SetActive(IsLocked);
        content?.SetActive(!IsLocked);
        Redraw();
    }

    public void Redraw()
    {
        int amount = Behavior.Amount;
        countBadge?.SetActive(!IsLocked && amount > 0);
        purchaseMarker?.SetActive(!IsLocked && amount <= 0);
        if (countText != null) countText.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Must come before the busy veil is set, since the veil gives way to a shown countdown.
        if (Behavior.GetTimer() is { IsActive: true } timer && shownTimer != timer) StartTimerDisplay(timer);
        busyOverlay?.SceneObject.SetActive(Behavior.Settings.visualiseActiveState && Behavior.IsBusy && !IsTimerShown);
        bool selected = Behavior.IsSelectable && Behavior.IsSelected;
        if (selectionOutline != null && selectionOutline.SceneObject.ActiveSelf != selected)
        {
            selectionOutline.SceneObject.SetActive(selected);
        }
        // Called last, so the behaviour finds the button's parts already up to date.
        Behavior.OnRedrawn();
    }

    /// <summary>
    /// A locked or busy button ignores the press. With none left, the purchase panel opens in place
    /// of a use; otherwise a selectable power-up becomes the selection and any other is used at
    /// once.
    /// </summary>
    private void OnPressed()
    {
        if (IsLocked) return;
        var settings = Behavior.Settings;
        if (Behavior.Amount <= 0)
        {
            if (Behavior.IsBusy) return;
            // Drops a selection made earlier, so that no power-up stays selected behind the
            // purchase panel.
            PUController.UnselectPowerUp();
            UISounds.PlayButton();
            PUController.OpenPurchasePanel?.Invoke(settings);
            return;
        }
        if (Behavior.IsBusy) return;
        PUController.ActivateGame?.Invoke();
        bool done = Behavior.IsSelectable ? PUController.SelectPowerUp(settings.Type) : PUController.UsePowerUp(settings.Type);
        if (done)
        {
            UISounds.PlayButton();
            bounceCase.KillActive();
            // A quick second press starts its bounce from full size, not from wherever the stopped
            // one left the scale.
            Transform.LocalScale = Vector3.One;
            bounceCase = Transform.DOPushScale(1.12f, 1f, 0.08f, 0.14f, unscaledTime: true);
        }
        // Reached even when the select or use was refused; click sound and bounce need success.
        UISounds.Haptic("medium");
    }

    private void StartTimerDisplay(PUTimer timer)
    {
        shownTimer = timer;
        timerObject?.SetActive(true);
        SetIconAlpha(TIMER_ICON_ALPHA);
        busyOverlay?.SceneObject.SetActive(false);
    }

    /// <summary>Ends the countdown's display: the icon comes back.</summary>
    public void StopTimerDisplay()
    {
        shownTimer = null;
        timerObject?.SetActive(false);
        SetIconAlpha(1f);
    }

    /// <summary>
    /// Multiplies the recorded alpha: a shape drawn at 0.5 goes to 0.15 under a factor of 0.3, and
    /// a factor of 1 restores it exactly.
    /// </summary>
    private void SetIconAlpha(float alpha)
    {
        foreach (var (graphic, color) in iconColors) graphic.Color = color.WithAlpha(color.A * alpha);
    }

    protected override void Update()
    {
        if (shownTimer == null) return;
        // Covers a timer that ran out and one that was disabled early. The display is cleared
        // first, so the redraw can show the busy veil again if the behaviour is still busy.
        if (!shownTimer.IsActive || shownTimer.State >= 1f)
        {
            StopTimerDisplay();
            Redraw();
            return;
        }
        // The sweep shrinks as time passes: for a 10 second timer at State 0.3 the disc is 0.7
        // full and the text reads 7.
        if (timerFill != null) timerFill.FillAmount = 1f - shownTimer.State;
        if (timerText != null) timerText.Value = shownTimer.Seconds;
        Behavior.OnTimerTick();
    }

    /// <summary>
    /// Stops both tweens, which would otherwise keep scaling the transform of a destroyed button.
    /// </summary>
    protected override void OnDestroy()
    {
        showCase.KillActive();
        bounceCase.KillActive();
    }
}
