using System.Numerics;

namespace Skedra.Desktop;

/// <summary>The screen rectangle around projected points, padded and clipped to the picture.</summary>
internal struct ScreenBox
{
    /// <summary>Pixels added on every side: edges, blur and rounding of what is drawn there.</summary>
    public const int Padding = 3;

    private float x0, y0, x1, y1;

    public static ScreenBox Empty => new() { x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity };

    /// <summary>A projected point (screen x, y; z the distance in front of the camera; a point behind it makes the box the whole picture).</summary>
    public void Add(Vector3 screen) => Add(screen.X, screen.Y, screen.Z);

    public void Add(float x, float y, float depth)
    {
        if (depth <= 0f) { x0 = float.NegativeInfinity; y0 = float.NegativeInfinity; x1 = float.PositiveInfinity; y1 = float.PositiveInfinity; return; }
        x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
        x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
    }

    public readonly WorldLayers.RectInt? ToRect(int width, int height)
    {
        if (x1 < x0) return null;
        var r = new WorldLayers.RectInt(
            Math.Max(0, (int)MathF.Floor(MathF.Max(x0, -1e6f)) - Padding), Math.Max(0, (int)MathF.Floor(MathF.Max(y0, -1e6f)) - Padding),
            Math.Min(width, (int)MathF.Ceiling(MathF.Min(x1, 1e6f)) + Padding), Math.Min(height, (int)MathF.Ceiling(MathF.Min(y1, 1e6f)) + Padding));
        return r.Area > 0 ? r : null;
    }
}
