using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Frame.DevPanel;

/// <summary>
/// The testers' overlay on the game screen: a toggle that opens a column of buttons. Holding the toggle for
/// more than a second makes it invisible (and another hold brings it back); an invisible toggle opens nothing.
/// The whole object exists only while <see cref="DevPanelEnabler.IsActive"/>. What the buttons do is the game's
/// (see the game flow's DevPanelGameButtons): the panel only lays them out and opens and closes them.
/// </summary>
public sealed class DevPanel : Component
{
    public const int SORTING_ORDER = 800;
    public const float HOLD_SECONDS = 1f;
    public const float POP_DURATION = 0.1f;
    public const float POP_STEP = 0.04f;

    private readonly List<TweenCase> tweenCases = new();
    private float lastClickTime;
    private bool isPointerDown;
    private bool subscribed;

    public RectTransform? safeAreaRectTransform { get; private set; }
    public SceneObject? buttonsContainer { get; private set; }
    public Button? panelToggleButton { get; private set; }
    public Canvas? canvas { get; private set; }
    public CanvasGroup? toggleCanvasGroup { get; private set; }
    public bool isHidden { get; set; }
    public bool IsButtonsDisplayed { get; private set; }

    /// <summary>The previous, next, fail and complete buttons, in that order; the game binds what they do.</summary>
    public IReadOnlyList<Button> ActionButtons { get; private set; } = [];

    public static DevPanel Create(Transform parent)
    {
        if (DevPanelEnabler.Settings == null && DevPanelEnabler.ForceEnabled) DevPanelEnabler.LinkSettings(new DevPanelSettings());
        var obj = UiFactory.PageObject(parent, "Dev Panel", SORTING_ORDER);
        var panel = obj.AddComponent<DevPanel>();
        panel.Build();
        return panel;
    }

    private void Build()
    {
        canvas = GetComponent<Canvas>();
        var safe = UiFactory.Child(SceneObject, "Safe Area");
        safeAreaRectTransform = UiFactory.RectOf(safe).Stretch();

        panelToggleButton = UiFactory.RoundButton(safe, "Toggle", UiFactory.Shade(UiFactory.Purple, 0.8f), 120f, out var face);
        // Bottom-left, clear of the board and of the level bar.
        UiFactory.RectOf(panelToggleButton.SceneObject).PlaceAt(new Vector2(0f, 0f), new Vector2(90f, 150f), new Vector2(120f, 120f));
        var label = UiFactory.Title(face.SceneObject, "Label", "DEV", 40f);
        label.RectTransform.Stretch();
        toggleCanvasGroup = panelToggleButton.SceneObject.AddComponent<CanvasGroup>();
        panelToggleButton.SceneObject.AddComponent<DevPanelToggle>().Panel = this;

        buttonsContainer = UiFactory.Child(safe, "Buttons");
        UiFactory.RectOf(buttonsContainer).PlaceAt(new Vector2(0f, 0f), new Vector2(190f, 560f), new Vector2(300f, 600f));
        var panelBack = UiFactory.Panel(buttonsContainer, "Back", UiFactory.Dim, 36f, withShadow: true);
        panelBack.RectTransform.Stretch(-20f, -20f, -20f, -20f);
        var colors = new[] { UiFactory.Blue, UiFactory.Blue, UiFactory.Red, UiFactory.Green };
        var names = new[] { "PREVIOUS", "NEXT", "FAIL", "COMPLETE" };
        var buttons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            buttons[i] = UiFactory.PillButton(buttonsContainer, names[i], names[i], colors[i], new Vector2(280f, 120f), out var caption);
            caption.BestFit = true;
            caption.MinFontSize = 26f;
            UiFactory.RectOf(buttons[i].SceneObject).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -70f - i * 150f), new Vector2(280f, 120f));
        }
        ActionButtons = buttons;
        buttonsContainer.SetActive(false);
        if (toggleCanvasGroup != null) toggleCanvasGroup.Alpha = isHidden ? 0f : 1f;
    }

    protected override void Awake() => SceneObject.SetActive(DevPanelEnabler.IsActive);

    protected override void Start()
    {
        if (safeAreaRectTransform != null) NotchSaveArea.RegisterRectTransform(safeAreaRectTransform);
    }

    protected override void OnEnable()
    {
        if (canvas != null) canvas.Enabled = true;
        DisablePanel();
        if (!subscribed) { DevPanelEnabler.StateChanged += OnStateChanged; subscribed = true; }
    }

    protected override void OnDisable()
    {
        if (canvas != null) canvas.Enabled = false;
        DisablePanel();
    }

    protected override void OnDestroy()
    {
        if (subscribed) DevPanelEnabler.StateChanged -= OnStateChanged;
        subscribed = false;
    }

    private void OnStateChanged(bool active) => SceneObject.SetActive(active);

    internal void OnTogglePressed()
    {
        isPointerDown = true;
        lastClickTime = Time.RealTime + HOLD_SECONDS;
    }

    internal void OnToggleReleased()
    {
        if (!isPointerDown) return;
        isPointerDown = false;
        if (isHidden) return;
        if (IsButtonsDisplayed) DisablePanel();
        else OpenButtons();
    }

    protected override void Update()
    {
        if (!isPointerDown || Time.RealTime < lastClickTime) return;
        // Held long enough: flip the toggle's visibility; the release that follows does nothing.
        isPointerDown = false;
        isHidden = !isHidden;
        if (toggleCanvasGroup != null) toggleCanvasGroup.Alpha = isHidden ? 0f : 1f;
        if (isHidden) DisablePanel();
    }

    // The toggle's pointer handlers, for tests that press it without an event system.
    public void OnTogglePressedForTest() => OnTogglePressed();
    public void OnToggleReleasedForTest() => OnToggleReleased();

    private void OpenButtons()
    {
        if (buttonsContainer == null) return;
        KillTweens();
        buttonsContainer.SetActive(true);
        IsButtonsDisplayed = true;
        var i = 0;
        foreach (var child in buttonsContainer.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<Button>() == null) continue;
            child.LocalScale = new Vector3(0f, 0f, 1f);
            tweenCases.Add(child.DOScale(1f, POP_DURATION, i * POP_STEP, unscaledTime: true).SetEasing(Ease.Type.CircOut));
            i++;
        }
    }

    public void DisablePanel()
    {
        buttonsContainer?.SetActive(false);
        IsButtonsDisplayed = false;
        KillTweens();
    }

    private void KillTweens()
    {
        foreach (var t in tweenCases) t.KillActive();
        tweenCases.Clear();
    }
}

/// <summary>Forwards the toggle's press and release to the panel.</summary>
public sealed class DevPanelToggle : Component, IPointerDownHandler, IPointerUpHandler
{
    public DevPanel? Panel { get; set; }
    public void OnPointerDown(PointerEventData e) => Panel?.OnTogglePressed();
    public void OnPointerUp(PointerEventData e) => Panel?.OnToggleReleased();
}
