/*
 * Builds block figures from drawn rows, so that a test can state a shape as a picture; the cell
 * count and the pivot are worked out from the points once they are all added.
 */
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

internal static class TestFigures
{
    /// <summary>Rows top first: '#' filled, '.' empty; 'h' / 'v' / 'b' filled and marked for the horizontal, vertical or both centred bounds.</summary>
    public static LevelFigure FromRows(params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        var figure = new LevelFigure { Size = new CellPosition(width, height) };
        for (int j = 0; j < height; j++)
        {
            // Points are stored from the bottom row up: with three rows, j = 0 reads rows[2]. The
            // rows must be at least as long as the first, or the indexing below throws.
            string row = rows[height - 1 - j];
            for (int i = 0; i < width; i++)
            {
                char c = row[i];
                figure.Points.Add(new PointData
                {
                    IsFilled = c != '.',
                    UseInHorizontalCenteredBounds = c is 'h' or 'b',
                    UseInVerticalCenteredBounds = c is 'v' or 'b',
                });
            }
        }

        figure.ActivePoints = figure.Points.Count(p => p.IsFilled);
        // The pivot is the first filled cell found, so a shape needs at least one; First throws on
        // an empty drawing.
        figure.PivotPoint = figure.FilledCells().First();
        return figure;
    }

    public static readonly LevelFigure Single = FromRows("#");
    public static readonly LevelFigure DoubleHorizontal = FromRows("##");
}
