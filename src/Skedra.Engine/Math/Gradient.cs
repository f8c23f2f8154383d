/*
 * Sorts colour keys once at construction, then scans them in order to blend the pair around the
 * requested time, giving white when there are no keys.
 */
namespace Skedra.Engine;

public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colour gradient: linear blend between keys sorted by time, end colours held outside.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<GradientKey> Keys => keys;

    public Color Evaluate(float time)
    {
        if (keys.Length == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                // Earlier keys were already passed, so the blend factor stays within 0..1 without
                // clamping. At a time shared by two keys, the earlier one's colour wins.
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
