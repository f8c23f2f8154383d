using System.Numerics;
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>Ropes, scissors and doors in the real game scene, with its clock: the sequences and their timing.</summary>
public class RopeAndDoorPlayTests
{
    private static BoardHarness Start(LevelSketch sketch) =>
        BoardHarness.Start(sketch.ToLevel(), (database, _) => MechanicsCatalogue.AddRegistryEntries(database));

    private static BlockEffectData Scissors(BlockColor color) => new() { Type = BlockEffectType.Scissors, ScissorsColor = color };

    /// <summary>A red block tied by blue ropes at (2, 1); blue blocks with blue scissors at (4, 1) and (5, 1), right of them the blue gate.</summary>
    private static LevelSketch Roped(params BlockColor[] ropes) => new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
        .Block(BlockType.Single, BlockColor.Red, 2, 1, new BlockEffectData { Type = BlockEffectType.Ropes, RopesColors = [.. ropes] })
        .Block(BlockType.Single, BlockColor.Blue, 4, 1, Scissors(BlockColor.Blue))
        .Block(BlockType.Single, BlockColor.Blue, 5, 1, Scissors(BlockColor.Blue));

    private static void DragOut(BoardHarness game, LevelBlockBehavior block, int cells)
    {
        game.PressOn(block);
        game.DragSmoothly(new Vector3(cells, 0f, 0f), frames: 8, holdFrames: 2);
        game.Release();
        Assert.True(block.IsCollected);
    }

    [Fact]
    public void Scissors_fly_to_the_rope_and_cut_it_and_only_then_is_the_block_free()
    {
        using var game = Start(Roped(BlockColor.Blue));
        var roped = game.BlockAt(2, 1);
        var ropes = roped.Effects.OfType<RopeEffectBehavior>().Single();
        var rope = ropes.Ropes.Single();
        var label = ropes.GetComponent<CounterLabel>()!;
        var cutter = game.BlockAt(5, 1);
        var scissors = cutter.Effects.OfType<ScissorsEffectBehavior>().Single().ScissorsMovementBehavior!;
        game.Frames(2);
        Assert.Equal("1", label.Shown);
        Assert.False(roped.CanBeClicked());

        DragOut(game, cutter, 1);
        game.Seconds(0.3f);
        Assert.True(scissors.IsLinked);
        Assert.Same(rope, scissors.LinkedRopeBehavior);
        Assert.True(rope.IsCut); // claimed at once
        Assert.NotSame(cutter.Transform, scissors.Transform.Parent); // off the leaving block
        Assert.Single(ropes.Ropes); // but not cut yet
        Assert.False(roped.CanBeClicked());

        game.Seconds(1.2f);
        Assert.True(scissors.SceneObject.IsDestroyed);
        Assert.Empty(ropes.Ropes);
        Assert.True(roped.CanBeClicked());
        Assert.Null(label.Shown);
        game.Seconds(RopeEffectBehavior.RELEASE_DURATION);
        Assert.False(ropes.IsActive);

        // The free block leaves as any block does; the other blue one has no rope left to go to.
        var last = game.BlockAt(4, 1);
        var idle = last.Effects.OfType<ScissorsEffectBehavior>().Single().ScissorsMovementBehavior!;
        DragOut(game, last, 2);
        game.Frames(2);
        Assert.False(idle.IsLinked);
        game.PressOn(roped);
        game.DragSmoothly(new Vector3(-1f, 0f, 0f), frames: 8, holdFrames: 2);
        game.Release();
        game.Seconds(1f);
        Assert.True(game.Flow.IsWon);
    }

    [Fact]
    public void Two_pairs_of_scissors_in_flight_together_cut_two_different_ropes()
    {
        using var game = Start(Roped(BlockColor.Blue, BlockColor.Blue));
        var roped = game.BlockAt(2, 1);
        var ropes = roped.Effects.OfType<RopeEffectBehavior>().Single();
        var first = game.BlockAt(5, 1);
        var second = game.BlockAt(4, 1);
        var flights = new[] { first, second }.Select(b => b.Effects.OfType<ScissorsEffectBehavior>().Single().ScissorsMovementBehavior!).ToArray();

        DragOut(game, first, 1);
        DragOut(game, second, 2); // well inside the first pair's flight
        Assert.All(flights, f => Assert.True(f.IsLinked));
        Assert.Equal([0, 1], flights.Select(f => f.LinkedRopeBehavior!.Index).Order());
        Assert.Equal("2", ropes.GetComponent<CounterLabel>()!.Shown);

        game.Seconds(1.5f);
        Assert.Empty(ropes.Ropes);
        Assert.True(roped.CanBeClicked());
    }

    /// <summary>Reds at (1, 1) and (5, 1), each under a red gate; the blue gate at the bottom has doors.</summary>
    private static LevelSketch Doors(bool open) => new LevelSketch(
            "#r###r#",
            "#.....#",
            "###b###")
        .Block(BlockType.Single, BlockColor.Red, 1, 1)
        .Block(BlockType.Single, BlockColor.Red, 5, 1)
        .Block(BlockType.Single, BlockColor.Blue, 3, 1)
        .GateEffect(3, 0, new GateEffectData { Type = GateEffectType.Doors, IsOpened = open });

    [Fact]
    public void Doors_flip_once_for_two_blocks_leaving_together_and_again_for_the_next()
    {
        using var game = Start(Doors(open: false));
        var doors = game.Level.EnvironmentSpawner.Gates.SelectMany(g => g.Effects).OfType<DoorsGateEffectBehavior>().Single();
        var visuals = (DoorsGateDefaultVisualsBehavior)doors.VisualsBehavior!;
        var blue = game.BlockAt(3, 1);
        game.Frames(2);
        Assert.Equal(1f, visuals.Depth, 3);

        // Both reds stand at their gates: let them go in one frame, as a group's members are let go.
        foreach (var red in new[] { game.BlockAt(1, 1), game.BlockAt(5, 1) })
        {
            Assert.True(LevelController.TryToCollectBlock(red, game.Level.Model.CreateMatrix(red.Model!)));
        }

        Assert.True(doors.IsOpened);
        game.Seconds(0.6f);
        Assert.Equal(0.1f, visuals.Depth, 3); // slid open

        game.PressOn(blue);
        game.DragBy(Vector3.Zero, 3);
        game.Release(2);
        game.Seconds(1f);
        Assert.True(blue.IsCollected);
        Assert.True(game.Flow.IsWon);
        Assert.False(doors.IsOpened); // its own exit shut them again
        Assert.Equal(1f, visuals.Depth, 3);
    }

    [Fact]
    public void Doors_open_and_shut_on_a_fresh_board_without_allocating()
    {
        using var game = Start(Doors(open: false));
        var doors = game.Level.EnvironmentSpawner.Gates.SelectMany(g => g.Effects).OfType<DoorsGateEffectBehavior>().Single();
        var visuals = (DoorsGateDefaultVisualsBehavior)doors.VisualsBehavior!;
        // The game's tweens are running already (the host of every tween is made by the first one).
        Skedra.Game.Frame.Tweening.Tween.DelayedCall(0.01f, static () => { });
        game.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        visuals.Open();
        var opening = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Seconds(0.6f);
        var open = visuals.Depth;
        before = GC.GetAllocatedBytesForCurrentThread();
        visuals.Close();
        var closing = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Seconds(0.6f);

        Assert.Equal((0L, 0L), (opening, closing));
        Assert.Equal(0.1f, open, 3);
        Assert.Equal(1f, visuals.Depth, 3);
    }

    [Theory]
    // gate sizes of the records, the gate's size, the record chosen
    [InlineData(new[] { 1, 2, 3 }, 2, 1)]
    [InlineData(new[] { 1, 2, 3 }, 5, 2)]
    [InlineData(new[] { 1, 3 }, 2, 0)] // a tie goes to the earlier
    [InlineData(new[] { 3, 1 }, 2, 0)]
    [InlineData(new int[0], 2, -1)]
    public void Door_visuals_are_those_of_the_nearest_gate_size(int[] sizes, int gateSize, int expected)
    {
        var records = sizes.Select(s => new DoorsVisualsData(s, o => o.AddComponent<DoorsGateDefaultVisualsBehavior>())).ToList();
        var chosen = DoorsGateEffectBehavior.ChooseVisuals(records, gateSize);
        Assert.Equal(expected, chosen == null ? -1 : records.IndexOf(chosen));
    }
}
