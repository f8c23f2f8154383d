using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Doors on gates.</summary>
    private static IReadOnlyList<LevelRecipe> DoorChapter =>
    [
        // Doors.
        new("Doors open and shut each time a block leaves: pass while they stand open.",
            ["###pp##",
             "#.....#",
             "l.....#",
             "l.....#",
             "#.....#",
             "#.....#",
             "#.....#",
             "#o#kk##"],
            [B(Double_Horizontal, Purple), B(Corner_RT, LightGreen), B(Double_Vertical, Orange), B(BlockType.Single, Pink)], 4, 7, Teaching: true,
            GateEffects: [Doors(3, 7, open: false)]),

        // Ropes in two colours, doors and ice together.
        new("Two ropes, two pairs of scissors, a door and some ice.",
            ["###bbb##",
             "#......#",
             "#......#",
             "y...O..#",
             "#......r",
             "#.O....r",
             "#......#",
             "####gg##"],
            [With(LType_B1, Red, Ropes(Blue, Yellow)), With(Double_Vertical, Blue, Scissors(Blue)), With(BlockType.Single, Yellow, Scissors(Yellow)), With(Corner_RT, DarkGreen, Ice(1)), B(BlockType.Single, Yellow)], 6, 10,
            GateEffects: [Doors(4, 0, open: true)]),

        new("The long way round.",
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
            [B(Cross, DarkGreen), B(CType_T, DarkGreen), B(TType_L, Purple), B(LType_L2, Purple), B(Corner_RB, Red), B(Square, Red), B(BlockType.Single, DarkGreen), B(Double_Horizontal, Purple), B(Double_Vertical, Red), B(BlockType.Single, Purple)], 11, 14),
    ];
}
