/*
 * Plays small sketched levels on the board harness and steps the clock to check when a bomb
 * counts, what holds it and how it ends the game. Most tests put the bomb on the red block and
 * touch the blue one to start play, so the bomb's own block stays where it is. The waits are
 * chosen to land on either side of a whole second or of the bomb's full time, so changing a
 * duration means working out the waits after it again.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board.Play;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>Bombs keep their own clocks: when they count, what stops them, and what their going off does.</summary>
public class BombTests
{
    private static BlockEffectData Bomb(int seconds) => new() { Type = BlockEffectType.Bomb, BombDuration = seconds };

    // A bomb-carrying red single at (3, 1) and a blue one at (5, 1) to touch; red's gate is two cells left.
    private static LevelData Board(params BlockEffectData[] onRed) => new LevelSketch(
        "#r######",
        "#......b",
        "########")
        .Block(BlockType.Single, BlockColor.Red, 3, 1, onRed)
        .Block(BlockType.Single, BlockColor.Blue, 5, 1)
        .ToLevel(duration: 120f);

    private static BoardHarness Start(LevelData level) =>
        BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));

    /// <summary>
    /// The index follows the order in which the sketch adds its blocks, so 0 is red and 1 is blue.
    /// Single throws if the block does not carry exactly one bomb.
    /// </summary>
    private static BombEffectBehavior BombOf(BoardHarness board, int block = 0) =>
        board.Level.ActiveBlocks[block].Effects.OfType<BombEffectBehavior>().Single();

    /// <summary>Touches the blue block without moving it: play starts.</summary>
    private static void StartPlay(BoardHarness board)
    {
        board.PressOn(board.BlockAt(5, 1));
        board.Release();
    }

    [Fact]
    public void A_bomb_does_not_count_before_play_starts_and_ends_the_game_when_it_runs_out()
    {
        using var board = Start(Board(Bomb(2)));
        // Longer than the bomb's 2 s, so a clock that ran before the first touch would already
        // have ended the game.
        board.Seconds(3f);
        Assert.False(board.Flow.IsGameFinished);
        Assert.Equal("2", BombOf(board).LabelText);

        StartPlay(board);
        // About 1.4 s are left, which the label cuts down to "1". The 1.6 s below bring the total
        // to 2.2 s, past the end.
        board.Seconds(0.6f);
        Assert.Equal("1", BombOf(board).LabelText);
        Assert.False(board.Flow.IsGameFinished);
        board.Seconds(1.6f);
        Assert.True(board.Flow.IsGameFinished);
        Assert.False(board.Flow.IsWon);
        Assert.Equal(1, board.Flow.GameOverCount);
    }

    [Fact]
    public void The_last_seconds_throb_and_the_bomb_goes_off_in_a_burst_where_it_stood()
    {
        using var board = Start(Board(Bomb(7)));
        StartPlay(board);
        var bomb = BombOf(board);
        var label = bomb.GetComponent<CounterLabel>()!;
        // About 5.5 s of the 7 are left, still above the five seconds at which the bomb turns
        // urgent.
        board.Seconds(1.5f);
        Assert.False(bomb.IsUrgent);
        Assert.Equal(1f, label.ShownScale);

        // Just after the fifth-last second ticked away: bomb and badge swell; by the middle of the second they are back.
        board.Seconds(0.56f);
        // About 2.06 s have gone, so 4.94 s are left.
        Assert.True(bomb.IsUrgent);
        Assert.True(bomb.Throb > 0.6f, $"throb {bomb.Throb}");
        Assert.True(label.ShownScale > 1.2f, $"badge scale {label.ShownScale}");
        board.Seconds(0.6f);
        Assert.Equal(0f, bomb.Throb);
        Assert.Equal(1f, label.ShownScale);
        // ... and again with the next second.
        board.Seconds(0.4f);
        Assert.True(bomb.Throb > 0.6f, $"throb {bomb.Throb}");

        // Read before the bomb goes off, to compare with the place of the burst afterwards.
        var where = bomb.Transform.Position;
        // Goes one frame at a time and stops as soon as the game ends, so the particles are
        // counted while the burst is young. The limit of 300 ends the loop if the bomb never goes
        // off.
        for (var i = 0; i < 300 && !board.Flow.IsGameFinished; i++) board.Frames(1);
        Assert.True(board.Flow.IsGameFinished);
        var burst = SceneObject.Find("Bomb Explosion");
        Assert.NotNull(burst);
        board.Frames(2);
        var alive = burst!.GetComponentsInChildren<ParticleSystem>().Sum(s => s.ParticleCount);
        Assert.True(alive > 10, $"{alive} particles alive");
        // Height is set to zero on both sides, so only the distance across the board counts.
        Assert.True(Vector3.Distance(new Vector3(where.X, 0f, where.Z), new Vector3(burst.Transform.Position.X, 0f, burst.Transform.Position.Z)) < 1f);
        // The bomb itself is gone in it.
        Assert.DoesNotContain(bomb.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.IsActiveAndEnabled);
    }

    [Fact]
    public void A_bomb_taken_out_with_a_second_left_does_not_lose_the_level()
    {
        using var board = Start(Board(Bomb(2)));
        StartPlay(board);
        board.Seconds(0.6f);
        var red = board.BlockAt(3, 1);
        board.PressOn(red);
        // Two cells to the left bring the red block to its gate with about a second left on the
        // bomb.
        board.DragSmoothly(new System.Numerics.Vector3(-2f, 0f, 0f), frames: 10, holdFrames: 5);
        Assert.True(red.IsCollected);
        // More than the bomb had left, so a clock still running after the block was collected
        // would show up as a game over.
        board.Seconds(3f);
        Assert.Equal(0, board.Flow.GameOverCount);
    }

    [Fact]
    public void A_bomb_under_ice_stands_still_until_the_ice_breaks()
    {
        // An ice count of 1 means that a single block leaving is enough to break it, which the
        // blue block does below.
        using var board = Start(Board(new BlockEffectData { Type = BlockEffectType.Ice, IceTurnsAmount = 1 }, Bomb(2)));
        StartPlay(board);
        board.Seconds(3f);
        Assert.False(board.Flow.IsGameFinished);
        Assert.Equal("2", BombOf(board).LabelText);

        // Blue leaves: the ice breaks and the bomb starts to count from where it stood.
        var blue = board.BlockAt(5, 1);
        board.PressOn(blue);
        board.DragSmoothly(new System.Numerics.Vector3(1f, 0f, 0f), frames: 10, holdFrames: 5);
        Assert.True(blue.IsCollected);
        // The full 2 s start only when the ice breaks: after 1 s the bomb must still be counting,
        // and after 2.5 s it must have gone off.
        board.Seconds(1f);
        Assert.False(board.Flow.IsGameFinished);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsGameFinished);
    }

    [Fact]
    public void The_first_of_two_bombs_ends_the_game_and_holds_the_other()
    {
        var level = new LevelSketch(
            "#r######",
            "#......b",
            "########")
            .Block(BlockType.Single, BlockColor.Red, 3, 1, Bomb(1))
            .Block(BlockType.Single, BlockColor.Blue, 5, 1, Bomb(3))
            .ToLevel(duration: 120f);
        using var board = Start(level);
        StartPlay(board);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsGameFinished);
        var other = BombOf(board, 1);
        Assert.False(other.Timer!.IsActive);
        // The second bomb had about 1.5 s left when the first went off. Waiting 3 s would run it
        // out if it were not held, and the count would reach 2.
        board.Seconds(3f);
        Assert.Equal(1, board.Flow.GameOverCount);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.99 gives "59", and 0.4 gives "0" while there is still
    /// time left. Minutes are not split off, so 61.5 gives "61".
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(59.99, "59")]
    [InlineData(61.5, "61")]
    [InlineData(0.4, "0")]
    public void The_label_shows_whole_seconds_left(double seconds, string label) =>
        Assert.Equal(label, BombEffectBehavior.Label(TimeSpan.FromSeconds(seconds)));
}
