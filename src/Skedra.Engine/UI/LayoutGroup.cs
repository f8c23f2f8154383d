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
/// Arranges the active children of its object (those with a RectTransform that do not ignore layout), pinning
/// each to the top-left of this rect, inside <see cref="Padding"/>. Runs in LateUpdate before other components;
/// the outermost group lays out the groups inside it first, so nested fitted groups are sized before their parents.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected readonly List<(RectTransform Rect, Vector2 Size)> children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Grow or shrink this rect to hold the children (vertically for grids; along the axis for stacks).</summary>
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
        if (GetComponent<RectTransform>() is { } own) Arrange(own);
    }

    private static void ApplyBelow(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            ApplyBelow(child);
            if (child.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g && g.GetComponent<RectTransform>() is { } rt) g.Arrange(rt);
        }
    }

    private protected abstract void Arrange(RectTransform own);

    /// <summary>The size a child takes in this group.</summary>
    private protected abstract Vector2 MeasureChild(RectTransform rt, LayoutElement? element);

    /// <summary>Gathers the children taking part, each pinned to the top-left and measured.</summary>
    private protected void GatherChildren()
    {
        children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var obj = Transform.GetChild(i).SceneObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rt) continue;
            var element = obj.GetComponent<LayoutElement>();
            if (element is { IgnoreLayout: true }) continue;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            children.Add((rt, MeasureChild(rt, element)));
        }
    }

    /// <summary>Sets this rect's size on one axis (0 = x, 1 = y) whatever its anchors.</summary>
    private protected static void SetSize(RectTransform own, int axis, float size)
    {
        var parentSize = own.ParentRect?.Size ?? Vector2.Zero;
        var span = (own.AnchorMax[axis] - own.AnchorMin[axis]) * parentSize[axis];
        var delta = own.SizeDelta;
        delta[axis] = size - span;
        own.SizeDelta = delta;
    }

    /// <summary>Places a child whose top-left corner is at the offsets from this rect's top-left corner.</summary>
    private protected static void Place(RectTransform rt, float left, float top, Vector2 size)
    {
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(left + rt.Pivot.X * size.X, -(top + (1f - rt.Pivot.Y) * size.Y));
    }

    private protected static Vector2 Fractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0f, 1f), TextAnchor.UpperCenter => new(0.5f, 1f), TextAnchor.UpperRight => new(1f, 1f),
        TextAnchor.MiddleLeft => new(0f, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 0f), TextAnchor.LowerCenter => new(0.5f, 0f), _ => new(1f, 0f),
    };
}

/// <summary>
/// Stacks the children one after another with <see cref="Spacing"/>. Children keep their own size along the
/// stacking axis (see <see cref="LayoutElement"/>; a text's preferred size); across it they are stretched when
/// <see cref="ControlChildCrossSize"/>, else aligned by the child alignment. With fit-to-content this rect
/// follows the stack's length (a scroll list's content).
/// </summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    private protected abstract bool IsVertical { get; }

    private float crossInner;

    public float Spacing { get; set; }
    public bool ControlChildCrossSize { get; set; }

    private protected override void Arrange(RectTransform own)
    {
        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        crossInner = IsVertical ? own.Size.X - Padding.Left - Padding.Right : own.Size.Y - Padding.Top - Padding.Bottom;
        GatherChildren();

        var total = 0f;
        foreach (var c in children) total += c.Size[main];
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        var padMain = IsVertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        if (FitToContent) SetSize(own, main, total + padMain);

        var size = own.Size;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var align = Fractions(ChildAlignment);
        // Along the axis the block of children is aligned as a whole; fractions run from the top / the left.
        var mainAlign = IsVertical ? 1f - align.Y : align.X;
        var crossAlign = IsVertical ? align.X : 1f - align.Y;
        var cursor = (inner[main] - total) * mainAlign;
        foreach (var (rt, childSize) in children)
        {
            var crossOffset = (inner[cross] - childSize[cross]) * crossAlign;
            var left = Padding.Left + (IsVertical ? crossOffset : cursor);
            var top = Padding.Top + (IsVertical ? cursor : crossOffset);
            Place(rt, left, top, childSize);
            cursor += childSize[main] + Spacing;
        }
    }

    private protected override Vector2 MeasureChild(RectTransform rt, LayoutElement? element)
    {
        // Settle the cross size first, so that a wrapped text measures at its final width.
        if (ControlChildCrossSize)
        {
            var current = rt.Size;
            current[IsVertical ? 0 : 1] = crossInner;
            rt.SizeDelta = current;
        }
        var size = rt.Size;
        if (element is { PreferredWidth: >= 0f }) size.X = element.PreferredWidth;
        else if (!IsVertical && rt.GetComponent<Text>() is { } tw) size.X = tw.PreferredWidth;
        if (element is { PreferredHeight: >= 0f }) size.Y = element.PreferredHeight;
        else if (IsVertical && rt.GetComponent<Text>() is { } th) size.Y = th.PreferredHeight;
        return size;
    }
}

public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    private protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    private protected override bool IsVertical => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays children out in rows of equal cells, left to right and top to bottom. The number of columns is as
/// many as fit the width (<see cref="GridConstraint.Flexible"/>) or fixed by <see cref="ConstraintCount"/>; the
/// grid as a whole is aligned by the child alignment. With fit-to-content this rect's height follows the rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private protected override Vector2 MeasureChild(RectTransform rt, LayoutElement? element) => CellSize;

    /// <summary>Columns used for the given number of children inside the given inner width.</summary>
    public int ColumnsFor(int count, float innerWidth)
    {
        if (count <= 0) return 0;
        var columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 1e-3f) / MathF.Max(1e-3f, CellSize.X + Spacing.X))),
        };
        return Math.Min(columns, count);
    }

    private protected override void Arrange(RectTransform own)
    {
        GatherChildren();
        var count = children.Count;
        var innerWidth = own.Size.X - Padding.Left - Padding.Right;
        var columns = ColumnsFor(count, innerWidth);
        var rows = columns == 0 ? 0 : (count + columns - 1) / columns;
        var block = new Vector2(
            columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        if (FitToContent) SetSize(own, 1, block.Y + Padding.Top + Padding.Bottom);

        var size = own.Size;
        var inner = new Vector2(innerWidth, size.Y - Padding.Top - Padding.Bottom);
        var align = Fractions(ChildAlignment);
        var startLeft = Padding.Left + (inner.X - block.X) * align.X;
        var startTop = Padding.Top + (inner.Y - block.Y) * (1f - align.Y);
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(children[i].Rect, startLeft + column * (CellSize.X + Spacing.X), startTop + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
