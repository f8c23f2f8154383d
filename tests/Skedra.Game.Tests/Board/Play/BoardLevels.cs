using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

/// <summary>Fixture levels; blocks are placed on their anchor cells after drawing the outline.</summary>
internal static class BoardLevels
{
    public static LevelData WithBlocks(string[] rows, params (int X, int Y, BlockType Type, BlockColor Color)[] blocks)
    {
        var level = TestLevels.FromRows(rows);
        foreach (var (x, y, type, color) in blocks)
        {
            var element = level.At(x, y);
            element.Type = ElementType.Block;
            element.BlockType = type;
            element.BlockColor = color;
        }

        return level;
    }

    /// <summary>A 7 x 7 room of open floor.</summary>
    public static readonly string[] OpenRoom =
    [
        "#######",
        "#_____#",
        "#_____#",
        "#_____#",
        "#_____#",
        "#_____#",
        "#######",
    ];
}
