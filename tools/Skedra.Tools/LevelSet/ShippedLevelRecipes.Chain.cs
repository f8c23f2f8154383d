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

        new("The C and the cross share the top.",
            ["####ttt###",
             "#........#",
             "#........#",
             "c........#",
             "c...OO...#",
             "#........g",
             "#........g",
             "#........#",
             "#........#",
             "#........#",
             "##lll#####"],
            [B(CType_B, LightTurquoise), B(Corner_LB, LightBlue), B(LType_B1, LightGreen), B(Square, DarkGreen), B(BlockType.Single, LightTurquoise), B(Double_Vertical, LightGreen), B(BlockType.Single, DarkGreen), B(Double_Horizontal, LightBlue)], 10, 11),
    ];
}
