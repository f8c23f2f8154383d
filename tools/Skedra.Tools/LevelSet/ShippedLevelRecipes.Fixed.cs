using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Blocks fixed to one direction.</summary>
    private static IReadOnlyList<LevelRecipe> FixedChapter =>
    [
        // Blocks fixed to one direction.
        new("An arrowed block only slides along its arrow: clear its row or column first.",
            ["###bb###",
             "#......#",
             "r......#",
             "#......g",
             "#......g",
             "#......r",
             "#......#",
             "###yy###"],
            [AtWith(Double_Horizontal, Red, 2, 2, Fixed(horizontal: true)), AtWith(Double_Vertical, Yellow, 3, 5, Fixed(horizontal: false)), B(BlockType.Single, Blue), B(Corner_LB, DarkGreen), B(Square, Blue)], 6, 9, Teaching: true),

        new("Z blocks beside the pillars.",
            ["####bbb###",
             "#........#",
             "#........#",
             "#........o",
             "#...OO...o",
             "k........o",
             "k........#",
             "#........#",
             "#....O...#",
             "#........#",
             "#........#",
             "#rr#######"],
            [B(ZType_Vert_R, Orange), B(TType_T, Blue), B(Corner_RT, Pink), B(Triple_Vertical, Orange), B(Double_Vertical, Red), B(Square, Red), B(BlockType.Single, Pink), B(Double_Horizontal, Blue), B(BlockType.Single, Blue)], 11, 12),
    ];
}
