namespace Skedra.Engine.UI;

/// <summary>Shows what a camera drew into a render texture (previews drawn off screen), or a plain texture.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
    public Texture2D? Texture2D { get; set; }
    /// <summary>Part of the texture shown, in 0..1 with v = 0 at the bottom.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    private protected override void Populate(UIDrawList list, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style)
    {
        if (Texture == null && Texture2D == null) return;
        var cmd = NewCommand(Texture != null ? UIDrawKind.RenderTexture : UIDrawKind.Texture, ToScreen(frame), ctx, frame, style);
        cmd.RenderTexture = Texture;
        cmd.Texture = Texture == null ? Texture2D : null;
        cmd.Uv = UvRect;
        list.Add(cmd);
    }
}
