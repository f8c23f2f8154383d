using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The visual catalogue of one skin: a block entry per shape and a colour entry per colour.</summary>
public sealed class BlocksVisualsData
{
    public List<BlockData> Blocks { get; set; } = [];

    public List<BlockColorData> Colors { get; set; } = [];

    public void Init()
    {
        foreach (var block in Blocks)
        {
            block.Init();
        }
    }

    public BlockData? GetBlockData(BlockType type)
    {
        foreach (var block in Blocks)
        {
            if (block.Type == type)
            {
                return block;
            }
        }

        Log.Error($"Block data for {type} not found.");
        return null;
    }

    public BlockColorData? GetColorData(BlockColor type)
    {
        foreach (var color in Colors)
        {
            if (color.Type == type)
            {
                return color;
            }
        }

        Log.Error($"Block color data for {type} not found.");
        return null;
    }

    /// <summary>The figure of a shape, without logging; for validators and tools.</summary>
    public LevelFigure? FindFigure(BlockType type) => Blocks.FirstOrDefault(b => b.Type == type)?.Figure;
}
