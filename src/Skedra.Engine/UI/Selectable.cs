/*
 * Turns pointer events and interactability into one state, shown as a tint on a graphic and a
 * scale on the RectTransform. The handlers record two flags, CurrentState derives the state from
 * them at each read, and ApplyState writes it to stateTint and feedbackScale. Update reapplies it,
 * so changed colours, Interactable or canvas groups show without any notification; an override of
 * Update must call the base to keep this.
 */
namespace Skedra.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the widgets a player presses. Its state tints <see cref="TargetGraphic"/> (the graphic on the same
/// object unless set) and, with <see cref="ScaleOnPress"/> below 1, shrinks the widget while held. It reacts
/// only while <see cref="Interactable"/> and every canvas group above allows interaction.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    /// <summary>
    /// Tells an assigned null, which leaves nothing tinted, from never assigned, which falls back
    /// to the object's own Graphic.
    /// </summary>
    private bool targetGraphicSet;
    private bool pointerDown;
    private bool pointerInside;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => targetGraphicSet ? targetGraphic : GetComponent<Graphic>();
        set
        {
            // ApplyState stops writing to the replaced graphic, which would otherwise keep its
            // last state's tint.
            if (targetGraphic != null && targetGraphic != value) targetGraphic.stateTint = Color.White;
            targetGraphic = value;
            targetGraphicSet = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while held (1 = none); eases there and back over <see cref="ScaleDuration"/> seconds of real time.</summary>
    public float ScaleOnPress { get; set; } = 1f;
    public float ScaleDuration { get; set; } = 0.08f;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            // Order matters: disabled hides a held press, and a held press stays Pressed even
            // after the pointer leaves.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public bool IsPressed => pointerDown && IsInteractable();

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A press that starts while not interactable is not recorded, so enabling the widget
        // mid-press does not make it Pressed.
        if (IsInteractable()) pointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        // Cleared so that enabling again does not start out pressed or highlighted.
        pointerDown = false;
        pointerInside = false;
        if (TargetGraphic is { } g) g.stateTint = Color.White;
        if (GetComponent<RectTransform>() is { } rt) rt.feedbackScale = 1f;
    }

    protected internal override void Update() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (TargetGraphic is { } g)
            g.stateTint = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
        if (GetComponent<RectTransform>() is not { } rt) return;
        var target = state == SelectionState.Pressed ? ScaleOnPress : 1f;
        if (instant || ScaleDuration <= 0f || !EngineHost.Exists) { rt.feedbackScale = target; return; }
        // With ScaleOnPress 0.9, ScaleDuration 0.08 and a 0.016 s frame, the step is 0.1 * 0.016 /
        // 0.08 = 0.02, so five frames. The 1e-4 floor lets a leftover scale still return when
        // ScaleOnPress is 1 and the step is 0.
        var step = MathF.Abs(1f - ScaleOnPress) * EngineHost.Current.Time.UnscaledDeltaTime / ScaleDuration;
        rt.feedbackScale = Mathx.MoveTowards(rt.feedbackScale, target, MathF.Max(step, 1e-4f));
    }
}
