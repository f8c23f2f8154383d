/*
 * Plays a two-block level through key presses alone and checks the selection, the carrying and the
 * win. A key goes into the host's input and frames are then run so that KeyboardPlay can act on
 * it. Arrows or WASD move the selection until Space or Enter picks the selected block up; after
 * that the same keys carry it through the ordinary block movement.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Board.Play;

public class KeyboardPlayTests
{
    /// <summary>Red at (3, 1) under the red gate's column two to its left, blue at (4, 1) with its gate two to the right.</summary>
    private static LevelData Pair() => new LevelSketch(
        "#r####b#",
        "#......#",
        "########")
        .Block(BlockType.Single, BlockColor.Red, 3, 1)
        .Block(BlockType.Single, BlockColor.Blue, 4, 1).ToLevel();

    /// <summary>
    /// One frame takes in the key and the rest give a carried block time to travel. Moving the
    /// selection needs only one extra frame.
    /// </summary>
    private static void Press(BoardHarness board, Key key, int framesAfter = 10)
    {
        board.Host.Input.PressKey(key);
        board.Frames(1 + framesAfter);
    }

    private static KeyboardPlay Keyboard(BoardHarness board) =>
        SceneObject.FindFirstObjectOfType<KeyboardPlay>()!;

    [Fact]
    public void Arrows_and_WASD_move_the_selection_and_stay_on_the_last_block_at_the_edge()
    {
        using var board = BoardHarness.Start(Pair());
        var (red, blue) = (board.BlockAt(3, 1), board.BlockAt(4, 1));

        // The rows share one board, so their order matters: each key starts from the selection the
        // row before it left.
        var cases = new (Key Key, LevelBlockBehavior Expected)[]
        {
            (Key.Right, red), // the first key selects the bottom-left block
            (Key.Right, blue),
            (Key.D, blue),    // nothing further right
            (Key.A, red),
            (Key.Up, red),    // nothing above
        };
        foreach (var (key, expected) in cases)
        {
            Press(board, key, 1);
            Assert.Same(expected, Keyboard(board).Selected);
        }
    }

    [Fact]
    public void A_level_is_won_with_keys_alone_through_the_drag_a_finger_makes()
    {
        using var board = BoardHarness.Start(Pair());
        var red = board.BlockAt(3, 1);

        // Nothing is selected yet, so this one key both selects the bottom-left block and picks it
        // up.
        Press(board, Key.Space);
        Assert.True(Keyboard(board).Carrying);
        Assert.Same(red, board.Movement.BlockBehavior);
        Press(board, Key.Left);
        Press(board, Key.A);
        Assert.Equal(new CellPosition(1, 1), red.MatrixPosition + red.Figure.PivotPoint);
        // Red has gone from column 3 to 1 and now stands under its gate. The exit also ends the
        // carrying, with no second Space; the longer wait leaves time for it.
        Press(board, Key.Up, 60);
        Assert.True(red.IsCollected);
        Assert.False(Keyboard(board).Carrying);

        // The selection has moved on to the one block left; carry it right into its gate.
        Press(board, Key.Enter);
        // Blue goes from column 4 to 6, then up into its gate. The win is checked only after the
        // exit slide has had time to end.
        foreach (var key in new[] { Key.Right, Key.Right, Key.W })
        {
            Press(board, key);
        }

        board.Seconds(2f);
        Assert.True(board.Flow.IsWon);
    }

    [Fact]
    public void A_carried_block_stops_at_a_wall_and_is_put_down_where_it_stands()
    {
        using var board = BoardHarness.Start(Pair());
        var blue = board.BlockAt(4, 1);
        // The first Right only selects red; the second moves on to blue.
        Press(board, Key.Right);
        Press(board, Key.Right);
        Press(board, Key.Space);
        // Row 0 is wall and red fills (3, 1), so neither move can change the cell.
        Press(board, Key.Down);
        Press(board, Key.Left); // into the red block
        Press(board, Key.Space);

        Assert.False(board.Movement.IsBlockPicked);
        Assert.Equal(new CellPosition(4, 1), blue.MatrixPosition + blue.Figure.PivotPoint);
        Assert.False(blue.IsCollected);
    }
}
