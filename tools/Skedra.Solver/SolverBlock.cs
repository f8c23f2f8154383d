using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// One block of a level with everything about it that never changes during play: the origins where its
/// figure fits on the bare board, the cells it covers at each, the unit-step neighbours of each and the
/// ways out from each. Positions are indices into <see cref="Origins"/>.
/// </summary>
public sealed class SolverBlock
{
    /// <summary>Neighbour slots per position: +x, −x, +y, −y. −1 where the figure does not fit.</summary>
    public const int NeighbourCount = 4;

    internal SolverBlock(int index, LevelElementData element, LevelFigure figure, CellPosition[] origins, UInt128[] footprints,
        int[] neighbours, ExitCandidate[][] exits, int startPosition, int[,] positionOf)
    {
        this.positionOf = positionOf;
        Index = index;
        Anchor = element.Position;
        Type = element.BlockType;
        Color = element.BlockColor;
        Figure = figure;
        Origins = origins;
        Footprints = footprints;
        Neighbours = neighbours;
        Exits = exits;
        StartPosition = startPosition;
        ExitPositions = [.. Enumerable.Range(0, origins.Length).Where(p => exits[p].Length > 0)];
        foreach (int p in ExitPositions)
        {
            foreach (var exit in exits[p])
            {
                ExitSweptArea |= exit.Swept;
            }
        }
    }

    private readonly int[,] positionOf;

    /// <summary>The position whose origin is the cell, or −1 where the figure does not fit.</summary>
    public int PositionAt(CellPosition origin) =>
        origin.X >= 0 && origin.Y >= 0 && origin.X < positionOf.GetLength(0) && origin.Y < positionOf.GetLength(1) ? positionOf[origin.X, origin.Y] : -1;

    /// <summary>Position of the block in the level's block list (its spawn order).</summary>
    public int Index { get; }

    /// <summary>The cell of the level's Block element (the figure's pivot).</summary>
    public CellPosition Anchor { get; }

    public BlockType Type { get; }

    public BlockColor Color { get; }

    public LevelFigure Figure { get; }

    /// <summary>Every origin (bottom-left of the figure's box) where the figure fits on the bare board.</summary>
    public CellPosition[] Origins { get; }

    /// <summary>The cells covered at each position, one bit per board cell.</summary>
    public UInt128[] Footprints { get; }

    /// <summary><see cref="NeighbourCount"/> entries per position.</summary>
    public int[] Neighbours { get; }

    /// <summary>The ways out from each position, in the game's search order; most positions have none.</summary>
    public ExitCandidate[][] Exits { get; }

    public int StartPosition { get; }

    /// <summary>The positions that have a way out at all.</summary>
    public int[] ExitPositions { get; }

    /// <summary>Every cell that the trailing part of the block sweeps on some way out.</summary>
    public UInt128 ExitSweptArea { get; }

    public override string ToString() => $"{Color} {Type} at {Anchor}";
}
