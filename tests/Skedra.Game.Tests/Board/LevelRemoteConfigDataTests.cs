/*
 * Checks how remote settings change a level, and how unusable ones are refused. A setting has two
 * independent parts, a compressed level string and a duration: the string is applied first, then a
 * positive duration overrides the time limit, even if the string was rejected. Tests compare the
 * level's JSON before and after, or the identity of its element list, to show that a refusal
 * leaves the content alone. Further classes cover broken character escapes in level strings and
 * the lookups of block and colour visuals.
 */
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

public class LevelRemoteConfigDataTests
{
    [Theory]
    [InlineData(0, "level1")]
    [InlineData(6, "level7")]
    public void The_key_counts_levels_from_one(int displayedIndex, string key) =>
        Assert.Equal(key, LevelRemoteConfigData.KeyFor(displayedIndex));

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_empty_hash_and_no_positive_duration_change_nothing(int duration)
    {
        var level = TestLevels.Rich();
        string before = level.ToJson();
        // Nothing to apply counts as success, so the call returns true although the level stays as
        // it was.
        Assert.True(new LevelRemoteConfigData { Duration = duration, Hash = "" }.TryApplyTo(level, null, out _));
        Assert.Equal(before, level.ToJson());
    }

    [Fact]
    public void A_duration_alone_changes_only_the_time_limit()
    {
        var level = TestLevels.Rich();
        var elements = level.LevelElements;
        Assert.True(new LevelRemoteConfigData { Duration = 90 }.TryApplyTo(level, null, out _));
        Assert.Equal(90f, level.Duration);
        // Same checks the reference: the list was not even rebuilt with equal content.
        Assert.Same(elements, level.LevelElements);
    }

    [Fact]
    public void The_hash_replaces_the_content_and_a_positive_duration_then_wins()
    {
        var replacement = TestLevels.FromRows("####", "#B_3", "####");
        // Three durations are in play: the level's own, 40 inside the string and 75 beside it.
        // Ending at 75 shows that the separate value is written after the content.
        replacement.Duration = 40;
        var level = TestLevels.Rich();

        Assert.True(new LevelRemoteConfigData { Hash = replacement.GetCompressedLevelString(), Duration = 75 }.TryApplyTo(level, null, out _));
        Assert.Equal(replacement.Size, level.Size);
        Assert.Equal(75f, level.Duration);
    }

    [Fact]
    public void A_hash_that_cannot_be_decoded_keeps_the_content_says_why_and_still_applies_the_duration()
    {
        var level = TestLevels.Rich();
        var elements = level.LevelElements;
        var size = level.Size;
        // The call returns false because of the string, yet the duration is applied all the same;
        // callers cannot read false as "nothing changed".
        Assert.False(new LevelRemoteConfigData { Hash = "bm90IGd6aXA=", Duration = 75 }.TryApplyTo(level, null, out string? error));
        Assert.Contains("gzip", error);
        Assert.Same(elements, level.LevelElements);
        Assert.Equal(size, level.Size);
        Assert.Equal(75f, level.Duration);
    }
}

public class LevelRemoteOverrideChecksTests
{
    [Fact]
    public void An_override_whose_square_block_covers_the_border_is_refused_and_the_authored_level_stays()
    {
        // The square's anchor is its bottom-left cell; one row up it covers the top wall.
        var unwinnable = TestLevels.FromRows("#####", "#B__#", "#___3", "#####");
        // From its anchor (1, 2) the two-by-two figure covers (1, 2), (2, 2), (1, 3) and (2, 3).
        // The board is four rows high, so y = 3 is the top wall and (1, 3) is the first cell
        // reported.
        unwinnable.At(1, 2).BlockType = BlockType.Square;
        var figures = new Dictionary<BlockType, LevelFigure> { [BlockType.Square] = TestFigures.FromRows("##", "##") };
        var level = TestLevels.Rich();
        // The duration is applied even when the layout is refused, so it is made equal beforehand;
        // otherwise the JSON comparison at the end would fail for that reason alone.
        level.Duration = 75;
        string before = level.ToJson();
        var remote = new LevelRemoteConfigData { Hash = unwinnable.GetCompressedLevelString(), Duration = 75 };

        Assert.False(remote.TryApplyTo(level, t => figures.GetValueOrDefault(t), out string? error));

        Assert.Contains("covers cell (1, 3)", error);
        // The layout stays the authored one; the override's own duration (equal here) is a separate step.
        Assert.Equal(before, level.ToJson());
    }
}

public class LevelStringSurrogateTests
{
    /// <summary>
    /// The doubled backslash puts the escape itself into the JSON text. A real lone surrogate in
    /// the C# string would not survive, because UTF-8 encoding replaces it with U+FFFD. A bad key
    /// cannot be quoted in a message, so the second case is located by the key before it.
    /// </summary>
    [Theory]
    [InlineData("{\"specialNote\":\"a\\uD800\"}", "level.specialNote")]
    [InlineData("{\"duration\":60,\"\\uDC00\":1}", "the key after \"duration\"")]
    [InlineData("{\"\\uD800\":1,\"\\uD800\":2}", "unpaired surrogate")]
    public void An_unpaired_surrogate_escape_is_refused_by_the_try_form_and_leaves_the_level(string json, string named)
    {
        var level = TestLevels.Rich();
        string before = level.ToJson();

        Assert.False(level.TryDecompressLevel(Compress(json), out string? error));

        Assert.Contains(named, error);
        Assert.Equal(before, level.ToJson());
    }

    private static string Compress(string json)
    {
        using var buffer = new MemoryStream();
        // The inner scope closes the gzip stream before the buffer is read, since the last block
        // and the trailer are written only then.
        using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(json));
        }
        return Convert.ToBase64String(buffer.ToArray());
    }
}

public class BlocksVisualsDataTests
{
    [Fact]
    public void Lookups_find_the_first_entry_or_log_the_missing_member_by_name()
    {
        // Cross is registered without a figure: its lookup still succeeds, but the entry stays
        // unresolved and one error is logged, ahead of those for the two missing entries.
        var visuals = new BlocksVisualsData
        {
            Blocks = [new BlockData { Type = BlockType.Square, Figure = TestFigures.FromRows("##", "##") }, new BlockData { Type = BlockType.Cross }],
            Colors = [new BlockColorData { Type = BlockColor.Red, Symbol = "circle" }],
        };

        using var log = Log.Capture();
        visuals.Init();
        Assert.True(visuals.GetBlockData(BlockType.Square)!.IsResolved);
        Assert.False(visuals.GetBlockData(BlockType.Cross)!.IsResolved);
        Assert.Equal("circle", visuals.GetColorData(BlockColor.Red)!.Symbol);
        Assert.Null(visuals.GetBlockData(BlockType.Single));
        Assert.Null(visuals.GetColorData(BlockColor.Pink));
        Assert.Equal(
            ["Block template for Cross has no figure.", "Block data for Single not found.", "Block color data for Pink not found."],
            log.Errors);
    }
}
