using System.Numerics;

namespace Skedra.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A solid rectangle, rounded by <see cref="UIDrawCommand.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>Art the backend knows by <see cref="UIDrawCommand.SpriteName"/> (procedural icons, named textures).</summary>
    Sprite,
    /// <summary>A <see cref="Texture2D"/> from memory, over <see cref="UIDrawCommand.Uv"/>.</summary>
    Texture,
    /// <summary>What a camera drew into <see cref="UIDrawCommand.RenderTexture"/>, over <see cref="UIDrawCommand.Uv"/>.</summary>
    RenderTexture,
    /// <summary>One run of text of one style on one line.</summary>
    Text,
}

/// <summary>
/// One thing to draw, fully resolved: rectangles are screen pixels with the origin at the bottom-left (a backend
/// with a top-left origin flips y: top = screenHeight − Rect.YMax), colours carry every inherited alpha, and
/// the clip rectangle is where drawing may land (scissor). Commands come in drawing order.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public bool HasClip;
    public Rect Clip;
    /// <summary>Rotation about the rect's centre in degrees, counter-clockwise.</summary>
    public float Rotation;
    /// <summary>Corner radius in pixels (rounded rects; the backend clamps it to half the shorter side).</summary>
    public float CornerRadius;
    /// <summary>A drop shadow of the element that follows; <see cref="Softness"/> is its blur in pixels.</summary>
    public bool IsShadow;
    public float Softness;

    public string? SpriteName;
    public Texture2D? Texture;
    public RenderTexture? RenderTexture;
    /// <summary>Part of the texture shown, in 0..1 with v = 0 at the texture's bottom row.</summary>
    public Rect Uv;
    /// <summary>Nine-slice borders (left, bottom, right, top) in texture pixels when <see cref="Sliced"/>.</summary>
    public bool Sliced;
    public Vector4 SliceBorder;
    public bool PreserveAspect;
    /// <summary>Radial fill still to apply (horizontal and vertical fills arrive already cropped into Rect and Uv).</summary>
    public bool RadialFill;
    public float FillAmount;
    /// <summary>Where the radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    public string? Text;
    /// <summary>Font size in pixels; <see cref="Rect"/> is one line high and starts where the run starts.</summary>
    public float FontSize;
    public bool Bold;
    public Color OutlineColor;
    /// <summary>Outline thickness in pixels; 0 draws none.</summary>
    public float OutlineWidth;

    public int SortingOrder;
    public Graphic Source;
}
