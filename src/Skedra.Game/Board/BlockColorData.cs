using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>How one block colour is drawn.</summary>
public sealed class BlockColorData
{
    public BlockColor Type { get; set; }

    /// <summary>RGBA, each 0 to 1 (X red, Y green, Z blue, W alpha); blocks, gates and particles are drawn with it.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The symbol drawn on this colour for players who turn on colour-blind help.</summary>
    public string Symbol { get; set; } = "";
}
