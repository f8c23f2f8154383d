/*
 * Builds small boards from text sketches, where the first string is the top row and y counts up
 * from the bottom, and checks what happens to ropes, scissors and doors as blocks leave. The model
 * tests call BoardModel.Collect directly, without a drag or a path, and then read the outcome
 * through ScissorsRule, RopeRule, DoorsRule, CanPick or GateLetsPass. The later tests hand whole
 * levels to LevelSolver, whose answers come out right only if the search applies the same rules.
 * Several assertions address blocks by index, so where a block stands in its sketch is part of the
 * setup.
 */
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Solver;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>Ropes, scissors and doors over the board model alone, as the game and the solver both call them.</summary>
public class RopeAndDoorRuleTests
{
    /// <summary>
    /// Shapes come from the shipped content, so the footprints and slot counts these tests expect
    /// change with it.
    /// </summary>
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    /// <summary>
    /// The order of the colours sets the rope indices: Ropes(R, B) makes rope 0 red and rope 1
    /// blue.
    /// </summary>
    private static BlockEffectData Ropes(params BlockColor[] colors) => new() { Type = BlockEffectType.Ropes, RopesColors = [.. colors] };

    private static BlockEffectData Scissors(BlockColor color) => new() { Type = BlockEffectType.Scissors, ScissorsColor = color };

    private static GateEffectData Doors(bool open) => new() { Type = GateEffectType.Doors, IsOpened = open };

    /// <summary>Singles side by side under a wide red gate, left to right in the order given.</summary>
    private static BoardModel Row(bool abstractsTime, params BlockEffectData[][] effects)
    {
        // The floor is eight cells wide, so a row holds at most eight singles. Each stands
        // directly below the gate, and the blocks are red whatever the colours of their ropes or
        // scissors, so the one red gate suits them all.
        var sketch = new LevelSketch(
            "#rrrrrrrr#",
            "#........#",
            "##########");
        for (int i = 0; i < effects.Length; i++)
        {
            sketch.Block(BlockType.Single, BlockColor.Red, 1 + i, 1, effects[i]);
        }

        // With abstractsTime false a claimed rope stays uncut until RopeRule.Cut is called; with
        // true, scissors leaving with their block cut it at once.
        return BoardModel.Build(sketch.ToLevel(), Figures, abstractsTime: abstractsTime);
    }

    private static readonly BlockColor R = BlockColor.Red, B = BlockColor.Blue, Y = BlockColor.Yellow;

    /// <summary>
    /// In the first case the ropes are 0 red and 1 blue, so releasing blue and then red gives "0.1
    /// 0.0". In the third, both reds pass over block 0, whose one rope is blue, and take ropes 0
    /// and 1 of block 1.
    /// </summary>
    public static TheoryData<string, BlockColor[][], BlockColor[], string> Targets() => new()
    {
        // name, rope colours of each roped block (built first), scissors released in order, "block.rope" each goes to
        { "one of each colour", [[R, B]], [B, R], "0.1 0.0" },
        { "two reds at once take two ropes", [[R, R]], [R, R], "0.0 0.1" },
        { "the first built block first", [[B], [R, R]], [R, R, B], "1.0 1.1 0.0" },
        { "no rope of the colour left: vanish", [[R]], [R, R, Y], "0.0 - -" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Scissors_claim_the_first_unclaimed_rope_of_their_colour(string name, BlockColor[][] roped, BlockColor[] scissors, string expected)
    {
        // Roped blocks go in first, so the first roped.Length blocks of the model carry ropes and
        // the rest carry scissors. The Take and Skip below depend on that split.
        var model = Row(false, [.. roped.Select(c => new[] { Ropes(c) }), .. scissors.Select(c => new[] { Scissors(c) })]);
        var ropeEffects = model.Blocks.Take(roped.Length).Select(b => b.Effects[0]).ToList();
        var got = new List<string>();
        foreach (var cutter in model.Blocks.Skip(roped.Length))
        {
            // No rope is cut in this loop, so a rope claimed in one pass is still there, but
            // taken, in the next. That is why a second red pair has to move on to another rope or
            // gets no target.
            model.Collect(cutter, model.Gates[0]);
            var target = ScissorsRule.TargetOf(model, cutter.Effects[0]);
            got.Add(target is { } t ? $"{ropeEffects.IndexOf(t.Ropes)}.{t.Rope}" : "-");
            // The scissors are spent once their block has left, even when they found no rope to go
            // to.
            Assert.False(cutter.Effects[0].IsActive);
        }

        // The condition is asserted with a message so that a failure names the case and shows the
        // targets that came out.
        Assert.True(expected == string.Join(' ', got), $"{name}: {string.Join(' ', got)}");
    }

    [Fact]
    public void A_roped_block_is_held_until_its_last_rope_is_cut_not_when_scissors_set_off()
    {
        // Rope 0 is red and rope 1 is blue; each of the two scissors blocks matches one of them.
        var model = Row(false, [Ropes(R, B)], [Scissors(R)], [Scissors(B)]);
        var roped = model.Blocks[0];
        var ropes = roped.Effects[0];
        model.Collect(model.Blocks[1], model.Gates[0]);
        model.Collect(model.Blocks[2], model.Gates[0]);
        // The counter drops when a rope is claimed, not when it is cut, so zero here does not mean
        // that the block is free.
        Assert.Equal(0, ropes.Counter); // both claimed
        Assert.False(model.CanPick(roped));
        // Cut returns true only when it removes the last rope: false for rope 0 while rope 1 still
        // holds, then true for rope 1.
        Assert.False(RopeRule.Cut(ropes, 0));
        Assert.False(model.CanPick(roped));
        Assert.True(RopeRule.Cut(ropes, 1));
        Assert.True(model.CanPick(roped));

        // The solver does not wait for the flight: the block is free once both pairs have left.
        var searched = Row(true, [Ropes(R, B)], [Scissors(R)], [Scissors(B)]);
        // No call to Cut follows here. The first exit deals with the red rope and the blue one
        // still holds the block; the second exit frees it and ends the rope effect.
        searched.Collect(searched.Blocks[1], searched.Gates[0]);
        Assert.False(searched.CanPick(searched.Blocks[0]));
        searched.Collect(searched.Blocks[2], searched.Gates[0]);
        Assert.True(searched.CanPick(searched.Blocks[0]));
        Assert.False(searched.Blocks[0].Effects[0].IsActive);
    }

    [Fact]
    public void Scissors_never_go_to_a_rope_on_a_block_that_is_already_leaving()
    {
        // Both roped blocks offer a red rope, and block 0 would win as the first built. Marking it
        // collected must make the scissors pass on to block 1.
        var model = Row(false, [Ropes(R)], [Ropes(R)], [Scissors(R)]);
        model.MarkCollected(model.Blocks[0]); // taken away by a power-up, say
        model.Collect(model.Blocks[2], model.Gates[0]);
        Assert.Equal(model.Blocks[1].Effects[0], ScissorsRule.TargetOf(model, model.Blocks[2].Effects[0])?.Ropes);
    }

    [Theory]
    // block, ropes: more ropes than the shape has slots (or none) leave an ordinary block
    [InlineData(BlockType.Single, 2, true)]
    [InlineData(BlockType.Single, 3, false)]
    [InlineData(BlockType.Single, 0, false)]
    [InlineData(BlockType.Double_Horizontal, 3, true)]
    [InlineData(BlockType.Double_Horizontal, 4, false)]
    public void A_block_takes_only_as_many_ropes_as_its_shape_has_slots(BlockType type, int ropes, bool held)
    {
        // The floor is four by two cells, so both shapes fit at (1, 1). With no scissors on the
        // board, whether the block can be picked depends on its ropes alone.
        var sketch = new LevelSketch(
            "#rrrr#",
            "#....#",
            "#....#",
            "######").Block(type, BlockColor.Red, 1, 1, Ropes([.. Enumerable.Repeat(B, ropes)]));
        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        // Too many ropes switch the whole effect off instead of being cut down to fit: a single
        // has two slots, so two ropes hold it and three leave it free.
        Assert.Equal(held, model.Blocks[0].Effects[0].IsActive);
        Assert.Equal(!held, model.CanPick(model.Blocks[0]));
    }

    [Fact]
    public void Every_shapes_rope_slots_lie_over_its_own_cells()
    {
        var figures = ShippedContent.Value.Visuals.Blocks.Select(b => b.Figure).OfType<LevelFigure>().ToList();
        // Without this check an empty set of figures would skip the loop and the test would pass
        // having examined nothing.
        Assert.NotEmpty(figures);
        foreach (var figure in figures)
        {
            var slots = RopeSlots.For(figure);
            Assert.True(slots.Count >= 2, $"{figure.Size}: {slots.Count} slots");
            // Slot positions are relative to the middle of the figure, so the centre is added back
            // below to get cell coordinates.
            var centre = figure.GetHorizontalCenterBounds().Center;
            foreach (var slot in slots)
            {
                bool alongX = slot.Rotation.Y == 90f;
                // The rope type's numeric value plus one is its length in cells before scaling:
                // value 1 at scale 1 spans two cells.
                float length = ((int)slot.RopeType + 1) * slot.Scale.Z;
                // Walks the rope in steps of one cell, evenly about its middle: length 2 visits
                // -0.5 and 0.5, length 3 visits -1, 0 and 1. The extra 0.01 keeps float rounding
                // from dropping the last step.
                for (float k = -(length - 1) / 2f; k <= (length - 1) / 2f + 0.01f; k++)
                {
                    float x = slot.Position.X + centre.X + (alongX ? k : 0f);
                    float z = slot.Position.Z + centre.Z + (alongX ? 0f : k);
                    Assert.True(figure.IsFilled((int)MathF.Round(x), (int)MathF.Round(z)), $"{figure.Size}: a rope over ({x}, {z}), which is not the block's");
                }
            }

            // Two equal slots would lay two ropes exactly over each other.
            Assert.Equal(slots.Count, slots.Distinct().Count());
        }
    }

    [Theory]
    // starts open, exits elsewhere, open afterwards
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 3, false)]
    [InlineData(true, 4, true)]
    public void Doors_flip_on_every_exit_and_let_blocks_through_only_while_open(bool startsOpen, int exits, bool open)
    {
        // The doors are on the blue gate in the bottom wall, while the reds leave through the top
        // one, so it is exits elsewhere that flip them. Blue takes the middle column, which leaves
        // four reds, the largest number of exits in the cases.
        var sketch = new LevelSketch(
            "#rrrrr#",
            "#.....#",
            "###b###").GateEffect(3, 0, Doors(startsOpen));
        for (int i = 0; i < 5; i++)
        {
            sketch.Block(BlockType.Single, i == 2 ? BlockColor.Blue : BlockColor.Red, 1 + i, 1);
        }

        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        var blue = model.Gates.Single(g => g.Color == BlockColor.Blue);
        var reds = model.Blocks.Where(b => b.OwnColor == BlockColor.Red).ToList();
        // No clock is set on this model, so exits in direct succession each count. An odd number
        // reverses the starting state and an even number restores it: open with three exits ends
        // shut, with four it ends open.
        for (int i = 0; i < exits; i++)
        {
            model.Collect(reds[i], model.Gates.Single(g => g.Color == BlockColor.Red));
        }

        Assert.Equal(open, model.GateLetsPass(blue, model.Blocks[2]));
    }

    [Theory]
    // game time of each exit; open afterwards (starting shut)
    [InlineData(new[] { 1.0, 1.0 }, true)] // together: one flip
    [InlineData(new[] { 1.0, 1.05 }, true)]
    [InlineData(new[] { 1.0, 1.1 }, false)]
    [InlineData(new[] { 1.0, 1.05, 1.1 }, false)]
    public void Doors_flip_once_for_blocks_leaving_within_their_cooldown(double[] times, bool open)
    {
        var sketch = new LevelSketch(
            "#rrrrr#",
            "#.....#",
            "###b###").GateEffect(3, 0, Doors(false));
        // The blocks are all red and the blue gate is never used, so the doors' state is read from
        // their effect, not by sending a block through.
        for (int i = 0; i < times.Length; i++)
        {
            sketch.Block(BlockType.Single, BlockColor.Red, 1 + i, 1);
        }

        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        double now = 0;
        // The clock reads the captured variable, so now must be set before each Collect. The
        // cooldown runs from the last flip, and an ignored exit does not restart it: with 1.0,
        // 1.05 and 1.1 the doors open, ignore the second exit, and shut at the third.
        model.Clock = () => now;
        var doors = model.Gates.Single(g => g.Color == BlockColor.Blue).Effects[0];
        for (int i = 0; i < times.Length; i++)
        {
            now = times[i];
            model.Collect(model.Blocks[i], model.Gates[0]);
        }

        Assert.Equal(open, DoorsRule.IsOpen(doors));
    }

    [Fact]
    public void A_layer_peeling_off_does_not_flip_the_doors()
    {
        var sketch = new LevelSketch(
            "##bb###",
            "#.....r",
            "###r###")
            .Block(BlockType.Single, BlockColor.Red, 2, 1, new BlockEffectData { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue })
            .GateEffect(3, 0, Doors(true));
        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        // False means that the block stays on the board: the blue gate took its blue layer, and
        // the red block beneath remains. The doors started open, so a wrongly counted exit would
        // show as shut.
        Assert.False(model.EnterGate(model.Blocks[0], model.Gates.Single(g => g.Color == BlockColor.Blue)));
        // The doors' gate is found by its effect, because two gates on this board are red.
        Assert.True(DoorsRule.IsOpen(model.Gates.Single(g => g.Effects.Count > 0).Effects[0]));
    }

    [Fact]
    public void The_solver_plays_ropes_scissors_and_doors_by_the_same_rules()
    {
        // The roped red block waits for the blue block's scissors; the yellow gate's doors open only after an exit.
        var sketch = new LevelSketch(
            "#r###b#",
            "#.....#",
            "###y###")
            .Block(BlockType.Single, BlockColor.Red, 2, 1, Ropes(R))
            .Block(BlockType.Single, BlockColor.Blue, 4, 1, Scissors(R))
            .Block(BlockType.Single, BlockColor.Yellow, 3, 1)
            .GateEffect(3, 0, Doors(false));
        // Blue must go first, since red is tied and yellow's doors are shut. Its exit cuts the
        // rope and opens the doors; yellow must go next, because red leaving before it would shut
        // them again with no block left to reopen them. That makes three moves, one per block.
        var result = LevelSolver.Solve(sketch.ToLevel(), Figures);
        Assert.True(result.Solved, result.Reason);
        Assert.Equal(3, result.FewestMoves);
        Assert.Equal(2, result.Moves[0].Block); // the scissors' block first
    }

    [Fact]
    public void The_solver_holds_back_an_open_exit_when_leaving_would_shut_the_doors_for_good()
    {
        // Both can leave at once, but red's exit would shut blue's doors with nothing left to open them:
        // blue must go first. Taking every open exit at once would find no answer here.
        var sketch = new LevelSketch(
            "#r####b#",
            "#......#",
            "########")
            .Block(BlockType.Single, R, 1, 1)
            .Block(BlockType.Single, B, 6, 1)
            .GateEffect(6, 2, Doors(true));
        var level = sketch.ToLevel();
        // The board is kept so that the block indices in the moves can be turned back into colours
        // below.
        var board = SolverBoard.Build(level, Figures);

        var result = new LevelSolver(board).Solve();

        Assert.True(result.Solved, result.Reason);
        // Blue's own exit shuts its doors, which does red no harm, as the red gate has none.
        Assert.Equal([B, R], result.Moves.Select(m => board.Blocks[m.Block].Color));
    }

    // The square waits for a blue and a yellow rope, the red block behind it for the square, the yellow
    // bar for the red block's scissors and the blue bar for the yellow bar's: one order clears the board,
    // and without the bar's scissors the blue bar's rope is never cut.
    private static LevelData Knot(bool barCarriesScissors) => new LevelSketch(
        "##bb###",
        "#.....#",
        "r.....#",
        "r.....y",
        "#.....#",
        "#.....#",
        "###yy##")
        .Block(BlockType.Square, R, 1, 3, Ropes(B, Y))
        .Block(BlockType.Single, B, 1, 5, Scissors(B))
        .Block(BlockType.Double_Vertical, Y, 3, 1, barCarriesScissors ? [Scissors(B), Ropes(R)] : [Ropes(R)])
        .Block(BlockType.Single, R, 5, 1, Scissors(R))
        .Block(BlockType.Double_Horizontal, B, 4, 5, Ropes(B))
        .Block(BlockType.Single, Y, 5, 3, Scissors(Y))
        .ToLevel();

    /// <summary>
    /// The cases are plain names, and the test builds the level for each one itself.
    /// </summary>
    public static TheoryData<string> RopedBoards() => ["knot", "knot without the bar's scissors", "first roped level"];

    [Theory]
    [MemberData(nameof(RopedBoards))]
    public void On_roped_boards_taking_open_exits_at_once_never_changes_the_answer(string name)
    {
        // The last arm takes any other name and picks the first shipped level whose mechanics are
        // exactly ropes and scissors; First throws if there is none.
        var level = name switch
        {
            "knot" => Knot(barCarriesScissors: true),
            "knot without the bar's scissors" => Knot(barCarriesScissors: false),
            _ => ShippedContent.Value.LevelDatabase.Levels.First(l => LevelSetCheck.Mechanics(l) == "Ropes, Scissors"),
        };

        var shortcut = new LevelSolver(SolverBoard.Build(level, Figures)).Solve();
        var fresh = SolverBoard.Build(level, Figures);
        // The reference run treats every open exit as a choice instead of taking it at once. Its
        // rules wrap the same fresh board that its solver searches, separate from the board of the
        // shortcut run.
        var full = new LevelSolver(fresh, new ShippedLevelSetTests.EveryExitAChoice(new BoardRules(fresh))).Solve();

        Assert.Equal(full.Status, shortcut.Status);
        Assert.Equal(full.FewestMoves, shortcut.FewestMoves);
        // Taking exits at once may save states but must not add any; equal counts are accepted.
        Assert.True(shortcut.StatesExplored <= full.StatesExplored, $"{name}: {shortcut.StatesExplored} states with the shortcut, {full.StatesExplored} without");
        // Comparing the two runs alone would pass if both failed alike, so the expected outcome is
        // fixed too: just the knot without the bar's scissors has no solution.
        Assert.Equal(name != "knot without the bar's scissors", shortcut.Solved);
    }
}
