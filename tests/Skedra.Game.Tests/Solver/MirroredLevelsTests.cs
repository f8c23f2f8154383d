/*
 * Checks that MirroredLevels.Find names a level which repeats an earlier one as a copy, a mirror
 * image or a half turn. Every case pairs Original with one other level, so Original is level 0 and
 * the other level 1 in the messages. Near misses in colour, position, shape or effect must give no
 * message.
 */
using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

public class MirroredLevelsTests
{
    private static readonly string[] Middle = ["#....#", "#....#", "#....#", "#....#"];

    private static LevelData Level(string top, string bottom, BlockType shape, BlockColor color, int x, int y) =>
        new LevelSketch([top, .. Middle, bottom]).Block(shape, color, x, y).ToLevel();

    // The original: a red corner on a board with a red gate on top and a blue one below.
    private static LevelData Original => Level("###r##", "##b###", BlockType.Corner_LB, BlockColor.Red, 1, 1);

    /// <summary>
    /// A null message means the pair must not match. Left to right on six columns, x becomes 5 - x:
    /// the gate at 3 moves to 2, and the corner's columns 1 and 2 become 4 and 3, so its position
    /// is x = 3.
    /// </summary>
    public static TheoryData<string, LevelData, string?> Cases() => new()
    {
        { "left to right", Level("##r###", "###b##", BlockType.Corner_RB, BlockColor.Red, 3, 1), "level 1 is mirrored left to right from level 0" },
        { "top to bottom", Level("##b###", "###r##", BlockType.Corner_LT, BlockColor.Red, 1, 3), "level 1 is mirrored top to bottom from level 0" },
        { "both ways", Level("###b##", "##r###", BlockType.Corner_RT, BlockColor.Red, 4, 3), "level 1 is turned half round from level 0" },
        { "copied", Original, "level 1 is the same as level 0" },
        { "recoloured", Level("###r##", "##b###", BlockType.Corner_LB, BlockColor.Blue, 1, 1), null },
        { "block moved", Level("###r##", "##b###", BlockType.Corner_LB, BlockColor.Red, 2, 2), null },
        { "mirrored outline, block not", Level("##r###", "###b##", BlockType.Corner_LB, BlockColor.Red, 1, 1), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_that_repeats_an_earlier_one_through_a_mirror_is_named(string what, LevelData other, string? expected)
    {
        var found = MirroredLevels.Find([Original, other], ShippedContent.Value.Visuals.FindFigure).ToList();
        if (expected is null)
        {
            Assert.True(found.Count == 0, $"{what}: {string.Join("; ", found)}");
        }
        else
        {
            Assert.Equal([$"levels.json: {expected}"], found);
        }
    }

    [Fact]
    public void A_frozen_block_is_not_the_same_level_as_a_plain_one()
    {
        // Outline, gates, shape, colour and cell all equal Original's, so only the ice can keep
        // the two apart.
        var frozen = new LevelSketch(["###r##", .. Middle, "##b###"])
            .Block(BlockType.Corner_LB, BlockColor.Red, 1, 1, new BlockEffectData { Type = BlockEffectType.Ice, IceTurnsAmount = 1 })
            .ToLevel();
        Assert.Empty(MirroredLevels.Find([Original, frozen], ShippedContent.Value.Visuals.FindFigure));
    }
}
