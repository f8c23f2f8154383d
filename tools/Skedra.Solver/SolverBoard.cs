using System.Numerics;
using Skedra.Game.Board;

namespace Skedra.Solver;

/// <summary>
/// A level prepared for the search: its board model, its blocks with their precomputed positions, and its
/// gates. Placement uses the game's own test (<see cref="MovementMatrix.IsMovementAllowed(LevelFigure, Vector3)"/>)
/// on the model's bare grid, the ways out are the model's gate sides; what other blocks cover is added per
/// state as a bit mask.
/// </summary>
public sealed class SolverBoard
{
    /// <summary>Cells one mask can hold; 10 x 12, the largest shipped board, is 120.</summary>
    public const int MaxCells = 128;

    /// <summary>One key byte per block, and a position must fit in a byte beside the gone marker.</summary>
    public const int MaxBlocks = StateKey.Capacity;

    private SolverBoard(BoardModel model, SolverBlock[] blocks, SolverGate[] gates)
    {
        Model = model;
        Level = model.Level;
        Size = model.Size;
        Blocks = blocks;
        Gates = gates;
    }

    /// <summary>The board model the search plays by; its rules answer every question beyond the cells.</summary>
    public BoardModel Model { get; }

    public LevelData Level { get; }

    public CellPosition Size { get; }

    public IReadOnlyList<SolverBlock> Blocks { get; }

    public IReadOnlyList<SolverGate> Gates { get; }

    public int CellIndex(CellPosition cell) => cell.X + cell.Y * Size.X;

    public static SolverBoard Build(LevelData level, Func<BlockType, LevelFigure?> figures, BoardRuleSet? rules = null)
    {
        var size = level.Size;
        if (size.X * size.Y > MaxCells)
        {
            throw new SolverSetupException($"the board of {size.X} x {size.Y} has more than {MaxCells} cells");
        }

        foreach (var element in level.LevelElements.Where(e => e.IsBlock))
        {
            _ = figures(element.BlockType)
                ?? throw new SolverSetupException($"block at cell {element.Position}: blockType {element.BlockType} has no figure");
        }

        var model = BoardModel.Build(level, figures, rules, abstractsTime: true);
        if (model.Blocks.Count > MaxBlocks)
        {
            throw new SolverSetupException($"{model.Blocks.Count} blocks; the solver takes at most {MaxBlocks}");
        }

        var gates = model.Gates.Select(g => new SolverGate(g.Index, g.Color, [.. g.Cells.OrderBy(c => c.X).ThenBy(c => c.Y)])).ToArray();
        var matrix = model.CellsMatrix();
        var blocks = model.Blocks.Select(block => BuildBlock(model, block, matrix)).ToArray();
        return new SolverBoard(model, blocks, gates);
    }

    private static SolverBlock BuildBlock(BoardModel model, BoardBlock block, MovementMatrix matrix)
    {
        var size = model.Size;
        var figure = block.Figure;
        var element = block.Element;
        // A rule that rewrites the grid of its block (one that keeps it to its rows) does so here, once:
        // such rules keep the block where they let it be, so the block's own start is their answer for good.
        // Cells the block can never cross (a pane of a colour it never shows) are walls to it, so the
        // search never places it there and a block shut away from every gate is seen as hopeless at once.
        var walls = model.Obstacles.Where(o => model.Contains(o.Cell) && !model.EverMovable(o, block)).ToList();
        if (block.Effects.Count > 0 || walls.Count > 0)
        {
            matrix = new MovementMatrix((int[,])matrix.Matrix.Clone());
            foreach (var effect in block.Effects)
            {
                effect.Rule?.OverrideMovementMatrix(model, effect, matrix);
            }

            foreach (var wall in walls)
            {
                matrix.Matrix[wall.Cell.X, wall.Cell.Y] = MovementMatrix.STATUS_BLOCKED;
            }
        }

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

        var start = block.Cell;
        int startPosition = start.X >= 0 && start.Y >= 0 && start.X < size.X && start.Y < size.Y ? positionOf[start.X, start.Y] : -1;
        if (startPosition < 0)
        {
            throw new SolverSetupException($"block {element.BlockType} at cell {element.Position} does not fit where it stands");
        }

        // Without mechanics the model's pass test never changes, so it is asked once here; with them only
        // gates of a colour the block can ever show are kept, and the rules ask the model per state.
        var colors = model.PossibleColors(block).ToHashSet();
        bool plain = model.Effects.Count == 0;
        bool MayTake(BoardGate gate) => plain ? model.BlockMayPass(block, gate) && model.GateLetsPass(gate, block) : colors.Contains(gate.Color);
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

            exits[p] = [.. model.GateSides(figure, origin)
                .Where(side => MayTake(side.Gate))
                .Select(side => new ExitCandidate(side.Direction.DirectionType, side.Gate.Index, Swept(side.Direction, origin, figure, size)))];
        }

        return new SolverBlock(block.Index, element, figure, [.. origins], footprints, neighbours, exits, startPosition, positionOf);
    }

    private static UInt128 Swept(GateDirection direction, CellPosition origin, LevelFigure figure, CellPosition size)
    {
        UInt128 swept = 0;
        foreach (var cell in ExitGeometry.SweptCells(direction, origin, figure, size))
        {
            swept |= Bit(cell, size);
        }

        return swept;
    }

    private static UInt128 Bit(CellPosition cell, CellPosition size) => UInt128.One << (cell.X + cell.Y * size.X);
}
