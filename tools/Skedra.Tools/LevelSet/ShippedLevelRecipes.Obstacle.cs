using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Colour obstacles: panes that only blocks of their colour slide through.</summary>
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

        // Two pane colours cross the board; wide blocks have to go round.
        new("A red wall and an orange wall: each opens to its own colour.",
            ["#rrr#####",
             "#.......#",
             "#...1...#",
             "#...1...y",
             "#...1...y",
             "#0000...#",
             "#...1...#",
             "o...1...#",
             "o...1...#",
             "######bb#"],
            [B(Double_Horizontal, Red), B(Triple_Horizontal, Red), B(BlockType.Single, Orange), B(Double_Vertical, Orange), B(Double_Horizontal, Blue), B(BlockType.Single, Blue), B(Double_Horizontal, Yellow), At(Square, Yellow, 6, 2)], 11, 13),

        // The older wide board, now split by purple panes.
        new("Purple panes split the wide board.",
            ["##gggg####",
             "#........#",
             "#........#",
             "p........#",
             "p...O....#",
             "p999999..r",
             "#........r",
             "#........#",
             "#....O...#",
             "#........#",
             "#........#",
             "##########"],
            [B(CType_T, DarkGreen), B(TType_B, DarkGreen), B(LType_L2, Purple), B(ZType_Vert_L, Purple), B(Corner_LT, Red), B(Square, Red), B(BlockType.Single, DarkGreen), B(Double_Horizontal, Purple), B(BlockType.Single, Red)], 11, 13),

        // Fixed blocks held on their line by turquoise and green panes.
        new("Arrows along turquoise and green panes.",
            ["###gg####",
             "#.......#",
             "#.......t",
             "#..5....t",
             "k..5....#",
             "k..5444.#",
             "#.......#",
             "#.......#",
             "####gg###"],
            [AtWith(Double_Horizontal, LightTurquoise, 5, 6, Fixed(horizontal: true)), AtWith(Double_Vertical, Pink, 1, 1, Fixed(horizontal: false)), B(Square, DarkGreen), B(BlockType.Single, Pink), B(Corner_RB, DarkGreen), B(Double_Vertical, LightTurquoise), B(BlockType.Single, DarkGreen), B(Double_Horizontal, Pink), B(BlockType.Single, LightTurquoise), B(Triple_Vertical, DarkGreen)], 12, 13),

        // Hard: fixed blocks, a star block and two bars of panes.
        new("Arrows, stars and coloured panes on one board.",
            ["###bb#####",
             "#........#",
             "#........r",
             "p...O....r",
             "p........#",
             "#22222...#",
             "#........#",
             "#....8888#",
             "y........#",
             "y........#",
             "#........#",
             "####pp####"],
            [AtWith(Double_Horizontal, Red, 5, 9, Fixed(horizontal: true)), With(Double_Vertical, Purple, Stars()), AtWith(Double_Vertical, Yellow, 6, 2, Fixed(horizontal: true)), B(Square, Blue), B(LType_T1, Yellow), B(BlockType.Single, Red), B(Corner_LB, Blue), B(Triple_Vertical, Purple), B(Double_Vertical, Yellow), B(BlockType.Single, Blue), B(Double_Horizontal, Red), B(BlockType.Single, Yellow)], 14, 16, LevelType.Hard,
            GateEffects: [StarGate(0, 7)]),

        // Star blocks and panes.
        new("Star blocks thread the orange panes to their star gate.",
            ["##oo#####",
             "#.......#",
             "#..1....k",
             "#..1....k",
             "#..1....k",
             "c..111..#",
             "c.......#",
             "c.......#",
             "#.......#",
             "####oo###"],
            [With(Square, Orange, Stars()), B(Double_Vertical, Orange), B(Corner_LB, Pink), B(BlockType.Single, LightBlue), B(Triple_Vertical, LightBlue), B(Double_Horizontal, Pink), B(BlockType.Single, Orange), B(CType_R, Pink)], 11, 13,
            GateEffects: [StarGate(4, 0)]),

        // Ice on blocks beside a stepped wall of light blue panes.
        new("Frozen blocks beside a stepped wall of light blue panes.",
            ["####cc####",
             "#........#",
             "t........#",
             "t.7777...#",
             "#....7...k",
             "#....7...k",
             "#....7777#",
             "#........#",
             "#........#",
             "###tt#####"],
            [With(Double_Vertical, LightTurquoise, Ice(1)), B(Double_Horizontal, LightBlue), B(Square, LightBlue), With(BlockType.Single, Pink, Ice(2)), B(Double_Vertical, Pink), B(BlockType.Single, LightTurquoise), B(Corner_RB, Pink), B(BlockType.Single, LightBlue), B(Double_Horizontal, LightTurquoise), B(Triple_Vertical, LightBlue)], 12, 13),

        // A cross of panes splits the board into four rooms.
        new("Four rooms behind a cross of dark turquoise panes.",
            ["####dd####",
             "#........#",
             "#...6....#",
             "r...6....#",
             "r...6....y",
             "#6666.666y",
             "#...6....#",
             "#...6....#",
             "#........#",
             "#####rr###"],
            [AtWith(Double_Horizontal, Yellow, 6, 5, Fixed(horizontal: true)), AtWith(Double_Vertical, Red, 5, 1, Fixed(horizontal: false)), B(Square, DarkTurquoise), B(Corner_LT, Red), B(BlockType.Single, Yellow), B(BlockType.Single, DarkTurquoise), B(Double_Horizontal, Red), B(BlockType.Single, Yellow), B(Corner_RB, DarkTurquoise), B(Double_Horizontal, Yellow)], 12, 13),

        // A ring of purple panes in the middle.
        new("A purple ring: only purple crosses it.",
            ["##########",
             "#........#",
             "b........#",
             "b..9999..g",
             "#..9..9..g",
             "#..9..9..#",
             "#..9999..#",
             "p........#",
             "p........#",
             "###bbb####"],
            [B(Square, Purple), B(ZType_Horiz_L, Blue), B(Double_Vertical, DarkGreen), B(BlockType.Single, Purple), B(Triple_Horizontal, Blue), B(Corner_LB, DarkGreen), B(BlockType.Single, Blue), B(Double_Vertical, Purple), B(BlockType.Single, DarkGreen), B(Double_Horizontal, Purple)], 12, 13),

        // Hard: three pane colours and fixed blocks on the largest board.
        new("Three colours of panes and arrows that hold their line.",
            ["####rr####",
             "#........#",
             "y..0.....#",
             "y..0.....b",
             "#..0.....b",
             "#..000...#",
             "#.....888#",
             "#.....8..#",
             "p.....8..#",
             "p...9....#",
             "#...9....#",
             "###yy#####"],
            [AtWith(Double_Horizontal, Blue, 7, 8, Fixed(horizontal: true)), AtWith(Double_Vertical, Purple, 5, 2, Fixed(horizontal: true)), B(Square, Red), B(LType_T1, Blue), B(BlockType.Single, Yellow), B(Triple_Vertical, Red), B(Double_Vertical, Red), B(BlockType.Single, Purple), B(Double_Vertical, Yellow), B(Corner_LT, Purple), B(BlockType.Single, Blue), B(Double_Horizontal, Yellow)], 14, 16, LevelType.Hard),
    ];
}
