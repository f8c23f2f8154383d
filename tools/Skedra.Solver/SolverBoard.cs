using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// A level prepared for the search: its blocks with their precomputed positions, and its gates. Placement
/// uses the game's own test (<see cref="MovementMatrix.IsMovementAllowed(LevelFigure, Vector3)"/>) on the
/// bare board; what other blocks cover is added per state as a bit mask.
/// </summary>
public sealed class SolverBoard
{
    /// <summary>Cells one mask can hold; 10 x 12, the largest shipped board, is 120.</summary>
    public const int MaxCells = 128;

    /// <summary>One key byte per block, and a position must fit in a byte beside the gone marker.</summary>
    public const int MaxBlocks = StateKey.Capacity;

    private SolverBoard(LevelData level, CellPosition size, SolverBlock[] blocks, SolverGate[] gates)
    {
        Level = level;
        Size = size;
        Blocks = blocks;
        Gates = gates;
    }

    public LevelData Level { get; }

    public CellPosition Size { get; }

    public IReadOnlyList<SolverBlock> Blocks { get; }

    public IReadOnlyList<SolverGate> Gates { get; }

    public int CellIndex(CellPosition cell) => cell.X + cell.Y * Size.X;

    public static SolverBoard Build(LevelData level, Func<BlockType, LevelFigure?> figures)
    {
        var size = level.Size;
        if (size.X * size.Y > MaxCells)
        {
            throw new SolverSetupException($"the board of {size.X} x {size.Y} has more than {MaxCells} cells");
        }

        var cells = new LevelElementData?[size.X, size.Y];
        foreach (var element in level.LevelElements)
        {
            if (element.Position.X >= 0 && element.Position.Y >= 0 && element.Position.X < size.X && element.Position.Y < size.Y)
            {
                cells[element.Position.X, element.Position.Y] = element;
            }
        }

        var (gates, gateAt) = FindGates(size, cells);
        var matrix = MovementMatrix.FromLevelCells(level);
        var blocks = new List<SolverBlock>();
        foreach (var element in level.LevelElements.Where(e => e.IsBlock))
        {
            var figure = figures(element.BlockType)
                ?? throw new SolverSetupException($"block at cell {element.Position}: blockType {element.BlockType} has no figure");
            blocks.Add(BuildBlock(blocks.Count, element, figure, size, matrix, cells, gates, gateAt));
        }

        if (blocks.Count > MaxBlocks)
        {
            throw new SolverSetupException($"{blocks.Count} blocks; the solver takes at most {MaxBlocks}");
        }

        return new SolverBoard(level, size, [.. blocks], gates);
    }

    private static SolverBlock BuildBlock(int index, LevelElementData element, LevelFigure figure, CellPosition size,
        MovementMatrix matrix, LevelElementData?[,] cells, SolverGate[] gates, int[,] gateAt)
    {
        var origins = new List<CellPosition>();
        var positionOf = new int[size.X, size.Y];
        for (int x = 0; x < size.X; x++)
        {
            for (int y = 0; y < size.Y; y++)
            {
                positionOf[x, y] = -1;
                // On a cell centre the probes test exactly the figure's own cells.
                if (matrix.IsMovementAllowed(figure, new Vector3(x, 0f, y)))
                {
                    positionOf[x, y] = origins.Count;
                    origins.Add(new CellPosition(x, y));
                }
            }
        }

        if (origins.Count >= StateKey.Gone)
        {
            throw new SolverSetupException($"block at cell {element.Position} has {origins.Count} positions; the solver takes at most {StateKey.Gone - 1}");
        }

        var start = element.Position - figure.PivotPoint;
        int startPosition = start.X >= 0 && start.Y >= 0 && start.X < size.X && start.Y < size.Y ? positionOf[start.X, start.Y] : -1;
        if (startPosition < 0)
        {
            throw new SolverSetupException($"block {element.BlockType} at cell {element.Position} does not fit where it stands");
        }

        var footprints = new UInt128[origins.Count];
        var neighbours = new int[origins.Count * SolverBlock.NeighbourCount];
        var exits = new ExitCandidate[origins.Count][];
        CellPosition[] steps = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];
        for (int p = 0; p < origins.Count; p++)
        {
            var origin = origins[p];
            foreach (var local in figure.FilledCells())
            {
                footprints[p] |= Bit(origin + local, size);
            }

            for (int n = 0; n < steps.Length; n++)
            {
                var next = origin + steps[n];
                bool inside = next.X >= 0 && next.Y >= 0 && next.X < size.X && next.Y < size.Y;
                neighbours[p * SolverBlock.NeighbourCount + n] = inside ? positionOf[next.X, next.Y] : -1;
            }

            exits[p] = FindExits(element.BlockColor, figure, origin, size, cells, gates, gateAt);
        }

        return new SolverBlock(index, element, figure, [.. origins], footprints, neighbours, exits, startPosition);
    }

    private static ExitCandidate[] FindExits(BlockColor color, LevelFigure figure, CellPosition origin, CellPosition size,
        LevelElementData?[,] cells, SolverGate[] gates, int[,] gateAt)
    {
        List<ExitCandidate>? found = null;
        foreach (var direction in GateDirection.DIRECTIONS)
        {
            int gate = -1;
            int aligned = direction.GetAlignedSize(figure);
            for (int k = 0; k < aligned; k++)
            {
                var cell = direction.CalculateAlignedPosition(origin, figure, k);
                bool inside = cell.X >= 0 && cell.Y >= 0 && cell.X < size.X && cell.Y < size.Y;
                if (!inside || gateAt[cell.X, cell.Y] < 0 || gates[gateAt[cell.X, cell.Y]].Color != color)
                {
                    gate = -1;
                    break;
                }

                gate = gateAt[cell.X, cell.Y];
            }

            if (gate < 0)
            {
                continue;
            }

            UInt128 swept = 0;
            foreach (var cell in ExitGeometry.SweptCells(direction, origin, figure, size))
            {
                swept |= Bit(cell, size);
            }

            (found ??= []).Add(new ExitCandidate(direction.DirectionType, gate, swept));
        }

        return found is null ? [] : [.. found];
    }

    /// <summary>Runs of side-by-side gate cells of one colour, found by flooding over edge neighbours.</summary>
    private static (SolverGate[] Gates, int[,] GateAt) FindGates(CellPosition size, LevelElementData?[,] cells)
    {
        var gateAt = new int[size.X, size.Y];
        for (int x = 0; x < size.X; x++)
        {
            for (int y = 0; y < size.Y; y++)
            {
                gateAt[x, y] = -1;
            }
        }

        var gates = new List<SolverGate>();
        for (int x = 0; x < size.X; x++)
        {
            for (int y = 0; y < size.Y; y++)
            {
                if (cells[x, y] is not { IsGate: true } first || gateAt[x, y] >= 0)
                {
                    continue;
                }

                var run = new List<CellPosition>();
                var pending = new Stack<CellPosition>([new CellPosition(x, y)]);
                gateAt[x, y] = gates.Count;
                while (pending.Count > 0)
                {
                    var cell = pending.Pop();
                    run.Add(cell);
                    foreach (var next in new[] { cell + new CellPosition(1, 0), cell + new CellPosition(-1, 0), cell + new CellPosition(0, 1), cell + new CellPosition(0, -1) })
                    {
                        if (next.X >= 0 && next.Y >= 0 && next.X < size.X && next.Y < size.Y && gateAt[next.X, next.Y] < 0
                            && cells[next.X, next.Y] is { IsGate: true } other && other.BlockColor == first.BlockColor)
                        {
                            gateAt[next.X, next.Y] = gates.Count;
                            pending.Push(next);
                        }
                    }
                }

                gates.Add(new SolverGate(gates.Count, first.BlockColor, [.. run.OrderBy(c => c.X).ThenBy(c => c.Y)]));
            }
        }

        return ([.. gates], gateAt);
    }

    private static UInt128 Bit(CellPosition cell, CellPosition size) => UInt128.One << (cell.X + cell.Y * size.X);
}
