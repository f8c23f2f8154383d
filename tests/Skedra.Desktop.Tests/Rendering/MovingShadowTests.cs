using System.Numerics;

namespace Skedra.Desktop.Tests.Rendering;

/// <summary>Where a moving caster's cheap shadow falls, and how strongly.</summary>
public class MovingShadowTests
{
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private const float Fade = 0.32f, Margin = 0.3f;

    // Caster bottom and top heights over a ground at 0; the strength expected.
    public static TheoryData<string, float, float, float> Heights => new()
    {
        { "a block on the floor", 0f, 0.82f, 1f },
        { "a block lifted a little while dragged", 0.08f, 0.9f, 0.75f },
        { "a star turning on a block's top", 0.83f, 0.9f, 0f },
        { "a key flying high", 2f, 2.1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void TheShadowLiesOnTheGroundAndFadesAsItsCasterRises(string caster, float bottom, float top, float strength)
    {
        var f = MovingShadow.Of(new Vector3(2f, bottom, 3f), new Vector3(3f, top, 4f), Key, 0f, Fade, Margin);
        Assert.True(Math.Abs(f.Strength - strength) < 1e-3f, $"{caster}: strength {f.Strength}, expected {strength}");
        // On the ground, never at the caster's own bottom.
        Assert.InRange(f.Height, 0f, 0.01f);
    }

    [Fact]
    public void WithoutAStillShadowTheCastersOwnBottomIsTheGround()
    {
        var f = MovingShadow.Of(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), Key, null, Fade, Margin);
        Assert.Equal(1f, f.Strength);
        Assert.InRange(f.Height, 0.5f, 0.51f);
    }

    // A block leaving through a gate in +x at x = 5: the kept side is x < 5 (the normal points back into the board).
    public static TheoryData<string, float, float, int, float> Cuts => new()
    {
        { "wholly inside the board", 2f, 3f, 4, 3f + Margin },
        { "half through the gate's mouth", 4.5f, 5.5f, 4, 5f },
        { "wholly past it", 5.5f, 6.5f, 0, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ACutCasterCastsNoShadowPastItsCut(string where, float x0, float x1, int corners, float farthest)
    {
        var key = new Vector3(0f, -1f, 0f); // straight down: no shift, the footprint is the box and its rim
        var f = MovingShadow.Of(new Vector3(x0, 0f, 0f), new Vector3(x1, 0.8f, 1f), key, 0f, Fade, Margin);
        Span<Vector4> polygon = stackalloc Vector4[8];
        var n = MovingShadow.Polygon(f, new Vector3(5f, 0f, 0f), new Vector3(-1f, 0f, 0f), polygon);
        Assert.True(n == corners, $"{where}: {n} corners");
        if (n == 0) return;
        var max = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            max = MathF.Max(max, polygon[i].X);
            // Texture coordinates follow the cut, so the soft rim is not squeezed.
            Assert.InRange(polygon[i].Z, 0f, 1f);
        }
        Assert.True(Math.Abs(max - farthest) < 1e-4f, $"{where}: reaches x = {max}, expected {farthest}");
    }

    [Fact]
    public void WithoutAClipPlaneTheQuadIsWhole()
    {
        var f = MovingShadow.Of(new Vector3(0f, 0f, 0f), new Vector3(1f, 0.8f, 1f), Key, 0f, Fade, Margin);
        Span<Vector4> polygon = stackalloc Vector4[8];
        Assert.Equal(4, MovingShadow.Polygon(f, null, Vector3.UnitX, polygon));
        Assert.Equal(new Vector4(f.Lo.X, f.Lo.Y, 0, 0), polygon[0]);
        Assert.Equal(new Vector4(f.Hi.X, f.Hi.Y, 1, 1), polygon[2]);
    }
}
