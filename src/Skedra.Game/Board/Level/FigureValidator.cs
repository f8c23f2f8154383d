/*
 * Collects the faults of a block figure as readable messages; an empty list means it passed. An
 * empty size, a wrong point count or a figure with no filled point ends the run at once, because
 * the later checks rest on those facts. Faults in the active count, the box and the pivot don't
 * stop it, so one call can report them together.
 */
namespace Skedra.Game.Board;

/// <summary>
/// Checks that a figure is usable: the exit test looks just beyond the bounding box and the
/// placement test starts from its corner, so the box must be tight.
/// </summary>
public static class FigureValidator
{
    public static List<string> Validate(LevelFigure figure)
    {
        var problems = new List<string>();
        var size = figure.Size;
        if (size.X < 1 || size.Y < 1)
        {
            problems.Add($"size: {size.X} x {size.Y} is empty");
            return problems;
        }

        if (figure.Points.Count != size.X * size.Y)
        {
            problems.Add($"points: {figure.Points.Count} entries, but a {size.X} x {size.Y} figure needs {size.X * size.Y}");
            return problems;
        }

        int filled = figure.Points.Count(p => p.IsFilled);
        if (figure.ActivePoints != filled)
        {
            problems.Add($"activePoints: {figure.ActivePoints}, but {filled} points are filled");
        }

        if (filled == 0)
        {
            problems.Add("points: no point is filled");
            return problems;
        }

        // Only the outer lines count: a 3 x 2 figure tests rows 0 and 1 and columns 0 and 2, so an
        // empty middle column passes.
        bool RowFilled(int j) => Enumerable.Range(0, size.X).Any(i => figure.IsFilled(i, j));
        bool ColumnFilled(int i) => Enumerable.Range(0, size.Y).Any(j => figure.IsFilled(i, j));
        if (!RowFilled(0) || !RowFilled(size.Y - 1) || !ColumnFilled(0) || !ColumnFilled(size.X - 1))
        {
            problems.Add($"size: the {size.X} x {size.Y} box is not tight; its first and last row and column must each hold a filled point");
        }

        var pivot = figure.PivotPoint;
        // The pattern fails on a null point as well as on an unfilled one.
        if (figure.GetPoint(pivot.X, pivot.Y) is not { IsFilled: true })
        {
            problems.Add($"pivotPoint: {pivot} is not a filled cell of the figure");
        }

        return problems;
    }
}
