using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Level-tool palette entry of one block colour.</summary>
public sealed class EditorColorData
{
    public BlockColor Type { get; set; }

    public Color Color { get; set; } = Color.White;
}
