using System.Numerics;

namespace Skedra.Game.Board;

/// <summary>What the environment builder knows about one cell: its kind of wall or gate, and the piece drawn for it.</summary>
public sealed class BorderData
{
    public BorderData(LevelElementData element)
    {
        LevelElementData = element;
        Type = element.Type;
        Position = element.Position;
    }

    public ElementType Type { get; }

    public LevelElementData LevelElementData { get; }

    public CellPosition Position { get; }

    public bool IsCorner { get; set; }

    /// <summary>A corner that turns outward.</summary>
    public bool IsConvex { get; set; }

    /// <summary>A straight wall or gate that runs along x.</summary>
    public bool IsHorizonal { get; set; }

    /// <summary>Merged into a run.</summary>
    public bool IsUnified { get; set; }

    /// <summary>Draws the piece for its whole run.</summary>
    public bool ShoulBeSpawned { get; set; }

    /// <summary>The run, ordered along its axis.</summary>
    public List<BorderData> UnifiedElements { get; set; } = [];

    public Vector3 SpawnPosition { get; set; }

    /// <summary>Length of the run's piece, in cells.</summary>
    public float SpawnSize { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>Degrees.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>For gates: the side on which the outside lies.</summary>
    public GateDirection.Type GateDirection { get; set; } = Board.GateDirection.Type.None;

    public GateBehavior? GateBehavior { get; set; }

    public override string ToString() => $"{Type} {Position}";
}
