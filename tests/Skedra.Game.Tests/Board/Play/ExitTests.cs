/*
 * Exits are checked on small boards built from text rooms, where the last string is row 0 and
 * digits in the outer wall are gates. A test starts a board, presses a block and releases it
 * beside a gate, or drags it or just holds it there. It reads IsCollected straight away, then lets
 * time run for the slide that follows. The two are separate: a block counts as collected at once,
 * while its view moves, hides and wins the level only later. Each board is disposed at the end of
 * its test.
 */
using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

public sealed class ExitTests
{
    /// <summary>A room with a three-cell red gate on the left wall, rows 1 to 3.</summary>
    internal static readonly string[] LeftGateRoom =
    [
        "######",
        "#____#",
        "0____#",
        "0____#",
        "0____#",
        "######",
    ];

    /// <summary>
    /// The y given is the lowest row of the block, and the gate spans rows 1 to 3. A triple at 1
    /// fills rows 1 to 3 and fits; at 2 it would need row 4, which is wall. A double at 3 fails the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Triple_Vertical, 1, true)]
    [InlineData(BlockType.Triple_Vertical, 2, false)]
    [InlineData(BlockType.Double_Vertical, 1, true)]
    [InlineData(BlockType.Double_Vertical, 2, true)]
    [InlineData(BlockType.Double_Vertical, 3, false)]
    [InlineData(BlockType.Single, 4, false)]
    public void A_block_leaves_only_where_the_gate_covers_its_whole_side(BlockType type, int y, bool exits)
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(LeftGateRoom, (1, y, type, BlockColor.Red)));
        var block = board.BlockAt(1, y);

        board.PressOn(block);
        board.Release();

        Assert.Equal(exits, block.IsCollected);
        Assert.Equal(exits, board.Level.AllBlocksCleared);
        // A refused block is watched for a further second, since a slide that began late would not
        // show in the checks above.
        if (!exits)
        {
            board.Seconds(1f);
            Assert.Equal(new Vector3(1, 0, y), block.Transform.Position);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_L_block_leaves_unless_another_block_sits_in_its_notch(bool notchTaken, bool exits)
    {
        string[] room =
        [
            "####",
            "#__0",
            "#__0",
            "#__0",
            "####",
        ];
        // The floor is only columns 1 and 2, with the gate in column 3 over rows 1 to 3. The cell
        // (2, 3) lies between the tall side of the L and the gate, so a block there bars the way
        // out although it overlaps nothing.
        var blocks = new List<(int, int, BlockType, BlockColor)> { (1, 1, BlockType.LType_L1, BlockColor.Red) };
        if (notchTaken)
        {
            blocks.Add((2, 3, BlockType.Single, BlockColor.Blue));
        }

        using var board = BoardHarness.Start(BoardLevels.WithBlocks(room, blocks.ToArray()));
        var block = board.BlockAt(1, 1);
        board.PressOn(block);
        board.Release();
        Assert.Equal(exits, block.IsCollected);
    }

    [Theory]
    // Bottom-left corner with gates left and below: Left comes first.
    [InlineData(1, 1, -1f, 0f)]
    // Top-right corner with gates right and above: Right comes first.
    [InlineData(3, 3, 1f, 0f)]
    public void A_block_touching_two_gates_leaves_through_the_first_in_direction_order(int x, int y, float dirX, float dirZ)
    {
        string[] room =
        [
            "##00#",
            "#___0",
            "#___0",
            "0___#",
            "#00##",
        ];
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(room, (x, y, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(x, y);
        // Counting the calls, rather than setting a flag, is what shows a second collection on the
        // extra release below.
        int collected = 0;
        block.BlockCollected.Add(() => collected++);

        board.PressOn(block);
        board.Release();
        // Half a second outlasts the quarter-second slide of a single block, so the second release
        // comes when the block is already hidden one cell further out.
        board.Seconds(0.5f);
        // A second release on the same spot must not collect it again.
        LevelController.OnObjectReleased();

        Assert.Equal(1, collected);
        Assert.Equal(new Vector3(x + dirX, 0, y + dirZ), block.Transform.Position);
        Assert.False(block.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_block_of_the_wrong_colour_stays_where_it_was_put_down()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(LeftGateRoom, (1, 2, BlockType.Single, BlockColor.Blue)));
        var block = board.BlockAt(1, 2);
        board.PressOn(block);
        board.Release(30);
        Assert.False(block.IsCollected);
        Assert.Equal(new Vector3(1, 0, 2), block.Transform.Position);
        Assert.Single(board.Level.ActiveBlocks);
    }

    [Fact]
    public void A_held_block_that_reaches_its_gate_leaves_without_the_finger_lifting()
    {
        // The block starts two cells from column 1, the one beside the gate. The drag of 2.2 goes
        // slightly past that, so the block is pressed against the gate side, and Release is not
        // called anywhere in this test.
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(LeftGateRoom, (3, 2, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(3, 2);
        board.PressOn(block);
        board.DragSmoothly(new Vector3(-2.2f, 0, 0), frames: 20, holdFrames: 10);

        Assert.True(block.IsCollected);
        Assert.False(board.Movement.IsBlockPicked);
        // The input is still pressed while the movement has let go of the block, which proves that
        // the exit came from the watch and not from a lifted finger.
        Assert.True(board.Host.Input.IsPressed);
    }

    [Fact]
    public void The_gate_watch_runs_at_frame_rates_whose_physics_steps_miss_every_third_frame()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(LeftGateRoom, (1, 2, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(1, 2);
        var stepFrames = new List<int>();
        var recorder = new Skedra.Engine.SceneObject("Step Recorder").AddComponent<FrameRecorder>();
        recorder.Frames = stepFrames;

        // 150 frames per second over 50 physics steps: one step every third frame, here never on a multiple of 3.
        const float delta = 1f / 150f;
        // Shifts the frame count until physics steps fall on frames that are not multiples of 3.
        // The tiny delta matters: a few frames of 0.0001 s add almost nothing towards the 0.02 s
        // that one step needs.
        while ((board.Host.Time.FrameCount + 1) % 3 != 1)
        {
            board.Frames(1, 0.0001f);
        }

        board.PressOn(block);
        // Sixty frames at 1/150 s are 0.4 s, or about 20 physics steps. A watch that waited for a
        // step on a frame divisible by 3 would not run once in that time.
        for (int i = 0; i < 60 && !block.IsCollected; i++)
        {
            board.Frames(1, delta);
        }

        // The list must hold something, because the next check would also pass on an empty one.
        // Together they confirm the timing this test relies on before the result is judged.
        Assert.NotEmpty(stepFrames);
        Assert.DoesNotContain(stepFrames, f => f % 3 == 0);
        Assert.True(block.IsCollected);
    }

    [Fact]
    public void A_two_wide_exit_takes_half_a_second_and_the_level_is_won_when_the_last_slide_ends()
    {
        string[] room =
        [
            "#00####",
            "#_____8",
            "#_____#",
            "#_____#",
            "#######",
        ];
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(room,
            (1, 3, BlockType.Double_Horizontal, BlockColor.Red),
            (5, 3, BlockType.Single, BlockColor.Blue)));
        // The wide block leaves upwards through the two gate cells above it, and the single one to
        // the right. Both are collected before any slide ends, so the win below depends on the
        // slides alone.
        var wide = board.BlockAt(1, 3);
        var single = board.BlockAt(5, 3);

        board.PressOn(wide);
        board.Release();
        Assert.True(wide.IsCollected);
        board.Frames(5);
        board.PressOn(single);
        board.Release();
        Assert.True(single.IsCollected);

        // 0.14 s after the wide block went: the single block's quarter-second slide ends first.
        board.Seconds(0.28f);
        Assert.False(single.SceneObject.ActiveSelf);
        Assert.True(wide.SceneObject.ActiveSelf);
        Assert.False(board.Flow.IsWon);

        // The wide block is now about 0.14 + 0.28 + 0.04 = 0.46 s into its slide, just short of
        // half a second. The next 0.08 s takes it to about 0.54 s, past the end.
        board.Seconds(0.04f);
        Assert.True(wide.SceneObject.ActiveSelf);
        Assert.False(board.Flow.IsWon);
        board.Seconds(0.08f);
        Assert.False(wide.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 4), wide.Transform.Position);
        Assert.True(board.Flow.IsWon);
        Assert.False(Skedra.Game.Board.RaycastController.IsActive);
    }

    [Fact]
    public void A_leaving_block_is_clipped_at_the_gate_mouth_and_bursts_there_until_its_slide_ends()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(LeftGateRoom, (1, 2, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(1, 2);
        board.PressOn(block);
        board.Release(1);

        var renderer = block.MeshRenderer!;
        Assert.Equal(1f, renderer.Properties.GetFloat(BlockClip.CLIPPING_ENABLED));
        // The normal points along +X, back into the room, because the block leaves to the left.
        // The plane at 0.45 lies just on the gate side of 0.5, the midpoint between the gate at 0
        // and the block at 1.
        Assert.Equal(new Vector4(1, 0, 0, 0), renderer.Properties.GetVector(BlockClip.CLIP_PLANE_NORMAL));
        Assert.Equal(0.45f, renderer.Properties.GetVector(BlockClip.CLIP_PLANE_POSITION).X, 3);
        var burst = Assert.Single(Skedra.Game.Frame.Particles.ParticlesController.ActiveParticles);
        Assert.Equal(new Vector3(0, 0, 2), burst.ParticleSystem!.Transform.Position);
        board.Seconds(0.3f);
        // After the slide the clip values must be gone from the renderer, or the hidden block
        // would keep its cut.
        Assert.True(renderer.Properties.IsEmpty);
    }

    /// <summary>
    /// Notes the frame number once per physics step, so a frame without a step leaves no entry. The
    /// test swaps in its own list to read the result directly.
    /// </summary>
    private sealed class FrameRecorder : Skedra.Engine.Component
    {
        public List<int> Frames { get; set; } = [];

        protected override void FixedUpdate() => Frames.Add(Skedra.Engine.Time.FrameCount);
    }
}
