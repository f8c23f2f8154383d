using System.Numerics;

namespace Skedra.Engine;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>Surface description shared by renderers: colour, optional texture, shader name and blending.</summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Shader the backend uses: "Lit" (default), "Unlit", or a backend-specific name.</summary>
    public string Shader { get; set; } = "Lit";
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>0 = matte, 1 = glossy highlight.</summary>
    public float Smoothness { get; set; } = 0.5f;
    public Color Emission { get; set; } = Color.Black;

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name != null) m.Name = name;
        return m;
    }
}

/// <summary>Per-renderer shader values by name (floats and 4-vectors), layered over the material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public void Clear() { floats.Clear(); vectors.Clear(); }
    public bool IsEmpty => floats.Count == 0 && vectors.Count == 0;
}
