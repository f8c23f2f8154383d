using System.Numerics;

namespace Skedra.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas follows the screen size relative to the reference resolution.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets how many screen pixels a canvas unit covers. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor
/// blends the width ratio and the height ratio to the reference resolution geometrically:
/// 0 matches width, 1 matches height, 0.5 sits between them in log space so that a screen twice as wide and
/// half as tall keeps scale 1.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode ScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight { get; set; }
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        var rx = ReferenceResolution.X > 0 ? screenWidth / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0 ? screenHeight / ReferenceResolution.Y : 1f;
        var match = Mathx.Clamp01(MatchWidthOrHeight);
        var log = Mathx.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), match);
        var k = MathF.Pow(2f, log);
        return k > 0f && float.IsFinite(k) ? k : 1f;
    }
}
