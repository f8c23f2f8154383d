using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>
/// One of the four ways out of the board, with the geometry a block needs to leave that way. "Top" is
/// +y on the board (+z in the world). For a block whose origin is at cell m, w wide and h high.
/// </summary>
public sealed class GateDirection
{
    public enum Type
    {
        None = -1,
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>The four directions indexed by their type, in the order gates are searched.</summary>
    public static readonly IReadOnlyList<GateDirection> DIRECTIONS =
    [
        new(Type.Left, new CellPosition(-1, 0), new Vector3(1, 0, 0), new Vector3(0.2f, 0, 0), -90f, -90f),
        new(Type.Right, new CellPosition(1, 0), new Vector3(-1, 0, 0), new Vector3(-0.2f, 0, 0), 90f, 90f),
        new(Type.Top, new CellPosition(0, 1), new Vector3(0, 0, -1), new Vector3(0, 0, -0.2f), -90f, 0f),
        new(Type.Bottom, new CellPosition(0, -1), new Vector3(0, 0, 1), new Vector3(0, 0, 0.2f), 90f, 180f),
    ];

    private GateDirection(Type direction, CellPosition positionOffset, Vector3 directionNormal, Vector3 clipOffset, float arrowRotation, float particleRotation)
    {
        DirectionType = direction;
        PositionOffset = positionOffset;
        DirectionNormal = directionNormal;
        ClipOffset = clipOffset;
        ArrowRotation = arrowRotation;
        ParticleRotation = particleRotation;
    }

    public Type DirectionType { get; }

    /// <summary>One cell toward the exit.</summary>
    public CellPosition PositionOffset { get; }

    public Vector3 Position => new(PositionOffset.X, 0f, PositionOffset.Y);

    /// <summary>Normal of the clip plane: points back into the board, so what passed the gate's mouth is cut.</summary>
    public Vector3 DirectionNormal { get; }

    /// <summary>Clip plane point relative to the gate's position.</summary>
    public Vector3 ClipOffset { get; }

    /// <summary>Arrow turn about the vertical, degrees, relative to the gate piece.</summary>
    public float ArrowRotation { get; }

    /// <summary>Particle turn about the vertical, degrees.</summary>
    public float ParticleRotation { get; }

    private bool IsSide => DirectionType is Type.Left or Type.Right;

    public static GateDirection? Get(Type type) => type == Type.None ? null : DIRECTIONS[(int)type];

    /// <summary>Cells along the gate.</summary>
    public int GetAlignedSize(LevelFigure figure) => IsSide ? figure.Size.Y : figure.Size.X;

    /// <summary>Cells across the gate.</summary>
    public int GetNonAlignedSize(LevelFigure figure) => IsSide ? figure.Size.X : figure.Size.Y;

    /// <summary>The k-th cell just outside the side of the block's bounding box that faces the exit.</summary>
    public CellPosition CalculateAlignedPosition(CellPosition origin, LevelFigure figure, int k) => DirectionType switch
    {
        Type.Left => new CellPosition(origin.X - 1, origin.Y + k),
        Type.Right => new CellPosition(origin.X + figure.Size.X, origin.Y + k),
        Type.Top => new CellPosition(origin.X + k, origin.Y + figure.Size.Y),
        _ => new CellPosition(origin.X + k, origin.Y - 1),
    };

    /// <summary>
    /// The cells the block's trailing part crosses as it slides out from <paramref name="origin"/>: its
    /// filled cells shifted 1 … N − 1 cells toward the exit, N being its size across the gate. Another
    /// block on one of them keeps it in; cells may lie beyond the board. The gate search and the level
    /// solver both test these.
    /// </summary>
    public IEnumerable<CellPosition> TrailingCells(CellPosition origin, LevelFigure figure)
    {
        var cells = new List<CellPosition>();
        AnyTrailingCell(origin, figure, cells, static (list, cell) =>
        {
            list.Add(cell);
            return false;
        });
        return cells;
    }

    /// <summary>
    /// Whether <paramref name="test"/> holds for any of the <see cref="TrailingCells"/>, in their order, stopping at
    /// the first that does; with a static test it allocates nothing (the drag asks it every few physics steps).
    /// </summary>
    public bool AnyTrailingCell<TState>(CellPosition origin, LevelFigure figure, TState state, Func<TState, CellPosition, bool> test)
    {
        int across = GetNonAlignedSize(figure);
        for (int s = 1; s < across; s++)
        {
            var shifted = new CellPosition(origin.X + s * PositionOffset.X, origin.Y + s * PositionOffset.Y);
            for (int i = 0; i < figure.Size.X; i++)
            {
                for (int j = 0; j < figure.Size.Y; j++)
                {
                    if (figure.IsFilled(i, j) && test(state, new CellPosition(shifted.X + i, shifted.Y + j)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>How far a leaving block travels, world units.</summary>
    public Vector3 GetMoveOffset(LevelFigure figure) => DirectionType switch
    {
        Type.Left => new Vector3(-figure.Size.X, 0, 0),
        Type.Right => new Vector3(figure.Size.X, 0, 0),
        Type.Top => new Vector3(0, 0, figure.Size.Y),
        _ => new Vector3(0, 0, -figure.Size.Y),
    };

    public override string ToString() => DirectionType.ToString();
}
