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
        list.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.FitToContent = true;
        var a = UIKit.Child(list, "A", UIKit.Centre, new Vector2(999, 999), new Vector2(100, 50)).GetComponent<RectTransform>()!;
        var skipped = UIKit.Child(list, "Skipped", UIKit.Centre, Vector2.Zero, new Vector2(100, 100));
        skipped.SetActive(false);
        var b = UIKit.Child(list, "B", UIKit.Centre, Vector2.Zero, new Vector2(200, 60));
        b.AddComponent<LayoutElement>().PreferredHeight = 80;
        var label = UIKit.Child(list, "Label", UIKit.Centre, Vector2.Zero, new Vector2(100, 10)).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "aaaa bbbb cccc";                            // 2 lines of 24 at width 100
        var free = UIKit.Child(list, "Free", UIKit.Centre, new Vector2(7, 7), new Vector2(10, 10));
        free.AddComponent<LayoutElement>().IgnoreLayout = true;
        host.Frame(1f / 60f);

        var listRect = list.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(30 + 50 + 5 + 80 + 5 + 48 + 40, listRect.Height, 3);
        Assert.Equal(1920f, listRect.YMax, 3);
        // Centred in the 470-wide padded area, starting 30 below the top.
        UIKit.AssertRect(new Rect(10 + 185, 1920 - 30 - 50, 100, 50), a.CanvasRect);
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
}
