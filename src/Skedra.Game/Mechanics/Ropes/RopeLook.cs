using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>One rope model: the rope for a slot type, and the same rope snapped in two.</summary>
public sealed record RopeVisualData(RopeType RopeType, Mesh Mesh, Mesh CutMesh);

/// <summary>
/// The ropes and scissors, built from code: a rope is a twisted strap over the block's top that runs down
/// both ends, knotted in the middle; cut, its two halves sag apart with frayed ends. Scissors are two
/// steel blades on a pivot with handles in their colour.
/// </summary>
internal static class RopeLook
{
    public const float ROPE_RADIUS = 0.095f;

    /// <summary>How far a rope runs down the block's ends from its top.</summary>
    public const float DROP = 0.5f;

    public static readonly Material Steel = new("scissors steel") { Color = Color.FromBytes(0xC4, 0xCB, 0xD6), Smoothness = 0.95f, Emission = Color.FromBytes(0x14, 0x16, 0x1C) };

    /// <summary>The models of the three rope lengths, in slot-type order.</summary>
    public static IReadOnlyList<RopeVisualData> Visuals { get; } =
    [
        new(RopeType.SingleBlock, Rope(1, cut: false), Rope(1, cut: true)),
        new(RopeType.DoubleBlock, Rope(2, cut: false), Rope(2, cut: true)),
        new(RopeType.TripleBlock, Rope(3, cut: false), Rope(3, cut: true)),
    ];

    /// <summary>A rope in its colour: a little lighter and duller than a block of that colour, so it reads on any block.</summary>
    public static Material RopeMaterial(BlockColorData colorData) =>
        BoardLook.ColorMaterial(Color.Lerp(colorData.Color, Color.White, 0.18f), "rope " + colorData.Type);

    /// <summary>The visual record for a slot type: the matching one, else (logged by the caller) the first; null when there is none.</summary>
    public static RopeVisualData? Find(IReadOnlyList<RopeVisualData> visuals, RopeType type, out bool matched)
    {
        foreach (var visual in visuals)
        {
            if (visual.RopeType == type)
            {
                matched = true;
                return visual;
            }
        }

        matched = false;
        return visuals.Count > 0 ? visuals[0] : null;
    }

    /// <summary>A rope along local z over <paramref name="cells"/> cells, its top bar resting on y = 0.</summary>
    private static Mesh Rope(int cells, bool cut)
    {
        float half = cells / 2f - 0.03f;
        float y = ROPE_RADIUS * 0.6f;
        var parts = new List<(Mesh, Matrix4x4)>();
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // The strands' grooves and the knot a shade deeper than the rope, so the twist reads from afar.
        var strand = MeshBuilder.WithColor(MeshBuilder.Cylinder(ROPE_RADIUS * 1.1f, 0.035f, 10, 0f, 1, "rope strand"), new Color(0.62f, 0.62f, 0.62f));
        var drop = MeshBuilder.Cylinder(ROPE_RADIUS, DROP + y, 10, 0.02f, 1, "rope drop");
        if (!cut)
        {
            parts.Add((MeshBuilder.Cylinder(ROPE_RADIUS, 2f * half, 12, 0f, 1, "rope"), along * Matrix4x4.CreateTranslation(0f, y, 0f)));
            AddStrands(parts, strand, -half, half, y, Matrix4x4.Identity);
            parts.Add((MeshBuilder.WithColor(MeshBuilder.RoundedBox(new Vector3(0.3f, 0.17f, 0.22f), 0.07f, 2, "knot"), new Color(0.85f, 0.85f, 0.85f)), Matrix4x4.CreateTranslation(0f, y + 0.03f, 0f)));
        }
        else
        {
            // Each half pulled back from the cut and sagging towards it, with a frayed tip.
            const float gap = 0.16f;
            foreach (float side in new[] { -1f, 1f })
            {
                float length = half - gap;
                var sag = Matrix4x4.CreateRotationX(-side * 0.22f);
                var place = sag * Matrix4x4.CreateTranslation(0f, y, side * half);
                parts.Add((MeshBuilder.Cylinder(ROPE_RADIUS, length, 12, 0f, 1, "rope half"), along * Matrix4x4.CreateTranslation(0f, 0f, -side * length / 2f) * place));
                AddStrands(parts, strand, -side * length, 0f, 0f, place);
                for (int k = 0; k < 3; k++)
                {
                    var fibre = MeshBuilder.Box(new Vector3(0.025f, 0.025f, 0.12f), "fibre");
                    var splay = Matrix4x4.CreateRotationY((k - 1) * 0.45f) * Matrix4x4.CreateRotationX(side * 0.3f);
                    parts.Add((fibre, splay * Matrix4x4.CreateTranslation((k - 1) * 0.03f, 0f, -side * (length + 0.04f)) * place));
                }
            }
        }

        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add((drop, Matrix4x4.CreateTranslation(0f, y - (DROP + y) / 2f, side * (half + 0.02f))));
        }

        return MeshBuilder.Combine(parts, cut ? $"rope {cells} cut" : $"rope {cells}");
    }

    /// <summary>Slanted rings every few centimetres: the twist of the strands.</summary>
    private static void AddStrands(List<(Mesh, Matrix4x4)> parts, Mesh strand, float from, float to, float y, Matrix4x4 place)
    {
        float min = MathF.Min(from, to), max = MathF.Max(from, to);
        for (float z = min + 0.08f; z < max - 0.04f; z += 0.14f)
        {
            var ring = Matrix4x4.CreateRotationX(MathF.PI / 2f + 0.55f) * Matrix4x4.CreateTranslation(0f, y, z);
            parts.Add((strand, ring * place));
        }
    }

    /// <summary>The scissors are drawn this much larger than their parts' sizes below.</summary>
    public const float SCISSORS_SCALE = 1.7f;

    private static readonly Color Spine = new(0.3f, 0.32f, 0.38f);

    /// <summary>The steel of one blade, pointing along +z from the pivot, on its side of it (+1 left, −1 right), with a dark back edge.</summary>
    public static Mesh BladeSteel(float side) => MeshBuilder.Combine(
    [
        (MeshBuilder.RoundedBox(new Vector3(0.09f, 0.035f, 0.4f), 0.015f, 2, "blade"), Matrix4x4.CreateTranslation(side * 0.02f, 0f, 0.21f)),
        (MeshBuilder.RoundedBox(new Vector3(0.05f, 0.035f, 0.1f), 0.015f, 2, "blade tip"), Matrix4x4.CreateTranslation(side * 0.01f, 0f, 0.44f)),
        (MeshBuilder.WithColor(MeshBuilder.Box(new Vector3(0.025f, 0.045f, 0.42f), "blade spine"), Spine), Matrix4x4.CreateTranslation(side * 0.065f, 0f, 0.2f)),
    ], "scissors blade");

    /// <summary>The handle of one blade, behind the pivot on the other side (the two pieces cross there): a ring in its colour with a dark rim.</summary>
    public static Mesh BladeHandle(float side) => MeshBuilder.Combine(
    [
        (MeshBuilder.WithColor(MeshBuilder.Cylinder(0.135f, 0.045f, 20, 0.02f, 2, "handle rim"), Spine), Matrix4x4.CreateTranslation(-side * 0.09f, -0.01f, -0.2f)),
        (MeshBuilder.WithColor(MeshBuilder.Cylinder(0.11f, 0.06f, 20, 0.02f, 2, "handle ring"), Color.White), Matrix4x4.CreateTranslation(-side * 0.09f, 0f, -0.2f)),
        (MeshBuilder.WithColor(MeshBuilder.RoundedBox(new Vector3(0.06f, 0.045f, 0.14f), 0.015f, 2, "handle neck"), Color.White), Matrix4x4.CreateTranslation(-side * 0.04f, 0f, -0.07f)),
    ], "scissors handle");

    public static readonly Mesh LeftSteel = BladeSteel(1f), RightSteel = BladeSteel(-1f), LeftHandle = BladeHandle(1f), RightHandle = BladeHandle(-1f);

    public static readonly Mesh Pivot = MeshBuilder.Cylinder(0.045f, 0.1f, 12, 0.015f, 1, "scissors pivot");
}
