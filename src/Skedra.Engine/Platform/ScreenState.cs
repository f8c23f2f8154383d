namespace Skedra.Engine;

/// <summary>Size of the drawing surface in pixels and the safe area (the part not covered by notches).</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;
    public Rect SafeArea { get; set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Called by the platform when the window changes size; resets the safe area to the whole screen.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}

public static class Screen
{
    private static ScreenState State => EngineHost.Current.Screen;
    public static int Width => State.Width;
    public static int Height => State.Height;
    public static Rect SafeArea => State.SafeArea;
    public static float Dpi => State.Dpi;
}
