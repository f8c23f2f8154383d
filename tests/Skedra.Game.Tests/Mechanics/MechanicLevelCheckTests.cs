/*
 * Runs hand-sketched levels through LevelSetCheck.Check and reads the verdict, the reason and the
 * printed table. One sketch is solvable but races a bomb against its two moves; the other leaves
 * its last block held for good. The figure lookup comes from the shipped content.
 */
using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Solver;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>What the level check makes of levels with mechanics.</summary>
public class MechanicLevelCheckTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    // Blue must leave before red can: two moves; the bomb rides on red.
    private static LevelData BombBehindAnother(int seconds) => new LevelSketch(
        "#r####b#",
        "#......#",
        "########")
        .Block(BlockType.Single, BlockColor.Red, 3, 1, new BlockEffectData { Type = BlockEffectType.Bomb, BombDuration = seconds }, new BlockEffectData { Type = BlockEffectType.Ice, IceTurnsAmount = 1 })
        .Block(BlockType.Single, BlockColor.Blue, 4, 1)
        .ToLevel();

    /// <summary>
    /// The limit is inclusive: 2 moves × 2.5 s = 5 s, so a 5 s bomb passes and a 4 s bomb fails
    /// although the level can be solved.
    /// </summary>
    [Theory]
    [InlineData(4, false)] // two moves need 5 s at the assumed speed
    [InlineData(5, true)]
    [InlineData(30, true)]
    public void A_bomb_that_the_fewest_moves_cannot_beat_at_a_fair_speed_is_rejected(int seconds, bool accepted)
    {
        var check = LevelSetCheck.Check(0, BombBehindAnother(seconds), Figures);
        Assert.Equal(accepted, check.Result.Solved);
        if (!accepted)
        {
            Assert.Contains("bomb", check.Result.Reason);
            Assert.Contains("2.5 s a move", check.Result.Reason);
        }
    }

    [Theory]
    [InlineData(BlockEffectType.Ice)]
    [InlineData(BlockEffectType.Chain)]
    public void A_level_whose_last_blocks_are_held_with_no_exit_left_to_free_them_is_rejected(BlockEffectType hold)
    {
        // Only blue can leave. That single exit takes the ice from 2 to 1, and no block carries a
        // key for the chain, so red stays held either way. Both amounts are set because one record
        // serves both cases.
        var level = new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
            .Block(BlockType.Single, BlockColor.Red, 3, 1, new BlockEffectData { Type = hold, IceTurnsAmount = 2, KeysAmount = 1 })
            .Block(BlockType.Single, BlockColor.Blue, 4, 1)
            .ToLevel();
        var check = LevelSetCheck.Check(0, level, Figures);
        Assert.False(check.Result.Solved);
        Assert.Single(LevelSetCheck.Faults([check]));
    }

    [Fact]
    public void The_report_names_the_mechanics_each_level_uses()
    {
        var checks = new[] { LevelSetCheck.Check(0, BombBehindAnother(30), Figures), ShippedLevelSetTests.Checks[0] };
        // Keeps only rows whose first cell starts with a digit, which drops the heading and
        // separator lines.
        var rows = LevelSetCheck.FormatTable(checks).Split('\n').Where(line => line.StartsWith("| ") && char.IsDigit(line[2])).ToList();
        // The curve beside the mechanics: a bar as long as the fewest moves.
        Assert.EndsWith("| Bomb, Ice | ██ |", rows[0]);
        Assert.EndsWith("| - | ██ |", rows[1]);
    }
}
