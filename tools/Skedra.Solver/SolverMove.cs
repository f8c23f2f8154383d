using Skedra.Game.Board;

namespace Skedra.Solver;

public enum MoveKind
{
    /// <summary>The block is carried to another cell and let go there.</summary>
    Carry,

    /// <summary>The block is carried to a gate and leaves the board.</summary>
    Exit,

    /// <summary>The block is carried to a gate, something of it leaves (a layer) and the block stays there.</summary>
    Shed,
}

/// <summary>
/// One move of a solution. <see cref="Path"/> lists the block's origin (bottom-left of its figure's box)
/// cell by cell in unit steps, from where it stands to where it is let go or where it leaves from.
/// </summary>
public sealed record SolverMove(int Block, CellPosition Anchor, MoveKind Kind, IReadOnlyList<CellPosition> Path, GateDirection.Type? Side, int Gate)
{
    public override string ToString()
    {
        string path = string.Join(" ", Path.Select(c => $"{c.X},{c.Y}"));
        return Kind switch
        {
            MoveKind.Exit => $"block {Block} (anchor {Anchor}): {path} -> out {Side} through gate {Gate}",
            MoveKind.Shed => $"block {Block} (anchor {Anchor}): {path} -> sheds through {Side} gate {Gate}",
            _ => $"block {Block} (anchor {Anchor}): {path}",
        };
    }
}
