using System.Runtime.InteropServices;

namespace Skedra.Engine.UI;

/// <summary>
/// The interface of one frame as a flat list of draw commands, for a backend to replay in order:
/// root canvases by sorting order, then each canvas's tree depth first (parent, then children in sibling
/// order). Build it after the frame's updates, once per drawn frame; the list is reused between frames.
/// A backend replays it like this (y flipped for a top-left origin):
/// <code>
/// foreach (ref readonly var c in drawList.Build().AsSpan())
/// {
///     if (c.HasClip) BeginScissor(c.Clip); else EndScissor();
///     switch (c.Kind)
///     {
///         case UIDrawKind.RoundedRect: DrawRoundedRect(c.Rect, c.CornerRadius, c.Color, c.Softness); break;
///         case UIDrawKind.Sprite: DrawNamedSprite(c.SpriteName, c.Rect, c.Color); break;       // plus fill and nine-slice fields
///         case UIDrawKind.Texture: DrawTexture(c.Texture, c.Uv, c.Rect, c.Color); break;
///         case UIDrawKind.RenderTexture: DrawTexture(c.RenderTexture, c.Uv, c.Rect, c.Color); break;
///         case UIDrawKind.Text: DrawText(c.Text, c.Rect.X, c.Rect.YMax, c.FontSize, c.Bold, c.Color, c.OutlineColor, c.OutlineWidth); break;
///     }
/// }
/// </code>
/// Shadows arrive as their own commands (<see cref="UIDrawCommand.IsShadow"/>) just before what casts them.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();
    private readonly UIWalker walker = new();

    public int Count => commands.Count;
    public IReadOnlyList<UIDrawCommand> Commands => commands;
    public ReadOnlySpan<UIDrawCommand> AsSpan() => CollectionsMarshal.AsSpan(commands);

    /// <summary>Rebuilds the list from the current host's enabled canvases.</summary>
    public UIDrawList Build()
    {
        commands.Clear();
        walker.Collect();
        foreach (var item in walker.Items)
            item.Graphic.Emit(this, item.Context);
        return this;
    }

    internal void Add(in UIDrawCommand command) => commands.Add(command);
}
