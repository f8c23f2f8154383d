/*
 * Covers a level's life under LevelController: its clock, remote overrides, loss on time, load
 * callbacks and the events sent to block effects. Tests start a board from one small room, act
 * through presses, drags or reloads, and read the controller's static state, such as
 * GameplayTimer, beside the board's flow. As that state is static, each test disposes its board
 * when it ends. The last test attaches effects that write to a shared journal, so that the order
 * of calls across blocks can be compared as a whole.
 */
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

public sealed class LevelControllerTests
{
    /// <summary>
    /// Red stands one cell short of the column beside the gate at (0, 2), so it can leave after a
    /// drag of one. Blue has no gate of its own and can be touched to start the clock without
    /// anything being collected.
    /// </summary>
    private static LevelData Room() => BoardLevels.WithBlocks(
        ["#####", "#___#", "0___#", "#___#", "#####"],
        (2, 2, BlockType.Single, BlockColor.Red),
        (3, 3, BlockType.Single, BlockColor.Blue));

    [Fact]
    public void The_clock_shows_the_full_time_until_the_first_touch_then_runs()
    {
        using var board = BoardHarness.Start(Room());
        // Two seconds pass without a touch, yet the full 115 s are still shown as 01:55.
        board.Seconds(2f);
        Assert.False(LevelController.GameplayTimer.IsActive);
        Assert.Equal("01:55", GameplayTimer.Format(LevelController.GameplayTimer.CurrentTimeSpan));

        board.PressOn(board.BlockAt(3, 3));
        board.Release();
        board.Seconds(1f);
        Assert.True(board.Flow.IsGameActivated);
        // One second off 115 gives 114. The margin of 0.1 covers the frames spent on the press and
        // release.
        Assert.InRange(LevelController.GameplayTimer.CurrentTime, 113.9f, 114.1f);
    }

    [Theory]
    [InlineData(90, "", 90f)]
    [InlineData(0, "", 115f)]
    [InlineData(-1, "", 115f)]
    // A broken level string keeps the authored layout; the valid duration beside it still applies.
    [InlineData(90, "not a level", 90f)]
    [InlineData(0, "not a level", 115f)]
    public void A_remote_override_changes_the_time_limit_and_a_broken_one_keeps_the_authored_level(int duration, string hash, float expectedMax)
    {
        // The capture has to begin before the board starts, because the broken level string is
        // reported while the level loads.
        using var capture = Log.Capture();
        using var board = BoardHarness.Start(Room(), configureFlow: flow =>
            flow.SetOverride("level1", new LevelRemoteConfigData { Duration = duration, Hash = hash }));
        // Only a duration above zero replaces the limit; 0 and -1 leave the level's own 115 s.
        Assert.Equal(expectedMax, LevelController.GameplayTimer.MaxTime);
        Assert.Equal(2, board.Level.ActiveBlocks.Count);
        // An empty hash means no layout override, so it must not log an error; a broken one must
        // log an error that names the level.
        Assert.Equal(hash.Length > 0, capture.Errors.Any(e => e.Contains("level1")));
    }

    [Fact]
    public void Running_out_of_time_with_blocks_left_loses_and_holds_the_clock()
    {
        var level = Room();
        level.Duration = 0.5f;
        using var board = BoardHarness.Start(level);
        // The press starts the clock and the block stays held while the 0.5 s run out, so the loss
        // also has to take it out of the player's hand.
        board.PressOn(board.BlockAt(3, 3));
        board.Seconds(1f);

        Assert.True(board.Flow.IsGameFinished);
        Assert.False(board.Flow.IsWon);
        Assert.Equal(1, board.Flow.GameOverCount);
        Assert.False(board.Movement.IsBlockPicked);
        Assert.False(RaycastController.IsActive);
        // The clock is held by exactly one pause under the default reason; a count of 2 would need
        // two resumes to undo.
        Assert.Equal(1, LevelController.GameplayTimer.PauseReasons[GameplayTimer.REASON_DEFAULT]);
    }

    [Fact]
    public void Loading_a_level_again_drops_the_old_level_loaded_subscribers()
    {
        using var board = BoardHarness.Start(Room());
        int calls = 0;
        LevelController.UnloadLevel();
        // With no level loaded the callback waits, then runs once on the next load. The steps of
        // 1, 10 and 100 let the total tell which callbacks ran.
        LevelController.InvokeOrWait(() => calls++);
        Assert.Equal(0, calls);
        board.Controller.LoadLevel(0, 0, false);
        Assert.Equal(1, calls);

        LevelController.LevelLoaded.Add(() => calls += 10);
        // The total stays at 1 because the reload drops the subscriber worth 10 before raising the
        // event, and the callback that waited earlier is not repeated.
        board.Controller.LoadLevel(0, 0, false);
        Assert.Equal(1, calls);
        // A level is loaded now, so this one runs at once: 1 + 100 = 101.
        LevelController.InvokeOrWait(() => calls += 100);
        Assert.Equal(101, calls);
    }

    [Fact]
    public void Effects_hear_the_board_events_in_order_when_a_block_leaves()
    {
        var level = Room();
        level.At(2, 2).BlockEffects.AddRange([new BlockEffectData { Type = BlockEffectType.Ice }, new BlockEffectData { Type = BlockEffectType.None }, new BlockEffectData { Type = BlockEffectType.Stars }]);
        level.At(3, 3).BlockEffects.Add(new BlockEffectData { Type = BlockEffectType.Ice });
        var journal = new List<string>();
        using var board = BoardHarness.Start(level, (database, templates) =>
        {
            templates.Register("Test Journal", o => o.AddComponent<JournalEffect>().Journal = journal);
            database.Effects.Add(new LevelBlockEffectData { Type = BlockEffectType.Ice, Template = "Test Journal" });
            database.Effects.Add(new LevelBlockEffectData { Type = BlockEffectType.Stars, Template = "Test Journal" });
        }, rules: BoardRuleSet.Plain); // stand-in effects: no mechanic's rule of these types
        var leaving = board.BlockAt(2, 2);
        // Listed ice first, built in the effects' fixed order: stars (0) before ice (10).
        Assert.Equal([BlockEffectType.Stars, BlockEffectType.Ice], leaving.Effects.Select(e => e.EffectType));
        // Order numbers count places on this block, 0 and 1, and are not the type's own value,
        // which is 10 for ice. The None entry built no effect and takes no number.
        Assert.Equal([0, 1], leaving.Effects.Select(e => e.OrderID));
        Assert.Contains("Stars@2,2 new Ice", journal);
        // Drops what was written during setup, so the list below starts with the drag.
        journal.Clear();

        board.PressOn(leaving);
        board.DragSmoothly(new System.Numerics.Vector3(-1f, 0, 0), frames: 10, holdFrames: 0);
        board.Release();
        // Long enough for the slide to end, which is when the leaving block's effects are
        // disabled.
        board.Seconds(0.5f);

        // The leaving block's own effects hear of the collection first. The global call then
        // reaches the effects of both blocks, blue's before red's, while the destructed and gate
        // calls go only to the block that stays.
        string[] expected =
        [
            // Asked by the gate watch during the drag, then again by the release it starts.
            "Stars@1,2 gate?", "Ice@1,2 gate?",
            "Stars@1,2 gate?", "Ice@1,2 gate?",
            "Stars@1,2 collected", "Ice@1,2 collected",
            "Ice@3,3 global 1,2", "Stars@1,2 global 1,2", "Ice@1,2 global 1,2",
            "Ice@3,3 destructed", "Ice@3,3 entered gate",
            // The model keeps the cell the block left from; the exit slide moves only its view.
            "Stars@1,2 disabled", "Ice@1,2 disabled",
        ];
        // Game start entries are left out because the first touch raises them during the drag, and
        // they say nothing about the exit.
        Assert.Equal(expected, journal.Where(j => !j.StartsWith("game", StringComparison.Ordinal)));
        Assert.Empty(leaving.Effects);
    }

    /// <summary>
    /// Writes down each call it receives, with its type and its block's cell at that moment, so the
    /// same effect shows 2,2 before the drag and 1,2 after.
    /// </summary>
    private sealed class JournalEffect : BlockEffectBehavior
    {
        public List<string> Journal { get; set; } = [];

        private string Me => $"{EffectType}@{LinkedBlock!.MatrixPosition.X},{LinkedBlock.MatrixPosition.Y}";

        public override void OnNewEffectAddedToBlock(BlockEffectBehavior effect) => Journal.Add($"{Me} new {effect.EffectType}");

        public override bool OnGateEntered(GateBehavior gate, GateDirection gateDirection)
        {
            // Only the question is noted; the answer still comes from the base class, so that
            // recording does not alter whether the block may leave.
            Journal.Add($"{Me} gate?");
            return base.OnGateEntered(gate, gateDirection);
        }

        public override void OnBlockCollected() => Journal.Add($"{Me} collected");

        public override void OnBlockCollectedGlobal(LevelBlockBehavior block) => Journal.Add($"{Me} global {block.MatrixPosition.X},{block.MatrixPosition.Y}");

        public override void OnBlockDestructed(LevelBlockBehavior block) => Journal.Add($"{Me} destructed");

        public override void OnBlockEnteredGate(LevelBlockBehavior block, GateBehavior gate) => Journal.Add($"{Me} entered gate");

        public override void OnDisabled(LevelBlockBehavior block) => Journal.Add($"{Me} disabled");

        public override void OnGameStarted() => Journal.Add("game started");
    }
}
