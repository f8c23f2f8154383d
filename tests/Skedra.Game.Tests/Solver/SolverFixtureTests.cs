/*
 * Pins the solver's answers on boards small enough to work out by hand. Each fixture is drawn as a
 * LevelSketch, turned into a level and solved with the shipped figures; the tests then check the
 * status, the number of moves and the path or reason given. The last test goes below the solver
 * and asks PlainRules directly whether a block may leave.
 */
using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

public class SolverFixtureTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static SolveResult Solve(LevelSketch sketch) => LevelSolver.Solve(sketch.ToLevel(), Figures);

    [Fact]
    public void A_block_with_an_open_way_to_its_gate_takes_one_move()
    {
        var result = Solve(new LevelSketch(
            "######",
            "#....#",
            "#....r",
            "#....#",
            "######").Block(BlockType.Single, BlockColor.Red, 1, 2));

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(1, result.FewestMoves);
        var move = Assert.Single(result.Moves);
        Assert.Equal(MoveKind.Exit, move.Kind);
        Assert.Equal(GateDirection.Type.Right, move.Side);
        Assert.Equal(new CellPosition(1, 2), move.Path[0]);
        // The path ends on the last cell inside the board, not on the gate at x = 5. From (1, 2)
        // it runs through x = 2 and 3 to 4, yet it counts as one move because the block is never
        // let go.
        Assert.Equal(new CellPosition(4, 2), move.Path[^1]);
        AssertUnitSteps(move.Path);
    }

    [Fact]
    public void Two_blocks_in_each_others_way_need_one_stepped_aside_first()
    {
        // Red must go right and blue left along one corridor; only the pocket above lets them pass.
        var result = Solve(new LevelSketch(
            "#######",
            "###.###",
            "b.....r",
            "#######")
            .Block(BlockType.Single, BlockColor.Red, 2, 1)
            .Block(BlockType.Single, BlockColor.Blue, 4, 1));

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(3, result.FewestMoves);
        Assert.Equal(MoveKind.Carry, result.Moves[0].Kind);
        // The pocket is the gap in the second row drawn, which is y = 2 counted from the bottom.
        // Either block could step aside, so the test does not say which one does.
        Assert.Equal(new CellPosition(3, 2), result.Moves[0].Path[^1]);
        Assert.All(result.Moves.Skip(1), m => Assert.Equal(MoveKind.Exit, m.Kind));
        Assert.All(result.Moves, m => AssertUnitSteps(m.Path));
    }

    /// <summary>
    /// The cases fail for different reasons, and the message has to tell them apart. The walled-in
    /// block can reach only (1, 2) and (1, 3); the upright double is two cells high at a gate of
    /// one. In the last case each block has a clear way when alone, so only a search over both
    /// together can show that the level is lost.
    /// </summary>
    public static TheoryData<string, LevelSketch, string> UnsolvableLevels() => new()
    {
        {
            "no gate of its colour",
            new LevelSketch(
                "######",
                "#....#",
                "#....b",
                "######").Block(BlockType.Single, BlockColor.Red, 1, 1),
            "has no gate of its colour"
        },
        {
            "walled in by obstacles",
            new LevelSketch(
                "######",
                "#.O..#",
                "#.O..r",
                "#OO..#",
                "######").Block(BlockType.Single, BlockColor.Red, 1, 2),
            "can never reach a gate"
        },
        {
            "gate narrower than the block",
            new LevelSketch(
                "######",
                "#....#",
                "#....r",
                "#....#",
                "######").Block(BlockType.Double_Vertical, BlockColor.Red, 1, 1),
            "can never reach a gate"
        },
        {
            "each alone could leave, together neither",
            new LevelSketch(
                "#######",
                "b.....r",
                "#######")
                .Block(BlockType.Single, BlockColor.Red, 2, 1)
                .Block(BlockType.Single, BlockColor.Blue, 4, 1),
            "no order of moves"
        },
    };

    [Theory]
    [MemberData(nameof(UnsolvableLevels))]
    public void Unsolvable_levels_are_reported_with_their_reason(string name, LevelSketch sketch, string reason)
    {
        var result = Solve(sketch);

        Assert.True(result.Status == SolveStatus.Unsolvable, name);
        Assert.Contains(reason, result.Reason);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void A_block_in_the_notch_of_another_must_leave_first()
    {
        // Yellow sits in the notch of the pink corner, which can only leave right: its trailing part
        // would sweep the notch, so yellow (whose gate is up) has to go first.
        var notched = new LevelSketch(
            "###y###",
            "#.....#",
            "#.....k",
            "#.....k",
            "#######")
            .Block(BlockType.Corner_LB, BlockColor.Pink, 4, 1)
            .Block(BlockType.Single, BlockColor.Yellow, 5, 2);
        var result = Solve(notched);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(2, result.FewestMoves);
        // A move's Block number follows the order in which blocks were added to the sketch, so it
        // can index notched.Blocks directly.
        Assert.Equal([BlockColor.Yellow, BlockColor.Pink], result.Moves.Select(m => notched.Blocks[m.Block].Color));

        // Without the yellow block the corner leaves straight away; with it, it cannot leave first.
        var board = SolverBoard.Build(notched.ToLevel(), Figures);
        var pink = board.Blocks[0];
        // A footprint is a bit mask of the cells a block covers at a given position, the form in
        // which FindExit takes the cells of other blocks.
        UInt128 yellowCells = board.Blocks[1].Footprints[board.Blocks[1].StartPosition];
        Assert.NotNull(PlainRules.Instance.FindExit(board, 0, pink.StartPosition, 0, []));
        // Pink covers (4, 1), (5, 1) and (4, 2). Sliding right takes its upper cell from (4, 2)
        // across (5, 2), where yellow sits, so the same exit that was open with a mask of 0 is now
        // refused.
        Assert.Null(PlainRules.Instance.FindExit(board, 0, pink.StartPosition, yellowCells, []));
    }

    /// <summary>
    /// Each step must go to a side neighbour: a diagonal gives 2, a repeated cell 0, and both fail.
    /// A path of one cell has no steps and passes.
    /// </summary>
    private static void AssertUnitSteps(IReadOnlyList<CellPosition> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            var step = path[i] - path[i - 1];
            Assert.Equal(1, Math.Abs(step.X) + Math.Abs(step.Y));
        }
    }
}
