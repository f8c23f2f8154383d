using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>What an element inherits from above: group alpha and gates, the clip of masks, its canvas.</summary>
public readonly record struct UIElementContext(Canvas Canvas, float Alpha, bool BlocksRaycasts, bool Interactable, bool HasClip, Rect Clip)
{
    public float ScaleFactor => Canvas.ScaleFactor;

    internal UIElementContext Enter(SceneObject obj)
    {
        var ctx = this;
        foreach (var c in new ComponentsOf(obj))
        {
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
        if (canvas == null) return new UIElementContext(null!, 1f, true, true, false, default);
        var ctx = new UIElementContext(canvas, 1f, true, true, false, default);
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

/// <summary>Collects the enabled graphics of every root canvas in drawing order, with their contexts.</summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> canvases = new();
    public readonly List<(Graphic Graphic, UIElementContext Context)> Items = new();

    public void Collect()
    {
        Items.Clear();
        Canvas.RootCanvasesInDrawOrder(canvases);
        foreach (var canvas in canvases)
        {
            var root = new UIElementContext(canvas, 1f, true, true, false, default);
            Walk(canvas.SceneObject, root);
        }
    }

    private void Walk(SceneObject obj, UIElementContext parent)
    {
        if (!obj.ActiveInHierarchy) return;
        var ctx = parent.Enter(obj);
        foreach (var c in new ComponentsOf(obj))
            if (c is Graphic g && g.IsActiveAndEnabled) Items.Add((g, ctx));
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, ctx);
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
