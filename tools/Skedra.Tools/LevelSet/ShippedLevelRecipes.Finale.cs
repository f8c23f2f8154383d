using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>The last stretch: boss levels that combine three or more mechanics.</summary>
    private static IReadOnlyList<LevelRecipe> FinaleChapter =>
    [
        new("Eleven blocks, two pillars, one way through.",
            ["###yyy####",
             "#........#",
             "o........#",
             "o...O....#",
             "#........c",
             "#........c",
             "#....O...c",
             "#........#",
             "g........#",
             "#........#",
             "####kk####"],
            [B(DoubleTripple_Horizontal, Yellow), B(TType_B, Yellow), B(Square, Orange), B(Corner_LT, Orange), B(LType_R2, LightBlue), B(Triple_Vertical, LightBlue), B(BlockType.Single, DarkGreen), B(Triple_Horizontal, DarkGreen), B(Corner_LB, Pink), B(Double_Vertical, Pink), B(BlockType.Single, LightBlue)], 15, 17, LevelType.Hard),

        new("Twelve blocks: the last hard level.",
            ["####kkk###",
             "#........#",
             "#........#",
             "b..O.....#",
             "b........y",
             "b........y",
             "#....O...y",
             "#........#",
             "#.O......#",
             "#........#",
             "#........#",
             "###ooo####"],
            [B(CType_T, Pink), B(TType_T, Pink), B(LType_L2, Blue), B(ZType_Vert_L, Yellow), B(CType_B, Orange), B(LType_T1, Orange), B(BlockType.Single, Blue), B(BlockType.Single, Yellow), B(Double_Vertical, Pink), B(Triple_Horizontal, Yellow), B(Corner_RB, Orange), B(Double_Horizontal, Blue)], 16, 18, LevelType.Hard),
    ];
}
