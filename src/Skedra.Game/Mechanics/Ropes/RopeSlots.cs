using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// The rope slots of a block shape, worked out from its cells so that every shape has them: first the
/// straps across the shape's narrow side (one per column or row, over that line's longest run of cells),
/// then the straps along it; within each set the middle line first, then outwards. A one-cell block gets
/// a cross, a double two straps across it and then one along it.
/// </summary>
public static class RopeSlots
{
    /// <summary>A strap never spans more than the longest rope model; longer runs stretch it.</summary>
    public const int LONGEST_ROPE = 3;

    private static readonly Dictionary<string, RopeTransform[]> cache = new(StringComparer.Ordinal);

    public static IReadOnlyList<RopeTransform> For(LevelFigure figure)
    {
        string key = Key(figure);
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var slots))
            {
                slots = Build(figure);
                cache[key] = slots;
            }

            return slots;
        }
    }

    private static RopeTransform[] Build(LevelFigure figure)
    {
        var centre = figure.GetHorizontalCenterBounds().Center;
        var acrossColumns = new List<RopeTransform>();
        var acrossRows = new List<RopeTransform>();
        foreach (int i in MiddleOut(figure.Size.X))
        {
            if (LongestRun(figure.Size.Y, j => figure.IsFilled(i, j)) is { } run)
            {
                acrossColumns.Add(Slot(new Vector3(i - centre.X, BoardLook.BLOCK_TOP, run.Middle - centre.Z), 0f, run.Length));
            }
        }

        foreach (int j in MiddleOut(figure.Size.Y))
        {
            if (LongestRun(figure.Size.X, i => figure.IsFilled(i, j)) is { } run)
            {
                acrossRows.Add(Slot(new Vector3(run.Middle - centre.X, BoardLook.BLOCK_TOP, j - centre.Z), 90f, run.Length));
            }
        }

        // Column straps run along z; across the narrow side means columns when the shape is wider than deep.
        bool columnsFirst = figure.Size.X >= figure.Size.Y;
        return columnsFirst ? [.. acrossColumns, .. acrossRows] : [.. acrossRows, .. acrossColumns];
    }

    private static RopeTransform Slot(Vector3 position, float yaw, int length)
    {
        int model = Math.Min(length, LONGEST_ROPE);
        float stretch = length > LONGEST_ROPE ? (float)length / LONGEST_ROPE : 1f;
        return new RopeTransform(position, new Vector3(0f, yaw, 0f), new Vector3(1f, 1f, stretch), (RopeType)(model - 1));
    }

    /// <summary>The longest run of filled cells along a line (the first on a tie), or null when the line is empty.</summary>
    private static (float Middle, int Length)? LongestRun(int count, Func<int, bool> filled)
    {
        int bestStart = -1, bestLength = 0;
        for (int k = 0; k < count;)
        {
            if (!filled(k))
            {
                k++;
                continue;
            }

            int start = k;
            while (k < count && filled(k))
            {
                k++;
            }

            if (k - start > bestLength)
            {
                bestStart = start;
                bestLength = k - start;
            }
        }

        return bestLength == 0 ? null : (bestStart + (bestLength - 1) / 2f, bestLength);
    }

    /// <summary>0..count-1 from the middle outwards, the side above the middle first.</summary>
    private static IEnumerable<int> MiddleOut(int count)
    {
        int middle = (count - 1) / 2;
        yield return middle;
        for (int d = 1; d < count; d++)
        {
            if (middle + d < count) yield return middle + d;
            if (middle - d >= 0) yield return middle - d;
        }
    }

    private static string Key(LevelFigure figure)
    {
        var key = new System.Text.StringBuilder();
        key.Append(figure.Size.X).Append('x').Append(figure.Size.Y).Append(':');
        for (int j = 0; j < figure.Size.Y; j++)
        {
            for (int i = 0; i < figure.Size.X; i++)
            {
                key.Append(figure.IsFilled(i, j) ? '#' : '.');
            }
        }

        return key.ToString();
    }
}
