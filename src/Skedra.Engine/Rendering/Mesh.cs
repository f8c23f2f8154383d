/*
 * Holds a mesh's vertex arrays and triangle indices, which Set checks and replaces together. Set
 * keeps the caller's arrays without copying them, so writing to an element in place changes
 * neither Bounds nor Version. MeshBuilder.WithColor relies on this sharing: its result uses the
 * same position, normal, uv and index arrays as its source.
 */
using System.Numerics;

namespace Skedra.Engine;

/// <summary>Triangle mesh in local space. <see cref="Version"/> grows on every change so backends re-upload.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; } = Array.Empty<int>();
    public int Version { get; private set; }

    /// <summary>Bounds of the vertices in local space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        // The checks all run before the first assignment, so a rejected call leaves the mesh as it
        // was.
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException($"Mesh '{Name}': every vertex needs one normal, one uv (and one colour when colours are given).");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count must be a multiple of 3.");
        // The unsigned cast catches negatives too: -1 becomes 4294967295, beyond any array length.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{Name}': index {i} outside {vertices.Length} vertices.");
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Colors = colors;
        // Inverted infinities let the first vertex set both corners; with no vertices they would
        // remain, hence the zero bounds below.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
        Version++;
    }

    /// <summary>Handle the backend attaches (uploaded buffers); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
}
