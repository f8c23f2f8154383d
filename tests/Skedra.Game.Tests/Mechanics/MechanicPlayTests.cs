using System.Numerics;
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Solver;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>
/// The mechanics played through the real game (headless scene, pointer input) and searched by the solver:
/// both call the board model's rules, and these tests hold them to the same answers.
/// </summary>
public class MechanicPlayTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static readonly BlockEffectData Layer = new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue };

    /// <summary>Red at (3, 1) and blue at (4, 1), each two cells from a gate of its colour, with effects.</summary>
    private static LevelSketch Pair(BlockEffectData[] red, BlockEffectData[] blue, GateEffectData[]? redGate = null)
    {
        var sketch = new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
            .Block(BlockType.Single, BlockColor.Red, 3, 1, red)
            .Block(BlockType.Single, BlockColor.Blue, 4, 1, blue);
        return redGate == null ? sketch : sketch.GateEffect(1, 2, redGate);
    }

    /// <summary>Red with a blue layer at (4, 1): a blue gate two cells to the left, a red one on the right wall.</summary>
    private static LevelSketch Layered() => new LevelSketch(
        "##b####",
        "#.....r",
        "#######").Block(BlockType.Single, BlockColor.Red, 4, 1, Layer);

    public static TheoryData<string> Fixtures() => new(FixtureSet.Keys.ToArray());

    private static readonly Dictionary<string, (LevelSketch Sketch, int FewestMoves, MoveKind[] Kinds)> FixtureSet = new()
    {
        ["frozen block"] = (Pair([new() { Type = BlockEffectType.Ice, IceTurnsAmount = 1 }], []), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["frozen gate"] = (Pair([], [], [new() { Type = GateEffectType.Ice, IceTurnsAmount = 1 }]), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["chain and key"] = (Pair([new() { Type = BlockEffectType.Chain, KeysAmount = 1 }], [new() { Type = BlockEffectType.Key }]), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["chained gate and key"] = (Pair([], [new() { Type = BlockEffectType.Key }], [new() { Type = GateEffectType.Chains, KeysAmount = 1 }]), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["layer"] = (Layered(), 2, [MoveKind.Shed, MoveKind.Exit]),
        ["rope and scissors"] = (Pair([new() { Type = BlockEffectType.Ropes, RopesColors = [BlockColor.Blue] }], [new() { Type = BlockEffectType.Scissors, ScissorsColor = BlockColor.Blue }]), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["shut doors"] = (Pair([], [], [new() { Type = GateEffectType.Doors, IsOpened = false }]), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["star block"] = (new LevelSketch(
            "#r######",
            "#......r",
            "########").Block(BlockType.Single, BlockColor.Red, 3, 1, new BlockEffectData { Type = BlockEffectType.Stars })
            .GateEffect(7, 1, new GateEffectData { Type = GateEffectType.Stars }), 1, [MoveKind.Exit]),
        ["fixed block"] = (new LevelSketch(
            "#r###b#",
            "#.....#",
            "#.....r",
            "#######")
            .Block(BlockType.Single, BlockColor.Red, 2, 1, new BlockEffectData { Type = BlockEffectType.FixedDirection, HorizontalDirection = true })
            .Block(BlockType.Single, BlockColor.Blue, 4, 1), 2, [MoveKind.Exit, MoveKind.Exit]),
        ["colour obstacle"] = (new LevelSketch(
            "#######",
            "#..8..b",
            "#######").Block(BlockType.Single, BlockColor.Blue, 1, 1), 1, [MoveKind.Exit]),
    };

    private static BoardHarness StartWithMechanics(LevelData level) =>
        BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_solvers_answer_for_each_mechanic_wins_it_through_the_real_drag(string name)
    {
        var (sketch, fewest, kinds) = FixtureSet[name];
        var result = LevelSolver.Solve(sketch.ToLevel(), Figures);
        Assert.True(result.Solved, result.Reason);
        Assert.Equal(fewest, result.FewestMoves);
        Assert.Equal(kinds, result.Moves.Select(m => m.Kind));

        var level = sketch.ToLevel();
        using var board = StartWithMechanics(level);
        SolutionReplayTests.Replay(board, level, result.Moves, cellsPerSecond: 10f, settleSeconds: 1.5f);
        board.Seconds(1.5f);
        Assert.True(board.Flow.IsWon, $"{name}: not won after the solver's {result.Moves.Count} moves");
    }

    [Fact]
    public void A_frozen_gate_shows_its_colour_under_the_frost_and_a_chained_gate_drops_its_chain_when_it_opens()
    {
        // The red gate thaws with blue's exit; the pale ice alone leans blue, the frost over red leans red.
        var frozen = FixtureSet["frozen gate"].Sketch.ToLevel();
        using (var board = StartWithMechanics(frozen))
        {
            var gate = board.Level.EnvironmentSpawner.Gates.Single(g => g.Color == BlockColor.Red).GraphicsMeshRenderer!;
            Assert.True(MechanicLook.Ice.Color.B > MechanicLook.Ice.Color.R);
            Assert.True(gate.Material.Color.R > gate.Material.Color.B, $"frozen red gate drawn {gate.Material.Color}");
            // Frosted red must not pass for the pink gate beside it.
            var red = BoardLook.BlockMaterial(LevelController.GetBlockColorData(BlockColor.Red)!).Color;
            var pink = BoardLook.BlockMaterial(LevelController.GetBlockColorData(BlockColor.Pink)!).Color;
            Assert.True(Distance(gate.Material.Color, red) < Distance(gate.Material.Color, pink), $"frozen red gate drawn {gate.Material.Color}, nearer pink {pink} than red {red}");

            SolutionReplayTests.Replay(board, frozen, LevelSolver.Solve(frozen, Figures).Moves.Take(1).ToList(), cellsPerSecond: 10f, settleSeconds: 1f);
            Assert.True(gate.Material.Color.R > 0.8f && gate.Material.Color.G < 0.4f, $"thawed red gate drawn {gate.Material.Color}");
        }

        // The chain spans the red gate until blue's key has reached the padlock; then both are gone.
        var chained = FixtureSet["chained gate and key"].Sketch.ToLevel();
        using (var board = StartWithMechanics(chained))
        {
            var look = board.Level.EnvironmentSpawner.Gates.Single(g => g.Color == BlockColor.Red).Effects.OfType<ChainGateEffectBehavior>().Single();
            var chain = look.Transform.Find("Chains")!.SceneObject;
            var padlock = look.Transform.Find("Padlock")!.SceneObject;
            Assert.True(chain.ActiveInHierarchy && padlock.ActiveInHierarchy);

            SolutionReplayTests.Replay(board, chained, LevelSolver.Solve(chained, Figures).Moves.Take(1).ToList(), cellsPerSecond: 10f, settleSeconds: 2f);
            Assert.False(chain.ActiveSelf, "the chain still hangs on the opened gate");
            Assert.False(padlock.ActiveSelf, "the padlock still hangs on the opened gate");
        }
    }

    private static float Distance(Skedra.Engine.Color a, Skedra.Engine.Color b) => System.Numerics.Vector3.Distance(new(a.R, a.G, a.B), new(b.R, b.G, b.B));

    [Fact]
    public void The_counters_over_the_board_read_the_models_counts_and_go_with_their_effect()
    {
        var level = FixtureSet["chain and key"].Sketch.ToLevel();
        level.LevelElements.Single(e => e.IsBlock && e.BlockColor == BlockColor.Red).BlockEffects[0].KeysAmount = 2;
        using var board = StartWithMechanics(level);
        var chained = board.Level.ActiveBlocks[0];
        var counter = chained.Effects.Single().GetComponent<CounterLabel>()!;
        board.Frames(2);
        Assert.Equal("2", counter.Shown);

        var keyBlock = board.Level.ActiveBlocks[1];
        board.PressOn(keyBlock);
        board.DragSmoothly(new Vector3(2f, 0f, 0f), frames: 10, holdFrames: 5);
        Assert.True(keyBlock.IsCollected);
        board.Seconds(1.5f); // the key has flown and been counted
        Assert.Equal("1", counter.Shown);
    }

    /// <summary>
    /// One rule, two callers: each row puts a finger on a block in the real game, drags it to a cell and
    /// lets go; the solver is asked about the same block, cell and board. Both must give the row's answer:
    /// whether the block can be picked, and whether it leaves, sheds its layer or stays.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Positions() => new()
    {
        { "plain", 0, 1, 1, "leaves" },
        { "plain", 0, 2, 1, "stays" },
        { "plain", 1, 6, 1, "leaves" },
        { "frozen block", 0, 1, 1, "cannot pick" },
        { "frozen block", 1, 6, 1, "leaves" },
        { "frozen gate", 0, 1, 1, "stays" },
        { "frozen gate", 1, 6, 1, "leaves" },
        { "chain and key", 0, 1, 1, "cannot pick" },
        { "chain and key", 1, 6, 1, "leaves" },
        { "chained gate and key", 0, 1, 1, "stays" },
        { "layer", 0, 2, 1, "sheds" },
        { "layer", 0, 5, 1, "stays" }, // at the red gate, but the block still counts as blue
        { "rope and scissors", 0, 1, 1, "cannot pick" },
        { "rope and scissors", 1, 6, 1, "leaves" },
        { "shut doors", 0, 1, 1, "stays" }, // released in front of its own gate, shut
        { "shut doors", 1, 6, 1, "leaves" },
        { "star block", 0, 1, 1, "stays" }, // under a red gate without stars
        { "star block", 0, 6, 1, "leaves" },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_game_and_the_solver_give_the_same_answer_at_each_position(string fixture, int block, int x, int y, string answer)
    {
        var sketch = fixture == "plain" ? Pair([], []) : FixtureSet[fixture].Sketch;
        var level = sketch.ToLevel();
        var target = new CellPosition(x, y);

        // The solver: the same board, the block's position index for the cell, the others where they start.
        var solverBoard = SolverBoard.Build(sketch.ToLevel(), Figures);
        var rules = new BoardRules(solverBoard);
        var state = new byte[solverBoard.Blocks.Count + rules.ExtraStateBytes];
        for (int b = 0; b < solverBoard.Blocks.Count; b++)
        {
            state[b] = (byte)solverBoard.Blocks[b].StartPosition;
        }

        rules.InitExtraState(solverBoard, state.AsSpan(solverBoard.Blocks.Count));
        var piece = solverBoard.Blocks[block];
        UInt128 others = 0;
        foreach (var other in solverBoard.Blocks.Where(o => o != piece))
        {
            others |= other.Footprints[other.StartPosition];
        }

        string solver;
        if (!rules.CanPick(solverBoard, block, state))
        {
            solver = "cannot pick";
        }
        else if (rules.FindExit(solverBoard, block, Array.IndexOf(piece.Origins, target), others, state) is { } exit)
        {
            state[block] = StateKey.Gone;
            rules.OnExit(solverBoard, block, Array.IndexOf(piece.Origins, target), exit, state);
            solver = state[block] == StateKey.Gone ? "leaves" : "sheds";
        }
        else
        {
            solver = "stays";
        }

        // The game: a finger on the block, a drag to the cell, a release.
        using var game = StartWithMechanics(level);
        var view = game.Level.ActiveBlocks[block];
        var colorBefore = view.GetActiveBlockColor();
        string played;
        if (!view.CanBeClicked())
        {
            played = "cannot pick";
        }
        else
        {
            game.PressOn(view);
            game.DragSmoothly((target - view.MatrixPosition).ToWorld(), frames: 20, holdFrames: 10);
            game.Release(framesAfter: 2);
            game.Seconds(1.5f);
            played = view.IsCollected ? "leaves" : view.GetActiveBlockColor() != colorBefore ? "sheds" : "stays";
        }

        Assert.Equal(answer, solver);
        Assert.Equal(answer, played);
    }
}
