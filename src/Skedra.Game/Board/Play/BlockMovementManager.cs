using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Drags the held block after the finger through positions where it fits: sub-steps toward the touch
/// point, sliding along the depth axis before the width axis when the way is blocked, and drawing the
/// block onto a cell when it comes close to one. Runs once per physics step.
/// </summary>
public sealed class BlockMovementManager
{
    /// <summary>Length of one sub-step of a drag, world units.</summary>
    public const float MOVEMENT_STEP_SIZE = 0.1f;

    /// <summary>A target closer than this to a cell centre is pulled onto that cell.</summary>
    public const float MOVEMENT_SNAP_DISTANCE = 0.2f;

    /// <summary>Per-second follow rate: each physics step covers fixedDeltaTime x 30 of the way (at most all).</summary>
    public const float MOVEMENT_SPEED = 30f;

    /// <summary>Farthest the touch point is followed in one call; more would let a fast finger skip over walls.</summary>
    public const float MAX_STEP_DISTANCE = 1.5f;

    /// <summary>How far the touch ray looks for the ground.</summary>
    public const float TOUCH_RAY_DISTANCE = 100f;

    /// <summary>Easing of the sub-step fractions: linear, so they stay as they are.</summary>
    public static readonly Func<float, float> MOVEMENT_PREDICTION_EASING = static t => t;

    /// <summary>Most points of the target's way the block remembers; at 15 accepted sub-steps a physics step it is a few steps' worth.</summary>
    private const int TrailCapacity = 64;

    private readonly List<LinkedObjectData> linkedObjects = [];
    private readonly Vector3[] trail = new Vector3[TrailCapacity];
    private int trailCount;
    private readonly Func<float, float> easingFunction = MOVEMENT_PREDICTION_EASING;
    private LevelRepresentation? levelRepresentation;
    private readonly MovementMatrix? spareMatrix;
    private Vector3 touchOffset;
    private Vector3 lastAllowedPosition;
    private Vector3 targetPosition;

    /// <summary>The touch ray hits only the ground.</summary>
    public static int GROUND_LAYER_MASK => 1 << Layers.NameToLayer("Ground");

    public LevelBlockBehavior? BlockBehavior { get; private set; }

    /// <summary>The grid of the current (or, when idle, the last) drag; the next pick on a board of that size writes it afresh.</summary>
    public MovementMatrix? MovementMatrix { get; private set; }

    public bool IsBlockPicked { get; private set; }

    public IReadOnlyList<LinkedObjectData> LinkedObjects => linkedObjects;

    /// <summary>The last touch point at which the block fitted.</summary>
    public Vector3 LastAllowedPosition => lastAllowedPosition;

    /// <summary>Where the block is heading.</summary>
    public Vector3 TargetPosition => targetPosition;

    public BlockMovementManager(MovementMatrix? spareMatrix = null) => this.spareMatrix = spareMatrix;

    /// <summary>A grid the next board's manager may write its drags into: this board's, once a block was picked.</summary>
    public MovementMatrix? SpareMatrix => MovementMatrix ?? spareMatrix;

    public void SetLevelRepresentation(LevelRepresentation level) => levelRepresentation = level;

    /// <summary>Where the ray from the main camera through the pointer meets the ground, if it does.</summary>
    public static bool TryGetTouchPoint(out Vector3 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(InputController.MousePosition);
        if (!Physics.Raycast(ray, out var hit, TOUCH_RAY_DISTANCE, GROUND_LAYER_MASK))
        {
            return false;
        }

        point = hit.Point;
        return true;
    }

    public void PickObject(LevelBlockBehavior block)
    {
        if (IsBlockPicked || levelRepresentation == null)
        {
            return;
        }

        if (!TryGetTouchPoint(out var hit))
        {
            return;
        }

        var position = block.Transform.Position;
        IsBlockPicked = true;
        touchOffset = new Vector3(hit.X - position.X, 0f, hit.Z - position.Z);
        BlockBehavior = block;
        MovementMatrix = MovementMatrixFactory.Fill(SpareMatrix, levelRepresentation, block);
        lastAllowedPosition = position + touchOffset;
        targetPosition = position;
        trailCount = 0;
        MovementMatrix.OverrideFigureStatus(block.Figure, block.MatrixPosition, MovementMatrix.STATUS_FREE);
        MoveToPosition(hit);
    }

    /// <summary>Carries the blocks along with the held one; their cells no longer block it.</summary>
    public void LinkObjects(IReadOnlyList<LevelBlockBehavior> blocks)
    {
        if (!IsBlockPicked || BlockBehavior == null || MovementMatrix == null)
        {
            return;
        }

        var held = BlockBehavior.Transform.Position;
        foreach (var block in blocks)
        {
            if (block == BlockBehavior)
            {
                continue;
            }

            var offset = block.Transform.Position - held;
            linkedObjects.Add(new LinkedObjectData(block, new Vector3(offset.X, 0f, offset.Z)));
            MovementMatrix.OverrideFigureStatus(block.Figure, block.MatrixPosition, MovementMatrix.STATUS_FREE);
        }
    }

    /// <summary>One drag step toward the touch point.</summary>
    public void MoveToPosition(Vector3 touchPoint)
    {
        if (!IsBlockPicked || BlockBehavior == null || MovementMatrix == null)
        {
            return;
        }

        var start = lastAllowedPosition;
        var goal = touchPoint;
        float distance = Vector3.Distance(goal, start);
        if (distance > MAX_STEP_DISTANCE)
        {
            goal = start + (goal - start) * (MAX_STEP_DISTANCE / distance);
            distance = MAX_STEP_DISTANCE;
        }

        int subSteps = (int)MathF.Ceiling(distance / MOVEMENT_STEP_SIZE);
        bool zLock = false;
        bool xLock = false;
        for (int i = 0; i < subSteps; i++)
        {
            float t = easingFunction(Mathx.Clamp01((i + 1f) / subSteps));
            float cx = lastAllowedPosition.X + (goal.X - lastAllowedPosition.X) * t;
            float cz = lastAllowedPosition.Z + (goal.Z - lastAllowedPosition.Z) * t;
            if (Fits(cx, cz))
            {
                if (!zLock && !xLock)
                {
                    Accept(cx, cz);
                }

                continue;
            }

            if (!Fits(lastAllowedPosition.X, cz))
            {
                zLock = true;
            }

            float slidZ = lastAllowedPosition.Z;
            if (!zLock)
            {
                Accept(lastAllowedPosition.X, cz);
                slidZ = cz;
            }

            bool xFits = Fits(cx, slidZ);
            if (!xLock && xFits)
            {
                Accept(cx, slidZ);
                xLock = false;
            }
            else if (zLock && (xLock || !xFits))
            {
                break;
            }
            else
            {
                xLock = true;
            }
        }

        Settle();
    }

    /// <summary>Puts the held block exactly on its nearest cell when it fits there; otherwise leaves it, with a warning.</summary>
    public void SnapToClosestPosition()
    {
        if (!IsBlockPicked || BlockBehavior == null || MovementMatrix == null)
        {
            return;
        }

        var position = BlockBehavior.Transform.Position;
        var cell = MovementMatrix.WorldToGridPosition(position);
        if (cell != CellPosition.Invalid && FitsAt(cell.ToWorld()))
        {
            BlockBehavior.Transform.Position = cell.ToWorld();
            PlaceLinked();
            return;
        }

        // The nearest cell is taken: back to the last cell the block stood on, which the drag only
        // ever records where the block (and every block carried with it) fits.
        Log.Warning($"Can't snap figure {cell} {position}, back to {BlockBehavior.MatrixPosition}");
        BlockBehavior.Transform.Position = BlockBehavior.MatrixPosition.ToWorld();
        PlaceLinked();
    }

    /// <summary>Writes the held and linked blocks back into the grid where they stand and lets go.</summary>
    public void ReleaseObject()
    {
        if (!IsBlockPicked || BlockBehavior == null)
        {
            return;
        }

        MovementMatrix?.OverrideFigureStatus(BlockBehavior.Figure, BlockBehavior.MatrixPosition, MovementMatrix.STATUS_OCCUPIED);
        var held = BlockBehavior.Transform.Position;
        foreach (var linked in linkedObjects)
        {
            linked.Block.Transform.Position = held + linked.Offset;
            MovementMatrix?.OverrideFigureStatus(linked.Figure, linked.Block.MatrixPosition, MovementMatrix.STATUS_OCCUPIED);
        }

        linkedObjects.Clear();
        trailCount = 0;
        BlockBehavior = null;
        IsBlockPicked = false;
    }

    private bool Fits(float x, float z) =>
        MovementMatrix!.IsMovementAllowed(BlockBehavior!.Figure, new Vector3(x - touchOffset.X, 0f, z - touchOffset.Z), linkedObjects);

    private void Accept(float x, float z)
    {
        lastAllowedPosition = new Vector3(x, 0f, z);
        targetPosition = new Vector3(x - touchOffset.X, 0f, z - touchOffset.Z);
        AddToTrail(targetPosition);
    }

    /// <summary>
    /// Remembers a point the target passed through. Every accepted point is one where the block fits and
    /// the points lie a sub-step apart, so the block can follow them around corners.
    /// </summary>
    private void AddToTrail(Vector3 point)
    {
        if (trailCount > 0 && trail[trailCount - 1] == point)
        {
            return;
        }

        if (trailCount == TrailCapacity)
        {
            // The block is far behind: forget the older half; the fitting step guards the shortcut.
            Array.Copy(trail, TrailCapacity / 2, trail, 0, TrailCapacity / 2);
            trailCount = TrailCapacity / 2;
        }

        trail[trailCount++] = point;
    }

    /// <summary>
    /// The point the given fraction of the way from <paramref name="current"/> along the trail, and drops
    /// the trail points that are passed.
    /// </summary>
    private Vector3 AlongTrail(Vector3 current, float fraction)
    {
        float length = 0f;
        var from = current;
        for (int i = 0; i < trailCount; i++)
        {
            length += Vector3.Distance(from, trail[i]);
            from = trail[i];
        }

        float left = length * fraction;
        from = current;
        int passed = 0;
        for (; passed < trailCount; passed++)
        {
            float segment = Vector3.Distance(from, trail[passed]);
            if (segment > left)
            {
                from += (trail[passed] - from) * (left / segment);
                break;
            }

            left -= segment;
            from = trail[passed];
        }

        if (passed > 0)
        {
            Array.Copy(trail, passed, trail, 0, trailCount - passed);
            trailCount -= passed;
        }

        return from;
    }

    private void Settle()
    {
        var transform = BlockBehavior!.Transform;
        var current = transform.Position;
        var cell = new Vector3(Mathx.RoundToInt(targetPosition.X), 0f, Mathx.RoundToInt(targetPosition.Z));
        float follow = Mathx.Clamp01(Time.FixedDeltaTime * MOVEMENT_SPEED);
        if (Vector3.Distance(targetPosition, cell) < MOVEMENT_SNAP_DISTANCE && FitsAt(cell))
        {
            AddToTrail(cell);
            var next = FittingStep(current, AlongTrail(current, follow));
            transform.Position = next;
            // The remembered touch point follows the block onto the cell, so a resting finger does not drag
            // it off. It is taken from the cell the block is drawn to, not from where the block has got to
            // on its way: that lag (up to half the gap each step) would sit across a one-cell corridor, the
            // next drag step's first sub-step would fail by it and lock that axis for the whole step, and a
            // fast finger turning a corner would leave the block behind.
            lastAllowedPosition = cell + touchOffset;
            targetPosition = cell;
        }
        else
        {
            AddToTrail(targetPosition);
            transform.Position = FittingStep(current, AlongTrail(current, follow));
        }

        PlaceLinked();
    }

    /// <summary>
    /// The block trails its target along the way the target went (<see cref="AlongTrail"/>), the follow
    /// fraction of that way each step; a straight line to the target would cut the corners the sub-steps
    /// went around and, refused by the walls, leave the block waiting while a fast finger runs on. Where a
    /// step would still overlap something (the trail shortened), it takes the depth part, then the width
    /// part, else it waits.
    /// </summary>
    private Vector3 FittingStep(Vector3 current, Vector3 next)
    {
        if (FitsAt(next))
        {
            return next;
        }

        var depthOnly = new Vector3(current.X, 0f, next.Z);
        if (FitsAt(depthOnly))
        {
            return depthOnly;
        }

        var widthOnly = new Vector3(next.X, 0f, current.Z);
        return FitsAt(widthOnly) ? widthOnly : current;
    }

    private bool FitsAt(Vector3 blockPosition) => MovementMatrix!.IsMovementAllowed(BlockBehavior!.Figure, blockPosition, linkedObjects);

    /// <summary>
    /// Puts the carried blocks beside the held one and tells the board model which cell each now
    /// stands on: the nearest one, when the whole group fits there.
    /// </summary>
    private void PlaceLinked()
    {
        var held = BlockBehavior!.Transform.Position;
        foreach (var linked in linkedObjects)
        {
            linked.Block.Transform.Position = held + linked.Offset;
        }

        var cell = MovementMatrix.RoundToCell(held);
        if (levelRepresentation == null || BlockBehavior.Model == null || cell == BlockBehavior.MatrixPosition || !FitsAt(cell.ToWorld()))
        {
            return;
        }

        var model = levelRepresentation.Model;
        var shift = cell - BlockBehavior.MatrixPosition;
        model.MoveBlock(BlockBehavior.Model, cell);
        foreach (var linked in linkedObjects)
        {
            if (linked.Block.Model != null)
            {
                model.MoveBlock(linked.Block.Model, linked.Block.MatrixPosition + shift);
            }
        }
    }
}
