/*
 * Checks the geometry of LevelFigure and the rules of FigureValidator on small figures drawn as
 * text rows, top row first. One data set pairs drawings with the boxes expected around their
 * marked cells; the other pairs a single act of damage with the message it must cause. Coordinates
 * have their origin at the bottom left.
 */
using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

public class LevelFigureTests
{
    /// <summary>
    /// A cell reaches half a unit to each side of its coordinate, so h and b marks at x = 0 to 2
    /// run from -0.5 to 2.5: centre 1, size 3. The letter b counts for both directions, and a
    /// figure without marks gives a zero box.
    /// </summary>
    public static TheoryData<string[], Vector3, Vector3, Vector3, Vector3> Bounds() => new()
    {
        // rows (top first), horizontal centre, horizontal size, vertical centre, vertical size
        { ["#..", "hhb"], new(1f, 0f, 0f), new(3f, 0f, 1f), new(2f, 0f, 0f), new(1f, 0f, 1f) },
        { [".v.", "hbh", ".v."], new(1f, 0f, 1f), new(3f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 3f) },
        { ["bb", "bb"], new(0.5f, 0f, 0.5f), new(2f, 0f, 2f), new(0.5f, 0f, 0.5f), new(2f, 0f, 2f) },
        { ["##", "##"], Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Centred_bounds_span_the_marked_cells_in_the_local_frame(
        string[] rows, Vector3 horizontalCenter, Vector3 horizontalSize, Vector3 verticalCenter, Vector3 verticalSize)
    {
        var figure = TestFigures.FromRows(rows);
        Assert.Equal(new Box3(horizontalCenter, horizontalSize), figure.GetHorizontalCenterBounds());
        Assert.Equal(new Box3(verticalCenter, verticalSize), figure.GetVerticalCenterBounds());
    }

    [Fact]
    public void Filled_cells_are_listed_rows_from_the_bottom_left_to_right()
    {
        var figure = TestFigures.FromRows("#.#", "###");
        Assert.Equal(
            [new(0, 0), new(1, 0), new(2, 0), new(0, 1), new(2, 1)],
            figure.FilledCells());
    }

    /// <summary>
    /// Points run along the rows from the bottom, so index 2 is the lone cell of the last column
    /// and index 3 the lone cell of the top row. Those cases also lower ActivePoints to 3, to keep
    /// the count correct and leave tightness as the fault.
    /// </summary>
    public static TheoryData<string, Action<LevelFigure>, string> BrokenFigures() => new()
    {
        { "active count too high", f => f.ActivePoints = 5, "activePoints: 5, but 4 points are filled" },
        { "points missing", f => f.Points.RemoveAt(5), "points: 5 entries, but a 3 x 2 figure needs 6" },
        { "empty last column", f => { f.Points[2].IsFilled = false; f.ActivePoints = 3; }, "is not tight" },
        { "empty top row", f => { f.Points[3].IsFilled = false; f.ActivePoints = 3; }, "is not tight" },
        { "pivot on an empty cell", f => f.PivotPoint = new CellPosition(1, 1), "pivotPoint: (1, 1) is not a filled cell" },
        { "pivot outside the box", f => f.PivotPoint = new CellPosition(3, 0), "pivotPoint: (3, 0) is not a filled cell" },
        { "no size", f => f.Size = new CellPosition(0, 2), "size: 0 x 2 is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenFigures))]
    public void The_figure_checks_catch_each_fault(string name, Action<LevelFigure> breakIt, string message)
    {
        var figure = TestFigures.FromRows("#..", "###");
        // The intact figure must pass first, or a later message could not be put down to the
        // damage.
        Assert.Empty(FigureValidator.Validate(figure));
        breakIt(figure);
        Assert.True(FigureValidator.Validate(figure).Any(p => p.Contains(message)), $"{name}: {string.Join(" | ", FigureValidator.Validate(figure))}");
    }
}
