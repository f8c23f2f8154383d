using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>
/// The cells of one block shape. Points are stored row by row from the bottom: local cell (i, j)
/// is entry i + j * Size.X. Local cell (0, 0), the bottom-left of the bounding box, is the block's origin.
/// </summary>
public sealed class LevelFigure
{
    public CellPosition Size { get; set; } = new(3, 3);

    public List<PointData> Points { get; set; } = [];

    /// <summary>Number of filled points; listings and random cell picks size themselves by it.</summary>
    public int ActivePoints { get; set; } = -1;

    /// <summary>The local cell that a level's Block element names.</summary>
    public CellPosition PivotPoint { get; set; }

    /// <summary>The point of local cell (i, j), or null outside the box.</summary>
    public PointData? GetPoint(int i, int j)
    {
        if (i < 0 || j < 0 || i >= Size.X || j >= Size.Y)
        {
            return null;
        }

        int index = i + j * Size.X;
        return index < Points.Count ? Points[index] : null;
    }

    public bool IsFilled(int i, int j) => GetPoint(i, j)?.IsFilled ?? false;

    /// <summary>Filled local cells, rows from the bottom, left to right within a row.</summary>
    public IEnumerable<CellPosition> FilledCells()
    {
        for (int j = 0; j < Size.Y; j++)
        {
            for (int i = 0; i < Size.X; i++)
            {
                if (IsFilled(i, j))
                {
                    yield return new CellPosition(i, j);
                }
            }
        }
    }

    public Box3 GetHorizontalCenterBounds() => CenterBounds(static p => p.UseInHorizontalCenteredBounds);

    public Box3 GetVerticalCenterBounds() => CenterBounds(static p => p.UseInVerticalCenteredBounds);

    private Box3 CenterBounds(Func<PointData, bool> marked)
    {
        if (Size.X <= 0)
        {
            return Box3.Empty;
        }

        int minI = int.MaxValue, maxI = int.MinValue, minJ = int.MaxValue, maxJ = int.MinValue;
        for (int index = 0; index < Points.Count; index++)
        {
            if (!marked(Points[index]))
            {
                continue;
            }

            int i = index % Size.X;
            int j = index / Size.X;
            minI = Math.Min(minI, i);
            maxI = Math.Max(maxI, i);
            minJ = Math.Min(minJ, j);
            maxJ = Math.Max(maxJ, j);
        }

        if (minI == int.MaxValue)
        {
            return Box3.Empty;
        }

        return new Box3(
            new Vector3((minI + maxI) / 2f, 0f, (minJ + maxJ) / 2f),
            new Vector3(maxI - minI + 1, 0f, maxJ - minJ + 1));
    }
}
