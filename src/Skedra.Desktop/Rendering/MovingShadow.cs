using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// The cheap shadow of a moving caster: a soft square on the ground under its footprint, shifted a little along
/// the key light. Like the contact shadow it stands in for, it lies on the ground the still shadow lies on and
/// fades out as the caster rises above it, so a piece riding on a block (a turning star, a key) or flying casts
/// none; and it is cut where its caster is cut (a block leaving through a gate), so it never darkens what lies
/// beyond the gate's mouth.
/// </summary>
internal static class MovingShadow
{
    /// <summary>Lifted a little off the ground so it does not fight the floor's depth.</summary>
    private const float GroundOffset = 0.004f;

    /// <summary>A footprint: its ground rectangle (x, z), the height it is drawn at, and its strength (0 none, 1 full).</summary>
    public readonly record struct Footprint(Vector2 Lo, Vector2 Hi, float Height, float Strength);

    /// <param name="min">The caster's world bounds, lowest corner.</param>
    /// <param name="max">The caster's world bounds, highest corner.</param>
    /// <param name="key">The key light's direction.</param>
    /// <param name="ground">The height of the ground the still shadow lies on; null when there is none (the caster's own bottom then).</param>
    /// <param name="fade">How far above the ground the shadow has faded out.</param>
    /// <param name="margin">How far the soft rim reaches past the footprint.</param>
    public static Footprint Of(Vector3 min, Vector3 max, Vector3 key, float? ground, float fade, float margin)
    {
        var floor = ground ?? min.Y;
        var lift = MathF.Max(min.Y - floor, 0f);
        var strength = 1f - Mathx.Clamp01(lift / MathF.Max(fade, 1e-4f));
        var shift = new Vector2(key.X, key.Z) * ((max.Y - min.Y) * 0.35f / MathF.Max(-key.Y, 0.05f));
        var m = new Vector2(margin);
        return new Footprint(new Vector2(min.X, min.Z) + shift - m, new Vector2(max.X, max.Z) + shift + m, floor + GroundOffset, strength);
    }

    /// <summary>
    /// The footprint's quad as a polygon of (x, z, u, v) corners, cut by a clip plane when one is given (the side
    /// its normal points to stays, as in the lit shader). Returns the number of corners written (0: all cut away).
    /// </summary>
    public static int Polygon(in Footprint f, Vector3? clipPosition, Vector3 clipNormal, Span<Vector4> into)
    {
        Span<Vector4> quad = [new(f.Lo.X, f.Lo.Y, 0, 0), new(f.Lo.X, f.Hi.Y, 0, 1), new(f.Hi.X, f.Hi.Y, 1, 1), new(f.Hi.X, f.Lo.Y, 1, 0)];
        var n = new Vector2(clipNormal.X, clipNormal.Z);
        if (clipPosition is not { } p || n.LengthSquared() < 1e-8f)
        {
            quad.CopyTo(into);
            return 4;
        }

        // One edge of the plane in the ground's plane (gates stand upright, so only its x and z matter).
        var origin = new Vector2(p.X, p.Z);
        float Side(Vector4 c) => Vector2.Dot(new Vector2(c.X, c.Y) - origin, n);
        var count = 0;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            float sa = Side(a), sb = Side(b);
            if (sa >= 0f) into[count++] = a;
            if ((sa >= 0f) != (sb >= 0f)) into[count++] = Vector4.Lerp(a, b, sa / (sa - sb));
        }
        return count;
    }
}
