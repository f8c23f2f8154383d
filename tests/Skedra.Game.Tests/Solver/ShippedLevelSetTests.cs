/*
 * Holds the shipped levels to the promises made for the set: solvable, rising in difficulty,
 * varied, free of repeats and in step with their recipes. Most of the tests read Checks, which
 * pairs each level with its solver result, and compare it with the level data or with a second
 * solve under altered rules. Two nested ISolverRules classes supply those altered rules. The tests
 * at the end write level files, and they do so in a temporary copy of the content so that the
 * shipped files stay as they are.
 */
using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;
using Skedra.Tools;
using Skedra.Tools.LevelSet;

namespace Skedra.Game.Tests.Solver;

public class ShippedLevelSetTests
{
    /// <summary>The solver's answer for every shipped level, computed once for all tests here.</summary>
    internal static IReadOnlyList<LevelCheck> Checks => Solved.Value;

    /// <summary>
    /// The first reader of Checks pays for the whole run, and others, including test classes
    /// running at the same time, wait for that one result. If the run throws, Lazy keeps the
    /// exception and every later read throws it again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelCheck>> Solved = new(() => LevelSetCheck.Run(ShippedContent.Value));

    /// <summary>
    /// Hands out bare indices, so listing the cases loads the content but solves nothing, and each
    /// level passes or fails as a test of its own.
    /// </summary>
    public static TheoryData<int> LevelIndices() => new(Enumerable.Range(0, ShippedContent.Value.LevelDatabase.AmountOfLevels));

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_shipped_level_is_solvable(int index)
    {
        var check = Checks[index];
        Assert.True(check.Result.Solved, $"level {index}: {check.Result.Reason}");
        Assert.Equal(check.Result.FewestMoves, check.Result.Moves.Count);
        // Each block leaves exactly once, so exits equal blocks; further moves are carries or shed
        // layers. Two blocks solved in three moves, for instance, means two exits and one other
        // move.
        Assert.Equal(check.Blocks, check.Result.Moves.Count(m => m.Kind == MoveKind.Exit));
    }

    [Fact]
    public void The_set_ramps_up_with_hard_levels_above_their_neighbours()
    {
        var levels = ShippedContent.Value.LevelDatabase.Levels;
        Assert.True(levels.Count >= 40, $"{levels.Count} levels");
        var moves = Checks.Select(c => c.Result.FewestMoves).ToList();

        // On the whole the fewest moves rise: each fifth of the set averages more than the one before.
        int part = moves.Count / 5;
        // The last fifth takes whatever is left, so no level is dropped when the count does not
        // divide by five. With 43 levels a part is 8: four groups of 8, then the last 11.
        var averages = Enumerable.Range(0, 5).Select(p => moves.Skip(p * part).Take(p == 4 ? moves.Count : part).Average()).ToList();
        for (int p = 1; p < averages.Count; p++)
        {
            Assert.True(averages[p] > averages[p - 1], $"fifth {p} averages {averages[p]:F1} moves, fifth {p - 1} {averages[p - 1]:F1}");
        }

        // Every fifth level is a Hard one, and only those.
        var hard = Enumerable.Range(0, levels.Count).Where(i => levels[i].Type == LevelType.Hard).ToList();
        // Indices start at 0, so the hard levels are 4, 9, 14 and so on. Comparing the two lists
        // whole catches a missing hard level as well as an extra one.
        Assert.Equal(Enumerable.Range(0, levels.Count).Where(i => i % 5 == 4), hard);
        foreach (int i in hard)
        {
            // The range test comes first so that levels[n] is never read past either end; a hard
            // level that closes the set is compared only with the one before it. A tie fails,
            // since the hard level must take strictly more moves.
            foreach (int neighbour in new[] { i - 1, i + 1 }.Where(n => n >= 0 && n < levels.Count && levels[n].Type == LevelType.Normal))
            {
                Assert.True(moves[i] > moves[neighbour], $"hard level {i} takes {moves[i]} moves, its neighbour {neighbour} {moves[neighbour]}");
            }
        }
    }

    [Fact]
    public void The_set_covers_every_shape_gate_width_and_board_size_it_promises()
    {
        var levels = ShippedContent.Value.LevelDatabase.Levels;
        var shapes = levels.SelectMany(l => l.LevelElements).Where(e => e.IsBlock).Select(e => e.BlockType).ToHashSet();
        // The sets must be equal, so a new BlockType value fails here until some shipped level
        // uses it.
        Assert.Equal(Enum.GetValues<BlockType>().ToHashSet(), shapes);

        var widths = Checks.SelectMany(c => SolverBoard.Build(c.Level, ShippedContent.Value.Visuals.FindFigure).Gates).Select(g => g.Width).ToHashSet();
        // Widths are read from the solver's board, where a gate has a width of its own. Each of 1
        // to 4 must occur, and other widths may occur too.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4 }, widths);

        // The limits are areas: 36 is the 6 by 6 of the first level and 120 the 10 by 12 asked for
        // below.
        Assert.All(levels, l => Assert.InRange(l.Size.X * l.Size.Y, 36, 120));
        Assert.Equal(new CellPosition(6, 6), levels[0].Size);
        Assert.Contains(levels, l => l.Size == new CellPosition(10, 12));
        Assert.Contains(levels, l => l.LevelElements.Any(e => e.Type == ElementType.Obstacle));
        Assert.Contains(levels, l => l.LevelElements.Any(e => e.Type == ElementType.Empty));

        // The first level teaches the drag: two blocks, one move each (its guide shows both), and it is never drawn at random.
        Assert.Equal(2, Checks[0].Level.LevelElements.Count(e => e.IsBlock));
        Assert.Equal(2, Checks[0].Result.FewestMoves);
        Assert.False(levels[0].UseInRandomizer);
        // Levels 0, 1 and 2 must all stay out of the random draw.
        Assert.All(levels.Where(l => l.UseInRandomizer), l => Assert.True(levels.IndexOf(l) >= 3));
    }

    [Fact]
    public void No_shipped_level_repeats_another_even_mirrored() =>
        Assert.Empty(MirroredLevels.Find(ShippedContent.Value.LevelDatabase.Levels, ShippedContent.Value.Visuals.FindFigure));

    [Fact]
    public void The_shipped_levels_are_what_their_recipes_last_gave()
    {
        // A recipe edited without `level generate`, or levels.json edited by hand, shows up here.
        var keys = LevelSetBuilder.ReadKeys(ShippedContent.Root);
        var levels = ShippedContent.Value.LevelDatabase.Levels;
        // Recipes, keys and levels are matched by position alone, so the counts must agree before
        // one index can walk all three. Swapping two recipes without generating again therefore
        // fails, just as editing one does.
        Assert.Equal(ShippedLevelRecipes.All.Count, levels.Count);
        Assert.Equal(levels.Count, keys.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.True(LevelSetBuilder.Key(ShippedLevelRecipes.All[i]) == keys[i].Recipe, $"recipe {i} changed since levels.json was generated");
            Assert.True(LevelSetBuilder.LevelKey(levels[i]) == keys[i].Level, $"level {i} of levels.json is not the one its recipe gave");
        }
    }

    /// <summary>The plain rules as if a block could always slide out, whatever sits in its notch.</summary>
    private sealed class WithoutPathTest : ISolverRules
    {
        /// <summary>
        /// No bytes are reserved beyond the solver's own state, which is why InitExtraState and
        /// OnExit have nothing to write.
        /// </summary>
        public int ExtraStateBytes => 0;

        /// <summary>
        /// Lets the search take an open exit at once instead of also trying the moves that put it
        /// off.
        /// </summary>
        public bool ExitsNeverHurt => true;

        public void InitExtraState(SolverBoard board, Span<byte> extra)
        {
        }

        public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) => true;

        /// <summary>
        /// Passes 0 instead of the cells held by other blocks, so the plain rules look for an exit
        /// as if the rest of the board were empty. Gate colour and fit are still left to
        /// PlainRules.
        /// </summary>
        public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state) =>
            PlainRules.Instance.FindExit(board, block, position, 0, state);

        public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state)
        {
        }
    }

    /// <summary>The board's own rules, but never taking an open exit at once: the search branches on every exit.</summary>
    internal sealed class EveryExitAChoice(ISolverRules rules) : ISolverRules
    {
        /// <summary>
        /// The wrapped rules read and write these bytes themselves, so the size must be theirs.
        /// </summary>
        public int ExtraStateBytes => rules.ExtraStateBytes;

        /// <summary>
        /// The one answer that differs from the wrapped rules. With false, the solver must weigh
        /// leaving now against leaving later.
        /// </summary>
        public bool ExitsNeverHurt => false;

        public void InitExtraState(SolverBoard board, Span<byte> extra) => rules.InitExtraState(board, extra);

        public bool CanPick(SolverBoard board, int block, ReadOnlySpan<byte> state) => rules.CanPick(board, block, state);

        public ExitCandidate? FindExit(SolverBoard board, int block, int position, UInt128 occupiedByOthers, ReadOnlySpan<byte> state) =>
            rules.FindExit(board, block, position, occupiedByOthers, state);

        /// <summary>
        /// Barred, CarriedWith and BeginMove have default bodies in the interface, as
        /// WithoutPathTest shows by leaving them out. Dropping a forward here would still compile,
        /// but the search would then run on the default instead of the board's own rule.
        /// </summary>
        public UInt128 Barred(SolverBoard board, int block, ReadOnlySpan<byte> state) => rules.Barred(board, block, state);

        public IReadOnlyList<int> CarriedWith(SolverBoard board, int block, ReadOnlySpan<byte> state) => rules.CarriedWith(board, block, state);

        public void OnExit(SolverBoard board, int block, int position, ExitCandidate exit, Span<byte> state) => rules.OnExit(board, block, position, exit, state);

        public void BeginMove() => rules.BeginMove();
    }

    [Fact]
    public void Taking_open_exits_at_once_never_makes_a_mechanics_level_longer()
    {
        // Mechanics that claim an early exit never costs let the search take exits at once; the full search,
        // which weighs every exit, must find no shorter line on the levels that use them.
        var checkedLevels = new List<int>();
        foreach (var check in Checks.Where(c => LevelSetCheck.Mechanics(c.Level) != "-"))
        {
            var board = SolverBoard.Build(check.Level, ShippedContent.Value.Visuals.FindFigure);
            var rules = new BoardRules(board);
            // Rules that do not make the claim already have their exits weighed by the normal
            // search, so there is nothing to compare.
            if (!rules.ExitsNeverHurt)
            {
                continue;
            }

            // Branching on every exit makes the search far larger, so it is capped at 60,000
            // states. A search that gives up has proved nothing either way, and its level is
            // skipped rather than failed.
            var full = new LevelSolver(board, new EveryExitAChoice(rules), maxStates: 60_000).Solve();
            if (full.Status == SolveStatus.GaveUp)
            {
                continue;
            }

            Assert.True(full.Solved, $"level {check.Index}: {full.Reason}");
            // Equality is asked for, not just "no shorter": a longer answer from the full search
            // would mean that the two searches disagree about the rules.
            Assert.True(full.FewestMoves == check.Result.FewestMoves, $"level {check.Index}: {full.FewestMoves} moves when every exit is a choice, {check.Result.FewestMoves} taking them at once");
            checkedLevels.Add(check.Index);
        }

        // Both skips above could pass over every level, and the test would then succeed without
        // having compared anything.
        Assert.NotEmpty(checkedLevels);
    }

    /// <summary>
    /// Solves each board of at most 72 cells, such as 8 by 9, a second time with WithoutPathTest
    /// and keeps the levels that then need fewer moves. Those are the ones where a block in the way
    /// of a leaving block's trailing cells costs the player something.
    /// </summary>
    [Fact]
    public void Several_levels_are_longer_because_of_what_sits_in_a_notch()
    {
        // The smaller boards keep this quick; larger ones depend on it too.
        var longer = Checks.Where(c => c.Level.Size.X * c.Level.Size.Y <= 72)
            .Where(c => new LevelSolver(SolverBoard.Build(c.Level, ShippedContent.Value.Visuals.FindFigure), new WithoutPathTest()).Solve().FewestMoves < c.Result.FewestMoves)
            .Select(c => c.Index)
            .ToList();

        Assert.True(longer.Count >= 3, $"only levels {string.Join(", ", longer)} need the trailing-cell test");
    }

    [Fact]
    public void Each_level_gets_a_round_time_limit_that_grows_with_its_moves_and_floor()
    {
        foreach (var check in Checks)
        {
            // The limit is worked out again from the solver's current answer, so a level whose
            // fewest moves change without a new duration is caught here.
            Assert.Equal(LevelSetBuilder.Duration(check.Result.FewestMoves, check.Level), check.Level.Duration);
            // Round means a multiple of 15: 75 passes and 80 does not.
            Assert.Equal(0, check.Level.Duration % 15);
        }

        var small = new LevelSketch("######", "#....#", "#....r", "######").ToLevel();
        // The level is the same in both calls, so only 12 moves against 2 can make the difference,
        // and that difference must survive the rounding.
        Assert.True(LevelSetBuilder.Duration(12, small) > LevelSetBuilder.Duration(2, small));
    }

    [Fact]
    public void Validate_fails_naming_a_level_that_cannot_be_cleared()
    {
        string root = Directory.CreateTempSubdirectory("skedra-solve-").FullName;
        try
        {
            // The tool is pointed at this folder, so it needs the figures and colours as well as
            // the level file that is about to be replaced.
            foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
            {
                File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
            }

            // Level 2 recoloured: its green gate turns yellow, so the green block has nowhere to go.
            var levels = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;
            // These levels were loaded afresh from the copy. Recolouring the ones in
            // ShippedContent.Value would spoil them for every other test in the run.
            foreach (var gate in levels[2].LevelElements.Where(e => e.IsGate && e.BlockColor == BlockColor.DarkGreen))
            {
                gate.BlockColor = BlockColor.Yellow;
            }

            LevelSetBuilder.WriteLevels(Path.Combine(root, BoardContentLoader.LevelsFile), levels);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = ToolApp.Run(["--content", root, "level", "validate"], output, error);

            Assert.Equal(1, code);
            Assert.Contains("levels.json: level 2: unsolvable: block DarkGreen Double_Horizontal at (2, 4) has no gate of its colour", error.ToString());
            // The text would also match levels 30 to 39, so the message has to stay off those too.
            Assert.DoesNotContain("level 3", error.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_writer_keeps_block_and_gate_effects()
    {
        string root = Directory.CreateTempSubdirectory("skedra-write-").FullName;
        try
        {
            foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
            {
                File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
            }

            var levels = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;
            // At least two blocks and two gates are needed so that the first and the last are
            // different elements. With only one, the second assignment below would overwrite the
            // first and half of the effects would go untested.
            var level = levels.First(l => l.LevelElements.Count(e => e.IsBlock) > 1 && l.LevelElements.Count(e => e.IsGate) > 1);
            var blocks = level.LevelElements.Where(e => e.IsBlock).ToList();
            var gates = level.LevelElements.Where(e => e.IsGate).ToList();
            // The effects are spread over two blocks, each with the fields that belong to its
            // type, to check that lists of several entries keep both their values and their order.
            // The level need not be playable, since it is only written and read back.
            blocks[0].BlockEffects =
            [
                new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Red },
                new() { Type = BlockEffectType.Ice, IceTurnsAmount = 2 },
                new() { Type = BlockEffectType.Bomb, BombDuration = 40 },
            ];
            blocks[^1].BlockEffects =
            [
                new() { Type = BlockEffectType.Chain, KeysAmount = 3 },
                new() { Type = BlockEffectType.Key },
                new() { Type = BlockEffectType.FixedDirection, HorizontalDirection = true },
                new() { Type = BlockEffectType.Ropes, RopesColors = [BlockColor.Pink, BlockColor.Red] },
                new() { Type = BlockEffectType.Scissors, ScissorsColor = BlockColor.Red },
                new() { Type = BlockEffectType.Combines, CombineGroupID = 4 },
            ];
            gates[0].GateEffects = [new() { Type = GateEffectType.Ice, IceTurnsAmount = 1 }, new() { Type = GateEffectType.Chains, KeysAmount = 2 }];
            gates[^1].GateEffects = [new() { Type = GateEffectType.Doors, IsOpened = true, JumpClockwise = true }];
            string path = Path.Combine(root, BoardContentLoader.LevelsFile);

            LevelSetBuilder.WriteLevels(path, levels);
            var reloaded = BoardContentLoader.Load(root).Value!.LevelDatabase.Levels;

            // Levels are compared through the bytes LevelJson writes for them, which takes in
            // nested effects without a comparison per field. Hex turns those bytes into strings
            // that a failure can print.
            Assert.Equal(levels.Select(l => Convert.ToHexString(LevelJson.WriteUtf8(l))), reloaded.Select(l => Convert.ToHexString(LevelJson.WriteUtf8(l))));
            // Pins the form of the file as well: effects on one line, enum values by name, and no
            // fields that the effect does not use.
            Assert.Contains("\"blockEffects\": [ { \"type\": \"Layered\", \"layeredBlockColor\": \"Red\" }, { \"type\": \"Ice\", \"iceTurnsAmount\": 2 }", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_writer_keeps_a_level_set_exactly_as_loaded()
    {
        string root = Directory.CreateTempSubdirectory("skedra-write-").FullName;
        try
        {
            foreach (string file in new[] { BoardContentLoader.FiguresFile, BoardContentLoader.ColorsFile, BoardContentLoader.LevelsFile })
            {
                File.Copy(Path.Combine(ShippedContent.Root, file), Path.Combine(root, file));
            }

            LevelSetBuilder.WriteLevels(Path.Combine(root, BoardContentLoader.LevelsFile), ShippedContent.Value.LevelDatabase.Levels);

            // Compares the whole text, so spacing, field order and line ends must come out as they
            // are in the shipped file, not just equal values.
            Assert.Equal(File.ReadAllText(Path.Combine(ShippedContent.Root, BoardContentLoader.LevelsFile)), File.ReadAllText(Path.Combine(root, BoardContentLoader.LevelsFile)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
