using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]   // twice as wide, same height: halfway in log space
    [InlineData(540, 3840, 0.5f, 1f)]          // half as wide, twice as tall cancels out
    public void ScalerBlendsWidthAndHeightRatios(int width, int height, float match, float expected)
    {
        TestHost.Create(width, height);
        var canvas = UIKit.NewCanvas(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.SizeInUnits.X, 2);
        Assert.Equal(height / expected, canvas.SizeInUnits.Y, 2);
    }

    [Theory]
    // A top bar stretched across the canvas, 200 units tall, and a 100 x 50 badge 20 units right of its centre.
    [InlineData(1080, 1920, 0f, 0f, 1720f, 1080f, 200f, 510f, 1795f)]
    [InlineData(540, 960, 0f, 0f, 860f, 540f, 100f, 255f, 897.5f)]
    [InlineData(1080, 2400, 0f, 0f, 2200f, 1080f, 200f, 510f, 2275f)]
    [InlineData(1440, 1920, 1f, 0f, 1720f, 1440f, 200f, 690f, 1795f)]  // wider screen matched by height: more canvas width
    public void StretchedBarAndNestedBadgeFollowTheScreen(int width, int height, float match,
        float barX, float barY, float barW, float barH, float badgeX, float badgeY)
    {
        TestHost.Create(width, height);
        var canvas = UIKit.NewCanvas(match: match);
        var bar = new SceneObject("Bar", canvas.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 200);
        var badge = UIKit.Child(bar, "Badge", UIKit.Centre, new Vector2(20, 0), new Vector2(100, 50)).GetComponent<RectTransform>()!;

        UIKit.AssertRect(new Rect(barX, barY, barW, barH), bar.ScreenRect);
        var k = canvas.ScaleFactor;
        UIKit.AssertRect(new Rect(badgeX, badgeY, 100 * k, 50 * k), badge.ScreenRect);
        Assert.Equal(new Vector2(canvas.SizeInUnits.X, 200), bar.Size);
    }

    [Fact]
    public void InsetsPivotsAndScaleCompose()
    {
        TestHost.Create(1080, 1920);
        var canvas = UIKit.NewCanvas();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>().Stretch(left: 40, right: 60, bottom: 100, top: 300);
        UIKit.AssertRect(new Rect(40, 100, 980, 1520), panel.CanvasRect);
        Assert.Equal(new Vector2(40, 100), panel.OffsetMin);
        Assert.Equal(new Vector2(-60, -300), panel.OffsetMax);

        panel.OffsetMax = new Vector2(-10, -10);
        UIKit.AssertRect(new Rect(40, 100, 1030, 1810), panel.CanvasRect);

        // A child pinned to the panel's lower-left corner by a corner pivot, inside a panel scaled 2x about its centre.
        var corner = UIKit.Child(panel, "Corner", Vector2.Zero, new Vector2(10, 10), new Vector2(50, 20)).GetComponent<RectTransform>()!;
        UIKit.AssertRect(new Rect(50, 110, 50, 20), corner.CanvasRect);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = panel.CanvasRect.Center;
        UIKit.AssertRect(new Rect(c.X - 1030, c.Y - 1810, 2060, 3620), panel.CanvasRect);
        UIKit.AssertRect(new Rect(c.X - 1030 + 20, c.Y - 1810 + 20, 100, 40), corner.CanvasRect);
        Assert.Equal(new Vector2(50, 20), corner.Size);

        // A plain object between two rects passes the outer rect through.
        var folder = new SceneObject("Folder", panel.Transform);
        var inside = UIKit.Child(folder, "Inside", Vector2.Zero, new Vector2(10, 10), new Vector2(50, 20)).GetComponent<RectTransform>()!;
        UIKit.AssertRect(corner.CanvasRect, inside.CanvasRect);

        // Screen points map back into the corner's own units around its pivot (its lower-left corner).
        var local = corner.ScreenToLocal(corner.ScreenRect.Min + new Vector2(10, 4));
        Assert.Equal(5f, local.X, 3);
        Assert.Equal(2f, local.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 720, 1f, 0f)]   // a short window: the page matches the height, the overlay the width
    [InlineData(1080, 1200, 0f, 0.5f)]
    public void ReparentingKeepsTheRectOnScreenAndBack(int width, int height, float pageMatch, float overlayMatch)
    {
        TestHost.Create(width, height);
        var page = UIKit.NewCanvas("Page", match: pageMatch);
        var overlay = UIKit.NewCanvas("Tutorial Overlay", sortingOrder: 50, match: overlayMatch);
        var panel = new SceneObject("Panel", page.Transform).AddComponent<RectTransform>().Stretch(100, 100, 300, 300);
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var button = UIKit.Child(panel, "Play", new Vector2(0.25f, 0.75f), new Vector2(30, -20), new Vector2(200, 80)).GetComponent<RectTransform>()!;
        button.AnchorMax = new Vector2(0.75f, 0.75f);                  // stretched across half the panel
        var screen = button.ScreenRect;
        var (position, size) = (button.AnchoredPosition, button.SizeDelta);

        button.SetParent(overlay.Transform);
        Assert.Same(overlay, button.Canvas);
        UIKit.AssertRect(screen, button.ScreenRect, 2);
        Assert.NotEqual(position, button.AnchoredPosition);

        button.SetParent(panel.Transform);
        UIKit.AssertRect(screen, button.ScreenRect, 2);
        Assert.Equal(position.X, button.AnchoredPosition.X, 2);
        Assert.Equal(position.Y, button.AnchoredPosition.Y, 2);
        Assert.Equal(size.X, button.SizeDelta.X, 2);
        Assert.Equal(size.Y, button.SizeDelta.Y, 2);
    }
}
