using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>Level-tool palette entry of one block colour.</summary>
public sealed class EditorColorData
{
    public BlockColor Type { get; set; }

    public Vector4 Color { get; set; } = Vector4.One;
}
