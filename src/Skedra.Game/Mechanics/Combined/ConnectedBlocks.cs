using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>Which way block B's cell lies from block A's, as a connector records it.</summary>
public enum ConnectorDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>One connector across the seam of two combined blocks, stored on the earlier block (A).</summary>
public sealed class ConnectedBlocks(LevelBlockBehavior blockA, LevelBlockBehavior blockB, CellPosition cellA, CellPosition cellB)
{
    public LevelBlockBehavior BlockA { get; } = blockA;

    public LevelBlockBehavior BlockB { get; } = blockB;

    public CellPosition CellA { get; } = cellA;

    public CellPosition CellB { get; } = cellB;

    public ConnectorDirection Direction { get; } = (cellB.X - cellA.X, cellB.Y - cellA.Y) switch
    {
        (0, 1) => ConnectorDirection.Up,
        (0, -1) => ConnectorDirection.Down,
        (-1, 0) => ConnectorDirection.Left,
        _ => ConnectorDirection.Right,
    };

    /// <summary>Degrees about the vertical axis that turn the connector's B side (local −z) towards block B.</summary>
    public float Rotation => Direction switch
    {
        ConnectorDirection.Up => 180f,
        ConnectorDirection.Down => 0f,
        ConnectorDirection.Left => 90f,
        _ => -90f,
    };

    public Vector3 PositionA => CellA.ToWorld();

    public Vector3 PositionB => CellB.ToWorld();

    public CombinedEffectVisuals? Visuals { get; set; }
}

/// <summary>A connector drawn: a rounded clasp over the seam, its A half in block A's colour and its B half in B's.</summary>
public sealed class CombinedEffectVisuals : Component
{
    public MeshRenderer? SideA { get; private set; }

    public MeshRenderer? SideB { get; private set; }

    public ConnectedBlocks? Connection { get; private set; }

    public void Init(ConnectedBlocks connection)
    {
        Connection = connection;
        SideA = Half("Side A", connection.BlockA, 0.18f);
        SideB = Half("Side B", connection.BlockB, -0.18f);
    }

    private MeshRenderer Half(string name, LevelBlockBehavior block, float z)
    {
        var material = block.ColorData != null ? BoardLook.BlockMaterial(block.ColorData) : BoardLook.ObstacleMaterial;
        return MechanicLook.Piece(Transform, name, MechanicLook.ConnectorHalf, material, new Vector3(0f, 0f, z));
    }
}
