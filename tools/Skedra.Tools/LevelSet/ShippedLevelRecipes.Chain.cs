using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Chains and their keys, then chained gates.</summary>
    private static IReadOnlyList<LevelRecipe> ChainChapter =>
    [
        // A chain and its key.
        new("A chained block waits for a key: send the key's block out first.",
            ["###dd##",
             "#.....#",
             "l.....#",
             "l.....#",
             "#.....p",
             "#.....#",
             "#.....#",
             "##yy###"],
            [With(Corner_LT, DarkTurquoise, Chain(1)), B(Corner_RT, LightGreen), With(Double_Vertical, Yellow, Key()), B(Double_Horizontal, Purple)], 4, 7, Teaching: true),

        // One lock, two keys.
        new("This lock wants two keys.",
            ["########",
             "#......o",
             "#......o",
             "k......#",
             "#..O...#",
             "#......#",
             "#......t",
             "#......t",
             "###oo###"],
            [With(Square, Orange, Chain(2)), With(BlockType.Single, Pink, Key()), With(Double_Horizontal, LightTurquoise, Key()), B(LType_T1, Orange), B(Double_Vertical, LightTurquoise), B(BlockType.Single, Pink), With(BlockType.Single, Orange, Ice(1)), B(Double_Horizontal, Pink)], 9, 10),

        // A key goes to the lock that needs the fewest.
        new("Two locks: a key flies to the one nearest to opening.",
            ["###bbb###",
             "#.......#",
             "#..O....#",
             "y.......#",
             "#...O...r",
             "#.......r",
             "#.....O.#",
             "#.......#",
             "###yy####"],
            [With(ZType_Horiz_L, Blue, Chain(2)), With(Double_Vertical, Red, Chain(1)), With(BlockType.Single, Yellow, Key()), With(Double_Horizontal, Yellow, Key()), With(BlockType.Single, Blue, Key()), B(Corner_LT, Red), B(BlockType.Single, Yellow), B(Corner_RB, Blue)], 9, 11),

        // A key under ice.
        new("The key is frozen in: thaw it before it can fly.",
            ["#########",
             "#.......#",
             "l.......#",
             "l.......c",
             "#...O...c",
             "#.......#",
             "#.O.....#",
             "#.......#",
             "####kkk##"],
            [With(DoubleTripple_Horizontal, LightGreen, Chain(1)), With(Double_Vertical, LightBlue, Ice(1), Key()), B(TType_T, Pink), B(BlockType.Single, LightGreen), B(Corner_LB, LightBlue), B(Double_Horizontal, Pink)], 8, 11),

        // Hard.
        new("The C and the cross share the top, and the C is chained twice.",
            ["####ttt###",
             "#........#",
             "#.......O#",
             "c........#",
             "c...OO...#",
             "#........g",
             "#........g",
             "#........#",
             "#......O.#",
             "#........#",
             "##lll#####"],
            [With(CType_B, LightTurquoise, Chain(2)), B(Corner_LB, LightBlue), With(LType_B1, LightGreen, Key()), B(Square, DarkGreen), With(BlockType.Single, LightTurquoise, Ice(2)), B(Double_Vertical, LightGreen), With(BlockType.Single, DarkGreen, Key()), B(Double_Horizontal, LightBlue), B(Cross, LightGreen)], 12, 14, LevelType.Hard, Tries: 500),

        // The chained gate, on its own.
        new("A chained gate opens when a key reaches its lock.",
            ["#######",
             "#.....#",
             "p.....#",
             "p.....g",
             "#.....#",
             "#.....#",
             "###g###"],
            [With(Double_Vertical, Purple, Key()), B(BlockType.Single, DarkGreen), B(Double_Horizontal, DarkGreen), B(BlockType.Single, Purple)], 5, 7, Teaching: true,
            GateEffects: [ChainedGate(6, 3, 1)]),

        new("A chained gate and a chained block share the keys.",
            ["###kk###",
             "#......#",
             "#......y",
             "d......#",
             "d..O...#",
             "#......y",
             "#......y",
             "#......y",
             "##kk####"],
            [With(Corner_RB, Pink, Chain(1)), With(Double_Vertical, DarkTurquoise, Key()), With(BlockType.Single, Yellow, Key()), B(LType_R2, Yellow), B(BlockType.Single, Pink), B(Double_Horizontal, DarkTurquoise), B(Square, DarkTurquoise), With(BlockType.Single, Pink, Ice(2))], 9, 10,
            GateEffects: [ChainedGate(3, 8, 1)]),

        new("One gate frozen, the other chained.",
            ["#########",
             "#.......#",
             "o.......#",
             "o...O...b",
             "o.......b",
             "#.......#",
             "#..O....#",
             "#.......#",
             "#.......#",
             "##bb##oo#"],
            [B(TType_R, Orange), B(Square, Blue), With(Double_Vertical, Orange, Key()), B(BlockType.Single, Blue), B(LType_B2, Orange), B(Double_Horizontal, Blue), B(Corner_LT, Blue), B(BlockType.Single, Orange)], 9, 11,
            GateEffects: [FrozenGate(8, 5, 2), ChainedGate(6, 0, 1)]),

        new("Two keys for the red gate, one of them on ice.",
            ["   #######",
             "   #.....#",
             "   #.....r",
             "####.....r",
             "d........#",
             "d...O....#",
             "#........t",
             "#........t",
             "#........t",
             "#........#",
             "#####dd###"],
            [With(Corner_LT, DarkTurquoise, Key()), With(Triple_Vertical, LightTurquoise, Ice(2), Key()), B(Square, Red), B(ZType_Vert_R, DarkTurquoise), B(Double_Vertical, LightTurquoise), B(BlockType.Single, Red), B(Double_Horizontal, DarkTurquoise)], 8, 11,
            GateEffects: [ChainedGate(9, 7, 2)]),

        // Hard.
        new("Locks, ice and a chained gate on the biggest board.",
            ["###gg#####",
             "#........#",
             "#........#",
             "k........#",
             "k...O....l",
             "#........l",
             "#........#",
             "#....O...#",
             "#........#",
             "#........#",
             "#........#",
             "####kkk###"],
            [With(CType_T, Pink, Chain(1)), With(Corner_RB, LightGreen, Key()), With(Double_Vertical, DarkGreen, Ice(1), Key()), B(LType_L1, DarkGreen), B(Square, LightGreen), B(Triple_Horizontal, Pink), B(BlockType.Single, DarkGreen), B(BlockType.Single, LightGreen), B(Double_Horizontal, Pink)], 12, 14, LevelType.Hard,
            GateEffects: [ChainedGate(9, 6, 1)]),
    ];
}
