using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Level-tool palette entry of one cell type.</summary>
public sealed class ElementTypeEditorData
{
    public ElementType Type { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of the picture the level tool shows; null for none.</summary>
    public string? Texture { get; set; }
}
