using System.Numerics;

namespace Skedra.Engine;

/// <summary>Draws a mesh with a material at its object's transform, with per-renderer shader properties.</summary>
public sealed class MeshRenderer : Component
{
    private static List<MeshRenderer> all => EngineHost.Current.Registry.Renderers;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public MaterialPropertyBlock Properties { get; } = new();
    /// <summary>Colour multiplied over the material's, without cloning the material.</summary>
    public Color Tint { get; set; } = Color.White;
    public bool CastShadows { get; set; } = true;
    /// <summary>Draw order among transparent renderers: higher draws later.</summary>
    public int SortingOrder { get; set; }

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    /// <summary>Every enabled renderer of an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> All => all;

    protected internal override void OnEnable() => SceneObject.host.Registry.Renderers.Add(this);
    protected internal override void OnDisable() => SceneObject.host.Registry.Renderers.Remove(this);

}
