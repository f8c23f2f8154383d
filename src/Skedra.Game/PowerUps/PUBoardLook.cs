using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.PowerUps;

/// <summary>The power-ups' pieces in the world, built from code like the board: the hammer and the magnet.</summary>
internal static class PUBoardLook
{
    public static readonly Material Steel = new("hammer steel") { Color = Color.FromBytes(0x8E, 0x98, 0xAE), Smoothness = 0.85f };
    public static readonly Material Wood = new("hammer handle") { Color = Color.FromBytes(0xC9, 0x7B, 0x3C), Smoothness = 0.35f };
    public static readonly Material MagnetRed = new("magnet red") { Color = Color.FromBytes(0xF0, 0x3E, 0x4E), Smoothness = 0.7f };
    public static readonly Material MagnetTip = new("magnet tip") { Color = Color.FromBytes(0xE6, 0xEC, 0xF5), Smoothness = 0.9f, Emission = Color.FromBytes(0x20, 0x28, 0x38) };

    /// <summary>Hammer head along x, the handle down from it; the handle's end is the origin, so the hammer swings about it.</summary>
    public static readonly Mesh HammerHead = MeshBuilder.RoundedBox(new Vector3(0.9f, 0.42f, 0.42f), 0.08f, 3, "hammer head");
    public static readonly Mesh HammerHandle = MeshBuilder.Cylinder(0.08f, 1.3f, 14, 0.03f, 1, "hammer handle");

    /// <summary>A horseshoe magnet opening downwards: two legs and the bridge over them; tips at the legs' ends.</summary>
    public static readonly Mesh MagnetLeg = MeshBuilder.RoundedBox(new Vector3(0.34f, 0.8f, 0.4f), 0.08f, 3, "magnet leg");
    public static readonly Mesh MagnetBridge = MeshBuilder.RoundedBox(new Vector3(1.3f, 0.36f, 0.4f), 0.14f, 3, "magnet bridge");
    public static readonly Mesh MagnetTipMesh = MeshBuilder.RoundedBox(new Vector3(0.36f, 0.22f, 0.42f), 0.05f, 2, "magnet tip");

    public static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>The centre of a block's horizontal bounds, in the world, on the floor.</summary>
    public static Vector3 BlockCentre(LevelBlockBehavior block)
    {
        var bounds = block.Figure.GetHorizontalCenterBounds();
        return block.Transform.Position + new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
    }
}
