using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>
/// Routes the pointer to the interface. Put one on a persistent object; it runs at the start of every frame,
/// after input was read and before the fixed steps, so the world sees a press only when the interface did not
/// take it. A press is taken by the top-most raycast target under the pointer (root canvases from the highest
/// sorting order down, later siblings above earlier ones) unless a canvas group above it does not block
/// raycasts; the press then goes to the nearest object up the hierarchy with a matching handler. Handlers under
/// a non-interactable canvas group get nothing, but their graphics still take the press.
/// A click is a press and a release on the same object without a drag. A drag starts once the pointer has moved
/// <see cref="DragThreshold"/> pixels; a drag handler that is not the press handler then takes the press over.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly UIWalker walker = new();
    private readonly PointerEventData data = new();
    private EngineHost? hookedHost;
    private Vector2 lastPosition;
    private bool pressActive;
    private SceneObject? hoverTarget;

    public static EventSystem? Current => EngineHost.Exists ? EngineHost.Current.Registry.EventSystem : null;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object with keyboard focus (an input field), or null.</summary>
    public SceneObject? Selected { get; private set; }

    public PointerEventData Pointer => data;

    /// <summary>Whether the pointer is over an element that blocks presses (as of this frame's start).</summary>
    public bool IsPointerOverInterface { get; private set; }

    protected internal override void OnEnable()
    {
        SceneObject.host.Registry.EventSystem = this;
        hookedHost = SceneObject.host;
        hookedHost.FrameStarted += Process;
    }

    protected internal override void OnDisable()
    {
        if (hookedHost != null) hookedHost.FrameStarted -= Process;
        hookedHost = null;
        SetSelected(null);
        if (SceneObject.host.Registry.EventSystem == this) SceneObject.host.Registry.EventSystem = FindOtherEnabled();
    }

    private EventSystem? FindOtherEnabled()
    {
        if (!EngineHost.Exists) return null;
        foreach (var es in SceneObject.FindObjectsOfType<EventSystem>())
            if (es != this && es.IsActiveAndEnabled) return es;
        return null;
    }

    /// <summary>The top-most graphic under the screen point that would take a press, or null.</summary>
    public Graphic? Raycast(Vector2 screenPixels)
    {
        walker.Collect();
        return TopHit(screenPixels);
    }

    /// <summary>Every graphic under the point that would take a press, top-most first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPixels, List<Graphic>? into = null)
    {
        into ??= new List<Graphic>();
        into.Clear();
        walker.Collect();
        for (var i = walker.Items.Count - 1; i >= 0; i--)
            if (Takes(walker.Items[i], screenPixels)) into.Add(walker.Items[i].Graphic);
        return into;
    }

    private Graphic? TopHit(Vector2 p)
    {
        for (var i = walker.Items.Count - 1; i >= 0; i--)
            if (Takes(walker.Items[i], p)) return walker.Items[i].Graphic;
        return null;
    }

    private static bool Takes((Graphic Graphic, UIElementContext Context) item, Vector2 p)
        => item.Graphic.RaycastTarget && item.Context.BlocksRaycasts && item.Context.RaycastsEnabled
           && (!item.Context.HasClip || item.Context.Clip.Contains(p)) && item.Graphic.HitTest(p);

    /// <summary>Gives keyboard focus to the object (null clears it), telling the old and new owners.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj == Selected) return;
        var old = Selected;
        Selected = obj;
        if (old != null && !old.IsDestroyed)
            foreach (var h in HandlersOn<IDeselectHandler>(old)) h.OnDeselect();
        if (obj != null)
            foreach (var h in HandlersOn<ISelectHandler>(obj)) h.OnSelect();
    }

    private void Process()
    {
        // A second event system (say, one left in a loaded scene) stays idle; the latest enabled one routes.
        if (hookedHost == null || Current != this) return;
        var input = hookedHost.Input;
        var pos = input.PointerPosition;
        walker.Collect();
        var hit = TopHit(pos);
        data.Delta = pos - lastPosition;
        data.Position = pos;
        data.Hovered = hit;
        lastPosition = pos;
        IsPointerOverInterface = hit != null;
        input.PointerOverInterface = hit != null || (pressActive && data.PressedGraphic != null);

        UpdateHover(hit);

        data.ScrollDelta = input.ScrollDelta;
        if (hit != null && input.ScrollDelta != Vector2.Zero && FindHandlerObject<IScrollHandler>(hit.SceneObject) is { } scrolled)
            foreach (var h in HandlersOn<IScrollHandler>(scrolled)) h.OnScroll(data);

        if (input.WasPressedThisFrame) BeginPress(input, hit, pos);
        if (pressActive && input.IsPressed && !input.WasReleasedThisFrame) ContinuePress(pos);
        if (pressActive && (input.WasReleasedThisFrame || !input.IsPressed)) EndPress(hit);
    }

    private void UpdateHover(Graphic? hit)
    {
        var target = hit != null ? FindHandlerObject<IPointerEnterHandler>(hit.SceneObject) ?? FindHandlerObject<IPointerExitHandler>(hit.SceneObject) : null;
        if (target == hoverTarget) return;
        var old = hoverTarget;
        hoverTarget = target;
        if (old != null && !old.IsDestroyed)
            foreach (var h in HandlersOn<IPointerExitHandler>(old)) h.OnPointerExit(data);
        if (target != null && CanvasGroup.AllowsInteraction(target))
            foreach (var h in HandlersOn<IPointerEnterHandler>(target)) h.OnPointerEnter(data);
    }

    private void BeginPress(InputState input, Graphic? hit, Vector2 pos)
    {
        pressActive = true;
        data.PressPosition = pos;
        data.PressTime = hookedHost!.Time.RealTime;
        data.PressedGraphic = hit;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.PointerPress = null;
        data.PointerDrag = null;
        if (hit == null)
        {
            SetSelected(null);
            return;
        }
        input.PressTakenByInterface = true;
        var start = hit.SceneObject;

        var selectable = FindHandlerObject<ISelectHandler>(start);
        SetSelected(selectable != null && CanvasGroup.AllowsInteraction(selectable) ? selectable : null);

        var down = FindHandlerObject<IPointerDownHandler>(start);
        if (down != null)
            foreach (var h in HandlersOn<IPointerDownHandler>(down)) h.OnPointerDown(data);
        // Objects that may not react now get no up, click or drag for this press either.
        data.PointerPress = Reactive(down ?? FindHandlerObject<IPointerClickHandler>(start));
        data.PointerDrag = Reactive(FindHandlerObject<IDragHandler>(start));
        if (data.PointerDrag != null)
            foreach (var h in HandlersOn<IInitializePotentialDragHandler>(data.PointerDrag)) h.OnInitializePotentialDrag(data);
    }

    private void ContinuePress(Vector2 pos)
    {
        var drag = data.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!data.Dragging && (!data.UseDragThreshold || (pos - data.PressPosition).Length() >= DragThreshold))
        {
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != drag)
            {
                // The drag takes the press over: the pressed element lets go without a click.
                foreach (var h in HandlersOn<IPointerUpHandler>(data.PointerPress)) h.OnPointerUp(data);
                data.PointerPress = null;
            }
            data.EligibleForClick = false;
            foreach (var h in HandlersOn<IBeginDragHandler>(drag)) h.OnBeginDrag(data);
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            foreach (var h in HandlersOn<IDragHandler>(drag)) h.OnDrag(data);
    }

    private void EndPress(Graphic? hit)
    {
        pressActive = false;
        var press = data.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            foreach (var h in HandlersOn<IPointerUpHandler>(press)) h.OnPointerUp(data);
            var clickTarget = hit != null ? FindHandlerObject<IPointerClickHandler>(hit.SceneObject) : null;
            if (data.EligibleForClick && clickTarget == press)
                foreach (var h in HandlersOn<IPointerClickHandler>(press)) h.OnPointerClick(data);
        }
        if (data.Dragging && data.PointerDrag is { IsDestroyed: false } drag)
            foreach (var h in HandlersOn<IEndDragHandler>(drag)) h.OnEndDrag(data);
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PressedGraphic = null;
    }

    private static SceneObject? Reactive(SceneObject? obj) => obj != null && CanvasGroup.AllowsInteraction(obj) ? obj : null;

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of type T.</summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject start) where T : class, IEventSystemHandler
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in new ComponentsOf(t.SceneObject))
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    // Handlers of an object that may react now; a non-interactable canvas group above silences them.
    private List<T> HandlersOn<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        var list = new List<T>();
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return list;
        if (typeof(T) != typeof(IPointerExitHandler) && typeof(T) != typeof(IDeselectHandler) && typeof(T) != typeof(IPointerUpHandler)
            && typeof(T) != typeof(IEndDragHandler) && !CanvasGroup.AllowsInteraction(obj))
            return list;
        foreach (var c in new ComponentsOf(obj))
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }
}
