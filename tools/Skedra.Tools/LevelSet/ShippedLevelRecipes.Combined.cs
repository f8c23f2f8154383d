using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Combined blocks that move together, alone and beside the earlier mechanics.</summary>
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

        // The older cut-corner board, now with a combined pair.
        new("A pair of orange and pink rides round the cut corner.",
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
            [AtWith(BlockType.Single, Orange, 2, 6, Combined(1)), AtWith(BlockType.Single, Pink, 3, 6, Combined(1)), B(CType_T, Orange), B(Square, Red), B(Corner_RT, Blue), B(Corner_LB, Pink), B(Double_Vertical, Blue), B(Triple_Horizontal, Red), B(Double_Horizontal, Red)], 11, 13),

        // A pair of two shapes: whichever member is picked, both move.
        new("A turquoise bar and a yellow post move as one.",
            ["###ddd###",
             "#.......#",
             "l.......#",
             "l.......y",
             "#.......y",
             "#...O...#",
             "#.......#",
             "#.......#",
             "####ll###"],
            [AtWith(Double_Horizontal, DarkTurquoise, 3, 2, Combined(1)), AtWith(Double_Vertical, Yellow, 5, 2, Combined(1)), B(Square, LightGreen), B(BlockType.Single, Yellow), B(TType_T, DarkTurquoise), B(Double_Vertical, LightGreen), B(Corner_LT, Yellow), B(BlockType.Single, DarkTurquoise), B(Double_Horizontal, LightGreen), B(BlockType.Single, Yellow)], 11, 13),

        // A pair that must be steered around the pillars.
        new("Purple and orange joined, two pillars in their way.",
            ["##cc####",
             "#......#",
             "#......p",
             "#......p",
             "o......#",
             "o......#",
             "#..OO..#",
             "#......#",
             "#......#",
             "#####cc#"],
            [AtWith(BlockType.Single, Purple, 1, 7, Combined(1)), AtWith(Double_Horizontal, Orange, 1, 8, Combined(1)), B(Square, LightBlue), B(Double_Vertical, Purple), B(Corner_RB, Orange), B(BlockType.Single, LightBlue), B(LType_B2, Purple), B(Double_Horizontal, LightBlue), B(BlockType.Single, Orange), B(Double_Vertical, LightBlue)], 11, 13),

        // Hard: fixed blocks and pillars hem the pair in.
        new("A pair among arrows and pillars.",
            ["####rr####",
             "#........#",
             "b........#",
             "b........g",
             "#........g",
             "#...O....#",
             "#......O.#",
             "y........#",
             "y........#",
             "#....O...#",
             "###bb#####"],
            [AtWith(BlockType.Single, Red, 4, 6, Combined(1)), AtWith(BlockType.Single, DarkGreen, 5, 6, Combined(1)), AtWith(Double_Horizontal, Yellow, 6, 2, Fixed(true)), AtWith(Double_Vertical, Blue, 3, 1, Fixed(false)), B(Square, Red), B(Corner_RT, Blue), B(Double_Vertical, DarkGreen), B(Corner_LB, Yellow), B(BlockType.Single, Blue), B(Triple_Vertical, Red), B(Double_Horizontal, DarkGreen), B(BlockType.Single, Yellow), B(Double_Vertical, Red), B(BlockType.Single, DarkGreen)], 14, 16, LevelType.Hard),

        // Ice on the blocks around a pair (never on a member).
        new("A combined pair beside frozen blocks.",
            ["###tt####",
             "#.......#",
             "#.......k",
             "#.......k",
             "c.......#",
             "c.......#",
             "#.......#",
             "#.......#",
             "####tt###"],
            [AtWith(BlockType.Single, Pink, 3, 4, Combined(1)), AtWith(BlockType.Single, LightBlue, 3, 5, Combined(1)), With(Square, LightTurquoise, Ice(2)), With(BlockType.Single, Pink, Ice(1)), B(Double_Vertical, LightBlue), B(Corner_LB, Pink), B(Double_Horizontal, LightTurquoise), B(BlockType.Single, LightBlue), B(Triple_Vertical, LightTurquoise), B(Double_Horizontal, Pink), B(BlockType.Single, LightTurquoise)], 11, 13),

        // A chain and its key beside a pair.
        new("A pair to move before the key can free the chained square.",
            ["####gg###",
             "#.......#",
             "y.......#",
             "y.......r",
             "#.......r",
             "#..O....#",
             "#.......#",
             "#.......#",
             "#.......#",
             "###yy####"],
            [AtWith(BlockType.Single, Red, 5, 4, Combined(1)), AtWith(Double_Horizontal, DarkGreen, 5, 5, Combined(1)), With(Square, Yellow, Chain(1)), With(BlockType.Single, Red, Key()), B(Double_Vertical, DarkGreen), B(Corner_RT, Red), B(BlockType.Single, Yellow), B(Triple_Vertical, DarkGreen), B(Double_Horizontal, Yellow), B(BlockType.Single, DarkGreen)], 11, 13),

        // Stars beside a pair.
        new("A pair, a star block and its star gate.",
            ["##########",
             "#........#",
             "p........o",
             "p........o",
             "#........#",
             "#...OO...#",
             "#........#",
             "l........#",
             "l........#",
             "####pp####"],
            [AtWith(BlockType.Single, Orange, 3, 3, Combined(1)), AtWith(BlockType.Single, LightGreen, 2, 3, Combined(1)), With(Double_Vertical, Purple, Stars()), B(Square, Orange), B(Corner_LT, LightGreen), B(BlockType.Single, Purple), B(Double_Horizontal, Purple), B(Double_Vertical, LightGreen), B(ZType_Horiz_R, Orange), B(BlockType.Single, LightGreen)], 11, 13,
            GateEffects: [StarGate(0, 6)]),

        // Two groups at once.
        new("Two pairs share one board.",
            ["###bb#####",
             "#........#",
             "#........r",
             "#........r",
             "y........#",
             "y........#",
             "#........#",
             "#........k",
             "#........k",
             "#........#",
             "#####yy###"],
            [AtWith(BlockType.Single, Blue, 2, 7, Combined(1)), AtWith(BlockType.Single, Red, 3, 7, Combined(1)), AtWith(BlockType.Single, Pink, 6, 3, Combined(2)), AtWith(BlockType.Single, Yellow, 6, 4, Combined(2)), B(Square, Red), B(Double_Vertical, Pink), B(Corner_RB, Yellow), B(Double_Horizontal, Blue), B(Triple_Horizontal, Red), B(BlockType.Single, Pink), B(Double_Horizontal, Yellow)], 12, 13),

        // Hard: the pair is red all through, so the red panes let it cross; fixed blocks hold their lines.
        new("A red pair crosses the red panes, past the arrows.",
            ["####rr####",
             "#........#",
             "#........b",
             "p........b",
             "p.00000..#",
             "#........#",
             "#........#",
             "#...O....#",
             "y........#",
             "y........#",
             "#........#",
             "#####pp###"],
            [AtWith(BlockType.Single, Red, 4, 2, Combined(1)), AtWith(Double_Horizontal, Red, 4, 3, Combined(1)), AtWith(Double_Horizontal, Blue, 6, 8, Fixed(true)), AtWith(Double_Vertical, Yellow, 2, 2, Fixed(true)), B(Square, Purple), B(Corner_LB, Blue), B(BlockType.Single, Red), B(Double_Vertical, Purple), B(LType_T2, Yellow), B(Double_Vertical, Blue), B(BlockType.Single, Purple), B(Double_Horizontal, Yellow), B(BlockType.Single, Blue)], 14, 16, LevelType.Hard),
    ];
}
