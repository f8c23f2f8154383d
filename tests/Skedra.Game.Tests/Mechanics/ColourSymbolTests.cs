/*
 * Checks that blocks, gates, ropes, scissors and colour obstacles show the symbol of the colour
 * that matters for them at that moment. The tests build a sketched level, turn on the static
 * ColourSymbolSettings.Enabled, step two frames so the badges can take up the change, and read
 * ShownColour, where null means that no symbol is shown. Two of them also replay the solver's
 * first move, to see the symbols change as a layer leaves or a rope is cut. The last test needs no
 * board and checks the shipped colour table itself.
 */
using Skedra.Game.Board;
using Skedra.Game.Mechanics;
using Skedra.Game.Tests.Board;
using Skedra.Game.Tests.Board.Play;
using Skedra.Game.Tests.Solver;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

public class ColourSymbolTests
{
    /// <summary>Red with a blue layer at (4, 1): a blue gate two cells to the left, a red one on the right wall.</summary>
    private static LevelData Layered() => new LevelSketch(
        "##b####",
        "#.....r",
        "#######").Block(BlockType.Single, BlockColor.Red, 4, 1, new BlockEffectData { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue }).ToLevel();

    [Fact]
    public void A_block_shows_the_symbol_of_the_colour_it_wears_and_gates_theirs_only_while_the_switch_is_on()
    {
        var level = Layered();
        using var board = BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));
        var block = board.Level.ActiveBlocks[0];
        var blockBadge = block.GetComponent<ColourSymbolBadge>()!;
        var gateBadges = board.Level.LevelTransform.SceneObject.GetComponentsInChildren<GateBehavior>().Select(g => (g.Color, Badge: g.GetComponent<ColourSymbolBadge>()!)).ToList();
        board.Frames(2);
        Assert.Null(blockBadge.ShownColour);

        ColourSymbolSettings.Enabled = true;
        board.Frames(2);
        // The block's own colour is red, but the blue layer covers it and decides which gate it
        // can use, so blue is the colour to show.
        Assert.Equal(BlockColor.Blue, blockBadge.ShownColour);
        Assert.All(gateBadges, g => Assert.Equal(g.Color, g.Badge.ShownColour));
        // Assert.All passes on an empty list, so this count is what proves that the gates were
        // really looked at.
        Assert.Equal(2, gateBadges.Count);

        // The layer leaves through the blue gate: the block now shows its own red.
        var result = LevelSolver.Solve(level, ShippedContent.Value.Visuals.FindFigure);
        // Only the first move is replayed. It takes off the layer and leaves the block on the
        // board; after the next one the block would be gone and there would be no red symbol to
        // read.
        SolutionReplayTests.Replay(board, level, [result.Moves[0]], cellsPerSecond: 10f, settleSeconds: 1.5f);
        Assert.Equal(BlockColor.Red, blockBadge.ShownColour);

        ColourSymbolSettings.Enabled = false;
        board.Frames(2);
        Assert.Null(blockBadge.ShownColour);
        Assert.All(gateBadges, g => Assert.Null(g.Badge.ShownColour));
    }

    [Fact]
    public void Ropes_and_scissors_show_their_own_colours_and_stop_once_cut_or_gone()
    {
        var level = new LevelSketch(
            "#b####r#",
            "#......#",
            "########")
            .Block(BlockType.Single, BlockColor.Blue, 2, 1, new BlockEffectData { Type = BlockEffectType.Scissors, ScissorsColor = BlockColor.Pink })
            .Block(BlockType.Single, BlockColor.Red, 5, 1, new BlockEffectData { Type = BlockEffectType.Ropes, RopesColors = [BlockColor.Pink] })
            .ToLevel();
        using var board = BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));
        ColourSymbolSettings.Enabled = true;
        board.Frames(2);
        // Badges are found by the name of the object that holds them. Single fails if that name is
        // missing or appears twice.
        ColourSymbolBadge Badge(string holder) => board.Level.LevelTransform.SceneObject.GetComponentsInChildren<ColourSymbolBadge>().Single(b => b.SceneObject.Name == holder);
        // Both badges are fetched before the cut and kept, so the last check reads the same two
        // objects and does not have to find them again.
        var (rope, scissors) = (Badge("Rope Symbol"), Badge("Scissors Symbol"));
        // The blocks are blue and red, so pink can only come from the effects and not from the
        // blocks that carry them.
        Assert.Equal((BlockColor.Pink, BlockColor.Pink), (rope.ShownColour, scissors.ShownColour));

        // The blue block leaves; its scissors fly off and cut the pink rope.
        var result = LevelSolver.Solve(level, ShippedContent.Value.Visuals.FindFigure);
        Assert.True(result.Solved, result.Reason);
        // The wait is twice as long as in the layer test, because the scissors have to fly to the
        // rope and cut it after the block has left.
        SolutionReplayTests.Replay(board, level, [result.Moves[0]], cellsPerSecond: 10f, settleSeconds: 3f);
        Assert.Equal((null, null), (rope.ShownColour, scissors.ShownColour));
    }

    /// <summary>Every symbol on a roped block (its own and each rope's) stands clear of the others, on the smallest blocks too.</summary>
    [Theory]
    [InlineData(BlockType.Single, 1)]
    [InlineData(BlockType.Single, 2)]
    [InlineData(BlockType.Double_Horizontal, 2)]
    [InlineData(BlockType.Square, 2)]
    public void Rope_symbols_stand_clear_of_the_blocks_own_symbol_and_of_each_other(BlockType shape, int ropes)
    {
        // For one rope, Take keeps only pink; for two, it keeps pink and blue.
        var level = new LevelSketch(
            "#r#####",
            "#.....#",
            "#.....#",
            "#######")
            .Block(shape, BlockColor.Red, 3, 1, new BlockEffectData { Type = BlockEffectType.Ropes, RopesColors = [.. new[] { BlockColor.Pink, BlockColor.Blue }.Take(ropes)] })
            .ToLevel();
        using var board = BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));
        ColourSymbolSettings.Enabled = true;
        board.Frames(2);
        var block = board.Level.ActiveBlocks.Single();
        // Each disc's centre in the block's space, across the board, and its radius.
        var discs = block.SceneObject.GetComponentsInChildren<ColourSymbolBadge>().Select(b =>
        {
            var disc = b.Transform.Children.Single(c => c.SceneObject.Name == ColourSymbolBadge.CHILD);
            // In the block's own space the result does not depend on where the block stands. X and
            // Z span the board, so height is left out.
            var at = block.Transform.InverseTransformPoint(disc.Position);
            // The disc's X scale is its diameter: a scale of 0.4 would give a radius of 0.2.
            return (b.ShownColour, Centre: new System.Numerics.Vector2(at.X, at.Z), Radius: disc.LocalScale.X / 2f);
        }).ToList();
        // One disc for the block itself and one for each rope, so two ropes give three discs and
        // three pairs to compare.
        Assert.Equal(ropes + 1, discs.Count);
        Assert.All(discs, d => Assert.NotNull(d.ShownColour));
        // Starting j after i takes each pair once and never compares a disc with itself. Two discs
        // are clear when their centres are at least the sum of their radii apart, so touching is
        // allowed.
        for (int i = 0; i < discs.Count; i++)
            for (int j = i + 1; j < discs.Count; j++)
                Assert.True(System.Numerics.Vector2.Distance(discs[i].Centre, discs[j].Centre) >= discs[i].Radius + discs[j].Radius,
                    $"the {discs[i].ShownColour} symbol at {discs[i].Centre} overlaps the {discs[j].ShownColour} one at {discs[j].Centre}");
    }

    [Fact]
    public void A_colour_obstacle_shows_its_colour()
    {
        var level = Layered();
        // An open cell of the sketch, two to the left of the block. It is turned into an obstacle
        // before the harness starts, because the board is built from this data.
        var cell = level.LevelElements.Single(e => e.Position == new CellPosition(2, 1));
        cell.Type = ElementType.InteractableObject;
        cell.InteractableObjectData = new InteractableObjectData { Type = InteractableObjectType.ColorObstacle, ObstacleColor = BlockColor.Pink };
        using var board = BoardHarness.Start(level, (database, _) => MechanicsCatalogue.AddRegistryEntries(database));
        ColourSymbolSettings.Enabled = true;
        board.Frames(2);

        var badge = board.Level.LevelTransform.SceneObject.GetComponentsInChildren<ColorInteractableObjectBehavior>().Single().GetComponent<ColourSymbolBadge>();
        // If the obstacle has no badge, this compares pink with null and fails as an ordinary
        // assertion, not with a null reference.
        Assert.Equal(BlockColor.Pink, badge?.ShownColour);
    }

    [Fact]
    public void Every_colour_names_a_symbol_that_has_a_mesh_and_no_two_share_one()
    {
        var colours = ShippedContent.Value.Visuals.Colors;
        // A colour added to the enum without an entry in the shipped visuals fails here.
        Assert.Equal(Enum.GetValues<BlockColor>().Length, colours.Count);
        // The pattern rejects a missing mesh as well as one without vertices, and the message
        // names the colour and its symbol.
        Assert.All(colours, c => Assert.True(ColourSymbolMeshes.For(c.Symbol) is { Vertices.Length: > 0 }, $"{c.Type}: no mesh for \"{c.Symbol}\""));
        // Distinct drops repeats, so two colours with the same symbol would make this count
        // smaller than the number of colours.
        Assert.Equal(colours.Count, colours.Select(c => c.Symbol).Distinct().Count());
    }
}
