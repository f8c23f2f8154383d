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

    /// <summary>A stand-in for ice on blocks: red blocks cannot be picked until a number of blocks have left.</summary>
    private sealed class IcedRedBlocks(byte exitsToThaw) : ISolverRules
    {
        public int ExtraStateBytes => 1;

        // Leaving early only thaws the ice sooner, so open exits can still be taken at once.
        public bool ExitsNeverHurt => true;

        public void InitExtraState(SolverBoard board, Span<byte> extra) => extra[0] = exitsToThaw;

        public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) =>
            board.Blocks[block].Color != BlockColor.Red || state[board.Blocks.Count] == 0;

        public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state) =>
            PlainRules.Instance.FindExit(board, block, position, occupiedByOthers, state);

        public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
        {
            ref byte left = ref state[board.Blocks.Count];
            left = (byte)Math.Max(0, left - 1);
        }
    }

    [Fact]
    public void A_block_that_thaws_as_others_leave_goes_once_it_can_be_picked()
    {
        // Red stands at its gate but is iced until one block has left. Blue can only leave once green
        // steps into the pocket; then red thaws and goes, and green can reach its gate past where red was.
        var sketch = new LevelSketch(
            "########",
            "###.##r#",
            "b......g",
            "########")
            .Block(BlockType.Single, BlockColor.DarkGreen, 2, 1)
            .Block(BlockType.Single, BlockColor.Blue, 4, 1)
            .Block(BlockType.Single, BlockColor.Red, 6, 1);
        var board = SolverBoard.Build(sketch.ToLevel(), Figures);

        var result = new LevelSolver(board, new IcedRedBlocks(1)).Solve();

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(4, result.FewestMoves);
        Assert.Equal([(BlockColor.DarkGreen, MoveKind.Carry), (BlockColor.Blue, MoveKind.Exit), (BlockColor.Red, MoveKind.Exit), (BlockColor.DarkGreen, MoveKind.Exit)],
            result.Moves.Select(m => (board.Blocks[m.Block].Color, m.Kind)));

        // Without the ice red simply leaves first.
        var plain = new LevelSolver(board).Solve();
        Assert.Equal(4, plain.FewestMoves);
        Assert.Equal((BlockColor.Red, MoveKind.Exit), (board.Blocks[plain.Moves[0].Block].Color, plain.Moves[0].Kind));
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

    private static BlockEffectData IceOf(int turns) => new() { Type = BlockEffectType.Ice, IceTurnsAmount = turns };

    private static BlockEffectData ChainOf(int keys) => new() { Type = BlockEffectType.Chain, KeysAmount = keys };

    private static readonly BlockEffectData KeyEffect = new() { Type = BlockEffectType.Key };

    /// <summary>
    /// Two block locks and a chained gate, a frozen gate, and three keys, one of them under ice: which lock
    /// each key opens, and when the frozen things give way, decides the order.
    /// </summary>
    private static LevelData LocksAndIce() => new LevelSketch(
            "###r####",
            "#......#",
            "b...O..g",
            "#......y",
            "#.O....#",
            "##y##b##")
        .Block(BlockType.Single, BlockColor.Red, 3, 4, ChainOf(1))
        .Block(BlockType.Single, BlockColor.DarkGreen, 6, 3, ChainOf(1))
        .Block(BlockType.Single, BlockColor.Blue, 1, 3, KeyEffect)
        .Block(BlockType.Double_Horizontal, BlockColor.Yellow, 2, 2, IceOf(1), KeyEffect)
        .Block(BlockType.Single, BlockColor.Blue, 5, 1, KeyEffect)
        .Block(BlockType.Single, BlockColor.Yellow, 3, 1)
        .GateEffect(7, 2, new GateEffectData { Type = GateEffectType.Chains, KeysAmount = 1 })
        .GateEffect(2, 0, new GateEffectData { Type = GateEffectType.Ice, IceTurnsAmount = 2 })
        .ToLevel();

    /// <summary>The first shipped level using exactly these mechanics, as the level report names them.</summary>
    private static LevelData FirstShippedWith(string mechanics) =>
        ShippedContent.Value.LevelDatabase.Levels.First(l => LevelSetCheck.Mechanics(l) == mechanics);

    public static TheoryData<string> IceAndLockLevels() => new("Ice", "gate Ice", "Chain, Key", "Key, gate Chains", "sketch");

    [Theory]
    [MemberData(nameof(IceAndLockLevels))]
    public void Ice_chains_and_keys_keep_the_fewest_moves_when_open_exits_are_taken_at_once(string mechanics)
    {
        // Leaving only ever thaws ice or sends a key, and the lock a key opens depends on how many keys
        // went before it, not on when: so the search may take each open exit at once.
        var level = mechanics == "sketch" ? LocksAndIce() : FirstShippedWith(mechanics);
        // Each search gets a board of its own: the rules leave their board model where the search ended.
        var board = SolverBoard.Build(level, Figures);
        var rules = new BoardRules(board);
        Assert.True(rules.ExitsNeverHurt);

        var shortcut = new LevelSolver(board, rules).Solve();
        var fullBoard = SolverBoard.Build(level, Figures);
        var full = new LevelSolver(fullBoard, new ShippedLevelSetTests.EveryExitAChoice(new BoardRules(fullBoard)), maxStates: 400_000).Solve();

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

    [Theory]
    [InlineData(GateEffectType.Ice)]
    [InlineData(GateEffectType.Chains)]
    public void A_gate_opened_by_a_leaving_block_lets_a_block_far_from_it_out(GateEffectType hold)
    {
        // Red waits in its own pocket under a frozen (or chained) gate. Blue and green block each other until
        // one steps up into the nook; then both leave, and the first to go (for the chain, blue with its key)
        // opens red's gate although no cell near red was vacated.
        var sketch = new LevelSketch(
            "#r#####",
            "#.##.##",
            "#.#...b",
            "###g###")
            .Block(BlockType.Single, BlockColor.Red, 1, 1)
            .Block(BlockType.Single, BlockColor.Blue, 3, 1, new BlockEffectData { Type = BlockEffectType.Key })
            .Block(BlockType.Single, BlockColor.DarkGreen, 5, 1)
            .GateEffect(1, 3, new GateEffectData { Type = hold, IceTurnsAmount = 1, KeysAmount = 1 });
        var level = sketch.ToLevel();

        var result = LevelSolver.Solve(level, Figures);

        Assert.True(result.Solved, result.Reason);
        Assert.Equal(4, result.FewestMoves);
        var board = SolverBoard.Build(level, Figures);
        var leaving = result.Moves.Where(m => m.Kind == MoveKind.Exit).Select(m => board.Blocks[m.Block].Color).ToList();
        Assert.Equal(3, leaving.Count);
        Assert.NotEqual(BlockColor.Red, leaving[0]);
        if (hold == GateEffectType.Chains)
        {
            Assert.True(leaving.IndexOf(BlockColor.Red) > leaving.IndexOf(BlockColor.Blue), string.Join(", ", leaving));
        }
    }
}
