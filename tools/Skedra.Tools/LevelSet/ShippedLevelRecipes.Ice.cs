using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Ice on blocks, then on gates.</summary>
    private static IReadOnlyList<LevelRecipe> IceChapter =>
    [
        // Ice, on its own on a small board.
        new("Frozen blocks stay put: every block that leaves cracks the ice.",
            ["###bbb##",
             "#......#",
             "#......#",
             "y...O..#",
             "#......r",
             "#.O....r",
             "#......#",
             "####g###"],
            [B(LType_B1, Red), B(LType_T1, Blue), With(BlockType.Single, Yellow, Ice(1)), B(BlockType.Single, DarkGreen)], 4, 7, Teaching: true),

        new("Long blocks along the walls.",
            ["##########",
             "#........#",
             "d........#",
             "d...O....y",
             "d........y",
             "#........y",
             "#....O...#",
             "#........#",
             "#........#",
             "###pp#####"],
            [B(LType_L1, DarkTurquoise), B(TType_R, Yellow), B(Corner_LB, Purple), B(Double_Vertical, DarkTurquoise), B(BlockType.Single, Purple), B(BlockType.Single, Yellow), B(Triple_Vertical, Purple), B(Double_Horizontal, Yellow)], 9, 11),
    ];
}
