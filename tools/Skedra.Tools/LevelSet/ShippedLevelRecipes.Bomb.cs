using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Bombs against the clock.</summary>
    private static IReadOnlyList<LevelRecipe> BombChapter =>
    [
        // A bomb.
        new("A bomb counts down: get its block out before it reaches zero.",
            ["   #####",
             "   #...#",
             "####...k",
             "o......k",
             "o......k",
             "o......#",
             "#......#",
             "#cc#####"],
            [B(LType_L1, Orange), With(LType_R1, Pink, Bomb(30)), B(Double_Horizontal, LightBlue)], 4, 7, Teaching: true),

        new("Every colour's gate on its own side.",
            ["##########",
             "#........#",
             "l........#",
             "l........#",
             "l...O....p",
             "#........p",
             "#........#",
             "#....O...#",
             "#........#",
             "#........#",
             "#........#",
             "###ddd####"],
            [B(CType_L, LightGreen), B(Corner_RB, Purple), B(TType_B, DarkTurquoise), B(Square, Purple), B(Triple_Horizontal, LightGreen), B(BlockType.Single, DarkTurquoise), B(Double_Vertical, DarkTurquoise), B(BlockType.Single, LightGreen), B(Corner_LT, Purple)], 11, 12),
    ];
}
