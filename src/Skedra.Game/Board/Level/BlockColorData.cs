using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>How one block colour is drawn.</summary>
public sealed class BlockColorData
{
    public BlockColor Type { get; set; }

    /// <summary>RGBA; blocks, gates and particles of this colour are drawn with it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The symbol drawn on this colour for players who turn on colour-blind help.</summary>
    public string Symbol { get; set; } = "";
}
