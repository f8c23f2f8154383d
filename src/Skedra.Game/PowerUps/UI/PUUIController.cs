/*
 * Runs the row of power-up buttons at the bottom of the page, with a floating message and a
 * selection card above it. Create builds the scene objects and leaves the message and the card
 * hidden. Init then makes one button for each entry of PUController.ActivePowerUps, and has to run
 * before a message is shown because it records the label's resting place and width. After that,
 * Update redraws buttons whose behaviour is dirty, while the public On... methods react to level,
 * use and selection events. The strip registers with PUController in Awake and is forgotten in
 * OnDestroy.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.PowerUps.Freeze;

namespace Skedra.Game.PowerUps.UI;

/// <summary>
/// The power-up buttons of the game page, in database order, with the message a use floats above them and a
/// card that says what the selected power-up does (its close button unselects it). Built with the page; it
/// gets its buttons when the flow sets the power-ups up.
/// </summary>
public sealed class PUUIController : Component
{
    public const float BUTTON_GAP = 64f;
    public const float FLOAT_DISTANCE = 50f;
    public const float HEIGHT = 200f;
    /// <summary>Where a use's message starts, above the strip's top.</summary>
    public const float FLOATING_TEXT_RISE = 250f;

    /// <summary>
    /// Handed to the rise tween as its time. The label is hidden when that tween completes, so this
    /// also sets how long a message stays on screen.
    /// </summary>
    public float floatingTextDelay = 1.2f;
    public Ease.Type floatingTextEasing = Ease.Type.SineOut;
    /// <summary>
    /// Set this before Init: when it is false there, the close button gets no handler, and
    /// OnPowerUpSelected never opens the card.
    /// </summary>
    public bool showSelectionPanel = true;

    private RectTransform? container;
    private Text? floatingLabel;
    /// <summary>
    /// Resting place of the message, read from the label in Init. Each message restarts from here,
    /// because the previous one leaves the label wherever its rise ended.
    /// </summary>
    private Vector2 floatingDefaultPosition;
    private float floatingDefaultWidth;
    private TweenCase? floatingCase;
    private SceneObject? selectionPanel;
    private SceneObject? selectionIconHolder;
    private Text? selectionDescription;
    /// <summary>
    /// Includes the hidden buttons too; Arrange picks out those that take up room in the row.
    /// </summary>
    private readonly List<PUUIBehavior> buttons = [];

    public IReadOnlyList<PUUIBehavior> Buttons => buttons;

    /// <summary>The level clock's freeze bar on this page.</summary>
    public IFreezeFillView? FreezeFill { get; set; }

    public Button? SelectionCloseButton { get; private set; }

    public bool IsSelectionPanelShown => selectionPanel is { ActiveSelf: true };

    /// <summary>
    /// The label keeps its last description after the card is hidden, so visibility is checked
    /// before the text is returned.
    /// </summary>
    public string SelectionText => IsSelectionPanelShown ? selectionDescription?.Value ?? "" : "";

    public string FloatingMessageShown => floatingLabel is { SceneObject.ActiveSelf: true } ? floatingLabel.Value : "";

    /// <summary>
    /// Null when no button was built for that type, which includes any call before Init.
    /// </summary>
    public PUUIBehavior? ButtonOf(PUType type) => buttons.Find(b => b.Behavior.Settings.Type == type);

    public static PUUIController Create(SceneObject parent)
    {
        var root = UiFactory.Child(parent, "Power Ups");
        var strip = root.AddComponent<PUUIController>();
        var rect = UiFactory.RectOf(root);
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // The horizontal anchors span the parent, so a width delta of 0 means full width; the
        // vertical anchors coincide, so HEIGHT is the real height.
        rect.SizeDelta = new Vector2(0f, HEIGHT);
        rect.AnchoredPosition = Vector2.Zero;
        strip.container = UiFactory.RectOf(UiFactory.Child(root, "Buttons")).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(900f, PUUIBehavior.SIZE));

        strip.floatingLabel = UiFactory.Title(root, "Floating Message", "", 56f);
        // Between the board and the tray of blocks left, clear of both.
        strip.floatingLabel.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, FLOATING_TEXT_RISE), new Vector2(820f, 70f));
        strip.floatingLabel.SceneObject.SetActive(false);

        strip.BuildSelectionPanel(root);
        return strip;
    }

    /// <summary>
    /// Builds the card once, with an empty icon holder and description that OnPowerUpSelected fills
    /// for each selection.
    /// </summary>
    private void BuildSelectionPanel(SceneObject root)
    {
        var card = UiFactory.Card(root, "Selection Panel", new Vector2(860f, 150f), UiFactory.Cream, 40f);
        card.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, 100f), new Vector2(860f, 150f));
        selectionPanel = card.SceneObject;
        selectionIconHolder = UiFactory.Child(selectionPanel, "Icon");
        UiFactory.RectOf(selectionIconHolder).PlaceAt(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f));
        selectionDescription = UiFactory.Label(selectionPanel, "Description", "", 40f, UiFactory.CardInk, bold: true);
        selectionDescription.RectTransform.Stretch(170f, 130f, 10f, 10f);
        selectionDescription.Alignment = TextAnchor.MiddleLeft;
        selectionDescription.BestFit = true;
        selectionDescription.MinFontSize = 24f;
        SelectionCloseButton = UiFactory.RoundButton(selectionPanel, "Close", UiFactory.Red, 84f, out var face);
        UiFactory.RectOf(SelectionCloseButton.SceneObject).PlaceAt(new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(84f, 84f));
        UiFactory.RectOf(UiFactory.CrossIcon(face.SceneObject, "Cross", 40f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        selectionPanel.SetActive(false);
    }

    protected override void Awake() => PUController.RegisterStrip(this);

    protected override void OnDestroy()
    {
        PUController.ForgetStrip(this);
        // The tween moves the label and hides it at the end, so it must not outlive the strip that
        // owns the label.
        floatingCase.KillActive();
    }

    /// <summary>One button per power-up, in the controller's order.</summary>
    public void Init()
    {
        // A repeated Init replaces the old buttons; without this step they would stay on the page
        // beneath the new ones.
        foreach (var button in buttons) SceneObject.Destroy(button.SceneObject);
        buttons.Clear();
        if (floatingLabel != null)
        {
            floatingDefaultPosition = floatingLabel.RectTransform.AnchoredPosition;
            floatingDefaultWidth = floatingLabel.RectTransform.SizeDelta.X;
        }
        if (container == null) return;
        foreach (var behavior in PUController.ActivePowerUps)
        {
            buttons.Add(PUUIBehavior.Create(container.SceneObject, behavior));
        }
        Arrange();
        if (showSelectionPanel && SelectionCloseButton != null)
        {
            // Cleared first so that a repeated Init does not stack a second handler. This also
            // drops any listener added from elsewhere.
            SelectionCloseButton.OnClick.Clear();
            SelectionCloseButton.OnClick.Add(() =>
            {
                UISounds.PlayButton();
                selectionPanel?.SetActive(false);
                PUController.UnselectPowerUp();
            });
        }
    }

    /// <summary>The shown buttons side by side, centred.</summary>
    private void Arrange()
    {
        // Takes a button if its object is showing or its power-up is active; the others leave no
        // gap in the row.
        var shown = buttons.Where(b => b.SceneObject.ActiveSelf || b.Behavior.IsActive).ToList();
        float step = PUUIBehavior.SIZE + BUTTON_GAP;
        for (int i = 0; i < shown.Count; i++)
        {
            // Subtracting half of the last index centres the row on 0. Three buttons sit at -1, 0
            // and +1 steps, two at -0.5 and +0.5, and a single one at 0.
            UiFactory.RectOf(shown[i].SceneObject).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2((i - (shown.Count - 1) * 0.5f) * step, 0f), new Vector2(PUUIBehavior.SIZE, PUUIBehavior.SIZE));
        }
    }

    protected override void Update()
    {
        foreach (var button in buttons)
        {
            // Checked each frame, so a behaviour only needs to be dirty for its button to catch
            // up; the caller does not have to reach the button.
            if (button.Behavior.IsDirty) button.Redraw();
        }
    }

    public void OnLevelStarted(int levelNumber)
    {
        foreach (var button in buttons)
        {
            if (button.Behavior.IsActive) button.ShowFor(levelNumber);
            else button.Hide();
            button.StopTimerDisplay();
        }
        // Has to follow the loop, since showing and hiding buttons changes which ones Arrange
        // counts.
        Arrange();
    }

    public void OnLevelFinished()
    {
        foreach (var button in buttons)
        {
            if (!button.Behavior.IsActive) continue;
            // Reset comes before Redraw so that the button is drawn from the reset state.
            button.Behavior.ResetBehavior();
            button.StopTimerDisplay();
            button.Redraw();
        }
        selectionPanel?.SetActive(false);
    }

    public void RedrawAll()
    {
        foreach (var button in buttons) button.Redraw();
    }

    public void OnPowerUpUsed(PUBehavior behavior)
    {
        // The buttons are refreshed before the message check, so a use without a message still
        // updates them.
        RedrawAll();
        var message = behavior.GetFloatingMessage();
        if (string.IsNullOrEmpty(message) || floatingLabel == null) return;
        // Stops an earlier message still in flight; otherwise its completion would hide the new
        // one partway through.
        floatingCase.KillActive();
        var rect = floatingLabel.RectTransform;
        floatingLabel.Value = message;
        floatingLabel.SceneObject.SetActive(true);
        // The height is measured from the text, so the message must already be set. It grows with
        // longer messages and never drops below 60.
        rect.SizeDelta = new Vector2(floatingDefaultWidth, MathF.Max(60f, floatingLabel.PreferredHeight));
        rect.AnchoredPosition = floatingDefaultPosition;
        // Rises FLOAT_DISTANCE above the resting place on unscaled time, so a slowed or paused
        // game clock does not hold the message up.
        floatingCase = rect.DOAnchoredPosition(floatingDefaultPosition + new Vector2(0f, FLOAT_DISTANCE), floatingTextDelay, unscaledTime: true)
            .SetEasing(floatingTextEasing).OnComplete(() => floatingLabel.SceneObject.SetActive(false));
    }

    public void OnPowerUpSelected(PUBehavior behavior)
    {
        if (!showSelectionPanel || selectionPanel == null || selectionIconHolder == null || selectionDescription == null) return;
        // Clears the previous icon. The children are copied to an array first, so destroying them
        // cannot disturb the collection being walked.
        foreach (var child in selectionIconHolder.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        var disc = UiFactory.Disc(selectionIconHolder, "Back", behavior.Settings.BackgroundColor, 110f);
        PUIcons.Create(disc.SceneObject, behavior.Settings.icon, 74f, behavior.Settings.BackgroundColor);
        selectionDescription.Value = behavior.Settings.description;
        selectionPanel.SetActive(true);
    }

    /// <summary>
    /// Leaves the icon and text in place; the next selection overwrites them.
    /// </summary>
    public void OnPowerUpUnselected() => selectionPanel?.SetActive(false);
}
