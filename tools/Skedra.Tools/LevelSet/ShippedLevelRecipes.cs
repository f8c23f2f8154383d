using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

/// <summary>
/// The recipes of the shipped level set, in play order. Gate letters: r red, o orange, y yellow,
/// l light green, g dark green, t light turquoise, d dark turquoise, c light blue, b blue, p purple,
/// k pink; O is an obstacle, a space is outside the board. Rows are drawn top row first.
/// </summary>
public static class ShippedLevelRecipes
{
    private static BlockSpec B(BlockType type, BlockColor color) => new(type, color);

    private static BlockSpec At(BlockType type, BlockColor color, int x, int y) => new(type, color, new CellPosition(x, y));

    public static IReadOnlyList<LevelRecipe> All { get; } =
    [
        // 0: one block, one gate: drag it there.
        new("Drag the red block into the red gate.",
            ["######",
             "#....#",
             "#....r",
             "#....#",
             "#....#",
             "######"],
            [At(BlockType.Single, Red, 1, 3)], 1, 1, Teaching: true),

        // 1: a wider block needs a gate as wide as its side.
        new("A two-cell block leaves through a two-cell gate.",
            ["##bb##",
             "#....#",
             "#....#",
             "#....r",
             "#....#",
             "######"],
            [At(Double_Horizontal, Blue, 2, 1), At(BlockType.Single, Red, 1, 2)], 2, 2, Teaching: true),

        // 2: a block in the way has to be moved first.
        new("Blocks get in each other's way: clear a path first.",
            ["##y###",
             "#....#",
             "#....#",
             "#....#",
             "#....#",
             "#gg###"],
            [At(Double_Vertical, Yellow, 2, 1), At(Double_Horizontal, DarkGreen, 2, 4)], 3, 3, Teaching: true),

        // 3: long blocks leave lengthwise through a one-cell gate.
        new("Long blocks: a three-cell bar slides out end first.",
            ["###p###",
             "#.....#",
             "o.....#",
             "#.....r",
             "#.....#",
             "#.....#",
             "#######"],
            [B(Triple_Horizontal, Orange), B(Triple_Vertical, Purple), B(BlockType.Single, Red)], 3, 4),

        // 4: hard.
        new("Corners and pillars: clear them in the right order.",
            ["##kk###",
             "#.....#",
             "#.O...y",
             "#.....#",
             "b...O.#",
             "#.....#",
             "###rr##"],
            [B(Corner_LB, Pink), B(Corner_RT, Red), B(BlockType.Single, Yellow), B(BlockType.Single, Blue), B(Double_Horizontal, Blue)], 6, 8, LevelType.Hard),

        // 5
        new("Squares and corners need two-cell gates.",
            ["##gg###",
             "#.....#",
             "#.....t",
             "#.....t",
             "o.....#",
             "o.....#",
             "#.....#",
             "####c##"],
            [B(Square, DarkGreen), B(Corner_LB, Orange), B(Corner_RB, LightTurquoise), B(BlockType.Single, LightBlue)], 4, 5),

        // 6
        new("Corners turned the other way.",
            ["###dd##",
             "#.....#",
             "l.....#",
             "l.....#",
             "#.....p",
             "#.....#",
             "#.....#",
             "##yy###"],
            [B(Corner_LT, DarkTurquoise), B(Corner_RT, LightGreen), B(Double_Vertical, Yellow), B(Double_Horizontal, Purple)], 4, 6),

        // 7
        new("Obstacles stand in the floor.",
            ["###bbb##",
             "#......#",
             "#..O...#",
             "y......#",
             "#...O..r",
             "#......r",
             "#......#",
             "####g###"],
            [B(LType_B1, Red), B(LType_T1, Blue), B(BlockType.Single, Yellow), B(BlockType.Single, DarkGreen)], 5, 6),

        // 8
        new("A board with a corner cut away.",
            ["   #####",
             "   #...#",
             "####...k",
             "o......k",
             "o......k",
             "o......#",
             "#......#",
             "#cc#####"],
            [B(LType_L1, Orange), B(LType_R1, Pink), B(Double_Horizontal, LightBlue)], 4, 6),

        // 9: hard.
        new("Four long L blocks, four sides.",
            ["##ggg###",
             "#......#",
             "t......#",
             "t...O..p",
             "t......p",
             "#..O...p",
             "#......#",
             "###kkk##"],
            [B(LType_B2, DarkGreen), B(LType_T2, Pink), B(LType_L2, LightTurquoise), B(LType_R2, Purple), B(BlockType.Single, DarkGreen), B(BlockType.Single, Pink)], 8, 10, LevelType.Hard),

        // 10
        new("T blocks.",
            ["##ooo###",
             "#......#",
             "#......#",
             "c......#",
             "#......#",
             "#......#",
             "#......#",
             "#......#",
             "###yyy##"],
            [B(TType_B, Orange), B(TType_T, Yellow), B(BlockType.Single, LightBlue), B(Double_Horizontal, LightBlue)], 5, 6),

        // 11
        new("T blocks standing up.",
            ["########",
             "#......#",
             "r......b",
             "r......b",
             "r......b",
             "#......#",
             "#..O...#",
             "#......#",
             "####d###"],
            [B(TType_L, Red), B(TType_R, Blue), B(Double_Vertical, DarkTurquoise), B(BlockType.Single, DarkTurquoise)], 5, 7),

        // 12
        new("The cross needs a gate three cells wide.",
            ["###ppp##",
             "#......#",
             "#......#",
             "#......l",
             "#..O...#",
             "#......#",
             "k......#",
             "#......#",
             "########"],
            [B(Cross, Purple), B(Triple_Vertical, Purple), B(BlockType.Single, LightGreen), B(BlockType.Single, Pink)], 5, 7),

        // 13
        new("Z blocks lying down.",
            ["###ddd###",
             "#.......#",
             "#.......#",
             "o.......#",
             "o...O...#",
             "#.......c",
             "#.......c",
             "#.......#",
             "####ooo##"],
            [B(ZType_Horiz_L, DarkTurquoise), B(ZType_Horiz_R, Orange), B(Square, LightBlue), B(BlockType.Single, Orange)], 5, 7),

        // 14: hard.
        new("Z blocks standing up, and little room.",
            ["#########",
             "#.......#",
             "b...O...y",
             "b.......y",
             "b.......y",
             "#..O....#",
             "#.......#",
             "#.....O.#",
             "##rrr####"],
            [B(ZType_Vert_L, Blue), B(ZType_Vert_R, Yellow), B(LType_B1, Red), B(LType_T1, Red), B(BlockType.Single, Blue), B(BlockType.Single, Yellow)], 9, 11, LevelType.Hard),

        // 15
        new("The big six-cell blocks.",
            ["###ggg###",
             "#.......#",
             "#.......#",
             "k.......#",
             "k.......#",
             "k.......#",
             "#.......#",
             "#.......#",
             "####tt###"],
            [B(DoubleTripple_Horizontal, DarkGreen), B(DoubleTripple_Vertical, Pink), B(Double_Horizontal, LightTurquoise), B(BlockType.Single, LightTurquoise)], 5, 7),

        // 16
        new("A block in the notch of a C must leave before it.",
            ["##ooo####",
             "#.......#",
             "#.......#",
             "#.......c",
             "#.......c",
             "#.......#",
             "#.......#",
             "r.......#",
             "#.......#",
             "####ppp##"],
            [At(CType_B, Orange, 3, 3), At(BlockType.Single, LightBlue, 4, 4), B(CType_T, Purple), B(BlockType.Single, Red), B(BlockType.Single, Purple)], 6, 8),

        // 17
        new("C blocks open to the sides.",
            ["#########",
             "#.......#",
             "d.......#",
             "d.......l",
             "d.......l",
             "#.......l",
             "#.......#",
             "#.......#",
             "#.......#",
             "###yy####"],
            [B(CType_L, DarkTurquoise), B(CType_R, LightGreen), B(BlockType.Single, Yellow), B(Double_Vertical, Yellow), B(BlockType.Single, DarkTurquoise)], 6, 8),

        // 18
        new("A gate four cells wide takes a block anywhere along it.",
            ["##bbbb###",
             "#.......#",
             "#..O....#",
             "#.......r",
             "#....O..#",
             "g.......#",
             "g.......#",
             "#..O....#",
             "#.......#",
             "#########"],
            [B(Square, Blue), B(Triple_Horizontal, Blue), B(Corner_LT, DarkGreen), B(BlockType.Single, Red), B(Double_Vertical, DarkGreen)], 6, 8),

        // 19: hard.
        new("Eight blocks, three pillars.",
            ["###kkk###",
             "#.......#",
             "o.......#",
             "o..O....t",
             "o.......t",
             "#.......#",
             "#....O..#",
             "#.......#",
             "#..O....#",
             "##ccc####"],
            [B(TType_T, Pink), B(LType_L1, Orange), B(Square, LightTurquoise), B(CType_T, LightBlue), B(BlockType.Single, Pink), B(BlockType.Single, Orange), B(Double_Vertical, LightBlue), B(Corner_RB, LightTurquoise)], 10, 12, LevelType.Hard),
    ];
}
