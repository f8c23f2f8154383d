using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Solver;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>Combined blocks: the group rule over the board model, the solver's group moves, and the real game scene.</summary>
public class CombinedBlockTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static BlockEffectData Group(int id) => new() { Type = BlockEffectType.Combines, CombineGroupID = id };

    private static BoardHarness StartWithMechanics(LevelData level) =>
        BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));

    /// <summary>Singles of group 1 at the given x on row 2 of an open board with a red gate on each side wall.</summary>
    private static LevelSketch Singles(params int[] xs)
    {
        var sketch = new LevelSketch(
            "##########",
            "#........#",
            "r........r",
            "#........#",
            "##########");
        foreach (int x in xs)
        {
            sketch.Block(BlockType.Single, BlockColor.Red, x, 2, Group(1));
        }

        return sketch;
    }

    [Theory]
    // members' x on one row, the member that leaves, which members are still combined afterwards
    [InlineData(new[] { 3, 4 }, 0, new bool[] { false, false })]
    [InlineData(new[] { 3, 4 }, 1, new bool[] { false, false })]
    [InlineData(new[] { 3, 4, 5 }, 2, new bool[] { true, true, false })] // the first keeps its clasp to the second
    [InlineData(new[] { 3, 4, 5 }, 1, new bool[] { false, false, false })] // the first loses its only clasp and lets go, then the last is alone
    [InlineData(new[] { 2, 5, 7 }, 0, new bool[] { false, false, false })] // no clasps: the first still combined lets go at once
    public void A_member_leaving_lets_go_of_the_group_down_the_list(int[] xs, int leaving, bool[] combined)
    {
        var model = BoardModel.Build(Singles(xs).ToLevel(), Figures);
        model.Collect(model.Blocks[leaving], model.Gates[0]);

        Assert.Equal(combined, model.Blocks.Select(b => b.Effects.Single().IsActive));
    }

    [Fact]
    public void Picking_any_member_carries_the_others_and_a_lone_member_carries_none()
    {
        var model = BoardModel.Build(Singles(2, 5).Block(BlockType.Single, BlockColor.Red, 7, 3, Group(2)).ToLevel(), Figures);

        Assert.Equal([model.Blocks[0]], model.CarriedWith(model.Blocks[1]));
        Assert.Equal([model.Blocks[1]], model.CarriedWith(model.Blocks[0]));
        Assert.Empty(model.CarriedWith(model.Blocks[2]));
    }

    [Fact]
    public void The_solver_takes_a_stacked_pair_out_through_one_wide_gate_in_a_single_move()
    {
        var level = new LevelSketch(
            "#######",
            "r.....#",
            "r.....#",
            "#######")
            .Block(BlockType.Single, BlockColor.Red, 4, 1, Group(1))
            .Block(BlockType.Single, BlockColor.Red, 4, 2, Group(1))
            .ToLevel();
        var result = LevelSolver.Solve(level, Figures);
        Assert.True(result.Solved, result.Reason);
        Assert.Equal(1, result.FewestMoves);

        using var board = StartWithMechanics(level);
        SolutionReplayTests.Replay(board, level, result.Moves, cellsPerSecond: 10f);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon);
    }

    public static TheoryData<string, string[], (BlockType Type, BlockColor Color, int X, int Y, BlockEffectType Effect)[]> PairBoards() => new()
    {
        // The red member must go first (the blue one is walled in behind it), past a yellow blocker.
        { "red first", ["###r###", "#.....#", "b.....#", "#.....y", "#.....y", "###gg##"],
            [(BlockType.Single, BlockColor.Red, 2, 2, BlockEffectType.Combines), (BlockType.Single, BlockColor.Blue, 1, 2, BlockEffectType.Combines), (BlockType.Double_Vertical, BlockColor.Yellow, 3, 3, BlockEffectType.None), (BlockType.Double_Horizontal, BlockColor.DarkGreen, 3, 1, BlockEffectType.None)] },
        // Only the carried member can leave where the pair first lands: the solution must still show it leaving.
        { "partner out", ["#######", "#.....#", "#.....r", "#.....#", "b.....#", "#######"],
            [(BlockType.Single, BlockColor.Red, 4, 3, BlockEffectType.Combines), (BlockType.Single, BlockColor.Blue, 4, 2, BlockEffectType.Combines), (BlockType.Single, BlockColor.Blue, 2, 1, BlockEffectType.None), (BlockType.Single, BlockColor.Red, 1, 3, BlockEffectType.None)] },
        // A stacked pair beside a frozen block that thaws as the others leave.
        { "beside ice", ["##rr###", "#.....#", "y.....#", "#.....#", "#.....b", "#######"],
            [(BlockType.Single, BlockColor.Red, 2, 2, BlockEffectType.Combines), (BlockType.Single, BlockColor.Blue, 2, 1, BlockEffectType.Combines), (BlockType.Single, BlockColor.Yellow, 4, 3, BlockEffectType.Ice), (BlockType.Double_Horizontal, BlockColor.Red, 3, 2, BlockEffectType.None)] },
        // Both blue members fit the wide blue gate at once: that one drag beats sending them out one by one,
        // though a line of single exits is found first.
        { "both out at once", ["#rr####", "#.....#", "#.....#", "b.....y", "#.....y", "#.....#", "####bb#"],
            [(BlockType.Single, BlockColor.Blue, 1, 1, BlockEffectType.Combines), (BlockType.Single, BlockColor.Blue, 2, 1, BlockEffectType.Combines), (BlockType.Double_Horizontal, BlockColor.Blue, 1, 4, BlockEffectType.None), (BlockType.Corner_LB, BlockColor.Yellow, 4, 4, BlockEffectType.None)] },
    };

    [Theory]
    [MemberData(nameof(PairBoards))]
    public void The_shortcut_with_a_pair_finds_the_fewest_moves_of_the_full_search_and_the_game_wins_by_it(string name, string[] rows, (BlockType Type, BlockColor Color, int X, int Y, BlockEffectType Effect)[] blocks)
    {
        var sketch = new LevelSketch(rows);
        foreach (var (type, color, x, y, effect) in blocks)
        {
            BlockEffectData[] effects = effect switch
            {
                BlockEffectType.Combines => [Group(1)],
                BlockEffectType.Ice => [new() { Type = BlockEffectType.Ice, IceTurnsAmount = 1 }],
                _ => [],
            };
            sketch.Block(type, color, x, y, effects);
        }

        var level = sketch.ToLevel();
        var fast = LevelSolver.Solve(level, Figures);
        var board = SolverBoard.Build(level, Figures);
        var rules = new BoardRules(board);
        Assert.True(rules.ExitsNeverHurt, name);
        var full = new LevelSolver(board, new ShippedLevelSetTests.EveryExitAChoice(rules)).Solve();

        Assert.True(fast.Solved, fast.Reason);
        Assert.Equal(full.FewestMoves, fast.FewestMoves);
        // Each block is shown leaving by a move of its own, but for a partner that leaves in the same drag.
        var exits = fast.Moves.Count(m => m.Kind == MoveKind.Exit);
        Assert.Equal(blocks.Length - (name == "both out at once" ? 1 : 0), exits);
        using var game = StartWithMechanics(level);
        SolutionReplayTests.Replay(game, level, fast.Moves, cellsPerSecond: 10f);
        game.Seconds(1.5f);
        Assert.True(game.Flow.IsWon, name);
    }

    [Fact]
    public void A_pair_leaving_together_flips_doors_once_in_the_solver_as_in_the_game()
    {
        // The red single reaches the red doors (open) only once the pair is out of its way. Taking the pair
        // out at once shuts the doors for good, since the second member leaves within their cooldown: the
        // single is stuck. A solver counting a flip per member would open them again and call it 2 moves.
        var level = new LevelSketch(
            "###r##",
            "#OO..b",
            "#....#",
            "#....#",
            "#....#",
            "######")
            .GateEffect(3, 5, new GateEffectData { Type = GateEffectType.Doors, IsOpened = true })
            .Block(BlockType.Single, BlockColor.Red, 3, 3, Group(1))
            .Block(BlockType.Single, BlockColor.Blue, 4, 3, Group(1))
            .Block(BlockType.Single, BlockColor.Red, 3, 1)
            .ToLevel();
        var result = LevelSolver.Solve(level, Figures);
        Assert.True(result.Solved, result.Reason);
        Assert.Equal(3, result.FewestMoves);

        using var board = StartWithMechanics(level);
        SolutionReplayTests.Replay(board, level, result.Moves, cellsPerSecond: 10f);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon);
    }

    [Fact]
    public void Two_side_by_side_blocks_share_one_connector_on_the_first_pointing_right()
    {
        using var board = StartWithMechanics(Singles(3, 4).ToLevel());
        var first = (CombinedEffectBehavior)board.Level.ActiveBlocks[0].GetEffect(BlockEffectType.Combines)!;
        var second = (CombinedEffectBehavior)board.Level.ActiveBlocks[1].GetEffect(BlockEffectType.Combines)!;

        var connector = Assert.Single(first.ConnectedBlocks);
        Assert.Empty(second.ConnectedBlocks);
        Assert.Equal(ConnectorDirection.Right, connector.Direction);
        Assert.Equal(-90f, connector.Rotation);
        Assert.Same(first.BlocksList, second.BlocksList);
        Assert.NotNull(connector.Visuals);
        // The clasp sits over the seam, between the two cells.
        Assert.Equal(3.5f, connector.Visuals!.Transform.Position.X, 3);
    }

    [Fact]
    public void Dragging_the_second_member_moves_the_pair_and_a_member_leaving_frees_the_other()
    {
        using var board = StartWithMechanics(Singles(3, 4).ToLevel());
        var first = board.Level.ActiveBlocks[0];
        var second = board.Level.ActiveBlocks[1];

        board.PressOn(second);
        board.DragSmoothly(new Vector3(0f, 0f, 1f), frames: 10, holdFrames: 5);
        board.Release(framesAfter: 2);
        Assert.Equal(new CellPosition(3, 3), first.MatrixPosition);
        Assert.Equal(new CellPosition(4, 3), second.MatrixPosition);

        // Back down and left: the first member reaches the left gate and leaves; the second stays, alone.
        board.PressOn(second);
        board.DragSmoothly(new Vector3(-3f, 0f, -1f), frames: 30, holdFrames: 10);
        board.Release(framesAfter: 2);
        board.Seconds(1f);
        Assert.True(first.IsCollected);
        Assert.False(second.IsCollected);
        var effect = (CombinedEffectBehavior)second.Effects.Single();
        Assert.False(effect.IsActive);
        Assert.False(second.MoveMultiplyObjects());

        var before = second.MatrixPosition;
        board.PressOn(second);
        board.DragSmoothly(new Vector3(0f, 0f, 1f), frames: 10, holdFrames: 5);
        board.Release(framesAfter: 2);
        Assert.Equal(before + new CellPosition(0, 1), second.MatrixPosition);
    }

    [Fact]
    public void A_lone_combined_block_logs_that_there_is_nothing_to_combine_and_moves_alone()
    {
        using var log = Log.Capture();
        using var board = StartWithMechanics(Singles(3).ToLevel());
        Assert.Contains(CombinedEffectBehavior.NOT_ENOUGH_BLOCKS, log.Warnings);
        Assert.Empty(board.Level.ActiveBlocks[0].GetLinkedBlocks());
    }
}
