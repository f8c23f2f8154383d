/*
 * Checks how LevelDatabase picks the next level, looks up its registries, links them to save
 * records and validates its levels. The picking tests swap the database's Random for a scripted
 * one that hands out listed numbers and counts the draws, so each accepted or rejected draw can be
 * traced. Lookup tests capture the log, because a miss is answered with null plus an error line.
 * Save records come from a small recording source at the end of the class, which remembers the
 * keys asked for and the objects handed out.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Board;

public class LevelDatabaseTests
{
    /// <summary>
    /// Builds a database with one otherwise default level per flag, so the position of a flag is
    /// the index of its level.
    /// </summary>
    private static LevelDatabase WithLevels(params bool[] useInRandomizer) => new()
    {
        Levels = useInRandomizer.Select(flag => new LevelData { UseInRandomizer = flag }).ToList(),
    };

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void Authored_level_numbers_are_played_in_order_without_drawing(int levelNumber, int expected)
    {
        // The scripted 1 differs from each expected index, so a pick that wrongly used the random
        // source would show in the result as well as in the draw count.
        var random = new ScriptedRandom(1);
        var database = WithLevels(true, true, true, true, true);
        database.Random = random;

        Assert.Equal(expected, database.GetRandomLevelIndex(levelNumber, lastPlayedLevelNumber: 3, replayingLevel: false));
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void A_replay_past_the_authored_levels_returns_the_last_random_level_without_drawing()
    {
        var random = new ScriptedRandom(0);
        var database = WithLevels(true, true, true);
        database.Random = random;

        // Level number 7 lies past the three authored levels, where a new play would draw; a
        // replay must give the same level again, so the last index, 1, comes back.
        Assert.Equal(1, database.GetRandomLevelIndex(7, lastPlayedLevelNumber: 1, replayingLevel: true));
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void A_random_draw_skips_the_last_level_and_unflagged_levels()
    {
        // Level 1 is the last one played and level 2 is not for the randomizer.
        var random = new ScriptedRandom(1, 2, 1, 2, 0);
        // Trace: 1 is rejected as the last level, 2 as unflagged, then 1 and 2 again for the same
        // reasons, and 0 is accepted as the fifth draw.
        var database = WithLevels(true, true, false, true);
        database.Random = random;

        Assert.Equal(0, database.GetRandomLevelIndex(4, lastPlayedLevelNumber: 1, replayingLevel: false));
        Assert.Equal(5, random.Draws);
    }

    [Fact]
    public void After_one_hundred_rejected_draws_the_next_draw_is_taken_unchecked()
    {
        // The hundred 1s all hit the last level and are rejected. Draw 101 gives 2, which is
        // unflagged, yet it is returned: the limit guarantees that the search ends even when no
        // level qualifies.
        var random = new ScriptedRandom([.. Enumerable.Repeat(1, 100), 2]);
        var database = WithLevels(true, true, false);
        database.Random = random;

        Assert.Equal(2, database.GetRandomLevelIndex(3, lastPlayedLevelNumber: 1, replayingLevel: false));
        Assert.Equal(101, random.Draws);
    }

    [Fact]
    public void Seeded_draws_past_the_end_never_repeat_the_last_level_or_pick_an_unflagged_one()
    {
        // Levels 1, 2, 4 and 5 are flagged. With the last one excluded, three of the six indices
        // are rejected on each draw, so reaching the unchecked draw after a hundred rejections is
        // practically impossible, and the fixed seed keeps the run repeatable.
        var database = WithLevels(false, true, true, false, true, true);
        database.Random = new Random(1234);
        int last = 1;
        for (int play = 0; play < 500; play++)
        {
            // Numbers start at 6, the count of levels, so each play is already past the authored
            // ones; feeding the result back as the last level tests each pair of neighbouring
            // plays.
            int index = database.GetRandomLevelIndex(6 + play, last, replayingLevel: false);
            Assert.NotEqual(last, index);
            Assert.True(database.Levels[index].UseInRandomizer, $"play {play} drew unflagged level {index}");
            last = index;
        }
    }

    [Fact]
    public void Random_level_prefers_flagged_levels_and_takes_the_hundred_and_first_draw_unchecked()
    {
        var database = WithLevels(false, true);
        // Both 0s hit the unflagged level and are rejected; the 1 is the first draw that
        // qualifies.
        database.Random = new ScriptedRandom(0, 0, 1);
        Assert.Same(database.Levels[1], database.GetRandomLevel());

        var allUnflagged = WithLevels(false, false);
        // With no flagged level at all, a hundred 0s are rejected and the next draw, 1, is taken
        // as it is.
        var random = new ScriptedRandom([.. Enumerable.Repeat(0, 100), 1]);
        allUnflagged.Random = random;
        Assert.Same(allUnflagged.Levels[1], allUnflagged.GetRandomLevel());
        Assert.Equal(101, random.Draws);
    }

    [Fact]
    public void An_empty_database_answers_none_instead_of_an_invalid_index()
    {
        using var log = Log.Capture();
        var database = new LevelDatabase();
        Assert.Equal(-1, database.GetRandomLevelIndex(0, -1, replayingLevel: false));
        Assert.Null(database.GetRandomLevel());
        // One error for each of the two queries: an empty list is reported and not silently passed
        // over.
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void GetLevel_returns_none_outside_the_list(int index, bool found)
    {
        var database = WithLevels(true, true, true);
        Assert.Equal(found, database.GetLevel(index) is not null);
    }

    [Fact]
    public void Registry_and_map_lookups_return_the_first_match_or_log_the_missing_type()
    {
        var database = new LevelDatabase
        {
            Effects = [new() { Type = BlockEffectType.Ice, Template = "first" }, new() { Type = BlockEffectType.Ice, Template = "second" }],
            GateEffects = [new() { Type = GateEffectType.Doors }],
            InteractableObjects = [new() { Type = InteractableObjectType.ColorObstacle }],
            MapLevelDatas = [new() { LevelType = LevelType.Normal, Lable = "" }],
        };

        using var log = Log.Capture();
        Assert.Equal("first", database.GetEffectData(BlockEffectType.Ice)!.Template);
        Assert.NotNull(database.GetEffectData(GateEffectType.Doors));
        Assert.NotNull(database.GetInteractableObjectData(InteractableObjectType.ColorObstacle));
        Assert.NotNull(database.GetMapLevelData(LevelType.Normal));
        // This must come before the failing lookups below, since they write to the same captured
        // log.
        Assert.Empty(log.Lines);

        Assert.Null(database.GetEffectData(BlockEffectType.Bomb));
        Assert.Null(database.GetEffectData(GateEffectType.Ice));
        Assert.Null(database.GetInteractableObjectData(InteractableObjectType.None));
        Assert.Null(database.GetMapLevelData(LevelType.Hard));
        Assert.Equal(
            [
                "Effect data for Bomb not found in level database. Please check the LevelDatabase asset.",
                "Effect data for Ice not found in level database. Please check the LevelDatabase asset.",
                "Interactable object data for None not found in level database. Please check the LevelDatabase asset.",
                "Map level data for Hard not found in level database. Please check the LevelDatabase asset.",
            ],
            log.Errors);
    }

    [Fact]
    public void Init_fetches_each_registry_entry_its_save_record_by_key()
    {
        var database = new LevelDatabase
        {
            Effects = [new() { Type = BlockEffectType.Ice }],
            GateEffects = [new() { Type = GateEffectType.Doors }],
            InteractableObjects = [new() { Type = InteractableObjectType.ColorObstacle }],
        };
        // The source notes requests in call order, so the key list also fixes the order of Init:
        // block effects, gate effects, then interactable objects. A key is a prefix for the
        // registry plus the name of the enumeration member; renaming a member therefore changes
        // the key its record is asked for under.
        var records = new RecordingSource();
        database.Init(records);

        Assert.Equal(["effect_Ice", "gate_effect_Doors", "interactable_ColorObstacle"], records.Keys);
        Assert.Same(records.Handed[0], database.Effects[0].SaveData);
        Assert.Same(records.Handed[1], database.GateEffects[0].SaveData);
        Assert.Same(records.Handed[2], database.InteractableObjects[0].SaveData);

        // Without a source, Init must still leave a usable record in SaveData, not null.
        var offline = new LevelDatabase { Effects = [new() { Type = BlockEffectType.Bomb }] };
        offline.Init();
        Assert.False(offline.Effects[0].SaveData.IsAnnounced);
    }

    [Fact]
    public void Validate_orders_block_effects_by_sorting_key_keeping_equal_keys_in_place()
    {
        var level = TestLevels.FromRows("###", "#B0", "###");
        var effects = level.At(1, 1).BlockEffects;
        BlockEffectType[] authored =
        [
            BlockEffectType.Ice, BlockEffectType.Bomb, BlockEffectType.Layered, BlockEffectType.Key,
            BlockEffectType.FixedDirection, BlockEffectType.Chain, BlockEffectType.Stars,
        ];
        effects.AddRange(authored.Select(t => new BlockEffectData { Type = t }));
        var database = new LevelDatabase { Levels = [level] };

        // Validate does more than report: it reorders the level's own effect list in place, which
        // is why the order is read afterwards through the reference taken above. Bomb, Key and
        // Chain keep the relative order they were added in.
        Assert.Empty(database.Validate());
        Assert.Equal(
            [
                BlockEffectType.Layered, BlockEffectType.Stars, BlockEffectType.FixedDirection,
                BlockEffectType.Bomb, BlockEffectType.Key, BlockEffectType.Chain, BlockEffectType.Ice,
            ],
            effects.Select(e => e.Type));
    }

    [Fact]
    public void Validate_names_the_level_of_each_fault()
    {
        var broken = TestLevels.FromRows("###", "#B0", "###");
        // Elements run along the rows from the bottom, three to a row, so index 3 is the first
        // cell of the second row, (0, 1). The broken level is second in the list and is reported
        // by its zero-based index, 1.
        broken.LevelElements.RemoveAt(3);
        var database = new LevelDatabase { Levels = [TestLevels.FromRows("###", "#B0", "###"), broken] };
        Assert.Equal(["level 1: cell (0, 1) is not described by any element"], database.Validate());
    }

    /// <summary>
    /// Keys and Handed grow together, so entry i of one belongs to entry i of the other.
    /// </summary>
    private sealed class RecordingSource : IRecordSource
    {
        public List<string> Keys { get; } = [];

        public List<object> Handed { get; } = [];

        public T GetRecord<T>(string key) where T : class, Skedra.Game.Frame.Save.ISaveObject, new()
        {
            var record = new T();
            Keys.Add(key);
            Handed.Add(record);
            return record;
        }
    }
}
