using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Lengthens a piece along its local z axis by stretching only a marked middle box of its mesh: the
/// ends (rounded caps) keep their shape and move outward by half the growth.
/// </summary>
public sealed class MeshStretcher : Component
{
    private static readonly Dictionary<(Mesh, float, float, float, float), Mesh> cache = [];

    private Mesh? sourceMesh;

    /// <summary>Length along z the mesh was modelled at.</summary>
    public float BaseLength { get; set; } = 1f;

    /// <summary>Start of the stretchable middle box along z.</summary>
    public float MiddleMin { get; set; } = -0.3f;

    /// <summary>End of the stretchable middle box along z.</summary>
    public float MiddleMax { get; set; } = 0.3f;

    /// <summary>Renderers whose meshes stretch; the object's own renderer when empty.</summary>
    public List<MeshRenderer> Targets { get; } = [];

    public float Length { get; private set; } = 1f;

    public void Stretch(float length)
    {
        var targets = Targets.Count > 0 ? Targets : (GetComponent<MeshRenderer>() is { } own ? [own] : []);
        if (targets.Count == 0 || targets.All(t => t.Mesh == null))
        {
            Log.Error($"Mesh stretcher on '{Name}' has no mesh to stretch.");
            return;
        }

        Length = length;
        foreach (var renderer in targets)
        {
            if (renderer.Mesh == null)
            {
                continue;
            }

            sourceMesh ??= renderer.Mesh;
            renderer.Mesh = Stretched(renderer.Mesh, length);
        }
    }

    /// <summary>The mesh lengthened (or shortened) to the given length; cached, since pieces repeat.</summary>
    public Mesh Stretched(Mesh mesh, float length)
    {
        var key = (mesh, length, BaseLength, MiddleMin, MiddleMax);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var done))
            {
                return done;
            }
        }

        float growth = length - BaseLength;
        float half = growth / 2f;
        float middle = MiddleMax - MiddleMin;
        float factor = middle > 1e-6f ? (middle + growth) / middle : 1f;
        var vertices = new Vector3[mesh.Vertices.Length];
        var normals = new Vector3[mesh.Normals.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var n = mesh.Normals[i];
            if (v.Z > MiddleMax)
            {
                v.Z += half;
            }
            else if (v.Z < MiddleMin)
            {
                v.Z -= half;
            }
            else
            {
                v.Z = MiddleMin - half + (v.Z - MiddleMin) * factor;
                n = Mathx.Normalized(new Vector3(n.X, n.Y, n.Z / MathF.Max(factor, 1e-3f)));
            }

            vertices[i] = v;
            normals[i] = n;
        }

        var stretched = new Mesh($"{mesh.Name} x{length.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");
        stretched.Set(vertices, normals, (Vector2[])mesh.UVs.Clone(), (int[])mesh.Indices.Clone(), mesh.Colors == null ? null : (Color[])mesh.Colors.Clone());
        lock (cache)
        {
            cache[key] = stretched;
        }

        return stretched;
    }
}
