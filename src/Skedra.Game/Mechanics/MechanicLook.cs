using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>Materials and small pieces the mechanics share, built from code like the rest of the board.</summary>
internal static class MechanicLook
{
    public static readonly Material Ice = new("ice") { Color = Color.FromBytes(0xCF, 0xEC, 0xFF), Smoothness = 0.95f, Emission = Color.FromBytes(0x20, 0x30, 0x40) };
    public static readonly Material Metal = new("chain metal") { Color = Color.FromBytes(0x6B, 0x70, 0x80), Smoothness = 0.8f };
    public static readonly Material Spark = new("fuse spark") { Color = Color.FromBytes(0xFF, 0xB0, 0x40), Smoothness = 0.2f, Emission = Color.FromBytes(0xFF, 0x70, 0x10) };

    /// <summary>Light steel for chains and shackles: bright enough to read on the darkest block colour.</summary>
    public static readonly Material Steel = new("chain steel") { Color = Color.FromBytes(0xC4, 0xCB, 0xD8), Smoothness = 0.9f, Emission = Color.FromBytes(0x1C, 0x20, 0x2A) };

    /// <summary>Parts coloured by their vertices (a padlock's brass body and dark keyhole, a bomb's shell and cap): one draw.</summary>
    public static readonly Material Painted = new("painted metal") { Color = Color.White, Smoothness = 0.85f };

    private static readonly Color LockBrass = Color.FromBytes(0xF4, 0xBE, 0x3A);
    private static readonly Color Keyhole = Color.FromBytes(0x2A, 0x1E, 0x18);
    private static readonly Color BombShell = Color.FromBytes(0x2E, 0x31, 0x3C);
    private static readonly Color BombCap = Color.FromBytes(0x9A, 0xA2, 0xB0);
    private static readonly Color KeyGold = Color.FromBytes(0xFF, 0xCC, 0x3A);
    private static readonly Color KeyRim = Color.FromBytes(0x5A, 0x3A, 0x10);
    private static readonly Color FuseCord = Color.FromBytes(0xC8, 0xA8, 0x78);

    /// <summary>Half a padlock's width: the shackle's legs stand this far from its middle.</summary>
    private const float ShackleSpan = 0.16f;

    /// <summary>
    /// A padlock's body: a brass case with a dark keyhole on its face (+z, the side turned to the player), its
    /// middle at the origin. The shackle is a piece of its own so it can swing open.
    /// </summary>
    public static readonly Mesh PadlockBody = MeshBuilder.Combine(
    [
        (MeshBuilder.WithColor(MeshBuilder.RoundedBox(new Vector3(0.6f, 0.48f, 0.24f), 0.09f, 3, "lock case"), LockBrass), Matrix4x4.Identity),
        (MeshBuilder.WithColor(MeshBuilder.Cylinder(0.065f, 0.03f, 16, 0f, 1, "keyhole"), Keyhole), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0.12f)),
        (MeshBuilder.WithColor(MeshBuilder.Box(new Vector3(0.05f, 0.13f, 0.03f), "keyhole slot"), Keyhole), Matrix4x4.CreateTranslation(0f, -0.03f, 0.12f)),
    ], "padlock");

    /// <summary>A padlock's shackle: an arch over the body on two legs reaching into it; its pivot at the left leg.</summary>
    public static readonly Mesh Shackle = MeshBuilder.Combine(
    [
        // The ring lies in xz; turned about x its half through +z stands up as the arch.
        (MeshBuilder.Torus(ShackleSpan, 0.045f, 14, 8, MathF.PI, "shackle arch"), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(ShackleSpan, 0.12f, 0f)),
        (MeshBuilder.Cylinder(0.045f, 0.14f, 8, 0f, 1, "shackle leg"), Matrix4x4.CreateTranslation(0f, 0.05f, 0f)),
        (MeshBuilder.Cylinder(0.045f, 0.14f, 8, 0f, 1, "shackle leg"), Matrix4x4.CreateTranslation(ShackleSpan * 2f, 0.05f, 0f)),
    ], "shackle");

    /// <summary>Where the shackle's pivot sits on the body.</summary>
    public static readonly Vector3 ShackleOffset = new(-ShackleSpan, 0.22f, 0f);

    private static readonly Mesh KeyShape = MeshBuilder.Combine(
    [
        (MeshBuilder.Torus(0.12f, 0.045f, 18, 8, MathF.Tau, "key bow"), Matrix4x4.CreateTranslation(0f, 0f, -0.22f)),
        (MeshBuilder.RoundedBox(new Vector3(0.09f, 0.08f, 0.46f), 0.03f, 2, "key shaft"), Matrix4x4.CreateTranslation(0f, 0f, 0.14f)),
        (MeshBuilder.RoundedBox(new Vector3(0.12f, 0.07f, 0.07f), 0.02f, 1, "key bit"), Matrix4x4.CreateTranslation(0.09f, 0f, 0.3f)),
        (MeshBuilder.RoundedBox(new Vector3(0.08f, 0.07f, 0.06f), 0.02f, 1, "key bit"), Matrix4x4.CreateTranslation(0.07f, 0f, 0.18f)),
    ], "key shape");

    /// <summary>
    /// A key lying flat along +z, its middle at the origin: a gold ring bow, a shaft and two bits over a dark rim
    /// (the same key a little larger, just under it), so it reads on a yellow or orange block as well as on a dark one.
    /// </summary>
    public static readonly Mesh Key = MeshBuilder.Combine(
    [
        (MeshBuilder.WithColor(KeyShape, KeyGold), Matrix4x4.Identity),
        (MeshBuilder.WithColor(KeyShape, KeyRim), Matrix4x4.CreateScale(1.22f, 0.5f, 1.12f) * Matrix4x4.CreateTranslation(0f, -0.03f, 0f)),
    ], "key");

    /// <summary>Where the fuse ends above the bomb's bottom: its spark burns there.</summary>
    public static readonly Vector3 FuseTip = new(0.09f, 0.79f, 0f);

    /// <summary>A round bomb: a dark shell with a steel cap and a short leaning fuse; its bottom at the origin.</summary>
    public static readonly Mesh BombBody = MeshBuilder.Combine(
    [
        (MeshBuilder.WithColor(MeshBuilder.Sphere(0.3f, 24, 12, "bomb shell"), BombShell), Matrix4x4.CreateTranslation(0f, 0.3f, 0f)),
        (MeshBuilder.WithColor(MeshBuilder.Cylinder(0.1f, 0.1f, 16, 0.03f, 2, "bomb cap"), BombCap), Matrix4x4.CreateTranslation(0f, 0.6f, 0f)),
        (MeshBuilder.WithColor(MeshBuilder.Cylinder(0.03f, 0.17f, 8, 0f, 1, "fuse"), FuseCord), Matrix4x4.CreateTranslation(0f, 0.085f, 0f) * Matrix4x4.CreateRotationZ(-0.55f) * Matrix4x4.CreateTranslation(0f, 0.64f, 0f)),
    ], "bomb");

    /// <summary>The fuse's glowing tip.</summary>
    public static readonly Mesh SparkBall = MeshBuilder.Sphere(0.06f, 10, 6, "fuse spark");

    /// <summary>One link of a chain, long along x, lying flat.</summary>
    private static readonly Mesh ChainLink = MeshBuilder.Torus(0.075f, 0.024f, 12, 6, MathF.Tau, "chain link");

    /// <summary>Distance between the middles of two links in a chain.</summary>
    private const float LinkPitch = 0.17f;

    /// <summary>
    /// Chains across a block's top: one along x and one along z through <paramref name="through"/>, each over the
    /// figure's filled cells only, so every shape is wrapped without placed data. Local to the block.
    /// </summary>
    public static Mesh ChainsOver(LevelFigure figure, Vector3 through)
    {
        // One mesh per figure and crossing, shared by every board (and its upload with it), as the chains never change.
        lock (chainsOver)
        {
            if (!chainsOver.TryGetValue((figure, through), out var mesh))
            {
                mesh = BuildChainsOver(figure, through);
                chainsOver[(figure, through)] = mesh;
            }

            return mesh;
        }
    }

    private static readonly Dictionary<(LevelFigure Figure, Vector3 Through), Mesh> chainsOver = [];

    private static Mesh BuildChainsOver(LevelFigure figure, Vector3 through)
    {
        var cells = figure.FilledCells().ToList();
        // A link sits on a cell when it lies within the cell along its chain, short of the rounded rim, and
        // anywhere across it (a chain through the middle of an even-sized shape runs along a seam).
        bool OnTop(float along, float across, bool alongX) =>
            cells.Exists(c => MathF.Abs(along - (alongX ? c.X : c.Y)) <= 0.42f && MathF.Abs(across - (alongX ? c.Y : c.X)) <= 0.5f);
        var links = new List<(Mesh, Matrix4x4)>();
        var y = BoardLook.BLOCK_TOP + 0.02f;
        for (var axis = 0; axis < 2; axis++)
        {
            var along = axis == 0 ? Vector3.UnitX : Vector3.UnitZ;
            float from = -0.5f, to = axis == 0 ? figure.Size.X - 0.5f : figure.Size.Y - 0.5f;
            var k = 0;
            for (var t = from + LinkPitch / 2f; t <= to - LinkPitch / 2f + 1e-4f; t += LinkPitch, k++)
            {
                var p = axis == 0 ? new Vector3(t, y, through.Z) : new Vector3(through.X, y, t);
                if (!OnTop(t, axis == 0 ? through.Z : through.X, axis == 0)) continue;
                links.Add((ChainLink, Link(along, k, p)));
            }
        }
        return MeshBuilder.Combine(links, "chains");
    }

    /// <summary>A chain of links from <paramref name="from"/> to <paramref name="to"/> (a gate's lock), local to its parent.</summary>
    public static Mesh ChainBetween(Vector3 from, Vector3 to)
    {
        var span = to - from;
        var length = span.Length();
        var along = length > 1e-4f ? span / length : Vector3.UnitX;
        var count = Math.Max(2, (int)MathF.Round(length / LinkPitch) + 1);
        var links = new List<(Mesh, Matrix4x4)>();
        for (var k = 0; k < count; k++)
        {
            links.Add((ChainLink, Link(along, k, from + span * (k / (float)(count - 1)))));
        }
        return MeshBuilder.Combine(links, "chains");
    }

    /// <summary>A link along a horizontal axis at a point: every other one stands on edge, so they read as interlocked.</summary>
    private static Matrix4x4 Link(Vector3 along, int index, Vector3 at)
    {
        var stretch = Matrix4x4.CreateScale(1.45f, 1f, 1f);
        var edge = index % 2 == 1 ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.Identity;
        var turn = MathF.Abs(along.Z) > MathF.Abs(along.X) ? Matrix4x4.CreateRotationY(MathF.PI / 2f) : Matrix4x4.Identity;
        return stretch * edge * turn * Matrix4x4.CreateTranslation(at);
    }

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

    private static readonly Dictionary<(Color Own, float Kept), Material> iceOver = [];

    /// <summary>
    /// Ice over a block's or gate's own material: frosted, with enough of the colour showing through that a
    /// player can plan for what thaws. One material per colour, shared.
    /// </summary>
    public static Material IceOver(Material? own, float colourKept = 0.5f)
    {
        if (own == null) return Ice;
        var key = (own.Color, colourKept);
        if (!iceOver.TryGetValue(key, out var frosted))
        {
            frosted = Ice.Clone("ice over " + own.Name);
            // Over the ice's whiter frost rather than its blue, which would turn a yellow block green.
            frosted.Color = Color.Lerp(Color.Lerp(Ice.Color, Color.White, 0.6f), own.Color, colourKept);
            frosted.Emission = own.Color * 0.12f;
            iceOver[key] = frosted;
        }

        return frosted;
    }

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
