namespace Skedra.Game.Board;

/// <summary>
/// A plain model of one attempt at a level, with no scene objects in it: the cells, the gates, the
/// blocks with the cells they stand on, the interactable objects and every mechanic's state, and the
/// board's rules as functions over them. The game's views follow it and the level solver searches over
/// it, so both play by the same rules.
/// </summary>
public sealed class BoardModel
{
    private static readonly CellPosition[] Steps = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    private readonly LevelElementData?[,] cells;
    private readonly int[,] gateAt;
    private readonly MovementMatrix cellsMatrix;
    private readonly List<BoardBlock> blocks = [];
    private readonly List<BoardGate> gates = [];
    private readonly List<BoardObstacle> obstacles = [];
    private readonly List<BoardEffect> effects = [];

    private BoardModel(LevelData level, BoardRuleSet rules, bool abstractsTime)
    {
        Level = level;
        Rules = rules;
        AbstractsTime = abstractsTime;
        Size = new CellPosition(Math.Max(0, level.Size.X), Math.Max(0, level.Size.Y));
        cells = new LevelElementData?[Size.X, Size.Y];
        foreach (var element in level.LevelElements)
        {
            if (Contains(element.Position))
            {
                cells[element.Position.X, element.Position.Y] = element;
            }
        }

        gateAt = new int[Size.X, Size.Y];
        cellsMatrix = MovementMatrix.FromLevelCells(level);
    }

    public LevelData Level { get; }

    public BoardRuleSet Rules { get; }

    /// <summary>
    /// True for the level solver: what the game spreads over an animation (a key's flight, a layer's
    /// peel, a lock opening) takes effect at once. The player's next drag always takes longer than those
    /// animations, so the order of events the solver sees is the one a player meets.
    /// </summary>
    public bool AbstractsTime { get; }

    public CellPosition Size { get; }

    /// <summary>
    /// The game's clock in seconds, for rules that look at time (a door's cooldown). The solver counts
    /// moves on it, so the members of a combined group leaving together share one moment; unset, every
    /// exit is a moment of its own.
    /// </summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Blocks in the level's order, gone ones included.</summary>
    public IReadOnlyList<BoardBlock> Blocks => blocks;

    /// <summary>Gates in the order the board scan meets their first cell.</summary>
    public IReadOnlyList<BoardGate> Gates => gates;

    public IReadOnlyList<BoardObstacle> Obstacles => obstacles;

    /// <summary>Every mechanic's state: gates' first, then blocks', in build order (the order locks register).</summary>
    public IReadOnlyList<BoardEffect> Effects => effects;

    /// <summary>Blocks that have left the board so far: the turns that ice counts.</summary>
    public int Exits { get; private set; }

    /// <summary>The model of a level. Blocks whose figure the lookup lacks are left out, as the game leaves them out.</summary>
    public static BoardModel Build(LevelData level, Func<LevelElementData, LevelFigure?> figures, BoardRuleSet? rules = null, bool abstractsTime = false)
    {
        var model = new BoardModel(level, rules ?? BoardRuleSet.Default, abstractsTime);
        model.FindGates();
        foreach (var element in level.LevelElements)
        {
            if (element.Type == ElementType.InteractableObject && element.InteractableObjectData.Type != InteractableObjectType.None)
            {
                model.obstacles.Add(new BoardObstacle(model.obstacles.Count, element.Position, element.InteractableObjectData));
            }
        }

        foreach (var element in level.LevelElements)
        {
            if (element.IsBlock && figures(element) is { } figure)
            {
                model.blocks.Add(new BoardBlock(model.blocks.Count, element, figure));
            }
        }

        model.AttachEffects();
        return model;
    }

    public static BoardModel Build(LevelData level, Func<BlockType, LevelFigure?> figures, BoardRuleSet? rules = null, bool abstractsTime = false) =>
        Build(level, element => figures(element.BlockType), rules, abstractsTime);

    public bool Contains(CellPosition cell) => cell.X >= 0 && cell.Y >= 0 && cell.X < Size.X && cell.Y < Size.Y;

    public LevelElementData? ElementAt(CellPosition cell) => Contains(cell) ? cells[cell.X, cell.Y] : null;

    /// <summary>The gate a cell belongs to, if it is a gate cell.</summary>
    public BoardGate? GateAt(CellPosition cell) => Contains(cell) && gateAt[cell.X, cell.Y] >= 0 ? gates[gateAt[cell.X, cell.Y]] : null;

    // ---- where a block may stand ----

    /// <summary>The level's cells alone: floor free, everything else blocked. A copy the caller may edit.</summary>
    public MovementMatrix CellsMatrix() => new((int[,])cellsMatrix.Matrix.Clone());

    /// <summary>Overwrites every cell of <paramref name="matrix"/> (of the board's size) with the level's cells alone.</summary>
    public MovementMatrix FillCellsMatrix(MovementMatrix matrix)
    {
        if (matrix.Width != cellsMatrix.Width || matrix.Height != cellsMatrix.Height)
        {
            throw new ArgumentException($"A {matrix.Width} x {matrix.Height} grid cannot hold a {cellsMatrix.Width} x {cellsMatrix.Height} board.", nameof(matrix));
        }

        Array.Copy(cellsMatrix.Matrix, matrix.Matrix, cellsMatrix.Matrix.Length);
        return matrix;
    }

    /// <summary>Whether a grid has the board's size, so <see cref="FillMatrix{TState}"/> may write a drag into it.</summary>
    public bool FitsMatrix(MovementMatrix? matrix) => matrix != null && matrix.Width == cellsMatrix.Width && matrix.Height == cellsMatrix.Height;

    /// <summary>
    /// The grid a picked block is dragged through: the level's cells; interactable cells free when the
    /// object lets the block cross, else occupied; every block on the board occupied, the picked one
    /// included; then the picked block's effects may rewrite it. The views may decide for their objects
    /// and effects (<paramref name="isMovable"/>, <paramref name="overrideByEffects"/>); by default the rules do.
    /// </summary>
    public MovementMatrix CreateMatrix(BoardBlock picked, Func<BoardObstacle, bool>? isMovable = null, Action<MovementMatrix>? overrideByEffects = null) =>
        FillMatrix(
            new MovementMatrix(new int[cellsMatrix.Width, cellsMatrix.Height]),
            picked,
            (isMovable, overrideByEffects),
            isMovable == null ? null : static (s, obstacle) => s.isMovable!(obstacle),
            overrideByEffects == null ? null : static (s, matrix) => s.overrideByEffects!(matrix));

    /// <summary>
    /// The same grid written into <paramref name="matrix"/> (of the board's size; every cell is written afresh), so a
    /// drag may reuse the last drag's grid. <paramref name="state"/> is handed to the two hooks, so static hooks
    /// make no closure.
    /// </summary>
    public MovementMatrix FillMatrix<TState>(MovementMatrix matrix, BoardBlock picked, TState state, Func<TState, BoardObstacle, bool>? isMovable, Action<TState, MovementMatrix>? overrideByEffects)
    {
        FillCellsMatrix(matrix);
        foreach (var obstacle in obstacles)
        {
            if (matrix.Contains(obstacle.Cell))
            {
                bool movable = isMovable != null ? isMovable(state, obstacle) : IsMovable(obstacle, picked);
                matrix.Matrix[obstacle.Cell.X, obstacle.Cell.Y] = movable ? MovementMatrix.STATUS_FREE : MovementMatrix.STATUS_OCCUPIED;
            }
        }

        foreach (var block in blocks)
        {
            if (!block.IsGone)
            {
                matrix.OverrideFigureStatus(block.Figure, block.Cell, MovementMatrix.STATUS_OCCUPIED);
            }
        }

        if (overrideByEffects != null)
        {
            overrideByEffects(state, matrix);
        }
        else if (HasActiveEffect(picked))
        {
            foreach (var effect in picked.Effects)
            {
                effect.Rule?.OverrideMovementMatrix(this, effect, matrix);
            }
        }

        return matrix;
    }

    public bool IsMovable(BoardObstacle obstacle, BoardBlock picked) => Rules.For(obstacle.Type)?.IsMovable(this, obstacle, picked) ?? false;

    /// <summary>Whether the block may ever cross the obstacle's cell (false only when its rule is sure it never may).</summary>
    public bool EverMovable(BoardObstacle obstacle, BoardBlock block) => Rules.For(obstacle.Type)?.EverMovable(this, obstacle, block) ?? false;

    /// <summary>Moves a block's origin to the cell; the drag calls this as the block crosses cells.</summary>
    public void MoveBlock(BoardBlock block, CellPosition cell) => block.Cell = cell;

    // ---- which gate a block can leave by ----

    /// <summary>
    /// The sides of a block's box at <paramref name="origin"/> whose every cell is a cell of one gate, in
    /// the order gates are searched. Geometry only: colours and mechanics are the pass test's.
    /// </summary>
    public IEnumerable<GateSide> GateSides(LevelFigure figure, CellPosition origin)
    {
        foreach (var direction in GateDirection.DIRECTIONS)
        {
            if (GateAlong(figure, origin, direction) is { } gate)
            {
                yield return new GateSide(direction, gate);
            }
        }
    }

    /// <summary>The gate that covers the whole side of the box facing the direction, or null.</summary>
    public BoardGate? GateAlong(LevelFigure figure, CellPosition origin, GateDirection direction)
    {
        BoardGate? gate = null;
        int aligned = direction.GetAlignedSize(figure);
        for (int k = 0; k < aligned; k++)
        {
            var next = GateAt(direction.CalculateAlignedPosition(origin, figure, k));
            if (next == null || (gate != null && next != gate))
            {
                return null;
            }

            gate = next;
        }

        return gate;
    }

    /// <summary>Whether sliding out its trailing cells meet no block: walls, gates and open space ahead are where it is going.</summary>
    public static bool IsExitPathClear(LevelFigure figure, CellPosition origin, GateDirection direction, Func<CellPosition, bool> isBlockAt) =>
        !direction.AnyTrailingCell(origin, figure, isBlockAt, static (isBlock, cell) => isBlock(cell));

    /// <summary>The same, against the drag's grid (a block wherever it is occupied), without a delegate of its own.</summary>
    public static bool IsExitPathClear(LevelFigure figure, CellPosition origin, GateDirection direction, MovementMatrix matrix) =>
        !direction.AnyTrailingCell(origin, figure, matrix, static (m, cell) => m.Contains(cell) && m.Matrix[cell.X, cell.Y] == MovementMatrix.STATUS_OCCUPIED);

    /// <summary>
    /// The first way out for the block standing at <paramref name="origin"/>: a gate along a whole side
    /// that the block may pass and that lets it through, with a clear path. Null when there is none.
    /// </summary>
    public GateSide? FindExit(BoardBlock block, CellPosition origin, Func<CellPosition, bool> isBlockAt)
    {
        foreach (var side in GateSides(block.Figure, origin))
        {
            if (BlockMayPass(block, side.Gate) && GateLetsPass(side.Gate, block) && IsExitPathClear(block.Figure, origin, side.Direction, isBlockAt))
            {
                return side;
            }
        }

        return null;
    }

    // ---- the rules' questions ----

    public static bool HasActiveEffect(BoardBlock block)
    {
        foreach (var effect in block.Effects)
        {
            if (effect.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first active effect that colours the block differently decides; else its own colour.</summary>
    public BlockColor ActiveColor(BoardBlock block)
    {
        foreach (var effect in block.Effects)
        {
            if (effect.IsActive && effect.Rule?.BlockColorOverride(this, effect) is { } color && color != block.OwnColor)
            {
                return color;
            }
        }

        return block.OwnColor;
    }

    /// <summary>Every colour the block can show: its own and each effect's.</summary>
    public IEnumerable<BlockColor> PossibleColors(BoardBlock block)
    {
        yield return block.OwnColor;
        foreach (var effect in block.Effects)
        {
            if (effect.Rule?.BlockColorOverride(this, effect) is { } color && color != block.OwnColor)
            {
                yield return color;
            }
        }
    }

    /// <summary>The other blocks that move with the block when it is picked, in the order the game offers them to gates.</summary>
    public List<BoardBlock> CarriedWith(BoardBlock block)
    {
        var carried = new List<BoardBlock>();
        foreach (var effect in block.Effects)
        {
            if (effect.IsActive && effect.Rule != null)
            {
                foreach (var other in effect.Rule.CarriedBlocks(this, effect))
                {
                    if (other != block && !other.IsGone && !carried.Contains(other))
                    {
                        carried.Add(other);
                    }
                }
            }
        }

        return carried;
    }

    public bool CanPick(BoardBlock block)
    {
        if (block.IsGone)
        {
            return false;
        }

        foreach (var effect in block.Effects)
        {
            if (effect.IsActive && effect.Rule != null && !effect.Rule.IsClickable(this, effect))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Block side of the pass test: no active effect objects and the gate has the block's active colour.</summary>
    public bool BlockMayPass(BoardBlock block, BoardGate gate)
    {
        foreach (var effect in block.Effects)
        {
            if (effect.IsActive && effect.Rule != null && !effect.Rule.BlockMayPass(this, effect, gate))
            {
                return false;
            }
        }

        return gate.Color == ActiveColor(block);
    }

    /// <summary>Gate side of the pass test: no active gate effect objects and the colours match.</summary>
    public bool GateLetsPass(BoardGate gate, BoardBlock block)
    {
        foreach (var effect in gate.Effects)
        {
            if (effect.IsActive && effect.Rule != null && !effect.Rule.GateLetsPass(this, effect, block))
            {
                return false;
            }
        }

        return gate.Color == ActiveColor(block);
    }

    // ---- what a collection changes ----

    /// <summary>
    /// The block is at the gate and the gate lets it through: its effects are asked in order and the first
    /// that says no keeps it on the board (a layer leaves instead). True when the block leaves.
    /// </summary>
    public bool EnterGate(BoardBlock block, BoardGate gate)
    {
        if (!GateLetsPass(gate, block))
        {
            return false;
        }

        foreach (var effect in block.Effects.ToArray())
        {
            if (effect.IsActive && effect.Rule != null && !effect.Rule.OnGateEntered(this, effect, gate))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Marks the block as leaving; once only. The game's exit runs the effects' hooks in their fixed
    /// order, and those hooks call <see cref="NotifyCollected"/> and the rules; the solver, which has
    /// no scene, calls <see cref="Collect"/>, which walks the same order over the rules alone.
    /// </summary>
    public bool MarkCollected(BoardBlock block)
    {
        if (block.IsGone)
        {
            return false;
        }

        block.IsGone = true;
        Exits++;
        return true;
    }

    /// <summary>
    /// A block leaves through the gate, over the model alone: marked gone, its own effects' collection
    /// rule, then every block's (the leaving one included) and every gate's rule for any block leaving;
    /// finally its effects are disabled, as the game does once its exit slide ends.
    /// </summary>
    public void Collect(BoardBlock block, BoardGate gate)
    {
        _ = gate;
        if (!MarkCollected(block))
        {
            return;
        }

        foreach (var effect in block.Effects.ToArray())
        {
            if (effect.IsActive)
            {
                effect.Rule?.OnBlockCollected(this, effect);
            }
        }

        foreach (var other in blocks.ToArray())
        {
            if (other.IsGone && other != block)
            {
                continue;
            }

            foreach (var effect in other.Effects.ToArray())
            {
                if (effect.IsActive)
                {
                    effect.Rule?.OnBlockCollectedGlobal(this, effect, block);
                }
            }
        }

        foreach (var g in gates)
        {
            foreach (var effect in g.Effects.ToArray())
            {
                if (effect.IsActive)
                {
                    effect.Rule?.OnBlockCollectedGlobal(this, effect, block);
                }
            }
        }

        foreach (var effect in block.Effects)
        {
            effect.IsActive = false;
        }
    }

    /// <summary>Raised when a rule turns an effect off, before it is off: the game's view of the effect hides it.</summary>
    public event Action<BoardEffect>? Disabling;

    /// <summary>Turns an effect off for good; false when it already was.</summary>
    public bool Disable(BoardEffect effect)
    {
        if (!effect.IsActive)
        {
            return false;
        }

        Disabling?.Invoke(effect);
        effect.IsActive = false;
        return true;
    }

    // ---- a compact key of the mechanics' state ----

    /// <summary>One byte per effect: 0 once disabled, else its counter offset by two (ice may count down to −1).</summary>
    public int StateBytes => effects.Count;

    public void WriteState(Span<byte> state)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            state[i] = effect.IsActive ? (byte)Math.Clamp(effect.Counter + 2, 1, 255) : (byte)0;
        }
    }

    /// <summary>Restores the effects from <see cref="WriteState"/>.</summary>
    public void ReadState(ReadOnlySpan<byte> state)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i].IsActive = state[i] != 0;
            effects[i].Counter = state[i] - 2;
            // What waits on an animation in the game (keys still flying) has already happened here.
            effects[i].Aux = effects[i].Counter;
        }
    }

    /// <summary>Puts a block back on the board or takes it off, for a search restoring one of its states.</summary>
    public static void RestoreGone(BoardBlock block, bool gone) => block.IsGone = gone;

    // ---- building ----

    /// <summary>
    /// Gate runs as the walls are drawn: from each gate cell not yet in a run, in board scan order, along
    /// the wall (a gate with open space to its left or right runs along y, else along x) over side-by-side
    /// gate cells of the same colour.
    /// </summary>
    private void FindGates()
    {
        for (int x = 0; x < Size.X; x++)
        {
            for (int y = 0; y < Size.Y; y++)
            {
                gateAt[x, y] = -1;
            }
        }

        for (int x = 0; x < Size.X; x++)
        {
            for (int y = 0; y < Size.Y; y++)
            {
                if (cells[x, y] is not { IsGate: true } first || gateAt[x, y] >= 0)
                {
                    continue;
                }

                bool alongX = IsPresent(x + 1, y) && IsPresent(x - 1, y) && (!IsPresent(x, y + 1) || !IsPresent(x, y - 1));
                var step = alongX ? new CellPosition(1, 0) : new CellPosition(0, 1);
                var run = new List<CellPosition> { new(x, y) };
                gateAt[x, y] = gates.Count;
                Grow(run, new CellPosition(x, y), step, first.BlockColor);
                Grow(run, new CellPosition(x, y), new CellPosition(-step.X, -step.Y), first.BlockColor);
                run.Sort((a, b) => alongX ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
                gates.Add(new BoardGate(gates.Count, first, OutwardSide(x, y), [.. run]));
            }
        }
    }

    private void Grow(List<CellPosition> run, CellPosition from, CellPosition step, BlockColor color)
    {
        for (var cell = from + step; Contains(cell) && gateAt[cell.X, cell.Y] < 0 && cells[cell.X, cell.Y] is { IsGate: true } next && next.BlockColor == color; cell += step)
        {
            gateAt[cell.X, cell.Y] = gates.Count;
            run.Add(cell);
        }
    }

    private GateDirection.Type OutwardSide(int x, int y)
    {
        if (!IsPresent(x + 1, y)) return GateDirection.Type.Right;
        if (!IsPresent(x - 1, y)) return GateDirection.Type.Left;
        if (!IsPresent(x, y + 1)) return GateDirection.Type.Top;
        if (!IsPresent(x, y - 1)) return GateDirection.Type.Bottom;
        return GateDirection.Type.None;
    }

    /// <summary>Inside the board and not empty space.</summary>
    private bool IsPresent(int x, int y) => Contains(new CellPosition(x, y)) && cells[x, y] is { } cell && cell.Type != ElementType.Empty;

    private void AttachEffects()
    {
        foreach (var gate in gates)
        {
            foreach (var data in gate.Element.GateEffects)
            {
                if (data.Type != GateEffectType.None)
                {
                    var effect = new BoardEffect(effects.Count, null, data, null, gate, Rules.For(data.Type));
                    effects.Add(effect);
                    gate.Add(effect);
                }
            }
        }

        foreach (var block in blocks)
        {
            // In the effects' fixed order (stable), whatever order the level lists them in, remote levels
            // included: the order decides which effect answers first. The level's own list is left as it is.
            foreach (var data in block.Element.BlockEffects.OrderBy(e => BlockEffectSorting.GetSortingOrder(e.Type)))
            {
                if (data.Type != BlockEffectType.None)
                {
                    var effect = new BoardEffect(effects.Count, data, null, block, null, Rules.For(data.Type));
                    effects.Add(effect);
                    block.Add(effect);
                }
            }
        }

        foreach (var effect in effects)
        {
            effect.Rule?.Init(this, effect);
        }
    }
}
