using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Layered blocks, and mixes with ice and chains.</summary>
    private static IReadOnlyList<LevelRecipe> LayerChapter =>
    [
        // A layered block.
        new("A layered block wears another colour: peel it off at that colour's gate first.",
            ["##gg###",
             "#.....#",
             "#.....t",
             "#.....t",
             "o.....#",
             "o.....#",
             "#.....#",
             "####c##"],
            [With(Square, DarkGreen, Layer(LightTurquoise)), B(Corner_LB, Orange), B(Corner_RB, LightTurquoise), B(BlockType.Single, LightBlue)], 5, 8, Teaching: true),

        // Ice, a chain and a layer together.
        new("Ice, a chain and a layer on one board.",
            ["###bbb##",
             "#......#",
             "#......#",
             "y...O..#",
             "#......r",
             "#.O....r",
             "#......#",
             "####g###"],
            [With(LType_B1, Red, Ice(1)), With(LType_T1, Blue, Chain(1)), With(BlockType.Single, Yellow, Key()), With(BlockType.Single, DarkGreen, Layer(Yellow))], 6, 10),

        new("The six-cell block goes last.",
            ["##########",
             "#........#",
             "k........#",
             "k..O.....r",
             "k........r",
             "#........r",
             "#....O...#",
             "#........#",
             "#..O.....#",
             "#........#",
             "#####bbb##"],
            [B(TType_L, Pink), B(LType_R1, Red), B(DoubleTripple_Horizontal, Blue), B(BlockType.Single, Pink), B(Double_Vertical, Red), B(BlockType.Single, Blue), B(Corner_RB, Blue), B(Double_Horizontal, Pink)], 10, 12),
    ];
}
