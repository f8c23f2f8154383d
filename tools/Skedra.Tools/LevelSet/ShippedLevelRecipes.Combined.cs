using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Combined blocks that move together.</summary>
    private static IReadOnlyList<LevelRecipe> CombinedChapter =>
    [
        // A combined pair.
        new("Combined blocks move together; each leaves by its own colour and frees the other.",
            ["###rr###",
             "#......#",
             "b......#",
             "b......#",
             "#......y",
             "#......y",
             "#......#",
             "###gg###"],
            [AtWith(BlockType.Single, Red, 3, 3, Combined(1)), AtWith(BlockType.Single, Blue, 4, 3, Combined(1)), B(Double_Vertical, Yellow), B(Corner_RB, DarkGreen), B(Double_Horizontal, Red)], 6, 9, Teaching: true),

        new("Nine blocks around the cut corner.",
            ["####ooo###",
             "#........#",
             "#........#",
             "r........#",
             "r........b",
             "#........b",
             "#####....#",
             "    #....#",
             "    #....#",
             "    ##kk##"],
            [B(CType_T, Orange), B(Square, Red), B(Corner_RT, Blue), B(Corner_LB, Pink), B(Double_Vertical, Blue), B(BlockType.Single, Orange), B(Triple_Horizontal, Red), B(BlockType.Single, Pink), B(Double_Horizontal, Red)], 12, 13),
    ];
}
