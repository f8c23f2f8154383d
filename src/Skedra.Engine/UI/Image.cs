using System.Numerics;

namespace Skedra.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite or texture stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size (<see cref="Image.SliceBorder"/>), edges and centre stretch.</summary>
    Sliced,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle of colour, a sprite known by name, or a texture. Without sprite or texture it is a solid
/// panel whose corners are rounded by <see cref="CornerRadius"/> (our art is procedural, so most panels and
/// pills are these). <see cref="FillAmount"/> below 1 shows only part of it: horizontal and vertical fills
/// crop the rect from <see cref="FillOrigin"/>, radial fills sweep from it.
/// </summary>
public sealed class Image : Graphic
{
    public string? SpriteName { get; set; }
    public Texture2D? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Corner radius in canvas units for solid panels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Nine-slice borders (left, bottom, right, top) in texture pixels.</summary>
    public Vector4 SliceBorder { get; set; }
    public bool PreserveAspect { get; set; }

    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    private protected override void Populate(UIDrawList list, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style)
    {
        var fill = Mathx.Clamp01(FillAmount);
        if (fill <= 0f) return;
        var kind = Texture != null ? UIDrawKind.Texture : !string.IsNullOrEmpty(SpriteName) ? UIDrawKind.Sprite : UIDrawKind.RoundedRect;
        var rect = ToScreen(frame);
        if (PreserveAspect && Texture != null) rect = FitAspect(rect, (float)Texture.Width / Texture.Height);
        var cmd = NewCommand(kind, rect, ctx, frame, style);
        cmd.SpriteName = SpriteName;
        cmd.Texture = Texture;
        cmd.Sliced = Type == ImageType.Sliced;
        cmd.SliceBorder = SliceBorder;
        cmd.PreserveAspect = PreserveAspect;
        var k = frame.ScaleFactor * MathF.Min(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
        cmd.CornerRadius = MathF.Max(0f, CornerRadius) * k;
        cmd.FillAmount = fill;
        cmd.FillOrigin = FillOrigin;
        cmd.FillClockwise = FillClockwise;
        if (fill < 1f)
        {
            if (FillMethod == FillMethod.Radial360) cmd.RadialFill = true;
            else (cmd.Rect, cmd.Uv) = Crop(cmd.Rect, cmd.Uv, fill, FillMethod == FillMethod.Vertical, FillOrigin == 1);
        }
        list.Add(cmd);
    }

    private static (Rect, Rect) Crop(Rect r, Rect uv, float fill, bool vertical, bool fromFar)
    {
        if (!vertical)
        {
            var w = r.Width * fill;
            var uw = uv.Width * fill;
            return fromFar
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height));
        }
        var h = r.Height * fill;
        var uh = uv.Height * fill;
        return fromFar
            ? (new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh))
            : (new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh));
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
