/*
 * Turns a level's elements into placed floor tiles, walls, corners and gates. The constructor only
 * fills a matrix with one BorderData record per cell; SpawnBorders then classifies the cells,
 * merges straight walls and gates into runs, instantiates the templates and puts the gates in
 * order. Each pass reads what earlier ones wrote into the records, so their order matters.
 * GetBounds and the gate search rest on what drawing leaves behind: before SpawnBorders the bounds
 * are the plain board rectangle and no gate is found. The optional board model decides which cells
 * form one gate, and the gate search needs it.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Builds the floor, walls, corners and gates of a level and keeps a record per cell, the gates in
/// clockwise order and the bounds of the walls. Also answers which gates a block could leave through.
/// </summary>
public sealed class EnvironmentSpawner
{
    /// <summary>
    /// Quarter-cell shifts in world space. A cell's y runs along world z, so top means +z.
    /// </summary>
    public static readonly Vector3 RIGHT_BOTTOM_OFFSET = new(0.25f, 0f, -0.25f);
    public static readonly Vector3 RIGHT_TOP_OFFSET = new(0.25f, 0f, 0.25f);
    public static readonly Vector3 LEFT_BOTTOM_OFFSET = new(-0.25f, 0f, -0.25f);
    public static readonly Vector3 LEFT_TOP_OFFSET = new(-0.25f, 0f, 0.25f);
    public static readonly Vector3 RIGHT_OFFSET = new(0.25f, 0f, 0f);
    public static readonly Vector3 LEFT_OFFSET = new(-0.25f, 0f, 0f);
    public static readonly Vector3 TOP_OFFSET = new(0f, 0f, 0.25f);
    public static readonly Vector3 BOTTOM_OFFSET = new(0f, 0f, -0.25f);

    /// <summary>Length of the straight piece laid from a concave corner toward a neighbouring corner or gate.</summary>
    private const float HalfPieceLength = 0.5f;

    /// <summary>
    /// Indexed by x, then y; null where the level lists no element.
    /// </summary>
    private readonly BorderData?[,] bordersMatrix;
    private readonly List<GateBehavior> gates = [];
    private readonly CellPosition size;
    private readonly EnvironmentData environmentData;
    private readonly Transform? parent;
    private readonly BoardModel? model;
    /// <summary>
    /// The minimum starts above the maximum, and GetBounds reads that inverted range as nothing
    /// drawn yet.
    /// </summary>
    private float minXPosition = 2147483648f;
    private float maxXPosition = -2147483648f;
    private float minYPosition = 2147483648f;
    private float maxYPosition = -2147483648f;

    public EnvironmentSpawner(LevelData level, EnvironmentData environmentData, Transform? parent, BoardModel? model = null)
    {
        this.model = model;
        size = level.Size;
        this.environmentData = environmentData;
        this.parent = parent;
        // A negative size would make the array creation throw. Clamped to zero the matrix is
        // empty, and the bounds checks against size then reject every cell.
        bordersMatrix = new BorderData?[Math.Max(0, size.X), Math.Max(0, size.Y)];
        foreach (var element in level.LevelElements)
        {
            if (IsWithinLevelBounds(element.Position))
            {
                // Elements outside the board are dropped; when two share a position, the later one
                // in the list wins.
                bordersMatrix[element.Position.X, element.Position.Y] = new BorderData(element);
            }
        }
    }

    /// <summary>The gates, clockwise from the top once built.</summary>
    public IReadOnlyList<GateBehavior> Gates => gates;

    public CellPosition Size => size;

    public bool IsWithinLevelBounds(CellPosition cell) => cell.X >= 0 && cell.Y >= 0 && cell.X < size.X && cell.Y < size.Y;

    /// <summary>
    /// Null has two meanings: outside the board, or a cell inside it for which the level lists
    /// nothing. The neighbour tests pass true to skip the log, because looking past the edge is
    /// normal for them.
    /// </summary>
    public BorderData? GetMatrixElement(int x, int y, bool skipOutOfBoundsLog = false)
    {
        if (x < 0 || y < 0 || x >= size.X || y >= size.Y)
        {
            if (!skipOutOfBoundsLog)
            {
                Log.Error($"Requested element with position {new CellPosition(x, y)} is outside of the level's bounds");
            }

            return null;
        }

        return bordersMatrix[x, y];
    }

    public bool IsGate(CellPosition cell) => GetMatrixElement(cell.X, cell.Y, true)?.Type == ElementType.Gate;

    public bool IsBorder(int x, int y) => GetMatrixElement(x, y, true)?.Type == ElementType.Border;

    /// <summary>Centre and size of the wall pieces' positions; the board rectangle when there are no walls.</summary>
    public Box3 GetBounds()
    {
        // Still inverted when no wall or corner has been drawn; gates and floor tiles do not
        // extend the range. A 6 by 8 board then gives centre (2.5, 0, 3.5) and size (5, 0, 7).
        if (minXPosition > maxXPosition || minYPosition > maxYPosition)
        {
            return new Box3(new Vector3((size.X - 1) / 2f, 0f, (size.Y - 1) / 2f), new Vector3(size.X - 1, 0f, size.Y - 1));
        }

        return new Box3(
            new Vector3((minXPosition + maxXPosition) / 2f, 0f, (minYPosition + maxYPosition) / 2f),
            new Vector3(maxXPosition - minXPosition, 0f, maxYPosition - minYPosition));
    }

    /// <summary>Classifies every cell, merges walls and gates into runs, then draws them and orders the gates.</summary>
    public void SpawnBorders()
    {
        // All cells must be classified before the first run is built, because runs stop at corners
        // and grow longer beside concave ones. Call this once per instance: nothing is reset, so a
        // second call would draw the pieces again and add the gates to the list again.
        ForEachCell(Classify);
        ForEachCell(BuildRun);
        ForEachCell(Draw);
        OrderGates();
    }

    // ---- the gate search ----

    /// <summary>
    /// The gates the block could leave through from where it stands, in direction order, one at a time:
    /// the board model finds the gate along each whole side of its bounding box; the gate must let the
    /// block through (its effects may object) and, sliding straight out, its trailing cells meet no
    /// other block.
    /// </summary>
    public IEnumerable<(GateDirection.Type Direction, GateBehavior Gate)> NearGates(LevelBlockBehavior block, MovementMatrix matrix)
    {
        // Runs lazily: a side is tested only when the caller asks for the next result, against the
        // board as it is at that moment.
        for (int i = 0; i < GateDirection.DIRECTIONS.Count; i++)
        {
            var direction = GateDirection.DIRECTIONS[i];
            if (NearGate(block, matrix, direction) is { } gate)
            {
                yield return (direction.DirectionType, gate);
            }
        }
    }

    /// <summary>
    /// The gate of <see cref="NearGates"/> on one side of the block, or null; without an enumerator, for the
    /// drag's gate watch and the release.
    /// </summary>
    public GateBehavior? NearGate(LevelBlockBehavior block, MovementMatrix matrix, GateDirection direction)
    {
        // Without a board model here, or a model on the block, no side ever has a gate.
        if (model == null || block.Model == null || model.GateAlong(block.Figure, block.MatrixPosition, direction) is not { } side)
        {
            return null;
        }

        // DrawGate stores the behaviour in each cell of a gate's run, so looking up a single cell
        // is enough. The exit path is checked last, only for a gate that exists and lets the block
        // through.
        var gate = GetMatrixElement(side.Cells[^1].X, side.Cells[^1].Y, true)?.GateBehavior;
        return gate != null && block.CanGoThroughGate(gate) && BoardModel.IsExitPathClear(block.Figure, block.MatrixPosition, direction, matrix) ? gate : null;
    }

    // ---- pass 1: classification ----

    private void Classify(BorderData cell)
    {
        int x = cell.Position.X, y = cell.Position.Y;
        if (cell.Type == ElementType.Border && IsCornerCell(x, y))
        {
            ClassifyCorner(cell, x, y);
            return;
        }

        // Floor, obstacles and other kinds keep their default record; only walls and gates need an
        // offset and a rotation.
        if (cell.Type != ElementType.Border && cell.Type != ElementType.Gate)
        {
            return;
        }

        cell.IsCorner = false;
        // The first missing neighbour, tried in the order right, left, top, bottom, is taken as
        // the outside, and the piece shifts away from it toward the floor. On a board 6 wide, a
        // wall at x = 5 has nothing at x = 6, so it gets LEFT_OFFSET and runs along z. With all
        // four neighbours present the offset stays zero.
        if (!IsPresent(x + 1, y))
        {
            cell.Offset = LEFT_OFFSET;
        }
        else if (!IsPresent(x - 1, y))
        {
            cell.Offset = RIGHT_OFFSET;
        }
        else if (!IsPresent(x, y + 1))
        {
            cell.Offset = BOTTOM_OFFSET;
            cell.IsHorizonal = true;
        }
        else if (!IsPresent(x, y - 1))
        {
            cell.Offset = TOP_OFFSET;
            cell.IsHorizonal = true;
        }

        // Straight pieces have their length along local z, so a quarter turn about y lays them
        // along x.
        cell.Rotation = cell.IsHorizonal ? new Vector3(0f, 90f, 0f) : Vector3.Zero;
    }

    /// <summary>
    /// A corner needs a wall or gate beside it on both axes. A gate cell is never a corner itself,
    /// since Classify tests the type first.
    /// </summary>
    private bool IsCornerCell(int x, int y) =>
        (IsBorderOrGate(x - 1, y) || IsBorderOrGate(x + 1, y)) && (IsBorderOrGate(x, y - 1) || IsBorderOrGate(x, y + 1));

    private void ClassifyCorner(BorderData cell, int x, int y)
    {
        // h and v point toward the neighbouring walls. Where both sides of an axis have one, the
        // positive side wins.
        int h = IsBorderOrGate(x + 1, y) ? 1 : -1;
        int v = IsBorderOrGate(x, y + 1) ? 1 : -1;
        // The diagonal cell facing away from both neighbours decides the kind. For a wall corner
        // at (0, 0) with walls to the right and above, h = v = 1 and the cell looked at is (-1,
        // -1), which is off the board, so the corner is convex. A convex piece shifts along (h,
        // v), a concave one the opposite way; either way it moves toward the floor. The angle
        // depends on h and v alone.
        bool concave = IsPresent(x - h, y - v);
        cell.IsCorner = true;
        cell.IsConvex = !concave;
        (cell.Offset, float angle) = (h, v, concave) switch
        {
            (1, 1, false) => (RIGHT_TOP_OFFSET, 90f),
            (1, 1, true) => (LEFT_BOTTOM_OFFSET, 90f),
            (1, -1, false) => (RIGHT_BOTTOM_OFFSET, 180f),
            (1, -1, true) => (LEFT_TOP_OFFSET, 180f),
            (-1, 1, false) => (LEFT_TOP_OFFSET, 0f),
            (-1, 1, true) => (RIGHT_BOTTOM_OFFSET, 0f),
            (-1, -1, false) => (LEFT_BOTTOM_OFFSET, 270f),
            _ => (RIGHT_TOP_OFFSET, 270f),
        };
        cell.Rotation = new Vector3(0f, angle, 0f);
    }

    // ---- pass 2: runs ----

    private void BuildRun(BorderData start)
    {
        // The first cell of a run that the scan reaches becomes its start. Only the start gets a
        // size and a position and is drawn; the cells merged into it are skipped here when their
        // turn comes.
        bool isGate = start.Type == ElementType.Gate;
        if (start.IsUnified || !(isGate || (start.Type == ElementType.Border && !start.IsCorner)))
        {
            return;
        }

        start.IsUnified = true;
        start.ShoulBeSpawned = true;
        if (isGate)
        {
            start.GateDirection = OutwardSide(start.Position.X, start.Position.Y);
        }

        var step = start.IsHorizonal ? new CellPosition(1, 0) : new CellPosition(0, 1);
        var run = new List<BorderData> { start };
        if (isGate && model?.GateAt(start.Position) is { } modelGate)
        {
            // A gate is the model's run of gate cells, so the board drawn and the rules agree on it.
            foreach (var cell in modelGate.Cells)
            {
                // The start is already in the run, and a model cell without a record is passed
                // over.
                if (cell != start.Position && GetMatrixElement(cell.X, cell.Y, true) is { } member)
                {
                    member.IsUnified = true;
                    member.ShoulBeSpawned = false;
                    run.Add(member);
                }
            }
        }
        else
        {
            // Walls, and gates the model does not know, grow from the start both ways along their
            // axis.
            GrowRun(start, step, run);
            GrowRun(start, new CellPosition(-step.X, -step.Y), run);
        }

        // Cells were added outward from the start or in the model's order. The code below needs
        // the two ends at run[0] and run[^1].
        run.Sort((a, b) => start.IsHorizonal ? a.Position.X.CompareTo(b.Position.X) : a.Position.Y.CompareTo(b.Position.Y));
        foreach (var cell in run)
        {
            // The members share one list, through which DrawGate reaches them all.
            cell.UnifiedElements = run;
        }

        var first = run[0].Position.ToWorld();
        var last = run[^1].Position.ToWorld();
        var axis = new Vector3(step.X, 0f, step.Y);
        float length = run.Count;
        var centre = (first + last) / 2f;
        if (!isGate)
        {
            // A concave corner's piece is shifted a quarter cell away from the wall, so the wall
            // reaches half a cell further to meet it. Walls at x = 2 to 4 have length 3 and centre
            // 3; with a concave corner at x = 5 they get length 3.5 and centre 3.25, and so span
            // 1.5 to 5 instead of 1.5 to 4.5.
            if (IsConcaveCorner(run[^1].Position + step))
            {
                length += 0.5f;
                centre += axis * 0.25f;
            }

            if (IsConcaveCorner(run[0].Position - step))
            {
                length += 0.5f;
                centre -= axis * 0.25f;
            }
        }

        start.SpawnSize = length;
        start.SpawnPosition = centre;
    }

    private void GrowRun(BorderData start, CellPosition step, List<BorderData> run)
    {
        var position = start.Position + step;
        while (true)
        {
            var next = GetMatrixElement(position.X, position.Y, true);
            // Stops at the board's edge, a gap, another kind of cell, a corner or a cell already
            // in a run, so no cell joins two runs. Gates also stop where the colour changes, which
            // keeps touching gates of different colours apart.
            if (next == null || next.Type != start.Type || next.IsCorner || next.IsUnified)
            {
                return;
            }

            if (start.Type == ElementType.Gate && next.LevelElementData.BlockColor != start.LevelElementData.BlockColor)
            {
                return;
            }

            next.IsUnified = true;
            next.ShoulBeSpawned = false;
            run.Add(next);
            position += step;
        }
    }

    private GateDirection.Type OutwardSide(int x, int y)
    {
        // Tests the sides in the same order as Classify, so a gate's direction and its offset
        // agree on where the outside lies.
        if (!IsPresent(x + 1, y)) return GateDirection.Type.Right;
        if (!IsPresent(x - 1, y)) return GateDirection.Type.Left;
        if (!IsPresent(x, y + 1)) return GateDirection.Type.Top;
        if (!IsPresent(x, y - 1)) return GateDirection.Type.Bottom;
        return GateDirection.Type.None;
    }

    // ---- pass 3: drawing ----

    private void Draw(BorderData cell)
    {
        var tile = cell.Position.ToWorld();
        // Wall and gate cells merged into another cell's run match no case and draw nothing. Block
        // and interactable cells get only the floor under them here.
        switch (cell.Type)
        {
            case ElementType.Border when cell.IsCorner:
                DrawCorner(cell, tile);
                break;
            case ElementType.Border when cell.ShoulBeSpawned:
                var piecePosition = cell.SpawnPosition + cell.Offset;
                Spawn(environmentData.BorderPiece, piecePosition, cell.Rotation, cell.SpawnSize);
                ExtendBounds(piecePosition);
                SpawnInnerGround(cell);
                break;
            case ElementType.Gate when cell.ShoulBeSpawned:
                DrawGate(cell);
                break;
            case ElementType.Obstacle:
                Spawn(environmentData.InnerObstacle, tile, Vector3.Zero);
                Spawn(environmentData.InnerTile, tile, Vector3.Zero);
                break;
            case ElementType.InnerTile:
            case ElementType.Block:
            case ElementType.InteractableObject:
                Spawn(environmentData.InnerTile, tile, Vector3.Zero);
                break;
        }
    }

    private void DrawCorner(BorderData cell, Vector3 tile)
    {
        var position = tile + cell.Offset;
        Spawn(environmentData.CornerPiece, position, cell.Rotation);
        Spawn(cell.IsConvex ? environmentData.CornerInnerGroundConvex : environmentData.CornerInnerGroundConcave, position, cell.Rotation);
        ExtendBounds(position);
        if (cell.IsConvex)
        {
            return;
        }

        // A straight wall stretches itself to a concave corner in BuildRun, but corners and gates
        // do not, so a short wall piece fills that gap. For a corner piece at x = 5.25 with a gate
        // to its left, the filler is centred at 4.75 and spans 4.5 to 5, the same stretch a wall
        // would have added.
        foreach (var step in NeighbourSteps)
        {
            var neighbour = GetMatrixElement(cell.Position.X + step.X, cell.Position.Y + step.Y, true);
            if (neighbour == null || !(neighbour.IsCorner || neighbour.Type == ElementType.Gate))
            {
                continue;
            }

            var direction = new Vector3(step.X, 0f, step.Y);
            var rotation = step.X != 0 ? new Vector3(0f, 90f, 0f) : Vector3.Zero;
            Spawn(environmentData.BorderPiece, position + direction * HalfPieceLength, rotation, HalfPieceLength);
        }
    }

    private void DrawGate(BorderData cell)
    {
        var piece = Spawn(environmentData.GatePiece, cell.SpawnPosition + cell.Offset, cell.Rotation, cell.SpawnSize);
        // The registered gate template already adds the behaviour; this covers a template without
        // one.
        var gate = piece.GetComponent<GateBehavior>() ?? piece.AddComponent<GateBehavior>();
        gate.Init(cell, model?.GateAt(cell.Position));
        foreach (var data in cell.LevelElementData.GateEffects)
        {
            if (data.Type == GateEffectType.None)
            {
                continue;
            }

            var entry = LevelController.GetEffectData(data.Type);
            if (entry != null)
            {
                GateEffectBehavior.ApplyEffect(entry.Template, gate, data.Type, data);
            }
        }

        // NearGate looks gates up by cell, so each cell of the run must know the behaviour, not
        // just the start.
        foreach (var member in cell.UnifiedElements)
        {
            member.GateBehavior = gate;
        }

        gates.Add(gate);
        SpawnInnerGround(cell);
    }

    private void SpawnInnerGround(BorderData cell)
    {
        var position = cell.SpawnPosition + cell.Offset;
        // Normalizing a zero vector would give NaN coordinates, so a piece without an offset keeps
        // its strip directly below. With LEFT_OFFSET the strip ends up 0.375 left of the cell's
        // centre.
        if (cell.Offset != Vector3.Zero)
        {
            // The piece hugs the floor side of its cell; the strip sits further in, under its inner edge.
            position += Vector3.Normalize(cell.Offset) * 0.125f;
        }

        Spawn(environmentData.BorderInnerGround, position, cell.Rotation, cell.SpawnSize);
    }

    private SceneObject Spawn(string template, Vector3 position, Vector3 rotationDegrees, float? length = null)
    {
        var obj = EngineHost.Current.Templates.Instantiate(template, position, Mathx.Euler(rotationDegrees), parent);
        if (length is { } l)
        {
            Stretch(obj, l);
        }

        return obj;
    }

    /// <summary>Stretches a piece along its length axis (local z): through its stretcher when it has one, else by scale.</summary>
    private static void Stretch(SceneObject piece, float length)
    {
        var stretcher = piece.GetComponent<MeshStretcher>();
        if (stretcher != null)
        {
            stretcher.Stretch(length);
            return;
        }

        var scale = piece.Transform.LocalScale;
        piece.Transform.LocalScale = new Vector3(scale.X, scale.Y, scale.Z * length);
    }

    private void ExtendBounds(Vector3 position)
    {
        // Takes the centres of wall pieces and corners, not their outer edges. World z feeds the y
        // pair.
        minXPosition = MathF.Min(minXPosition, position.X);
        maxXPosition = MathF.Max(maxXPosition, position.X);
        minYPosition = MathF.Min(minYPosition, position.Z);
        maxYPosition = MathF.Max(maxYPosition, position.Z);
    }

    // ---- gate order ----

    /// <summary>Clockwise from +y around the board centre, nearer first on equal angles; then linked in a ring.</summary>
    private void OrderGates()
    {
        float cx = (size.X - 1) / 2f, cy = (size.Y - 1) / 2f;
        var ordered = gates
            .Select(g => (Gate: g, Angle: ClockwiseAngle(g.Data!.Position, cx, cy), Distance: SquaredDistance(g.Data!.Position, cx, cy)))
            .OrderBy(e => e.Angle)
            .ThenBy(e => e.Distance)
            .Select(e => e.Gate)
            .ToList();
        // The sorted list is complete before this point; a query still reading from gates would
        // find it empty after the clear.
        gates.Clear();
        gates.AddRange(ordered);
        // A lone gate is left unlinked; two gates become each other's next and previous.
        if (gates.Count < 2)
        {
            return;
        }

        for (int i = 0; i < gates.Count; i++)
        {
            // The count is added before the remainder because i - 1 is negative for the first
            // gate: with three gates, (0 - 1 + 3) % 3 gives 2, the last one.
            gates[i].LinkGatesInClockwiseOrder(gates[(i + 1) % gates.Count], gates[(i - 1 + gates.Count) % gates.Count]);
        }
    }

    internal static double ClockwiseAngle(CellPosition p, float cx, float cy)
    {
        // Atan2 counts counter-clockwise from +x; subtracting it from a quarter turn counts
        // clockwise from +y. Around centre (2, 2), cell (2, 4) gives 0, (4, 2) a quarter turn and
        // (2, 0) a half. Cell (0, 2) gives minus a quarter, since the remainder keeps its sign,
        // and is lifted to three quarters below.
        double angle = Math.PI / 2 - Math.Atan2(p.Y - cy, p.X - cx);
        angle %= 2 * Math.PI;
        if (angle < 0)
        {
            angle += 2 * Math.PI;
        }

        return angle;
    }

    /// <summary>
    /// Only the order of distances matters, so no square root is taken.
    /// </summary>
    private static float SquaredDistance(CellPosition p, float cx, float cy) => (p.X - cx) * (p.X - cx) + (p.Y - cy) * (p.Y - cy);

    // ---- neighbourhood ----

    private static readonly CellPosition[] NeighbourSteps = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    /// <summary>Inside the board and not empty space.</summary>
    private bool IsPresent(int x, int y)
    {
        // Walls and gates count as present, like floor; a cell with no record counts as missing,
        // like one off the board.
        var cell = GetMatrixElement(x, y, true);
        return cell != null && cell.Type != ElementType.Empty;
    }

    private bool IsBorderOrGate(int x, int y) => GetMatrixElement(x, y, true)?.Type is ElementType.Border or ElementType.Gate;

    private bool IsConcaveCorner(CellPosition cell)
    {
        var record = GetMatrixElement(cell.X, cell.Y, true);
        return record is { Type: ElementType.Border, IsCorner: true, IsConvex: false };
    }

    private void ForEachCell(Action<BorderData> action)
    {
        // The scan order, x first and then rising y, decides which cell of a run becomes its
        // start.
        for (int x = 0; x < size.X; x++)
        {
            for (int y = 0; y < size.Y; y++)
            {
                if (bordersMatrix[x, y] is { } cell)
                {
                    action(cell);
                }
            }
        }
    }
}
