using System.Numerics;

namespace Skedra.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Overrides how a layout group sizes or skips this child.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Size along a group's axis; negative = not set (a text's preferred size, else the rect's own).</summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
}

/// <summary>
/// Stacks the active children (those with a RectTransform and not ignoring layout) one after another with
/// <see cref="Spacing"/> inside <see cref="Padding"/>, pinning each to the top-left of this rect. Children keep
/// their own size along the stacking axis (see <see cref="LayoutElement"/>); across it they are stretched when
/// <see cref="ControlChildCrossSize"/>, else aligned by <see cref="ChildAlignment"/>. With
/// <see cref="FitToContent"/> this rect grows or shrinks along the axis to hold them (a scroll list's content).
/// Runs in LateUpdate before other components; the outermost group lays out the groups inside it first.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected abstract bool IsVertical { get; }
    private readonly List<(RectTransform Rect, Vector2 Size)> children = new();

    public RectOffset Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ControlChildCrossSize { get; set; }
    public bool FitToContent { get; set; }

    public override int ExecutionOrder => -100;

    protected internal override void LateUpdate()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true }) return;
        Apply();
    }

    /// <summary>Lays out the groups below this one, then this one.</summary>
    public void Apply()
    {
        ApplyBelow(Transform);
        Arrange();
    }

    private static void ApplyBelow(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            ApplyBelow(child);
            if (child.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.Arrange();
        }
    }

    private void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        var crossInner = IsVertical ? own.Size.X - Padding.Left - Padding.Right : own.Size.Y - Padding.Top - Padding.Bottom;
        var children = this.children;
        children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var obj = Transform.GetChild(i).SceneObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rt) continue;
            var element = obj.GetComponent<LayoutElement>();
            if (element is { IgnoreLayout: true }) continue;
            // Pin to the top-left first and settle the cross size, so that a wrapped text measures at its final width.
            var current = rt.Size;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            if (ControlChildCrossSize) current[cross] = crossInner;
            rt.SizeDelta = current;
            children.Add((rt, PreferredSize(rt, element)));
        }

        var total = 0f;
        foreach (var c in children) total += c.Size[main];
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        var padMain = IsVertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;

        if (FitToContent)
        {
            var parentSize = own.ParentRect?.Size ?? Vector2.Zero;
            var span = (own.AnchorMax[main] - own.AnchorMin[main]) * parentSize[main];
            var delta = own.SizeDelta;
            delta[main] = total + padMain - span;
            own.SizeDelta = delta;
        }

        var size = own.Size;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var align = Fractions(ChildAlignment);
        // Along the axis the block of children is aligned as a whole; fractions run from the top / the left.
        var mainAlign = IsVertical ? 1f - align.Y : align.X;
        var cursor = (inner[main] - total) * mainAlign;
        foreach (var (rt, preferred) in children)
        {
            var childSize = preferred;
            var crossAlign = IsVertical ? align.X : 1f - align.Y;
            var crossOffset = (inner[cross] - childSize[cross]) * crossAlign;
            // Offsets from the top-left corner of the padded area, then into anchored terms.
            var left = Padding.Left + (IsVertical ? crossOffset : cursor);
            var top = Padding.Top + (IsVertical ? cursor : crossOffset);
            rt.SizeDelta = childSize;
            rt.AnchoredPosition = new Vector2(left + rt.Pivot.X * childSize.X, -(top + (1f - rt.Pivot.Y) * childSize.Y));
            cursor += childSize[main] + Spacing;
        }
    }

    private Vector2 PreferredSize(RectTransform rt, LayoutElement? element)
    {
        var size = rt.Size;
        if (element is { PreferredWidth: >= 0f }) size.X = element.PreferredWidth;
        else if (!IsVertical && rt.GetComponent<Text>() is { } tw) size.X = tw.PreferredWidth;
        if (element is { PreferredHeight: >= 0f }) size.Y = element.PreferredHeight;
        else if (IsVertical && rt.GetComponent<Text>() is { } th) size.Y = th.PreferredHeight;
        return size;
    }

    private static Vector2 Fractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0f, 1f), TextAnchor.UpperCenter => new(0.5f, 1f), TextAnchor.UpperRight => new(1f, 1f),
        TextAnchor.MiddleLeft => new(0f, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 0f), TextAnchor.LowerCenter => new(0.5f, 0f), _ => new(1f, 0f),
    };
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool IsVertical => false;
}
