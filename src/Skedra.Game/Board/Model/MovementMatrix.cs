using System.Numerics;
using System.Text;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The occupancy grid a dragged block is tested against, indexed [x, y]. Built afresh at every
/// pick-up and edited in place as blocks are lifted and put down.
/// </summary>
public sealed class MovementMatrix
{
    public const int STATUS_BLOCKED = -1;
    public const int STATUS_FREE = 0;
    public const int STATUS_OCCUPIED = 1;

    public const float BLOCK_HALF_SIZE = 0.5f;

    /// <summary>A block cell is tested as a square this much smaller than a cell, so touching edges do not overlap.</summary>
    public const float BLOCK_SIZE_PERCENT = 0.97f;

    private const float ProbeDistance = BLOCK_HALF_SIZE * BLOCK_SIZE_PERCENT;

    /// <summary>The corner probes of a block cell, in test order.</summary>
    public static readonly IReadOnlyList<Vector3> OFFSETS =
    [
        new(ProbeDistance, 0f, ProbeDistance),
        new(-ProbeDistance, 0f, ProbeDistance),
        new(-ProbeDistance, 0f, -ProbeDistance),
        new(ProbeDistance, 0f, -ProbeDistance),
    ];

    private readonly int width;
    private readonly int height;

    /// <summary>Wraps an existing grid; width and height are its two dimensions.</summary>
    public MovementMatrix(int[,] matrix)
    {
        Matrix = matrix;
        width = matrix.GetLength(0);
        height = matrix.GetLength(1);
    }

    public int[,] Matrix { get; }

    public int Width => width;

    public int Height => height;

    /// <summary>
    /// The grid of a level's cells alone: floor, block anchors and interactable cells free, everything
    /// else blocked. The board adds its objects and blocks on top.
    /// </summary>
    public static MovementMatrix FromLevelCells(LevelData level)
    {
        var grid = new int[level.Size.X, level.Size.Y];
        foreach (var element in level.LevelElements)
        {
            var p = element.Position;
            if (p.X < 0 || p.Y < 0 || p.X >= level.Size.X || p.Y >= level.Size.Y)
            {
                continue;
            }

            grid[p.X, p.Y] = element.Type is ElementType.InnerTile or ElementType.Block or ElementType.InteractableObject
                ? STATUS_FREE
                : STATUS_BLOCKED;
        }

        return new MovementMatrix(grid);
    }

    /// <summary>A world position rounded to a cell, halves to the even neighbour, without a range check.</summary>
    public static CellPosition RoundToCell(Vector3 position) =>
        new((int)MathF.Round(position.X, MidpointRounding.ToEven), (int)MathF.Round(position.Z, MidpointRounding.ToEven));

    /// <summary>The cell under a world position; (-1, -1) outside the grid. World height plays no part.</summary>
    public CellPosition WorldToGridPosition(Vector3 position)
    {
        float x = MathF.Round(position.X, MidpointRounding.ToEven);
        float z = MathF.Round(position.Z, MidpointRounding.ToEven);
        if (!(x >= 0f && x < width && z >= 0f && z < height))
        {
            return CellPosition.Invalid;
        }

        return new CellPosition((int)x, (int)z);
    }

    public void WorldToGridPosition(Vector3 position, out CellPosition cell) => cell = WorldToGridPosition(position);

    public bool Contains(CellPosition cell) => cell.X >= 0 && cell.Y >= 0 && cell.X < width && cell.Y < height;

    public bool IsFree(CellPosition cell) => Contains(cell) && Matrix[cell.X, cell.Y] == STATUS_FREE;

    /// <summary>Whether a block of this figure fits with its origin at the world position.</summary>
    public bool IsMovementAllowed(LevelFigure figure, Vector3 position)
    {
        for (int i = 0; i < figure.Size.X; i++)
        {
            for (int j = 0; j < figure.Size.Y; j++)
            {
                if (!figure.IsFilled(i, j))
                {
                    continue;
                }

                for (int probe = 0; probe < OFFSETS.Count; probe++)
                {
                    var mapped = WorldToGridPosition(position + OFFSETS[probe]);
                    if (mapped == CellPosition.Invalid || !IsFree(new CellPosition(mapped.X + i, mapped.Y + j)))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>The same for a group: every linked block at the position plus its offset, then the figure itself.</summary>
    public bool IsMovementAllowed<T>(LevelFigure figure, Vector3 position, IReadOnlyList<T> linked) where T : ILinkedFigure
    {
        for (int index = 0; index < linked.Count; index++)
        {
            if (!IsMovementAllowed(linked[index].Figure, position + linked[index].Offset))
            {
                return false;
            }
        }

        return IsMovementAllowed(figure, position);
    }

    /// <summary>Writes the status into every in-grid cell the figure covers with its origin at the cell.</summary>
    public void OverrideFigureStatus(LevelFigure figure, CellPosition origin, int status)
    {
        for (int i = 0; i < figure.Size.X; i++)
        {
            for (int j = 0; j < figure.Size.Y; j++)
            {
                var cell = new CellPosition(origin.X + i, origin.Y + j);
                if (figure.IsFilled(i, j) && Contains(cell))
                {
                    Matrix[cell.X, cell.Y] = status;
                }
            }
        }
    }

    /// <summary>Logs the grid, top row first, and returns the text.</summary>
    public string Print()
    {
        var text = new StringBuilder("Movement Matrix:\n");
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
            {
                text.Append(Matrix[x, y].ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(2)).Append(' ');
            }

            text.Append('\n');
        }

        string result = text.ToString();
        Log.Info(result);
        return result;
    }

    /// <summary>Hands every cell's world centre and status to a debug drawer.</summary>
    public void DebugMatrix(Action<Vector3, int> drawCell)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                drawCell(new Vector3(x, 0f, y), Matrix[x, y]);
            }
        }
    }
}
