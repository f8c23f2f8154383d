using System.Numerics;
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

/// <summary>
/// The solver's answer played through the real game: for each move the finger presses on the block,
/// walks it along the solution's cells one cell at a time, and lets go. The level must be won. This ties
/// the solver's placement and exit rules to the game's drag and gate code.
/// </summary>
public class SolutionReplayTests
{
    /// <summary>Frames the finger rests on each cell of a path: the block follows within a few steps.</summary>
    private const int FramesPerCell = 8;

    [Theory]
    [MemberData(nameof(ShippedLevelSetTests.LevelIndices), MemberType = typeof(ShippedLevelSetTests))]
    public void The_solution_of_every_shipped_level_wins_it_through_the_real_drag(int index)
    {
        var check = ShippedLevelSetTests.Checks[index];
        Assert.True(check.Result.Solved, check.Result.Reason);
        using var board = StartShipped(index);
        Replay(board, check.Level, check.Result.Moves, settleSeconds: SettleSeconds);

        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon, $"level {index} is not won after its {check.Result.Moves.Count} moves");
    }

    /// <summary>
    /// The same solutions played by a fast finger: it glides along each path at 15 cells a second, a
    /// little of the way every frame, and lets go at the end. The block must keep up and settle on a cell
    /// where it fits, and the level must still be won.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelSetTests.LevelIndices), MemberType = typeof(ShippedLevelSetTests))]
    public void The_solution_of_every_shipped_level_wins_it_dragged_at_fifteen_cells_a_second(int index)
    {
        var check = ShippedLevelSetTests.Checks[index];
        Assert.True(check.Result.Solved, check.Result.Reason);
        using var board = StartShipped(index);
        Replay(board, check.Level, check.Result.Moves, cellsPerSecond: 15f, settleSeconds: SettleSeconds);

        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon, $"level {index} is not won after its {check.Result.Moves.Count} moves");
    }

    /// <summary>A shipped level with the mechanics' registry entries, as the game loads them, so its effects are built and played.</summary>
    private static BoardHarness StartShipped(int index) =>
        BoardHarness.Start(ShippedContent.Value.LevelDatabase.GetLevel(index)!, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));

    /// <summary>Between moves a key's flight or a layer's peel runs its course, as a player's next drag waits for it.</summary>
    private const float SettleSeconds = 1.5f;

    [Fact]
    public void A_fixture_that_needs_a_block_stepped_aside_is_won_by_its_three_moves()
    {
        var sketch = new LevelSketch(
            "#######",
            "###.###",
            "b.....r",
            "#######")
            .Block(BlockType.Single, BlockColor.Red, 2, 1)
            .Block(BlockType.Single, BlockColor.Blue, 4, 1);
        var result = LevelSolver.Solve(sketch.ToLevel(), ShippedContent.Value.Visuals.FindFigure);
        Assert.Equal(3, result.FewestMoves);

        using var board = BoardHarness.Start(sketch.ToLevel());
        Replay(board, sketch.ToLevel(), result.Moves);
        board.Seconds(1.5f);

        Assert.True(board.Flow.IsWon);
    }

    [Fact]
    public void A_solution_that_sheds_a_layer_along_a_wide_gate_is_rebuilt_from_where_the_search_shed_it()
    {
        // The search once rebuilt a shed at the first spot along the red gate that its fill reached, not
        // where it had shed, so the moves after it started from the wrong place (and the rebuild crashed).
        static BlockEffectData Layer(BlockColor color) => new() { Type = BlockEffectType.Layered, LayeredBlockColor = color };
        static BlockEffectData Ice(int turns) => new() { Type = BlockEffectType.Ice, IceTurnsAmount = turns };
        var sketch = new LevelSketch(
            "####kkk###",
            "#........#",
            "#..O.....#",
            "r........#",
            "r........l",
            "#........l",
            "#....O...#",
            "#........c",
            "#O.......c",
            "##########")
            .Block(BlockType.TType_B, BlockColor.LightGreen, 4, 1, Ice(2))
            .Block(BlockType.DoubleTripple_Horizontal, BlockColor.Pink, 6, 1, Layer(BlockColor.Red))
            .Block(BlockType.Double_Vertical, BlockColor.Red, 1, 4, Ice(1))
            .Block(BlockType.Corner_RB, BlockColor.Red, 3, 4)
            .Block(BlockType.Square, BlockColor.LightBlue, 7, 4, Layer(BlockColor.LightGreen))
            .Block(BlockType.Double_Horizontal, BlockColor.Pink, 6, 6, Ice(3))
            .Block(BlockType.Single, BlockColor.LightGreen, 8, 8, Layer(BlockColor.Pink));
        var level = sketch.ToLevel();

        var result = LevelSolver.Solve(level, ShippedContent.Value.Visuals.FindFigure);

        Assert.True(result.Solved, result.Reason);
        Assert.Equal(result.FewestMoves, result.Moves.Count);
        Assert.Equal(3, result.Moves.Count(m => m.Kind == MoveKind.Shed));
        using var board = BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));
        Replay(board, level, result.Moves, settleSeconds: SettleSeconds);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon);
    }

    internal static void Replay(BoardHarness board, LevelData level, IReadOnlyList<SolverMove> moves, float? cellsPerSecond = null, float settleSeconds = 0f)
    {
        for (int m = 0; m < moves.Count; m++)
        {
            var move = moves[m];
            var start = move.Path[0];
            // Two shapes can share an origin cell (a cross leaves its corner empty), so match the shape too.
            var type = level.LevelElements.Single(e => e.IsBlock && e.Position == move.Anchor).BlockType;
            var block = board.Level.ActiveBlocks.Single(b => b.MatrixPosition == start && b.BlockData?.Type == type);
            board.PressOn(block);
            if (cellsPerSecond is { } speed)
            {
                Glide(board, block, move.Path, speed);
            }
            else
            {
                foreach (var cell in move.Path.Skip(1))
                {
                    if (block.IsCollected)
                    {
                        break;
                    }

                    board.DragBy(new Vector3(cell.X - start.X, 0f, cell.Y - start.Y), FramesPerCell);
                }

                board.DragBy(new Vector3(move.Path[^1].X - start.X, 0f, move.Path[^1].Y - start.Y), FramesPerCell);
            }

            board.Release(framesAfter: 2);
            // Keys fly and layers peel before the next move: the solver counts them as over by then.
            board.Seconds(settleSeconds);

            if (move.Kind == MoveKind.Exit)
            {
                Assert.True(block.IsCollected, $"move {m + 1} ({move}): the block did not leave");
            }
            else if (move.Kind == MoveKind.Shed)
            {
                Assert.False(block.IsCollected, $"move {m + 1} ({move}): the block left instead of its layer");
                Assert.Equal(block.OwnColor, block.GetActiveBlockColor());
                Assert.Equal(move.Path[^1], block.MatrixPosition);
            }
            else
            {
                Assert.False(block.IsCollected, $"move {m + 1} ({move}): the block left on a carry");
                Assert.Equal(move.Path[^1].ToWorld(), block.Transform.Position);
                Assert.Equal(move.Path[^1], block.MatrixPosition);
            }
        }
    }

    /// <summary>
    /// The finger moves along the path at a steady speed, a little every frame of a 60 Hz window (so
    /// some frames have no physics step), and lifts the moment it reaches the end.
    /// </summary>
    private static void Glide(BoardHarness board, LevelBlockBehavior block, IReadOnlyList<CellPosition> path, float cellsPerSecond)
    {
        const float frame = 1f / 60f;
        var start = path[0].ToWorld();
        float perFrame = cellsPerSecond * frame;
        for (int leg = 1; leg < path.Count && !block.IsCollected; leg++)
        {
            var from = path[leg - 1].ToWorld() - start;
            var to = path[leg].ToWorld() - start;
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / perFrame));
            for (int f = 1; f <= frames && !block.IsCollected; f++)
            {
                board.DragBy(Vector3.Lerp(from, to, f / (float)frames), 1, frame);
            }
        }
    }
}
