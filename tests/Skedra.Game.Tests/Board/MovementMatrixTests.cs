/*
 * Checks how MovementMatrix maps world positions to cells, decides whether a figure or linked
 * group may stand somewhere, and records figures in the grid. The first index of Matrix follows
 * world x and the second follows world z, while height plays no part. Most tests take a free grid,
 * write obstacles straight into Matrix and then query it, so a case depends only on the cells it
 * sets.
 */
using System.Numerics;
using Skedra.Game.Board;
using static Skedra.Game.Board.MovementMatrix;

namespace Skedra.Game.Tests.Board;

public class MovementMatrixTests
{
    /// <summary>
    /// A new int array holds zeros, which is the value of STATUS_FREE, so the grid starts out fully
    /// free.
    /// </summary>
    private static MovementMatrix FreeGrid(int width, int height) => new(new int[width, height]);

    /// <summary>
    /// The grid is 6 by 5. One coordinate out of range turns both into -1, as with (5.5, 0), while
    /// z = 4.5 rounds down to 4 and stays in the last row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2, 1)]
    [InlineData(3.5f, 1f, 4, 1)]
    [InlineData(1.49f, 2.51f, 1, 3)]
    [InlineData(-0.5f, 0f, 0, 0)]     // -0.5 rounds to even, which is 0: still inside
    [InlineData(5.49f, 3.5f, 5, 4)]
    [InlineData(-0.51f, 0f, -1, -1)]
    [InlineData(5.5f, 0f, -1, -1)]    // rounds to 6, one past the last column
    [InlineData(2f, 4.5f, 2, 4)]
    [InlineData(2f, 5.5f, -1, -1)]
    [InlineData(float.NaN, 1f, -1, -1)]
    [InlineData(1e12f, 1f, -1, -1)]
    public void World_positions_map_to_cells_rounding_halves_to_even(float x, float z, int cellX, int cellY)
    {
        var matrix = FreeGrid(6, 5);
        // Heights of 7.3 and 0 must give the same cell, and both overloads must agree.
        Assert.Equal(new CellPosition(cellX, cellY), matrix.WorldToGridPosition(new Vector3(x, 7.3f, z)));
        matrix.WorldToGridPosition(new Vector3(x, 0f, z), out var cell);
        Assert.Equal(new CellPosition(cellX, cellY), cell);
    }

    /// <summary>
    /// No grid is involved here, so negative cells come back as they are instead of turning into
    /// (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(-2.5f, -2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-3.5f, -4)]
    public void Rounding_without_range_check_also_goes_to_even(float value, int expected)
    {
        Assert.Equal(new CellPosition(expected, expected), RoundToCell(new Vector3(value, 0f, value)));
    }

    /// <summary>
    /// The first value is the failure message. The cases pin the reach of a probe between 0.48 and
    /// 0.5: from 3.0 it still rounds to column 3, from 3.02 it rounds to column 4. At z = 2.5 the
    /// probes land in rows 2 and 3.
    /// </summary>
    public static TheoryData<string, float, float, bool> Placements() => new()
    {
        // 7 x 5 grid, column 4 occupied; a Single block at its origin position.
        { "on its own cell beside the occupied column", 3.0f, 2.0f, true },
        { "a hair to the right reaches the occupied column", 3.02f, 2.0f, false },
        { "a hair to the left stays clear", 2.98f, 2.0f, true },
        { "between rows tests both rows", 3.0f, 2.5f, true },
        { "on the occupied column", 4.0f, 2.0f, false },
        { "the left edge exactly", 0.0f, 2.0f, true },
        { "a probe past the left edge", -0.02f, 2.0f, false },
        { "a probe past the top edge", 1.0f, 4.02f, false },
        { "far outside", 20f, 20f, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_single_cell_fits_only_where_all_four_probes_land_on_free_cells(string name, float x, float z, bool allowed)
    {
        var matrix = FreeGrid(7, 5);
        for (int y = 0; y < 5; y++)
        {
            // The whole column is filled, so the outcome near it depends on x and not on the row.
            matrix.Matrix[4, y] = STATUS_OCCUPIED;
        }

        Assert.True(allowed == matrix.IsMovementAllowed(TestFigures.Single, new Vector3(x, 0f, z)), name);
    }

    /// <summary>
    /// The value 7 matches none of the statuses used in these tests, so the check has to compare
    /// with free and not look for known obstacles.
    /// </summary>
    [Theory]
    [InlineData(STATUS_BLOCKED)]
    [InlineData(STATUS_OCCUPIED)]
    [InlineData(7)]
    public void Every_status_but_free_refuses_a_block(int status)
    {
        var matrix = FreeGrid(3, 3);
        matrix.Matrix[1, 1] = status;
        Assert.False(matrix.IsMovementAllowed(TestFigures.Single, new Vector3(1f, 0f, 1f)));
        Assert.False(matrix.IsFree(new CellPosition(1, 1)));
        // The cell next to the obstacle still accepts the block, since its probes stay within
        // their own cell.
        Assert.True(matrix.IsMovementAllowed(TestFigures.Single, new Vector3(0f, 0f, 1f)));
    }

    [Fact]
    public void Only_filled_cells_of_a_figure_are_tested_and_cells_past_the_grid_refuse()
    {
        // An L with its empty corner over an obstacle: fits. Moved so its arm leaves the grid: does not.
        var corner = TestFigures.FromRows(
            "#.",
            "##");
        // Rows are drawn top first, so the filled cells are (0, 0), (1, 0) and (0, 1). Placed at
        // (1, 1), the gap at (1, 1) falls on the obstacle at (2, 2).
        var matrix = FreeGrid(4, 4);
        matrix.Matrix[2, 2] = STATUS_BLOCKED;

        Assert.True(matrix.IsMovementAllowed(corner, new Vector3(1f, 0f, 1f)));
        Assert.False(matrix.IsMovementAllowed(corner, new Vector3(1f, 0f, 2f)));  // now the arm lies on (2, 2)
        Assert.False(matrix.IsMovementAllowed(corner, new Vector3(3f, 0f, 0f)));  // the arm would be in column 4
        Assert.True(matrix.IsMovementAllowed(corner, new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void A_group_fits_only_when_every_linked_block_and_the_figure_fit()
    {
        var matrix = FreeGrid(5, 3);
        matrix.Matrix[4, 0] = STATUS_OCCUPIED;
        // The offset is added to the position of the main figure: at x = 0 the partner stands in
        // column 2, at x = 2 in the occupied column 4.
        var partner = new Linked(TestFigures.Single, new Vector3(2f, 0f, 0f));

        Assert.True(matrix.IsMovementAllowed(TestFigures.DoubleHorizontal, new Vector3(0f, 0f, 0f), new[] { partner }));
        Assert.False(matrix.IsMovementAllowed(TestFigures.DoubleHorizontal, new Vector3(2f, 0f, 0f), new[] { partner }));
        // Without the partner the same place is allowed, so the refusal above came from the linked
        // block alone.
        Assert.True(matrix.IsMovementAllowed(TestFigures.DoubleHorizontal, new Vector3(2f, 0f, 0f), Array.Empty<Linked>()));

        // The reverse case: the partner's cell (2, 2) is free and the main figure itself is
        // refused.
        matrix.Matrix[0, 2] = STATUS_OCCUPIED;
        Assert.False(matrix.IsMovementAllowed(TestFigures.DoubleHorizontal, new Vector3(0f, 0f, 2f), new[] { partner }));
    }

    [Fact]
    public void Writing_a_figure_partly_outside_the_grid_changes_only_its_filled_cells_inside()
    {
        var cShape = TestFigures.FromRows(
            "##",
            "#.",
            "##");
        var matrix = FreeGrid(3, 3);
        // From (1, 1) the top row of the figure would fall in row 3 of a grid with rows 0 to 2.
        // Those cells are skipped without an exception.
        matrix.OverrideFigureStatus(cShape, new CellPosition(1, 1), STATUS_OCCUPIED);

        int[,] expected =
        {
            { 0, 0, 0 },
            { 0, 1, 1 },
            { 0, 1, 0 },   // (2, 2) lies under the figure's empty cell
        };
        Assert.Equal(expected, matrix.Matrix);

        // Writing free with the same figure and cell undoes the first write completely.
        matrix.OverrideFigureStatus(cShape, new CellPosition(1, 1), STATUS_FREE);
        Assert.Equal(new int[3, 3], matrix.Matrix);
    }

    [Fact]
    public void Level_cells_give_blocked_or_free_by_type()
    {
        var level = TestLevels.FromRows(
            "#1##",
            "_BOI",
            "..##");
        var matrix = FromLevelCells(level);

        Assert.Equal(4, matrix.Width);
        Assert.Equal(3, matrix.Height);
        // Each line is one column, read from the bottom row up. Column 1 is drawn as '.', 'B' and
        // '1' from below and gives blocked, free, blocked, so a drawn 'B' does not count as
        // occupied here.
        int[,] expected =
        {
            { STATUS_BLOCKED, STATUS_FREE, STATUS_BLOCKED },
            { STATUS_BLOCKED, STATUS_FREE, STATUS_BLOCKED },
            { STATUS_BLOCKED, STATUS_BLOCKED, STATUS_BLOCKED },
            { STATUS_BLOCKED, STATUS_FREE, STATUS_BLOCKED },
        };
        Assert.Equal(expected, matrix.Matrix);
    }

    [Fact]
    public void Print_shows_the_top_row_first_with_two_character_values()
    {
        // Cell (0, 1) is printed at the top left and (2, 0) at the bottom right. Each value is
        // padded to two characters and followed by a space, also at the end of a row.
        var matrix = FreeGrid(3, 2);
        matrix.Matrix[0, 1] = STATUS_BLOCKED;
        matrix.Matrix[2, 0] = STATUS_OCCUPIED;
        Assert.Equal("Movement Matrix:\n-1  0  0 \n 0  0  1 \n", matrix.Print());
    }

    private readonly record struct Linked(LevelFigure Figure, Vector3 Offset) : ILinkedFigure;
}
