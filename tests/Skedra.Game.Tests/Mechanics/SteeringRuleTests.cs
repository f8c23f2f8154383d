using Skedra.Game.Board;
using Skedra.Game.Tests.Board;
using Skedra.Solver;

namespace Skedra.Game.Tests.Mechanics;

/// <summary>
/// Fixed-direction blocks, stars and colour obstacles over the board model alone, and the solver's
/// answers on boards where they decide the outcome.
/// </summary>
public class SteeringRuleTests
{
    private static LevelFigure? Figures(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type);

    private static BlockEffectData Fixed(bool horizontal) => new() { Type = BlockEffectType.FixedDirection, HorizontalDirection = horizontal };

    private static readonly BlockEffectData Star = new() { Type = BlockEffectType.Stars };

    private static readonly string[] OpenBoard =
    [
        "########",
        "#......#",
        "#......#",
        "#......#",
        "#......#",
        "#......#",
        "#......#",
        "########",
    ];

    [Theory]
    // horizontal, shape, anchor, rows (horizontal) or columns (vertical) left free once the block is picked
    [InlineData(true, BlockType.Double_Vertical, 3, 3, new[] { 3, 4 })]
    [InlineData(true, BlockType.Single, 2, 1, new[] { 1 })] // on the first floor row: its own row stays free
    [InlineData(false, BlockType.Double_Horizontal, 2, 4, new[] { 2, 3 })]
    [InlineData(false, BlockType.Single, 6, 2, new[] { 6 })] // against the right wall
    public void A_fixed_block_may_only_slide_within_the_rows_or_columns_it_stands_on(bool horizontal, BlockType shape, int x, int y, int[] free)
    {
        var sketch = new LevelSketch(OpenBoard).Block(shape, BlockColor.Red, x, y, Fixed(horizontal));
        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        var matrix = model.CreateMatrix(model.Blocks[0]);

        var freeLines = new SortedSet<int>();
        for (int cx = 0; cx < matrix.Width; cx++)
        {
            for (int cy = 0; cy < matrix.Height; cy++)
            {
                if (matrix.Matrix[cx, cy] == MovementMatrix.STATUS_FREE)
                {
                    freeLines.Add(horizontal ? cy : cx);
                }
            }
        }

        Assert.Equal(free, freeLines);
        // Its own cells are still occupied (the drag frees them), not blocked.
        Assert.All(model.Blocks[0].OccupiedCells(), c => Assert.Equal(MovementMatrix.STATUS_OCCUPIED, matrix.Matrix[c.X, c.Y]));
    }

    [Fact]
    public void Another_block_outside_the_fixed_blocks_rows_stays_occupied_and_only_the_picked_blocks_own_effect_counts()
    {
        var sketch = new LevelSketch(OpenBoard)
            .Block(BlockType.Single, BlockColor.Red, 2, 2, Fixed(true))
            .Block(BlockType.Single, BlockColor.Blue, 4, 5);
        var model = BoardModel.Build(sketch.ToLevel(), Figures);

        var forFixed = model.CreateMatrix(model.Blocks[0]);
        Assert.Equal(MovementMatrix.STATUS_OCCUPIED, forFixed.Matrix[4, 5]);
        Assert.Equal(MovementMatrix.STATUS_BLOCKED, forFixed.Matrix[4, 4]);

        var forPlain = model.CreateMatrix(model.Blocks[1]);
        Assert.Equal(MovementMatrix.STATUS_FREE, forPlain.Matrix[4, 4]);
        Assert.Equal(MovementMatrix.STATUS_FREE, forPlain.Matrix[2, 5]);
    }

    [Theory]
    // star block, star gate, gate colour: whether the red block is offered the gate and let through
    [InlineData(false, false, BlockColor.Red, true)]
    [InlineData(true, false, BlockColor.Red, false)]
    [InlineData(true, true, BlockColor.Red, true)]
    [InlineData(false, true, BlockColor.Red, true)] // a star gate takes plain blocks of its colour too
    [InlineData(true, true, BlockColor.Blue, false)]
    public void A_star_block_leaves_only_through_a_star_gate_of_its_colour(bool starBlock, bool starGate, BlockColor gateColor, bool passes)
    {
        var sketch = new LevelSketch(
            "#" + LevelSketch.LetterOf(gateColor) + "###",
            "#...#",
            "#####").Block(BlockType.Single, BlockColor.Red, 1, 1, starBlock ? [Star] : []);
        if (starGate)
        {
            sketch.GateEffect(1, 2, new GateEffectData { Type = GateEffectType.Stars });
        }

        var model = BoardModel.Build(sketch.ToLevel(), Figures);
        var block = model.Blocks[0];
        Assert.Equal(passes, model.FindExit(block, block.Cell, _ => false) is not null);
    }

    [Theory]
    // block colour, its layer (none: null), obstacle colour: whether the block may cross the obstacle's cell
    [InlineData(BlockColor.Blue, null, BlockColor.Blue, true)]
    [InlineData(BlockColor.Red, null, BlockColor.Blue, false)]
    [InlineData(BlockColor.Red, BlockColor.Blue, BlockColor.Blue, true)] // judged by the layer while it is on
    [InlineData(BlockColor.Blue, BlockColor.Red, BlockColor.Blue, false)]
    public void A_colour_obstacle_lets_only_a_block_of_its_active_colour_cross(BlockColor color, BlockColor? layer, BlockColor obstacle, bool crosses)
    {
        var effects = layer is { } l ? new[] { new BlockEffectData { Type = BlockEffectType.Layered, LayeredBlockColor = l } } : [];
        var sketch = new LevelSketch(
            "#####",
            "#." + (char)('0' + (int)obstacle) + ".#",
            "#####").Block(BlockType.Single, color, 1, 1, effects);
        var model = BoardModel.Build(sketch.ToLevel(), Figures);

        var matrix = model.CreateMatrix(model.Blocks[0]);
        Assert.Equal(crosses ? MovementMatrix.STATUS_FREE : MovementMatrix.STATUS_OCCUPIED, matrix.Matrix[2, 1]);
    }

    [Theory]
    // the obstacle's colour: the blue block must cross it to reach its gate
    [InlineData('8', true)]
    [InlineData('0', false)]
    public void The_solver_crosses_an_obstacle_only_with_a_block_of_its_colour(char obstacle, bool solvable)
    {
        var level = new LevelSketch(
            "######",
            "#." + obstacle + "..b",
            "######").Block(BlockType.Single, BlockColor.Blue, 1, 1).ToLevel();
        var result = LevelSolver.Solve(level, Figures);
        Assert.Equal(solvable, result.Solved);
        if (solvable)
        {
            Assert.Equal([new CellPosition(1, 1), new(2, 1), new(3, 1), new(4, 1)], result.Moves.Single().Path);
        }
    }

    [Fact]
    public void The_solver_keeps_a_fixed_block_in_its_row_so_the_block_in_its_way_must_go_first()
    {
        // The red block could leave by the top gate in one move if it could change rows; held to its row,
        // it must wait for the blue block to clear the way to the red gate on the right wall.
        var sketch = new LevelSketch(
            "#r###b#",
            "#.....#",
            "#.....r",
            "#######")
            .Block(BlockType.Single, BlockColor.Red, 2, 1, Fixed(true))
            .Block(BlockType.Single, BlockColor.Blue, 4, 1);
        var result = LevelSolver.Solve(sketch.ToLevel(), Figures);
        Assert.True(result.Solved, result.Reason);
        Assert.Equal(2, result.FewestMoves);
        Assert.Equal(1, result.Moves[0].Block);
        Assert.All(result.Moves[1].Path, c => Assert.Equal(1, c.Y));
    }
}
