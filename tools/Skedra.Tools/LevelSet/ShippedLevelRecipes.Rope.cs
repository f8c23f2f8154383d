using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Ropes and scissors.</summary>
    private static IReadOnlyList<LevelRecipe> RopeChapter =>
    [
        // Ropes and scissors.
        new("A roped block stays put: the scissors of the rope's colour cut it free when their block leaves.",
            ["##bb###",
             "#.....#",
             "#.....r",
             "y.....r",
             "y.....#",
             "#.....#",
             "#.....#",
             "####g##"],
            [With(Square, Red, Ropes(Blue)), With(Double_Vertical, Blue, Scissors(Blue)), B(Corner_LB, Yellow), B(BlockType.Single, DarkGreen)], 4, 7, Teaching: true),

        new("Seven shapes, three walls.",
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
            [B(TType_L, DarkTurquoise), B(LType_R1, Yellow), B(Corner_RT, Purple), B(CType_L, DarkTurquoise), B(BlockType.Single, Purple), B(Double_Vertical, Yellow), B(Triple_Vertical, Purple), B(BlockType.Single, DarkTurquoise), B(Double_Horizontal, Yellow)], 12, 13),
    ];
}
