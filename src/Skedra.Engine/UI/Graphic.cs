using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>
/// Something an interface draws: a colour, a rectangle, an optional drop shadow, and whether it catches presses.
/// The final colour multiplies the colour, the tint of a button's state and the alpha of every canvas group
/// above. Presses land on the top-most raycast target whose rect (and clip) holds the pointer, unless a canvas
/// group above does not block raycasts.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;
    internal Color stateTint = Color.White;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Drop shadow colour; fully transparent draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up, so a shadow below has a negative y).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);
    /// <summary>Shadow blur in canvas units.</summary>
    public float ShadowSoftness { get; set; }

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The tint a selectable's state currently applies.</summary>
    public Color StateTint => stateTint;

    public Rect ScreenRect => RectTransform.ScreenRect;

    public float InheritedAlpha => UIElementContext.For(SceneObject).Alpha;

    /// <summary>The colour as drawn: colour × state tint, alpha × every group alpha above.</summary>
    public Color FinalColor => ColorIn(UIElementContext.For(SceneObject));

    /// <summary>Where drawing and hits are clipped to in screen pixels, or null when no mask is above.</summary>
    public Rect? ClipRect
    {
        get
        {
            var ctx = UIElementContext.For(SceneObject);
            return ctx.HasClip ? ctx.Clip : null;
        }
    }

    /// <summary>Whether a press on this graphic would be taken (target, and every group above blocks raycasts).</summary>
    public bool BlocksPresses => RaycastTarget && IsActiveAndEnabled && UIElementContext.For(SceneObject) is { BlocksRaycasts: true, RaycastsEnabled: true };

    /// <summary>Position of this graphic in the current drawing order (0 draws first), or −1 when it is not drawn. Walks every canvas: for tools and tests.</summary>
    public int DrawOrder
    {
        get
        {
            var walker = new UIWalker();
            walker.Collect();
            for (var i = 0; i < walker.Items.Count; i++)
                if (walker.Items[i].Graphic == this) return i;
            return -1;
        }
    }

    internal Color ColorIn(in UIElementContext ctx)
    {
        var c = Color * stateTint;
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Whether the screen point lands on this graphic (its rect; subclasses may narrow it).</summary>
    public virtual bool HitTest(Vector2 screenPixels) => ScreenRect.Contains(screenPixels);

    internal void Emit(UIDrawList list, in UIElementContext ctx)
    {
        if (ctx.Canvas == null) return;
        var frame = RectTransform.Compute();
        if (ShadowColor.A > 0f)
        {
            var k = frame.ScaleFactor;
            var shadow = ShadowColor with { A = ShadowColor.A * ctx.Alpha * (Color.A * stateTint.A) };
            if (shadow.A > 0f)
                Populate(list, ctx, frame, new DrawStyle(true, shadow, ShadowOffset * k, ShadowSoftness * k));
        }
        var color = ColorIn(ctx);
        if (color.A <= 0f) return;
        Populate(list, ctx, frame, new DrawStyle(false, color, Vector2.Zero, 0f));
    }

    /// <summary>Adds this graphic's commands; a shadow pass gets its colour and pixel offset in the style.</summary>
    private protected abstract void Populate(UIDrawList list, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style);

    private protected readonly record struct DrawStyle(bool IsShadow, Color Color, Vector2 Offset, float Softness);

    private protected static Rect ToScreen(in RectTransform.LayoutFrame frame)
    {
        var r = frame.CanvasRect;
        var k = frame.ScaleFactor;
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    private protected UIDrawCommand NewCommand(UIDrawKind kind, Rect screenRect, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style)
        => new()
        {
            Kind = kind,
            Rect = UIRects.Offset(screenRect, style.Offset),
            Color = style.Color,
            HasClip = ctx.HasClip,
            Clip = ctx.Clip,
            Rotation = frame.Rotation,
            IsShadow = style.IsShadow,
            Softness = style.Softness,
            Uv = new Rect(0, 0, 1, 1),
            FillAmount = 1f,
            SortingOrder = ctx.SortingOrder,
            Source = this,
        };
}
