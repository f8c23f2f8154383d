using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>Materials and small pieces the mechanics share, built from code like the rest of the board.</summary>
internal static class MechanicLook
{
    public static readonly Material Ice = new("ice") { Color = Color.FromBytes(0xCF, 0xEC, 0xFF), Smoothness = 0.95f, Emission = Color.FromBytes(0x20, 0x30, 0x40) };
    public static readonly Material Metal = new("chain metal") { Color = Color.FromBytes(0x6B, 0x70, 0x80), Smoothness = 0.8f };
    public static readonly Material Brass = new("brass") { Color = Color.FromBytes(0xF2, 0xC1, 0x4E), Smoothness = 0.85f, Emission = Color.FromBytes(0x30, 0x24, 0x00) };
    public static readonly Material Bomb = new("bomb") { Color = Color.FromBytes(0x2B, 0x2D, 0x36), Smoothness = 0.7f };
    public static readonly Material Fuse = new("bomb fuse") { Color = Color.FromBytes(0xFF, 0x7A, 0x2E), Smoothness = 0.2f, Emission = Color.FromBytes(0xB0, 0x40, 0x00) };

    public static readonly Mesh Padlock = MeshBuilder.Combine(
    [
        (MeshBuilder.RoundedBox(new Vector3(0.42f, 0.34f, 0.16f), 0.05f, 3, "lock body"), Matrix4x4.Identity),
        (MeshBuilder.RoundedBox(new Vector3(0.3f, 0.26f, 0.06f), 0.03f, 2, "shackle"), Matrix4x4.CreateTranslation(0f, 0.26f, 0f)),
    ], "padlock");

    public static readonly Mesh Key = MeshBuilder.Combine(
    [
        (MeshBuilder.Cylinder(0.13f, 0.06f, 20, 0.02f, 2, "key bow"), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
        (MeshBuilder.Box(new Vector3(0.07f, 0.05f, 0.36f), "key blade"), Matrix4x4.CreateTranslation(0f, 0f, 0.28f)),
        (MeshBuilder.Box(new Vector3(0.1f, 0.05f, 0.07f), "key bit"), Matrix4x4.CreateTranslation(0.07f, 0f, 0.42f)),
    ], "key");

    public static readonly Mesh BombBody = MeshBuilder.Combine(
    [
        (MeshBuilder.Cylinder(0.28f, 0.34f, 24, 0.12f, 4, "bomb body"), Matrix4x4.Identity),
        (MeshBuilder.Cylinder(0.05f, 0.16f, 10, 0f, 1, "bomb fuse"), Matrix4x4.CreateTranslation(0f, 0.24f, 0f)),
    ], "bomb");

    public static readonly Material Star = new("star") { Color = Color.FromBytes(0xFF, 0xD2, 0x3F), Smoothness = 0.9f, Emission = Color.FromBytes(0x60, 0x48, 0x00) };

    /// <summary>A five-pointed star lying flat, 0.4 across.</summary>
    public static readonly Mesh StarShape = MeshBuilder.Extrude(StarOutline(0.2f, 0.085f), 0.07f, "star");

    /// <summary>A flat arrow with a head at both ends, one unit long along z; stretched to the block's length.</summary>
    public static readonly Mesh TwoWayArrow = MeshBuilder.Combine(
    [
        (MeshBuilder.Arrow(0.5f, 0.16f, 0.2f, 0.38f, 0.04f, "arrow half"), Matrix4x4.CreateTranslation(0f, 0f, 0.25f)),
        (MeshBuilder.Arrow(0.5f, 0.16f, 0.2f, 0.38f, 0.04f, "arrow half"), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, -0.25f)),
    ], "two-way arrow");

    /// <summary>One half of a connector across the seam of two combined blocks, reaching along −z from the seam.</summary>
    public static readonly Mesh ConnectorHalf = MeshBuilder.RoundedBox(new Vector3(0.46f, 0.16f, 0.36f), 0.06f, 2, "connector half");

    /// <summary>A colour obstacle's pane: a low glassy slab standing on its cell, bottom at the floor.</summary>
    public static readonly Mesh Pane = MeshBuilder.Combine(
    [
        (MeshBuilder.RoundedBox(new Vector3(0.86f, 0.42f, 0.86f), 0.12f, 3, "pane"), Matrix4x4.CreateTranslation(0f, 0.21f, 0f)),
    ], "pane");

    private static Vector2[] StarOutline(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        return points;
    }

    private static readonly Dictionary<(Color, float), Material> iceOver = [];

    /// <summary>
    /// Ice over a block's or gate's own material: frosted, with enough of the colour showing through that a
    /// player can plan for what thaws. One material per colour, shared.
    /// </summary>
    public static Material IceOver(Material? own)
    {
        if (own == null) return Ice;
        var key = (own.Color, own.Smoothness);
        if (!iceOver.TryGetValue(key, out var frosted))
        {
            frosted = Ice.Clone("ice over " + own.Name);
            frosted.Color = Color.Lerp(Ice.Color, own.Color, 0.35f);
            iceOver[key] = frosted;
        }

        return frosted;
    }

    /// <summary>
    /// A chain of <paramref name="cells"/> cells' length along z: links lying flat and standing up by turns,
    /// so it reads as a chain from above and from the side.
    /// </summary>
    public static Mesh GateChain(int cells)
    {
        cells = Math.Max(1, cells);
        if (gateChains.TryGetValue(cells, out var cached)) return cached;
        var flat = MeshBuilder.RoundedBox(new Vector3(0.15f, 0.05f, 0.22f), 0.025f, 2, "flat link");
        var upright = MeshBuilder.RoundedBox(new Vector3(0.05f, 0.15f, 0.22f), 0.025f, 2, "upright link");
        float length = cells - 0.2f;
        int links = Math.Max(3, (int)MathF.Round(length / 0.17f));
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int k = 0; k < links; k++)
        {
            float z = -length / 2f + length * (k + 0.5f) / links;
            parts.Add((k % 2 == 0 ? flat : upright, Matrix4x4.CreateTranslation(0f, 0f, z)));
        }

        return gateChains[cells] = MeshBuilder.Combine(parts, $"gate chain {cells}");
    }

    private static readonly Dictionary<int, Mesh> gateChains = [];

    /// <summary>A child piece drawn with the mesh and material, at a local position.</summary>
    public static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>The top centre of a block's filled cells, relative to its origin.</summary>
    public static Vector3 TopCentre(LevelFigure figure)
    {
        var bounds = figure.GetHorizontalCenterBounds();
        return new Vector3(bounds.Center.X, BoardLook.BLOCK_TOP, bounds.Center.Z);
    }
}
