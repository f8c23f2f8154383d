using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

public class SolverRulesTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    /// <summary>The plain rules without the shortcut of taking every open exit at once.</summary>
    private sealed class PlainWithoutShortcut : ISolverRules
    {
        public int ExtraStateBytes => 0;

        public bool ExitsNeverHurt => false;

        public void InitExtraState(SolverBoard board, Span<byte> extra)
        {
        }

        public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) => true;

        public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state) =>
            PlainRules.Instance.FindExit(board, block, position, occupiedByOthers, state);

        public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
        {
        }
    }

    /// <summary>A stand-in mechanic: red gates stay frozen until a number of blocks have left, kept in one state byte.</summary>
    private sealed class FrozenRedGates(byte exitsToThaw) : ISolverRules
    {
        public int ExtraStateBytes => 1;

        public bool ExitsNeverHurt => false;

        public void InitExtraState(SolverBoard board, Span<byte> extra) => extra[0] = exitsToThaw;

        public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) => true;

        public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state)
        {
            var exit = PlainRules.Instance.FindExit(board, block, position, occupiedByOthers, state);
            bool frozen = state[board.Blocks.Count] > 0 && exit is { } way && board.Gates[way.Gate].Color == BlockColor.Red;
            return frozen ? null : exit;
        }

        public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
        {
            ref byte left = ref state[board.Blocks.Count];
            left = (byte)Math.Max(0, left - 1);
        }
    }

    // Small levels: without the shortcut the search grows too fast for the larger ones.
    public static TheoryData<int> SomeShippedLevels() => new(1, 2, 3, 4, 5, 7);

    [Theory]
    [MemberData(nameof(SomeShippedLevels))]
    public void Taking_open_exits_at_once_never_changes_the_fewest_moves(int index)
    {
        var level = ShippedContent.Value.LevelDatabase.GetLevel(index)!;
        var board = SolverBoard.Build(level, Figures);

        var shortcut = new LevelSolver(board).Solve();
        var full = new LevelSolver(board, new PlainWithoutShortcut()).Solve();

        Assert.True(full.Solved, full.Reason);
        Assert.Equal(full.FewestMoves, shortcut.FewestMoves);
        Assert.True(full.StatesExplored >= shortcut.StatesExplored);
    }

    [Fact]
    public void A_mechanic_keeps_its_own_state_bytes_and_changes_the_answer()
    {
        // Red could leave at once, but its gate thaws only after the blue block has gone; blue's way
        // out passes through red's cell, so red must first step down into the pocket and come back.
        var sketch = new LevelSketch(
            "##r###",
            "b....#",
            "#O.OO#",
            "######")
            .Block(BlockType.Single, BlockColor.Red, 2, 2)
            .Block(BlockType.Single, BlockColor.Blue, 4, 2);
        var board = SolverBoard.Build(sketch.ToLevel(), Figures);

        Assert.Equal(2, new LevelSolver(board).Solve().FewestMoves);
        var frozen = new LevelSolver(board, new FrozenRedGates(1)).Solve();

        Assert.Equal(SolveStatus.Solved, frozen.Status);
        Assert.Equal(3, frozen.FewestMoves);
        Assert.Equal([(BlockColor.Red, MoveKind.Carry), (BlockColor.Blue, MoveKind.Exit), (BlockColor.Red, MoveKind.Exit)],
            frozen.Moves.Select(m => (board.Blocks[m.Block].Color, m.Kind)));
        Assert.Equal(SolveStatus.Unsolvable, new LevelSolver(board, new FrozenRedGates(2)).Solve().Status);
    }
}
