using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

/// <summary>What the level report says a hammer saves: the fewest moves against the fewest once one block is smashed first.</summary>
public class HammerSavingsTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static readonly BlockEffectData Ice = new() { Type = BlockEffectType.Ice, IceTurnsAmount = 1 };
    private static readonly BlockEffectData Chain = new() { Type = BlockEffectType.Chain, KeysAmount = 1 };
    private static readonly BlockEffectData Key = new() { Type = BlockEffectType.Key };

    /// <summary>Red at (3, 1) and blue at (4, 1), each two cells from a gate of its colour.</summary>
    private static LevelSketch Pair(BlockEffectData[] red, BlockEffectData[] blue) => new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
        .Block(BlockType.Single, BlockColor.Red, 3, 1, red)
        .Block(BlockType.Single, BlockColor.Blue, 4, 1, blue);

    /// <summary>Red and blue each in the other's way along one row; red must wait in the pocket above while blue leaves.</summary>
    private static LevelSketch Pocket() => new LevelSketch(
            "#######",
            "###.###",
            "b.....r",
            "#######")
        .Block(BlockType.Single, BlockColor.Red, 2, 1)
        .Block(BlockType.Single, BlockColor.Blue, 4, 1);

    public static TheoryData<string, int[]> Cases => new()
    {
        { "plain", [1, 1] },
        // Smashing blue counts as its exit, so the ice on red thaws as it would for a drag.
        { "frozen", [1, 1] },
        // Smashing the key block still sends its key to the chain.
        { "chain and key", [1, 1] },
        // Three moves (red into the pocket, blue out, red out); either block smashed leaves one.
        { "pocket", [2, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachBlockSmashedFirstSavesItsOwnMoves(string name, int[] expected)
    {
        var level = (name switch
        {
            "plain" => Pair([], []),
            "frozen" => Pair([Ice], []),
            "pocket" => Pocket(),
            _ => Pair([Chain], [Key]),
        }).ToLevel();
        var solved = LevelSolver.Solve(level, Figures);
        Assert.True(solved.Solved, solved.Reason);

        var savings = LevelSetCheck.HammerSavings(level, Figures, solved.FewestMoves);
        Assert.Equal(expected.Select(v => (int?)v), savings);
    }

    [Fact]
    public void TheReportNamesTheBlockThatSavesMost()
    {
        var level = Pocket().ToLevel();
        Assert.Equal("3 (Blue at 4, 1)", LevelSetCheck.FormatHammer(level, [1, 3]));
        Assert.Equal("2 (Red at 2, 1)", LevelSetCheck.FormatHammer(level, [2, null]));
        Assert.Equal("-", LevelSetCheck.FormatHammer(level, [null, null]));
    }
}
