/*
 * Checks where the vertical, horizontal and grid layout groups place their children and how a
 * group fits its own height to them. Each test sets up a group on a canvas at scale 1, runs a
 * frame so that the layout is applied, and reads the rects afterwards; a changed setting needs
 * another frame before it shows. Canvas y grows upwards while lists and grids fill from the top,
 * so expected y values are subtracted from 1920.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void VerticalGroupStacksChildrenAndFitsItsHeight()
    {
        var host = TestHost.Create(1080, 1920);
        var canvas = UIKit.NewCanvas();
        var list = UIKit.Child(canvas, "List", new Vector2(0, 1), Vector2.Zero, new Vector2(500, 10));
        // With anchor and pivot both at the top left, a change of height moves only the bottom
        // edge, and the top stays at 1920.
        list.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        var group = list.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, which leaves 500 - 10 - 20 = 470 units of width
        // for the children.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.FitToContent = true;
        // The far-off position must be overwritten by the group; only the size of 100 x 50 counts.
        var a = UIKit.Child(list, "A", UIKit.Centre, new Vector2(999, 999), new Vector2(100, 50)).GetComponent<RectTransform>()!;
        var skipped = UIKit.Child(list, "Skipped", UIKit.Centre, Vector2.Zero, new Vector2(100, 100));
        skipped.SetActive(false);
        var b = UIKit.Child(list, "B", UIKit.Centre, Vector2.Zero, new Vector2(200, 60));
        // The preferred height replaces the rect's own 60 in the stacking.
        b.AddComponent<LayoutElement>().PreferredHeight = 80;
        var label = UIKit.Child(list, "Label", UIKit.Centre, Vector2.Zero, new Vector2(100, 10)).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "aaaa bbbb cccc";                            // 2 lines of 24 at width 100
        var free = UIKit.Child(list, "Free", UIKit.Centre, new Vector2(7, 7), new Vector2(10, 10));
        free.AddComponent<LayoutElement>().IgnoreLayout = true;
        host.Frame(1f / 60f);

        var listRect = list.GetComponent<RectTransform>()!.CanvasRect;
        // Top padding, A, gap, B, gap, label and bottom padding add up to 258. The inactive and
        // the ignored child add neither height nor a gap.
        Assert.Equal(30 + 50 + 5 + 80 + 5 + 48 + 40, listRect.Height, 3);
        Assert.Equal(1920f, listRect.YMax, 3);
        // Centred in the 470-wide padded area, starting 30 below the top.
        UIKit.AssertRect(new Rect(10 + 185, 1920 - 30 - 50, 100, 50), a.CanvasRect);
        // B is centred at (470 - 200) / 2 = 135 and starts 30 + 50 + 5 = 85 below the top; the
        // label follows at 85 + 80 + 5 = 170.
        UIKit.AssertRect(new Rect(10 + 135, 1920 - 85 - 80, 200, 80), b.GetComponent<RectTransform>()!.CanvasRect);
        UIKit.AssertRect(new Rect(10 + 185, 1920 - 170 - 48, 100, 48), label.RectTransform.CanvasRect);
        Assert.Equal(new Vector2(7, 7), free.GetComponent<RectTransform>()!.AnchoredPosition);

        // Stretching across makes the text wider, so it wraps into fewer lines and the list gets shorter.
        group.ControlChildCrossSize = true;
        host.Frame(1f / 60f);
        Assert.Equal(470f, label.RectTransform.Size.X, 3);
        Assert.Equal(24f, label.RectTransform.Size.Y, 3);
        Assert.Equal(30 + 50 + 5 + 80 + 5 + 24 + 40, list.GetComponent<RectTransform>()!.CanvasRect.Height, 3);
    }

    /// <summary>
    /// Two children of 100 with a gap of 100 make a block of 300 x 40 in a row of 500 x 100. That
    /// leaves 200 across and 60 up: the middle case takes half of each, and the upper one has the
    /// larger y.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 60f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 30f)]
    [InlineData(TextAnchor.LowerRight, 200f, 0f)]
    public void HorizontalGroupAlignsTheRowAsAWhole(TextAnchor alignment, float firstX, float firstY)
    {
        var host = TestHost.Create(1080, 1920);
        var canvas = UIKit.NewCanvas();
        var row = UIKit.Child(canvas, "Row", Vector2.Zero, Vector2.Zero, new Vector2(500, 100));
        row.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 100;
        group.ChildAlignment = alignment;
        var first = UIKit.Child(row, "First", UIKit.Centre, Vector2.Zero, new Vector2(100, 40)).GetComponent<RectTransform>()!;
        var second = UIKit.Child(row, "Second", UIKit.Centre, Vector2.Zero, new Vector2(100, 40)).GetComponent<RectTransform>()!;
        host.Frame(1f / 60f);
        UIKit.AssertRect(new Rect(firstX, firstY, 100, 40), first.CanvasRect);
        UIKit.AssertRect(new Rect(firstX + 200, firstY, 100, 40), second.CanvasRect);
    }

    /// <summary>
    /// Flexible fits three columns, as 3 x 200 + 2 x 20 = 640 is within 660 and a fourth would need
    /// 860. Two fixed rows need four columns to hold seven cells.
    /// </summary>
    [Theory]
    // 7 cells of 200 x 200 with 20 spacing in a 700-wide rect (660 inside the padding).
    [InlineData(GridConstraint.Flexible, 0, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 4, 4, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 9, 7, 1)]           // never more columns than cells
    public void GridFillsRowsAndCentresTheBlock(GridConstraint constraint, int count, int columns, int rows)
    {
        var host = TestHost.Create(1080, 1920);
        var canvas = UIKit.NewCanvas();
        var area = UIKit.Child(canvas, "Rewards", new Vector2(0, 1), Vector2.Zero, new Vector2(700, 10));
        area.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        var grid = area.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new RectOffset(20, 20, 10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.FitToContent = true;
        // The children start at 50 x 50 and must end up at the grid's cell size.
        var cells = Enumerable.Range(0, 7)
            .Select(i => UIKit.Child(area, $"Item{i}", UIKit.Centre, Vector2.Zero, new Vector2(50, 50)).GetComponent<RectTransform>()!)
            .ToList();
        host.Frame(1f / 60f);

        var blockWidth = columns * 200 + (columns - 1) * 20;
        // The last 20 is the top and bottom padding; three rows give 600 + 40 + 20 = 660.
        Assert.Equal(rows * 200 + (rows - 1) * 20 + 20, area.GetComponent<RectTransform>()!.Size.Y, 3);
        // The remainder may be negative: four columns are 860 wide, so left is 20 - 100 = -80 and
        // the block overhangs the area evenly on both sides.
        var left = 20 + (660 - blockWidth) / 2f;
        // Cells fill row by row at a pitch of 200 + 20. With three columns, left is 30 and cell 4
        // falls in column 1 of row 1, at x = 250 and y = 1920 - 10 - 220 - 200 = 1490, where the
        // last 200 goes from the cell's top to its bottom edge.
        for (var i = 0; i < cells.Count; i++)
            UIKit.AssertRect(new Rect(left + i % columns * 220, 1920 - 10 - (i / columns) * 220 - 200, 200, 200), cells[i].CanvasRect);
    }
}
