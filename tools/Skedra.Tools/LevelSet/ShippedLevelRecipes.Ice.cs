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

        // Thicker ice: two exits before it breaks.
        new("Thick ice needs two blocks out before it cracks.",
            ["####yy##",
             "#......#",
             "#......#",
             "r......#",
             "r..O...b",
             "#......b",
             "#......b",
             "#......#",
             "###gg###"],
            [With(Square, Yellow, Ice(2)), B(Double_Vertical, Red), B(LType_R1, Blue), B(Double_Horizontal, DarkGreen), B(BlockType.Single, Yellow), B(BlockType.Single, Red), B(Double_Horizontal, Red), B(Double_Vertical, DarkGreen)], 9, 10),

        new("Long blocks along the walls, one of them frozen.",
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
            [B(LType_L1, DarkTurquoise), With(TType_R, Yellow, Ice(2)), B(Corner_LB, Purple), B(Double_Vertical, DarkTurquoise), B(BlockType.Single, Purple), B(BlockType.Single, Yellow), B(Triple_Vertical, Purple), B(Double_Horizontal, Yellow)], 8, 11),

        // A board with a cut corner; two blocks frozen for different lengths.
        new("Two frozen blocks, one thaws sooner than the other.",
            ["   ######",
             "   #....o",
             "####....o",
             "c.......#",
             "c...O...#",
             "c.......l",
             "#.......#",
             "#.......#",
             "###kk####"],
            [With(Corner_RT, Orange, Ice(1)), With(ZType_Vert_L, LightBlue, Ice(3)), B(Square, Pink), B(Double_Horizontal, Orange), B(BlockType.Single, LightGreen), B(Double_Vertical, LightBlue), B(BlockType.Single, Pink)], 8, 11),

        // Hard.
        new("Three kinds of ice on a crowded board: choose who leaves first.",
            ["####ttt##",
             "#.......#",
             "#.......#",
             "r.......#",
             "r...O...g",
             "#.......g",
             "#..O....#",
             "#.......#",
             "#.......#",
             "##bb#####"],
            [With(TType_B, LightTurquoise, Ice(1)), With(Double_Vertical, Red, Ice(2)), With(Square, Blue, Ice(3)), B(LType_B2, DarkGreen), B(Triple_Horizontal, LightTurquoise), B(Double_Horizontal, Blue), B(BlockType.Single, Red), B(BlockType.Single, DarkGreen)], 12, 14, LevelType.Hard),

        // The frozen gate, on its own.
        new("A frozen gate lets nothing through until a block has left elsewhere.",
            ["##rr###",
             "#.....#",
             "#.....b",
             "y.....#",
             "y.....#",
             "#.....#",
             "###b###"],
            [B(Double_Vertical, Red), B(BlockType.Single, Blue), B(Corner_LT, Yellow), B(BlockType.Single, Red)], 5, 7, Teaching: true,
            GateEffects: [FrozenGate(2, 6, 1)]),

        new("Frozen blocks and a frozen gate thaw with the same exits.",
            ["###pp###",
             "#......#",
             "#......l",
             "o......l",
             "o...O..#",
             "#......#",
             "#......#",
             "####ll##"],
            [With(Corner_LB, Purple, Ice(1)), B(LType_T2, Orange), B(Double_Vertical, LightGreen), B(BlockType.Single, Purple), B(Double_Horizontal, LightGreen), B(BlockType.Single, Orange), B(BlockType.Single, LightGreen), B(Double_Vertical, Purple)], 9, 10,
            GateEffects: [FrozenGate(7, 4, 2)]),

        // The only gate of one colour is frozen for long.
        new("The pink gate stays frozen for three exits: clear the others first.",
            ["#########",
             "#.......k",
             "#.......k",
             "#.......k",
             "y..O....#",
             "y.......d",
             "#.......d",
             "#....O..#",
             "#.......#",
             "####yy###"],
            [B(DoubleTripple_Vertical, Pink), B(Corner_RB, Yellow), B(Double_Vertical, DarkTurquoise), B(LType_L2, Yellow), B(BlockType.Single, DarkTurquoise), B(BlockType.Single, Pink), B(Double_Horizontal, Yellow)], 8, 11,
            GateEffects: [FrozenGate(8, 6, 3)]),

        new("Two gates of a colour: one frozen, the other far away.",
            ["###cc#####",
             "#........#",
             "#....O...r",
             "#........r",
             "g........#",
             "g........#",
             "#.....O..#",
             "#........#",
             "#........c",
             "#........#",
             "####rr####"],
            [With(CType_L, LightBlue, Ice(2)), B(Square, Red), B(ZType_Horiz_R, DarkGreen), B(Double_Vertical, LightBlue), B(BlockType.Single, DarkGreen), B(Triple_Vertical, Red), B(BlockType.Single, LightBlue), B(Double_Horizontal, Red)], 8, 11,
            GateEffects: [FrozenGate(3, 10, 2)]),

        // Hard.
        new("Frozen blocks behind a frozen gate: the long thaw.",
            ["##oo######",
             "#........#",
             "#........#",
             "b........#",
             "b...O....p",
             "b........p",
             "#........p",
             "#....O...#",
             "#........#",
             "#........#",
             "#........#",
             "#####bb###"],
            [With(LType_R2, Orange, Ice(2)), With(Double_Horizontal, Blue, Ice(1)), B(Cross, Purple), B(TType_L, Blue), B(Corner_RT, Orange), B(Double_Vertical, Purple), B(BlockType.Single, Orange), B(BlockType.Single, Blue), B(Triple_Horizontal, Purple)], 12, 14, LevelType.Hard,
            GateEffects: [FrozenGate(9, 5, 3)]),
    ];
}
