using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board.Play;

/// <summary>
/// A pick reuses the last drag's grid: picking up, dragging and putting down a block on a warm board allocates
/// nothing, and the reused grid is written afresh, so it shows where the blocks stand now.
/// </summary>
public class PickAllocationTests
{
    [Fact]
    public void A_second_drag_reuses_the_grid_written_afresh_and_allocates_nothing()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom,
            (2, 3, BlockType.Single, BlockColor.Red), (4, 5, BlockType.Single, BlockColor.Blue)));
        var red = board.BlockAt(2, 3);
        var blue = board.BlockAt(4, 5);

        // First drag (warms the code paths): red moves one cell to the right.
        board.PressOn(red);
        var grid = board.Movement.MovementMatrix;
        board.DragSmoothly(new Vector3(1f, 0f, 0f), frames: 10, holdFrames: 10);
        board.Release(5);
        Assert.Equal(new Vector3(3, 0, 3), red.Transform.Position);

        // Second drag, measured: blue is picked up, moved and put down.
        var before = GC.GetAllocatedBytesForCurrentThread();
        board.PressOn(blue);
        var reused = board.Movement.MovementMatrix;
        // Where red stood when the grid was last written is free now, where it went is taken, and the held block's
        // own cell is free to move through.
        var cells = (reused!.Matrix[2, 3], reused.Matrix[3, 3], reused.Matrix[4, 5]);
        board.DragSmoothly(new Vector3(0f, 0f, -1f), frames: 10, holdFrames: 10);
        board.Release(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(grid, reused);
        Assert.Equal((MovementMatrix.STATUS_FREE, MovementMatrix.STATUS_OCCUPIED, MovementMatrix.STATUS_FREE), cells);
        Assert.Equal(new Vector3(4, 0, 4), blue.Transform.Position);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_grid_of_another_size_is_not_reused_and_a_reused_one_keeps_no_cell_of_the_last_board()
    {
        using var board = BoardHarness.Start(BoardLevels.WithBlocks(BoardLevels.OpenRoom, (2, 3, BlockType.Single, BlockColor.Red)));
        var red = board.BlockAt(2, 3);
        var size = board.Level.Model.Size;

        var wrong = new MovementMatrix(new int[size.X + 1, size.Y]);
        Assert.NotSame(wrong, MovementMatrixFactory.Fill(wrong, board.Level, red));

        // A grid of the right size full of another board's marks comes back as a fresh one would be.
        var stale = new MovementMatrix(new int[size.X, size.Y]);
        for (var x = 0; x < size.X; x++)
        {
            for (var y = 0; y < size.Y; y++) stale.Matrix[x, y] = MovementMatrix.STATUS_OCCUPIED;
        }

        var filled = MovementMatrixFactory.Fill(stale, board.Level, red);
        Assert.Same(stale, filled);
        Assert.Equal(MovementMatrixFactory.Create(board.Level, red).Matrix, filled.Matrix);
    }
}
