using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// Procedural textures that give a board style its material: wood grain, marble veins, the fine grain of
/// clay, frost speckles, a neon grid. Near-white pictures that the surface colour tints; built once each.
/// </summary>
public static class SurfaceTextures
{
    public const int SIZE = 128;

    private static readonly Dictionary<string, (Texture2D? floor, Texture2D? rail, Texture2D? block)> built = new(StringComparer.Ordinal);

    public static (Texture2D? floor, Texture2D? rail, Texture2D? block) For(string surface)
    {
        lock (built)
        {
            if (built.TryGetValue(surface, out var set)) return set;
            set = surface switch
            {
                "wood" => (Make("wood floor", Wood(4f, 0.8f)), Make("wood rail", Wood(7f, 1.4f)), Make("wood block", Wood(3f, 0.35f))),
                "marble" => (Make("marble floor", Marble(0.55f)), Make("marble rail", Marble(0.35f)), null),
                "clay" => (Make("clay floor", Grain(0.06f)), Make("clay rail", Grain(0.08f)), null),
                "frost" => (Make("frost floor", Frost()), null, Make("frost block", Frost())),
                "neon" => (Make("neon floor", NeonGrid()), null, null),
                _ => (null, null, null),
            };
            built[surface] = set;
            return set;
        }
    }

    private static Texture2D Make(string name, Func<float, float, float> shade)
    {
        var texture = new Texture2D(SIZE, SIZE, name);
        for (var y = 0; y < SIZE; y++)
            for (var x = 0; x < SIZE; x++)
            {
                var v = Math.Clamp(shade(x / (float)SIZE, y / (float)SIZE), 0f, 1f);
                texture.SetPixel(x, y, new Color(v, v, v));
            }
        texture.MarkChanged();
        return texture;
    }

    // Value noise that tiles over the unit square, so neighbouring tiles meet without a seam.
    private static float Noise(float x, float y, int period, int seed)
    {
        float Hash(int i, int j)
        {
            i = ((i % period) + period) % period;
            j = ((j % period) + period) % period;
            var h = unchecked((uint)(i * 374761393 + j * 668265263 + seed * 144665));
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }
        x *= period; y *= period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(x0, y0) + (Hash(x0 + 1, y0) - Hash(x0, y0)) * fx;
        var b = Hash(x0, y0 + 1) + (Hash(x0 + 1, y0 + 1) - Hash(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Fbm(float x, float y, int seed) =>
        Noise(x, y, 4, seed) * 0.5f + Noise(x, y, 8, seed + 1) * 0.3f + Noise(x, y, 16, seed + 2) * 0.2f;

    /// <summary>Rings along x bent by noise: the grain of planks.</summary>
    private static Func<float, float, float> Wood(float rings, float depth) => (x, y) =>
    {
        var warp = Fbm(x, y, 7) * depth;
        var ring = MathF.Sin((y * rings + warp) * MathF.Tau) * 0.5f + 0.5f;
        return 0.86f + 0.14f * (1f - ring * ring) - 0.05f * Noise(x, y, 32, 3);
    };

    /// <summary>Thin dark veins where warped noise crosses a level.</summary>
    private static Func<float, float, float> Marble(float strength) => (x, y) =>
    {
        var n = Fbm(x, y, 11);
        var vein = MathF.Abs(MathF.Sin((x + y + n * 2.2f) * MathF.PI * 3f));
        return 1f - strength * MathF.Pow(1f - vein, 10f) - 0.04f * Noise(x, y, 16, 5);
    };

    private static Func<float, float, float> Grain(float amount) => (x, y) => 1f - amount * Noise(x, y, 64, 13) - amount * 0.5f * Noise(x, y, 16, 17);

    /// <summary>Soft brighter flecks like rime on glass.</summary>
    private static Func<float, float, float> Frost() => (x, y) =>
    {
        var n = Noise(x, y, 32, 21);
        return 0.9f + (n > 0.72f ? 0.1f : 0f) + 0.05f * Noise(x, y, 8, 23);
    };

    /// <summary>Bright lines at the tile's edges on a dark tile.</summary>
    private static Func<float, float, float> NeonGrid() => (x, y) =>
    {
        var edge = MathF.Min(MathF.Min(x, 1f - x), MathF.Min(y, 1f - y));
        return edge < 0.05f ? 1f : 0.75f;
    };
}
