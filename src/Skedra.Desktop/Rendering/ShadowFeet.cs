using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// Where each caster of the contact shadow fell when the coverage texture was last drawn: its shape's version and its
/// footprint on the ground (x0, z0, x1, z1). Compared with the casters now, it tells which part of the coverage a
/// change touched, so only that part is drawn again.
/// </summary>
internal sealed class ShadowFeet
{
    private Dictionary<MeshRenderer, (int Version, Vector4 Foot)> drawn = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, (int Version, Vector4 Foot)> next = new(ReferenceEqualityComparer.Instance);

    /// <summary>The casters the coverage is drawn from (after <see cref="Commit"/>: those added since <see cref="Begin"/>).</summary>
    public Dictionary<MeshRenderer, (int Version, Vector4 Foot)> Drawn => drawn;

    public void Begin() => next.Clear();

    public void Add(MeshRenderer r, int version, Vector4 foot) => next[r] = (version, foot);

    /// <summary>The ground rectangle holding the old and new footprints of every caster added, removed or changed; null when none.</summary>
    public Vector4? Changed()
    {
        Vector4? dirty = null;
        void Include(Vector4 f) => dirty = dirty is { } d ? new Vector4(MathF.Min(d.X, f.X), MathF.Min(d.Y, f.Y), MathF.Max(d.Z, f.Z), MathF.Max(d.W, f.W)) : f;
        foreach (var (r, now) in next)
        {
            if (drawn.TryGetValue(r, out var was))
            {
                if (was == now) continue;
                Include(was.Foot);
            }
            Include(now.Foot);
        }
        foreach (var (r, was) in drawn) if (!next.ContainsKey(r)) Include(was.Foot);
        return dirty;
    }

    /// <summary>The coverage now holds the casters added since <see cref="Begin"/>.</summary>
    public void Commit() => (drawn, next) = (next, drawn);

    public static bool Meets(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
