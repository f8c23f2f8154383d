using Skedra.Game.Board;
using Skedra.Solver;
using static Skedra.Game.Board.BlockColor;
using static Skedra.Game.Board.BlockType;

namespace Skedra.Tools.LevelSet;

public static partial class ShippedLevelRecipes
{
    /// <summary>Star blocks and star gates.</summary>
    private static IReadOnlyList<LevelRecipe> StarChapter =>
    [
        // A star block and its star gate.
        new("A star block leaves only through a gate with stars of its colour.",
            ["##rr####",
             "#......#",
             "#......b",
             "p......b",
             "p......#",
             "#......#",
             "#......#",
             "####rr##"],
            [With(Double_Horizontal, Red, Stars()), B(BlockType.Single, Red), B(Corner_RB, Blue), B(Double_Vertical, Purple), B(Square, Blue)], 6, 9, Teaching: true,
            GateEffects: [StarGate(4, 0)]),

        new("Around the cut corner again.",
            ["   #######",
             "   #.....#",
             "   #.....t",
             "####.....t",
             "y........#",
             "y........#",
             "y........#",
             "#........#",
             "#...O....#",
             "#........#",
             "#........#",
             "####ccc###"],
            [B(TType_R, Yellow), B(CType_B, LightBlue), B(Corner_RB, LightTurquoise), B(DoubleTripple_Vertical, Yellow), B(LType_B2, LightBlue), B(BlockType.Single, LightTurquoise), B(Double_Vertical, LightTurquoise), B(BlockType.Single, Yellow)], 11, 13),
    ];
}
