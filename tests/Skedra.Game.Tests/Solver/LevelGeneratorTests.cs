using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Solver;

public class LevelGeneratorTests
{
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
        Assert.Equal(first.Level.ToJson(), second!.Level.ToJson());
        Assert.Empty(LevelValidator.Validate(first.Level, figures));
        Assert.Equal(first.Result.FewestMoves, LevelSolver.Solve(first.Level, figures).FewestMoves);

        // The fixed block stays where the recipe put it; the others are placed by the generator.
        var anchored = Assert.Single(first.Level.LevelElements, e => e.IsBlock && e.BlockType == BlockType.Single && e.BlockColor == BlockColor.Blue);
        Assert.Equal(new CellPosition(3, 3), anchored.Position);
        Assert.Equal(4, first.Level.LevelElements.Count(e => e.IsBlock));
    }

    [Fact]
    public void A_recipe_that_cannot_reach_its_range_gives_nothing()
    {
        var impossible = Recipe with { MinMoves = 30, MaxMoves = 40, Tries = 20 };

        Assert.Null(LevelGenerator.Generate(impossible, ShippedContent.Value.Visuals.FindFigure));
    }
}
