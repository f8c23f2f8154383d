using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>
/// What an element inherits from above: the root canvas (for the scale), the sorting order it draws at, group
/// alpha and gates, whether a raycaster lets its canvas take presses, and the clip of masks.
/// </summary>
public readonly record struct UIElementContext(Canvas Canvas, int SortingOrder, float Alpha, bool BlocksRaycasts, bool Interactable,
    bool RaycastsEnabled, bool HasClip, Rect Clip)
{
    public float ScaleFactor => Canvas.ScaleFactor;

    internal static UIElementContext Root(Canvas canvas) => new(canvas, canvas.SortingOrder, 1f, true, true, true, false, default);

    internal UIElementContext Enter(SceneObject obj)
    {
        var ctx = this;
        foreach (var c in new ComponentsOf(obj))
        {
            if (c is GraphicRaycaster raycaster)
            {
                ctx = ctx with { RaycastsEnabled = raycaster.IsActiveAndEnabled };
                continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g)
            {
                ctx = g.IgnoreParentGroups
                    ? ctx with { Alpha = g.Alpha, BlocksRaycasts = g.BlocksRaycasts, Interactable = g.Interactable }
                    : ctx with { Alpha = ctx.Alpha * g.Alpha, BlocksRaycasts = ctx.BlocksRaycasts && g.BlocksRaycasts, Interactable = ctx.Interactable && g.Interactable };
            }
            else if (c is RectMask && obj.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.ScreenRect;
                ctx = ctx with { HasClip = true, Clip = ctx.HasClip ? UIRects.Intersect(ctx.Clip, r) : r };
            }
            else if (c is Canvas { OverrideSorting: true } nested && nested != Canvas)
            {
                ctx = ctx with { SortingOrder = nested.SortingOrder };
            }
        }
        return ctx;
    }

    /// <summary>The context of one object, found by walking up to its root canvas.</summary>
    public static UIElementContext For(SceneObject obj)
    {
        var chain = new List<SceneObject>();
        Canvas? canvas = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c) canvas = c;
        }
        if (canvas == null) return new UIElementContext(null!, 0, 1f, true, true, true, false, default);
        var ctx = Root(canvas);
        for (var i = chain.Count - 1; i >= 0; i--) ctx = ctx.Enter(chain[i]);
        return ctx;
    }
}

internal static class UIRects
{
    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    public static Rect Offset(Rect r, Vector2 d) => new(r.X + d.X, r.Y + d.Y, r.Width, r.Height);
}

/// <summary>
/// Collects the enabled graphics in drawing order, with their contexts. Each root canvas and each nested
/// canvas that overrides sorting is drawn as its own layer, layers by sorting order (ties keep root canvases'
/// enable order, then hierarchy order). A disabled nested canvas hides its whole subtree.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> canvases = new();
    private readonly List<(Canvas Canvas, UIElementContext Above, int Sequence)> layers = new();
    public readonly List<(Graphic Graphic, UIElementContext Context)> Items = new();

    public void Collect()
    {
        Items.Clear();
        layers.Clear();
        Canvas.RootCanvasesInDrawOrder(canvases);
        foreach (var canvas in canvases)
        {
            var root = UIElementContext.Root(canvas);
            layers.Add((canvas, root, layers.Count));
            FindOverrides(canvas.SceneObject.Transform, root.Enter(canvas.SceneObject));
        }
        layers.Sort(static (a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder)
            : a.Sequence.CompareTo(b.Sequence));
        foreach (var layer in layers) Walk(layer.Canvas.SceneObject, layer.Above, layerRoot: true);
    }

    // Nested canvases that draw as layers of their own, with the context of the objects above them.
    private void FindOverrides(Transform t, UIElementContext ctx)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<Canvas>() is { } nested)
            {
                if (!nested.Enabled) continue;
                if (nested.OverrideSorting) layers.Add((nested, ctx with { SortingOrder = nested.SortingOrder }, layers.Count));
            }
            FindOverrides(child, ctx.Enter(obj));
        }
    }

    private void Walk(SceneObject obj, UIElementContext parent, bool layerRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!layerRoot && obj.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting)) return;
        var ctx = parent.Enter(obj);
        foreach (var c in new ComponentsOf(obj))
            if (c is Graphic g && g.IsActiveAndEnabled) Items.Add((g, ctx));
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, ctx, layerRoot: false);
    }
}

/// <summary>Walks an object's components without boxing an enumerator (the interface is walked every frame).</summary>
internal readonly struct ComponentsOf(SceneObject obj)
{
    public Enumerator GetEnumerator() => new(obj.Components);

    public struct Enumerator(IReadOnlyList<Component> list)
    {
        private int index = -1;
        public readonly Component Current => list[index];
        public bool MoveNext() => ++index < list.Count;
    }
}
