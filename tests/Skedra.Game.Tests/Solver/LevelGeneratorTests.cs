/*
 * Checks the level generator with two small recipes, one of which also supplies the case that
 * cannot succeed. Each test passes a LevelRecipe and the shipped figures to
 * LevelGenerator.Generate, which answers with a level and its solver result, or null. The tests
 * then question that answer through the validator, a second solve and the level's own elements, so
 * a generated level is never judged by the generator's word alone.
 */
using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

public class LevelGeneratorTests
{
    /// <summary>
    /// Rows are drawn top first, while cell y counts up from the bottom row. The move range is 5 to
    /// 6, and only the last block has a given cell, (3, 3).
    /// </summary>
    private static readonly LevelRecipe Recipe = new(
        "test recipe",
        ["#######",
         "#.....#",
         "o.....#",
         "#.....r",
         "#.....#",
         "###b###"],
        [
            new BlockSpec(BlockType.Triple_Horizontal, BlockColor.Orange),
            new BlockSpec(BlockType.Single, BlockColor.Red),
            new BlockSpec(BlockType.Double_Vertical, BlockColor.Blue),
            new BlockSpec(BlockType.Single, BlockColor.Blue, new CellPosition(3, 3)),
        ],
        5, 6, Seed: 7, Tries: 150);

    [Fact]
    public void A_recipe_gives_a_solvable_level_in_its_range_the_same_way_every_time()
    {
        var figures = ShippedContent.Value.Visuals.FindFigure;
        var first = LevelGenerator.Generate(Recipe, figures);
        var second = LevelGenerator.Generate(Recipe, figures);

        Assert.NotNull(first);
        Assert.InRange(first.Result.FewestMoves, Recipe.MinMoves, Recipe.MaxMoves);
        // Both runs use the same recipe and seed 7, so the JSON must match character for
        // character. Any source of chance outside the seed would show up here.
        Assert.Equal(first.Level.ToJson(), second!.Level.ToJson());
        Assert.Empty(LevelValidator.Validate(first.Level, figures));
        // Solving the finished level again proves that the stored result belongs to this level.
        Assert.Equal(first.Result.FewestMoves, LevelSolver.Solve(first.Level, figures).FewestMoves);

        // The fixed block stays where the recipe put it; the others are placed by the generator.
        var anchored = Assert.Single(first.Level.LevelElements, e => e.IsBlock && e.BlockType == BlockType.Single && e.BlockColor == BlockColor.Blue);
        Assert.Equal(new CellPosition(3, 3), anchored.Position);
        Assert.Equal(4, first.Level.LevelElements.Count(e => e.IsBlock));
    }

    [Fact]
    public void A_recipes_block_and_gate_effects_are_placed_and_held_to()
    {
        // The blue block and its gate are frozen for one exit: the red block must leave first.
        var recipe = new LevelRecipe(
            "effects",
            ["#####",
             "#...#",
             "#...r",
             "#...#",
             "##b##"],
            [
                new BlockSpec(BlockType.Single, BlockColor.Red),
                new BlockSpec(BlockType.Single, BlockColor.Blue, Effects: [new() { Type = BlockEffectType.Ice, IceTurnsAmount = 1 }]),
            ],
            2, 2, Tries: 20,
            GateEffects: [new GateEffectSpec(new CellPosition(2, 0), [new() { Type = GateEffectType.Ice, IceTurnsAmount = 1 }])]);

        var level = LevelGenerator.Generate(recipe, ShippedContent.Value.Visuals.FindFigure);

        Assert.NotNull(level);
        var blue = Assert.Single(level.Level.LevelElements, e => e.IsBlock && e.BlockColor == BlockColor.Blue);
        Assert.Equal((BlockEffectType.Ice, 1), (Assert.Single(blue.BlockEffects).Type, blue.BlockEffects[0].IceTurnsAmount));
        var gate = Assert.Single(level.Level.LevelElements, e => e.IsGate && e.BlockColor == BlockColor.Blue);
        Assert.Equal(GateEffectType.Ice, Assert.Single(gate.GateEffects).Type);
        // The index is taken among the blocks alone, because a move's Block number leaves out
        // walls and gates.
        var red = level.Level.LevelElements.Where(e => e.IsBlock).ToList().FindIndex(e => e.BlockColor == BlockColor.Red);
        Assert.Equal(red, level.Result.Moves.First(m => m.Kind == MoveKind.Exit).Block);
    }

    [Fact]
    public void A_recipe_that_cannot_reach_its_range_gives_nothing()
    {
        // The copy keeps the board and blocks and changes only the range and the tries; 20 tries
        // keep the failing search short.
        var impossible = Recipe with { MinMoves = 30, MaxMoves = 40, Tries = 20 };

        Assert.Null(LevelGenerator.Generate(impossible, ShippedContent.Value.Visuals.FindFigure));
    }
}
