using System.Numerics;

namespace Skedra.Engine.UI;

public enum MovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,
    /// <summary>Content can be pulled past its edges and springs back when let go.</summary>
    Elastic,
    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rect unless set)
/// along the enabled axes; after release the content glides on with its velocity, slowing by
/// <see cref="DecelerationRate"/> per second. The viewport clips its content (a <see cref="RectMask"/> is added to it).
/// Content that is smaller than the viewport rests at the top (vertical) or left (horizontal).
/// Runs on real time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private bool dragging;
    private Vector2 velocity;
    private Vector2 springVelocity = Vector2.Zero;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => viewport ?? GetComponent<RectTransform>();
        set { viewport = value; EnsureMask(); }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Content position in its parent's units, raised whenever the content moved.</summary>
    public Notification<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    protected internal override void OnEnable() => EnsureMask();

    private void EnsureMask()
    {
        if (AttachedObjectOrNull() is null) return;
        var vp = Viewport;
        if (vp != null && vp.GetComponent<RectMask>() == null) vp.SceneObject.AddComponent<RectMask>();
    }

    private SceneObject? AttachedObjectOrNull()
    {
        try { return SceneObject; } catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Scroll position in 0..1 per axis: x 0 = left edge shown, y 1 = top edge shown. Setting it moves the content.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || Viewport == null) return new Vector2(0, 1);
            var c = Content.CanvasRect;
            var v = Viewport.CanvasRect;
            var x = c.Width > v.Width ? Mathx.Clamp01((v.X - c.X) / (c.Width - v.Width)) : 0f;
            var y = c.Height > v.Height ? Mathx.Clamp01((v.Y - c.Y) / (c.Height - v.Height)) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null || Viewport == null) return;
            var c = Content.CanvasRect;
            var v = Viewport.CanvasRect;
            var delta = Vector2.Zero;
            if (c.Width > v.Width) delta.X = (v.X - Mathx.Clamp01(value.X) * (c.Width - v.Width)) - c.X;
            if (c.Height > v.Height) delta.Y = (v.Y - Mathx.Clamp01(value.Y) * (c.Height - v.Height)) - c.Y;
            velocity = Vector2.Zero;
            MoveContentBy(delta);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        dragging = true;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        pointerStartLocal = ToCanvasUnits(e.PressPosition);
        contentStartPosition = Content.AnchoredPosition;
        previousPosition = contentStartPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var delta = (ToCanvasUnits(e.Position) - pointerStartLocal) / ParentScale();
        var position = contentStartPosition + Mask(delta);
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = position;
        var offset = BoundsOffset();
        if (MovementType == MovementType.Clamped) Content.AnchoredPosition = position + offset;
        else if (MovementType == MovementType.Elastic && offset != Vector2.Zero)
        {
            // Pulling past an edge moves the content less and less, the further it goes.
            var size = ViewSizeInParentUnits();
            var over = -offset;
            var eased = new Vector2(RubberDelta(over.X, size.X), RubberDelta(over.Y, size.Y));
            Content.AnchoredPosition = position + offset + eased;
        }
        if (Content.AnchoredPosition != before) OnValueChanged.Raise(Content.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || dragging) return;
        var notches = e.ScrollDelta;
        // A vertical-only list also follows a sideways wheel, and the other way round.
        if (Vertical && !Horizontal && MathF.Abs(notches.X) > MathF.Abs(notches.Y)) notches = new Vector2(0, notches.X);
        if (Horizontal && !Vertical && MathF.Abs(notches.Y) > MathF.Abs(notches.X)) notches = new Vector2(notches.Y, 0);
        // Wheel up shows what is above: the content moves down; wheel right shows what is to the right.
        var before = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        Content.AnchoredPosition += Mask(new Vector2(-notches.X, -notches.Y) * ScrollSensitivity / ParentScale());
        if (MovementType != MovementType.Unrestricted) Content.AnchoredPosition += BoundsOffset();
        previousPosition = Content.AnchoredPosition;
        if (Content.AnchoredPosition != before) OnValueChanged.Raise(Content.AnchoredPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || Viewport == null) return;
        var dt = SceneObject.host.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        if (dragging)
        {
            if (Inertia)
            {
                var frameVelocity = (position - previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
            previousPosition = position;
            return;
        }

        var offset = BoundsOffset();
        var moved = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (MovementType == MovementType.Elastic && offset[axis] != 0f)
            {
                // Spring back towards the edge; inertia ends here.
                var current = position[axis];
                var target = current + offset[axis];
                var sv = springVelocity[axis];
                var next = SmoothDamp(current, target, ref sv, Elasticity, dt);
                if (MathF.Abs(next - target) < 0.1f) { next = target; sv = 0f; }
                springVelocity[axis] = sv;
                velocity[axis] = 0f;
                moved[axis] = next - current;
            }
            else if (Inertia && velocity[axis] != 0f)
            {
                velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(velocity[axis]) < 1f) velocity[axis] = 0f;
                moved[axis] = velocity[axis] * dt;
            }
            else velocity[axis] = 0f;
        }
        if (moved != Vector2.Zero)
        {
            Content.AnchoredPosition = position + Mask(moved);
            if (MovementType == MovementType.Clamped)
            {
                var clamp = BoundsOffset();
                if (clamp.X != 0f) velocity.X = 0f;
                if (clamp.Y != 0f) velocity.Y = 0f;
                Content.AnchoredPosition += clamp;
            }
            OnValueChanged.Raise(Content.AnchoredPosition);
        }
        else if (MovementType == MovementType.Clamped && offset != Vector2.Zero)
        {
            // The content or the viewport changed size: settle inside the bounds at once.
            Content.AnchoredPosition = position + offset;
            OnValueChanged.Raise(Content.AnchoredPosition);
        }
        previousPosition = Content.AnchoredPosition;
    }

    private void MoveContentBy(Vector2 canvasDelta)
    {
        if (Content == null || canvasDelta == Vector2.Zero) return;
        Content.AnchoredPosition += Mask(canvasDelta / ParentScale());
        previousPosition = Content.AnchoredPosition;
        OnValueChanged.Raise(Content.AnchoredPosition);
    }

    /// <summary>The move (in the content's parent units) that brings the content back within the viewport; zero when it is.</summary>
    public Vector2 BoundsOffset()
    {
        if (Content == null || Viewport == null) return Vector2.Zero;
        var c = Content.CanvasRect;
        var v = Viewport.CanvasRect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) offset.X = v.X - c.X;                 // small content rests at the left
            else if (c.X > v.X) offset.X = v.X - c.X;
            else if (c.XMax < v.XMax) offset.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) offset.Y = v.YMax - c.YMax;         // small content rests at the top
            else if (c.YMax < v.YMax) offset.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) offset.Y = v.Y - c.Y;
        }
        return offset / ParentScale();
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 ParentScale()
    {
        var s = Content?.ParentRect?.WorldScale ?? Vector2.One;
        return new Vector2(MathF.Abs(s.X) < 1e-6f ? 1f : s.X, MathF.Abs(s.Y) < 1e-6f ? 1f : s.Y);
    }

    private Vector2 ViewSizeInParentUnits() => (Viewport?.CanvasRect.Size ?? Vector2.One) / ParentScale();

    private Vector2 ToCanvasUnits(Vector2 screen)
    {
        var canvas = GetComponent<RectTransform>()?.Canvas;
        return canvas != null ? canvas.ScreenToCanvas(screen) : screen;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }
}
