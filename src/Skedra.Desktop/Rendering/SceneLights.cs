using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// The lighting the shader takes, from the engine's lights: the brightest directional light is the key, the next
/// the fill, ambient lights add to the sky colour. Without lights the scene gets a soft default: a warm key from
/// the upper left, a cool fill and a bright sky.
/// </summary>
internal readonly record struct SceneLights(
    Vector3 KeyDirection, Vector3 KeyColor, float KeyShadowStrength,
    Vector3 FillDirection, Vector3 FillColor,
    Vector3 AmbientSky, Vector3 AmbientGround)
{
    public static readonly SceneLights Default = new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)), new Vector3(0.66f, 0.63f, 0.58f), 1f,
        Vector3.Normalize(new Vector3(-0.6f, -0.4f, -0.5f)), new Vector3(0.16f, 0.18f, 0.24f),
        new Vector3(0.44f, 0.47f, 0.54f), new Vector3(0.27f, 0.25f, 0.28f));

    public static SceneLights Gather()
    {
        Light? key = null, fill = null;
        var ambient = Vector3.Zero;
        var anyAmbient = false;
        foreach (var l in new Each<Light>(Light.All))
        {
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Ambient)
            {
                ambient += Rgb(l.Color) * l.Intensity;
                anyAmbient = true;
            }
            else if (l.Type == LightType.Directional)
            {
                if (key == null || l.Intensity > key.Intensity) { fill = key; key = l; }
                else if (fill == null || l.Intensity > fill.Intensity) fill = l;
            }
        }
        if (key == null && !anyAmbient) return Default;
        var d = Default;
        var keyDir = key != null ? Mathx.Normalized(key.Transform.Forward) : d.KeyDirection;
        var keyColor = key != null ? Rgb(key.Color) * key.Intensity : Vector3.Zero;
        var sky = anyAmbient ? ambient : d.AmbientSky;
        return new SceneLights(
            keyDir == Vector3.Zero ? d.KeyDirection : keyDir, keyColor, key?.CastsShadows == false ? 0.5f : 1f,
            fill != null ? Mathx.Normalized(fill.Transform.Forward) : d.FillDirection,
            fill != null ? Rgb(fill.Color) * fill.Intensity : d.FillColor,
            sky, sky * 0.55f);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
