using System.Numerics;

namespace Skedra.Desktop.Tests;

public class ViewportLayoutTests
{
    [Theory]
    // framebuffer          picture x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: all picture
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // same shape on a high-DPI screen
    [InlineData(1200, 800, 300, 0, 600, 800)]   // landscape: bars left and right, 3:4 picture
    [InlineData(600, 2000, 0, 300, 600, 1400)]  // very tall: bars above and below, 9:21 picture
    [InlineData(768, 1024, 0, 0, 768, 1024)]    // exactly the widest shape allowed
    public void PictureIsTheLargestCentredPortraitThatFits(int fw, int fh, int x, int y, int w, int h)
    {
        var l = ViewportLayout.Fit(fw, fh);
        Assert.Equal((x, y, w, h), (l.X, l.Y, l.Width, l.Height));
        Assert.Equal(fh - y - h, l.BottomY);
    }

    [Theory]
    // window logical size, framebuffer, pointer in window (top-left)  → engine point (bottom-left of picture)
    [InlineData(540, 960, 540, 960, 0, 0, 0, 960)]            // top-left corner
    [InlineData(540, 960, 540, 960, 540, 960, 540, 0)]        // bottom-right corner
    [InlineData(540, 960, 540, 960, 100, 200, 100, 760)]
    [InlineData(540, 960, 1080, 1920, 100, 200, 200, 1520)]   // high DPI: logical units are 2 pixels
    [InlineData(1200, 800, 1200, 800, 600, 400, 300, 400)]    // letterboxed: window centre is picture centre
    [InlineData(1200, 800, 1200, 800, 300, 800, 0, 0)]        // picture's bottom-left corner
    [InlineData(1200, 800, 1200, 800, 100, 400, -200, 400)]   // over the left bar: outside the picture
    [InlineData(600, 400, 1200, 800, 150, 400, 0, 0)]         // high DPI and letterboxed together
    public void PointerMapsToPicturePixelsFromTheBottomLeft(int ww, int wh, int fw, int fh, float px, float py, float ex, float ey)
    {
        var l = ViewportLayout.Fit(fw, fh);
        var p = l.WindowToScreen(new Vector2(px, py), new Vector2(ww, wh));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }
}
