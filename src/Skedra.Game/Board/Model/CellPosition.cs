using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>
/// A board cell: <c>X</c> is the column (to the right), <c>Y</c> the row (away from the player).
/// The centre of cell (x, y) is world position (x, 0, y).
/// </summary>
public readonly record struct CellPosition(int X, int Y)
{
    /// <summary>The answer of grid lookups for a position outside the grid.</summary>
    public static CellPosition Invalid => new(-1, -1);

    public static CellPosition operator +(CellPosition a, CellPosition b) => new(a.X + b.X, a.Y + b.Y);

    public static CellPosition operator -(CellPosition a, CellPosition b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>World position of the cell centre, at height 0.</summary>
    public Vector3 ToWorld() => new(X, 0f, Y);

    public override string ToString() => $"({X}, {Y})";
}
