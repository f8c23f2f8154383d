using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Colour obstacles.</summary>
    private static IReadOnlyList<LevelRecipe> ObstacleChapter =>
    [
        // Colour obstacles.
        new("Coloured panes let only blocks of their colour slide through.",
            ["###bb###",
             "#......#",
             "#......#",
             "#888888#",
             "r......#",
             "r......y",
             "#......y",
             "###dd###"],
            [B(Double_Horizontal, Blue), B(BlockType.Single, Blue), B(Corner_LB, Red), B(Double_Vertical, Yellow), B(Square, DarkTurquoise)], 6, 9, Teaching: true),

        // Fixed blocks, stars and panes together.
        new("Arrows, stars and coloured panes on one board.",
            ["####bb###",
             "#.......#",
             "r.......#",
             "r.......p",
             "#.888...p",
             "#.......#",
             "y.......#",
             "y.......#",
             "###rr####"],
            [AtWith(Double_Horizontal, Red, 3, 6, Fixed(horizontal: true)), With(Double_Vertical, Purple, Stars()), B(Square, Blue), B(LType_B1, Yellow), B(BlockType.Single, Red), B(Corner_RT, Blue), B(Triple_Horizontal, Purple), B(Double_Vertical, Yellow)], 11, 15, LevelType.Hard,
            GateEffects: [StarGate(8, 4)]),

        new("Wide blocks through the wide gate.",
            ["##gggg####",
             "#........#",
             "#........#",
             "p........#",
             "p...O....#",
             "p........r",
             "#........r",
             "#........#",
             "#....O...#",
             "#........#",
             "#........#",
             "##########"],
            [B(CType_T, DarkGreen), B(TType_B, DarkGreen), B(LType_L2, Purple), B(ZType_Vert_L, Purple), B(Corner_LT, Red), B(Square, Red), B(BlockType.Single, DarkGreen), B(Double_Horizontal, Purple), B(BlockType.Single, Red)], 10, 13),
    ];
}
