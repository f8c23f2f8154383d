/*
 * Plays whole drags on small boards drawn as text, to check blocks carried along by an effect,
 * cell objects that stop a block and hear picks, and the camera's framing. Each test builds a
 * level, starts a harness around it, drives it by press, drag and release, and then reads
 * positions and flags. The two private classes at the end are test doubles: the harness callback
 * registers them as templates and adds matching database entries, so the running board creates
 * them itself from the level's data.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

public sealed class LinkedAndInteractableTests
{
    /// <summary>
    /// The top row comes first while y counts up from the bottom, so the gate '0' in the fourth of
    /// six rows sits at (6, 2), level with the blocks placed at y = 2.
    /// </summary>
    private static readonly string[] Room =
    [
        "#######",
        "#_____#",
        "#_____#",
        "#_____0",
        "#_____#",
        "#######",
    ];

    [Fact]
    public void A_block_that_moves_others_carries_them_and_leaves_when_a_carried_one_reaches_its_gate()
    {
        var level = BoardLevels.WithBlocks(Room, (1, 2, BlockType.Single, BlockColor.Blue), (2, 2, BlockType.Single, BlockColor.Red));
        // The effect's type must match the database entry added below, since that entry leads the
        // board from the level's data to the carrier template.
        level.At(1, 2).BlockEffects.Add(new BlockEffectData { Type = BlockEffectType.Combines, CombineGroupID = 1 });
        using var board = BoardHarness.Start(level, (database, templates) =>
        {
            templates.Register("Test Carrier", o => o.AddComponent<CarrierEffect>());
            database.Effects.Add(new LevelBlockEffectData { Type = BlockEffectType.Combines, Template = "Test Carrier" });
        });
        var holder = board.BlockAt(1, 2);
        // The partner can be set only now, because the block behaviours do not exist until the
        // board has started; it must also be set before the press, whose outcome depends on it.
        var carried = board.BlockAt(2, 2);
        ((CarrierEffect)holder.Effects[0]).Partner = carried;

        board.PressOn(holder);
        Assert.Single(board.Movement.LinkedObjects);
        // The offset is measured from the held block: (2, 2) less (1, 2) gives one cell to the
        // right. The holder is in the effect's list too, but gets no entry here.
        Assert.Equal(new Vector3(1, 0, 0), board.Movement.LinkedObjects[0].Offset);
        // From x = 1 the drag aims at 4.2, which brings the carried block to about 5.2, next to
        // the gate at x = 6.
        board.DragSmoothly(new Vector3(3.2f, 0, 0f), frames: 30, holdFrames: 10);

        // The red one reached the red gate on the right: the drag let go by itself, the blue one stays.
        Assert.True(carried.IsCollected);
        Assert.False(holder.IsCollected);
        Assert.False(board.Movement.IsBlockPicked);
        // The holder rests on the whole cell 4, although the pointer went on to 4.2 and no release
        // was called.
        Assert.Equal(new Vector3(4, 0, 2), holder.Transform.Position);
    }

    [Fact]
    public void Interactable_objects_decide_whether_a_dragged_block_may_cross_and_hear_picks_and_releases()
    {
        string[] room =
        [
            "#######",
            "#_____#",
            "#__I__#",
            "#_____#",
            "#######",
        ];
        var level = BoardLevels.WithBlocks(room, (1, 2, BlockType.Single, BlockColor.Red));
        var journal = new List<string>();
        using var board = BoardHarness.Start(level, (database, templates) =>
        {
            // The shared journal is put in place while the template's object is being built,
            // before OnCreated runs; otherwise the "created" entry would land in the object's own
            // default list.
            templates.Register("Test Post", o => o.AddComponent<PostObject>().Journal = journal);
            database.InteractableObjects.Add(new LevelInteractableObjectData { Type = InteractableObjectType.ColorObstacle, Template = "Test Post" });
        });
        var block = board.BlockAt(1, 2);
        var post = Assert.Single(board.Level.InteractableObjects);
        Assert.Equal(new CellPosition(3, 2), post.Position);
        // The entry carries the real cell, so the position is already set when OnCreated is
        // called.
        Assert.Equal(["created (3, 2)"], journal);

        board.PressOn(block);
        Assert.Equal(MovementMatrix.STATUS_OCCUPIED, board.Movement.MovementMatrix!.Matrix[3, 2]);
        // The drag asks for x = 4, but the post's cell at x = 3 is occupied, so the block stops at
        // x = 2.
        board.DragSmoothly(new Vector3(3f, 0, 0));
        Assert.Equal(2f, block.Transform.Position.X, 3);
        board.Release();

        // Comparing the full list also rules out repeated calls, such as a second "picked" during
        // the drag.
        Assert.Equal(["created (3, 2)", "picked", "released"], journal);
    }

    [Fact]
    public void The_camera_frames_the_whole_board()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(Room, (1, 2, BlockType.Single, BlockColor.Red)));
        // Room is 7 by 6 cells, so the corner cells' centres lie at 0 and 6 across and at 0 and 5
        // in depth.
        foreach (var corner in new[] { new Vector3(0, 0.5f, 0), new Vector3(6, 0.5f, 0), new Vector3(0, 0.5f, 5), new Vector3(6, 0.5f, 5) })
        {
            var p = board.Camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, 1080f);
            Assert.InRange(p.Y, 0f, 1920f);
        }

        var left = board.Camera.WorldToScreenPoint(new Vector3(0, 0.5f, 2.5f));
        var right = board.Camera.WorldToScreenPoint(new Vector3(6, 0.5f, 2.5f));
        // Fitting on the screen is not enough, as a tiny board would pass that too: the outer
        // columns must be more than 648 pixels apart.
        Assert.True(right.X - left.X > 1080f * 0.6f, $"the board is framed too small: {right.X - left.X} px of 1080");
    }

    private sealed class CarrierEffect : BlockEffectBehavior
    {
        public LevelBlockBehavior? Partner { get; set; }

        public override bool MoveMultiplyObjects => true;

        /// <summary>
        /// The block that owns the effect comes first in the list, and stands alone until a partner
        /// is set.
        /// </summary>
        public override List<LevelBlockBehavior> GetLinkedBlocks() => Partner == null ? [LinkedBlock!] : [LinkedBlock!, Partner];
    }

    private sealed class PostObject : InteractableObjectBehavior
    {
        public List<string> Journal { get; set; } = [];

        public override void OnCreated() => Journal.Add($"created {Position}");

        public override void OnBlockPicked(LevelBlockBehavior block) => Journal.Add("picked");

        public override void OnBlockReleased(LevelBlockBehavior block) => Journal.Add("released");
    }
}
