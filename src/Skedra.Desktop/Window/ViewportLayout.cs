using System.Numerics;

namespace Skedra.Desktop;

/// <summary>
/// Where the game's picture sits in the window. The game is portrait: a window wider than
/// <see cref="MaxAspect"/> gets bars left and right, one taller than <see cref="MinAspect"/> bars above and below.
/// All sizes here are framebuffer pixels unless named otherwise.
/// </summary>
public readonly record struct ViewportLayout(int X, int Y, int Width, int Height, int FramebufferWidth, int FramebufferHeight)
{
    /// <summary>Widest picture shown (a tablet's 3:4).</summary>
    public const float MaxAspect = 3f / 4f;
    /// <summary>Tallest picture shown (a tall phone's 9:21).</summary>
    public const float MinAspect = 9f / 21f;

    /// <summary>The largest centred picture within the aspect limits; X and Y count from the top-left of the framebuffer.</summary>
    public static ViewportLayout Fit(int framebufferWidth, int framebufferHeight)
    {
        var fw = Math.Max(1, framebufferWidth);
        var fh = Math.Max(1, framebufferHeight);
        int w = fw, h = fh;
        var aspect = (float)fw / fh;
        if (aspect > MaxAspect) w = Math.Max(1, (int)MathF.Round(fh * MaxAspect));
        else if (aspect < MinAspect) h = Math.Max(1, (int)MathF.Round(fw / MinAspect));
        return new ViewportLayout((fw - w) / 2, (fh - h) / 2, w, h, fw, fh);
    }

    /// <summary>
    /// Maps a pointer position reported by the window (logical window units, origin top-left) to the engine's
    /// screen pixels (origin bottom-left of the picture). On high-DPI screens the window's logical size is smaller
    /// than its framebuffer; the ratio between the two scales the pointer. Points over the bars map outside
    /// 0..Width / 0..Height, as a pointer off the picture should.
    /// </summary>
    public Vector2 WindowToScreen(Vector2 windowPoint, Vector2 windowLogicalSize)
    {
        var sx = windowLogicalSize.X > 0 ? FramebufferWidth / windowLogicalSize.X : 1f;
        var sy = windowLogicalSize.Y > 0 ? FramebufferHeight / windowLogicalSize.Y : 1f;
        var fx = windowPoint.X * sx - X;
        var fy = windowPoint.Y * sy - Y;
        return new Vector2(fx, Height - fy);
    }

    /// <summary>Whether the picture covers the whole framebuffer (no bars).</summary>
    public bool FillsFramebuffer => Width == FramebufferWidth && Height == FramebufferHeight;

    /// <summary>The picture's lower-left corner in framebuffer pixels counted from the bottom (what GL viewports take).</summary>
    public int BottomY => FramebufferHeight - Y - Height;
}
