namespace Skedra.Engine;

public enum LightType { Directional, Point, Ambient }

/// <summary>A light: directional lights shine along their transform's forward axis.</summary>
public sealed class Light : Component
{
    private static List<Light> all => EngineHost.Current.Registry.Lights;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;
    public bool CastsShadows { get; set; }

    public static IReadOnlyList<Light> All => all;

    protected internal override void OnEnable() => SceneObject.host.Registry.Lights.Add(this);
    protected internal override void OnDisable() => SceneObject.host.Registry.Lights.Remove(this);

}
