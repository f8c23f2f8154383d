/*
 * Plays drags on a headless board and checks where the held block travels, where it settles and
 * what the movement matrix records. A typical test starts a BoardHarness, presses on a block,
 * drags by world offsets measured from the press point and releases. Some tests instead set the
 * block's transform and call LevelController.OnObjectReleased, to test settling from an exact
 * position. OverlapWatcher runs as a component inside the scene and inspects the block at each
 * physics step, including positions a check after the drag would miss.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

public sealed class DragTests
{
    /// <summary>
    /// The block starts at (2, 3) and the target is start plus offset, rounded: 2 + 1.3 = 3.3
    /// settles in column 3, 2 + 1.7 = 3.7 in column 4, and (1.4, 4.6) on (1, 5).
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0f, 3, 3)]
    [InlineData(1.7f, 0f, 4, 3)]
    [InlineData(2.2f, 0.4f, 4, 3)]
    [InlineData(-0.6f, 1.6f, 1, 5)]
    public void Block_follows_the_finger_and_settles_on_the_nearer_cell(float dx, float dz, int expectedX, int expectedZ)
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(2, 3);

        board.PressOn(block);
        Assert.True(board.Movement.IsBlockPicked);
        board.DragSmoothly(new Vector3(dx, 0f, dz));
        // The held block trails the finger in free space (drawn onto a cell only when the finger rests near one).
        Assert.InRange(Vector3.Distance(block.Transform.Position, new Vector3(2 + dx, 0, 3 + dz)), 0f, 0.25f);

        board.Release();
        Assert.False(board.Movement.IsBlockPicked);
        Assert.Equal(new Vector3(expectedX, 0, expectedZ), block.Transform.Position);
        // The matrix stays available after the release and must show the move: the new cell taken
        // and the start cell given back.
        Assert.Equal(MovementMatrix.STATUS_OCCUPIED, board.Movement.MovementMatrix!.Matrix[expectedX, expectedZ]);
        Assert.Equal(MovementMatrix.STATUS_FREE, board.Movement.MovementMatrix!.Matrix[2, 3]);
    }

    /// <summary>
    /// 2.5 and 3.5 are exact in binary, so they are true ties. Rounding halves up would put the
    /// first on 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(2.49f, 2f)]
    public void A_block_let_go_exactly_half_way_lands_on_the_even_cell(float x, float expected)
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(2, 3);
        board.PressOn(block);

        // The position is set by hand and released without running a frame, so the drag has no
        // chance to pull the block away from the exact half.
        block.Transform.Position = new Vector3(x, 0f, 3f);
        LevelController.OnObjectReleased();

        Assert.Equal(new Vector3(expected, 0f, 3f), block.Transform.Position);
    }

    [Fact]
    public void A_block_let_go_where_its_nearest_cell_is_taken_goes_back_to_the_last_cell_it_stood_on()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red), (3, 3, BlockType.Single, BlockColor.Blue)));
        var block = board.BlockAt(2, 3);
        board.PressOn(block);

        // Put over its neighbour from outside the drag: the nearest cell is the blue block's.
        block.Transform.Position = new Vector3(2.9f, 0f, 3f);
        // 2.9 rounds to column 3, which the blue block holds, so settling has to fall back to (2,
        // 3).
        LevelController.OnObjectReleased();

        Assert.Equal(new Vector3(2, 0, 3), block.Transform.Position);
        // The logical cell is checked apart from the drawn position, as the two are stored
        // separately.
        Assert.Equal(new CellPosition(2, 3), block.MatrixPosition);
        Assert.Equal(MovementMatrix.STATUS_OCCUPIED, board.Movement.MovementMatrix!.Matrix[2, 3]);
    }

    [Fact]
    public void Picking_a_block_without_moving_the_finger_leaves_it_on_its_cell()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(2, 3);
        board.PressOn(block);
        // The finger touches the top of the block, and its ray may meet the ground at another
        // point. Thirty frames of holding would show a block that drifts towards that point.
        board.Frames(30);
        Assert.Equal(new Vector3(2, 0, 3), block.Transform.Position);
    }

    /// <summary>
    /// The block starts at (1, 1), in the corner between the left and bottom walls. An offset of
    /// (-2, 2) aims at (-1, 3), and only the z part can be reached.
    /// </summary>
    [Theory]
    // Up and left into the left wall: only z is free.
    [InlineData(-2f, 2f, 1f, 3f)]
    // Down and right into the bottom wall: only x is free.
    [InlineData(2f, -2f, 3f, 1f)]
    public void A_diagonal_drag_into_a_wall_slides_along_the_free_axis(float dx, float dz, float expectedX, float expectedZ)
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (1, 1, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(1, 1);
        board.PressOn(block);

        // Collected over all the frames, because the release snaps to a cell and would hide a
        // small drift into the wall.
        bool blockedAxisMoved = false;
        for (int i = 1; i <= 30; i++)
        {
            board.DragBy(new Vector3(dx, 0, dz) * (i / 30f));
            var p = block.Transform.Position;
            // A negative dx means the left wall blocks x; otherwise the bottom wall blocks z.
            blockedAxisMoved |= dx < 0 ? MathF.Abs(p.X - 1f) > 1e-4f : MathF.Abs(p.Z - 1f) > 1e-4f;
        }

        // Holds the finger still so the block can catch up before it is released.
        board.DragBy(new Vector3(dx, 0, dz), 20);
        board.Release();

        Assert.False(blockedAxisMoved);
        Assert.Equal(new Vector3(expectedX, 0, expectedZ), block.Transform.Position);
    }

    [Fact]
    public void A_finger_that_jumps_five_cells_moves_the_block_at_most_one_and_a_half_per_step()
    {
        string[] wide =
        [
            "##########",
            "#________#",
            "#________#",
            "#________#",
            "##########",
        ];
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(wide, (1, 2, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(1, 2);
        board.PressOn(block);

        var previous = block.Transform.Position;
        var steps = new List<float>();
        // The finger jumps once. The later calls repeat the same offset, so it stays put while the
        // block follows. Each call runs one frame of one physics step, which makes the distance
        // per frame the distance per step.
        board.DragBy(new Vector3(5f, 0, 0));
        steps.Add(Vector3.Distance(previous, block.Transform.Position));
        for (int i = 0; i < 10; i++)
        {
            previous = block.Transform.Position;
            board.DragBy(new Vector3(5f, 0, 0));
            steps.Add(Vector3.Distance(previous, block.Transform.Position));
        }

        Assert.All(steps, s => Assert.InRange(s, 0f, 1.5f + 1e-3f));
        Assert.True(steps[0] > 0.5f, $"the block should start moving at once, moved {steps[0]}");
        // The goal is 1 + 5 = 6. At no more than 1.5 per step this takes at least four steps, and
        // eleven are run.
        Assert.InRange(block.Transform.Position.X, 5.9f, 6.1f);
    }

    [Fact]
    public void A_long_random_drag_never_overlaps_a_block_or_a_wall_at_any_physics_step()
    {
        string[] room =
        [
            "#########",
            "#_______#",
            "#__O____#",
            "#_______#",
            "#____O__#",
            "#_______#",
            "#_______#",
            "#########",
        ];
        var level = BoardLevels.WithBlocks(room,
            (1, 1, BlockType.LType_B1, BlockColor.Red),
            (5, 1, BlockType.Single, BlockColor.Blue),
            (6, 5, BlockType.Double_Vertical, BlockColor.Yellow),
            (2, 4, BlockType.Single, BlockColor.Pink),
            (4, 6, BlockType.Double_Horizontal, BlockColor.Purple));
        using var board = BoardHarness.Start(level);
        var held = board.BlockAt(1, 1);
        var watcher = new SceneObject("Overlap Watcher").AddComponent<OverlapWatcher>();
        // These properties must be set before the next frame, because FixedUpdate uses Level and
        // Block without a null check.
        watcher.Level = level;
        watcher.Block = held;
        // The held block is left out, or it would be reported as overlapping itself.
        watcher.Others = board.Level.ActiveBlocks.Where(b => b != held).ToList();

        // A fixed seed repeats the same path on each run, so a failure can be reproduced.
        var random = new Random(1234);
        board.PressOn(held);
        var finger = Vector3.Zero;
        for (int i = 0; i < 1500; i++)
        {
            // Mostly small wiggles, now and then a jump across the board.
            var move = random.Next(12) == 0
                ? new Vector3(random.NextSingle() * 10f - 5f, 0, random.NextSingle() * 10f - 5f)
                : new Vector3(random.NextSingle() * 0.6f - 0.3f, 0, random.NextSingle() * 0.6f - 0.3f);
            // The limits apply to the offset from the press. For a block from (1, 1) they allow
            // targets from -2 to 9 on both axes, past the walls of the 9 by 8 room, while keeping
            // the finger from wandering off for good.
            finger = Vector3.Clamp(finger + move, new Vector3(-3, 0, -3), new Vector3(8, 0, 8));
            board.DragBy(finger);
        }

        // An empty overlap list would also result from a watcher that never ran or a block that
        // never moved, so both are ruled out first.
        Assert.True(watcher.StepsChecked >= 1500);
        Assert.True(watcher.DistanceTravelled > 20f, $"the drag should have gone somewhere, went {watcher.DistanceTravelled}");
        Assert.Empty(watcher.Overlaps);
    }

    [Fact]
    public void A_touch_on_a_block_that_cannot_be_clicked_shakes_it_and_picks_nothing()
    {
        var level = BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red));
        level.At(2, 3).BlockEffects.Add(new BlockEffectData { Type = BlockEffectType.Chain, KeysAmount = 1 });
        // The callback runs before the scene is built, so the effect and its template are known by
        // the time the block is created. The template name has to be the same in both calls.
        using var board = BoardHarness.Start(level, (database, templates) =>
        {
            templates.Register("Test Unclickable", o => o.AddComponent<UnclickableEffect>());
            database.Effects.Add(new LevelBlockEffectData { Type = BlockEffectType.Chain, Template = "Test Unclickable" });
        });
        var block = board.BlockAt(2, 3);
        Assert.False(block.CanBeClicked());

        board.PressOn(block);
        float furthest = 0f;
        // PressOn has already run a frame, so the first reading is taken before stepping again.
        for (int i = 0; i < 6; i++)
        {
            furthest = MathF.Max(furthest, Vector3.Distance(block.Transform.Position, new Vector3(2, 0, 3)));
            board.Frames(1);
        }

        board.Release(10);
        Assert.False(board.Movement.IsBlockPicked);
        // A null matrix shows that no drag was prepared, beyond the block not being marked as
        // picked.
        Assert.Null(board.Movement.MovementMatrix);
        // The lower bound proves that the block did shake, and the upper one keeps the shake
        // small.
        Assert.InRange(furthest, 0.001f, LevelBlockBehavior.SHAKE_MAGNITUDE * 1.5f);
        Assert.Equal(new Vector3(2, 0, 3), block.Transform.Position);
    }

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_does_not_leave_the_block_held()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        var block = board.BlockAt(2, 3);
        board.Host.Input.MovePointer(board.ScreenOf(new Vector3(2, BoardLook.BLOCK_TOP, 3)));
        // Press and release both arrive before the next frame, so that one frame has to handle the
        // pair.
        board.Host.Input.Click();
        board.Frames(1);

        // Shows that the tap did reach the block; otherwise the test would also pass if the input
        // had been lost.
        Assert.True(board.Flow.IsGameActivated);
        Assert.False(board.Movement.IsBlockPicked);
        // A block still held would follow the finger to (5, 5) during these frames.
        board.Host.Input.MovePointer(board.ScreenOf(new Vector3(5, 0, 5)));
        board.Frames(20);
        Assert.Equal(new Vector3(2, 0, 3), block.Transform.Position);
    }

    [Fact]
    public void Releasing_the_finger_with_nothing_held_does_nothing()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        // Cell (4, 4) is open floor, so the press hits no block.
        board.Host.Input.MovePointer(board.ScreenOf(new Vector3(4, 0, 4)));
        board.Host.Input.Press();
        board.Frames(2);
        board.Release(2);
        Assert.False(board.Movement.IsBlockPicked);
        // Unlike a tap on a block, a touch on bare floor leaves the game not activated.
        Assert.False(board.Flow.IsGameActivated);
        Assert.Equal(new Vector3(2, 0, 3), board.BlockAt(2, 3).Transform.Position);
    }

    private sealed class UnclickableEffect : BlockEffectBehavior
    {
        /// <summary>
        /// One effect that answers false is enough to make CanBeClicked false for its block.
        /// </summary>
        public override bool IsClickable => false;
    }
}

/// <summary>After every physics step, checks the held block's drawn footprint against walls, obstacles and other blocks.</summary>
internal sealed class OverlapWatcher : Component
{
    /// <summary>
    /// Null until the first step, so no distance is counted before there is a previous position.
    /// </summary>
    private Vector3? last;

    public LevelData? Level { get; set; }

    public LevelBlockBehavior? Block { get; set; }

    public List<LevelBlockBehavior> Others { get; set; } = [];

    /// <summary>
    /// Overlaps are gathered as text with their step number, so the final assertion can show where
    /// in the drag they happened.
    /// </summary>
    public List<string> Overlaps { get; } = [];

    public int StepsChecked { get; private set; }

    public float DistanceTravelled { get; private set; }

    /// <summary>
    /// A high order places this check late in the step, so that it judges the position the drag has
    /// left behind.
    /// </summary>
    public override int ExecutionOrder => 1000;

    protected override void FixedUpdate()
    {
        var p = Block!.Transform.Position;
        StepsChecked++;
        if (last is { } l)
        {
            DistanceTravelled += Vector3.Distance(l, p);
        }

        last = p;
        var taken = new HashSet<CellPosition>(Others.SelectMany(o => o.GetOccupiedCells()));
        // Adds the fixed cells that must stay clear. Elements of type Block are not added, because
        // the cells of the other blocks come from their current positions above.
        foreach (var e in Level!.LevelElements)
        {
            if (e.Type is ElementType.Border or ElementType.Gate or ElementType.Obstacle or ElementType.Empty)
            {
                taken.Add(e.Position);
            }
        }

        // Figure cells lie in x and y, and their y is laid along world z.
        foreach (var cell in Block.Figure.FilledCells())
        {
            float x = p.X + cell.X, z = p.Z + cell.Y;
            // A square of 0.97 touches a full cell when the centres are closer than 0.485 + 0.5 =
            // 0.985, so the limit of 0.98 leaves 0.005 of slack. Both axes must be under it: next
            // to a wall at x = 4, a cell at 3.01 is clear and one at 3.03 in the same row
            // overlaps.
            foreach (var t in taken)
            {
                // Block cells are tested as squares of 0.97; a few thousandths of slack for rounding.
                if (MathF.Abs(x - t.X) < 0.98f && MathF.Abs(z - t.Y) < 0.98f)
                {
                    Overlaps.Add($"step {StepsChecked}: cell ({x:0.###}, {z:0.###}) overlaps {t}");
                }
            }
        }
    }
}
