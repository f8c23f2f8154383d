using Raylib_cs;
using Skedra.Engine;
using EngineMesh = Skedra.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Skedra.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU once, again when their <see cref="EngineMesh.Version"/> changes, and
/// unloaded after they went unused for a while. raylib indexes with 16 bits, so a larger mesh is uploaded as
/// several unindexed parts.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int MaxIndexedVertices = 65535;
    private const int EvictAfterFrames = 600;
    private readonly List<GpuMesh> uploaded = new();
    private int frame;

    public sealed class GpuMesh
    {
        public int Version = -1;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int LastUsedFrame;
        public EngineMesh? Source;
    }

    public int UploadedCount => uploaded.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        var gpu = mesh.BackendHandle as GpuMesh;
        if (gpu == null)
        {
            gpu = new GpuMesh { Source = mesh };
            mesh.BackendHandle = gpu;
            uploaded.Add(gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            var old = gpu.Parts;
            Unload(gpu);
            gpu.Parts = Upload(mesh, old);
            gpu.Version = mesh.Version;
            if (!uploaded.Contains(gpu)) uploaded.Add(gpu);
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Called once per frame: forgets meshes nobody drew for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (frame - g.LastUsedFrame <= EvictAfterFrames) continue;
            Unload(g);
            g.Version = -1;
            if (g.Source != null && g.Source.BackendHandle == g) g.Source.BackendHandle = null;
            uploaded.RemoveAt(i);
        }
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = Array.Empty<RlMesh>();
    }

    // A mesh uploaded again in one part (a batch rebuilt as a block leaves it) keeps its one-part array.
    private static unsafe RlMesh[] Upload(EngineMesh mesh, RlMesh[] reuse)
    {
        if (mesh.Indices.Length == 0) return Array.Empty<RlMesh>();
        if (mesh.Vertices.Length <= MaxIndexedVertices)
        {
            var one = reuse.Length == 1 ? reuse : new RlMesh[1];
            one[0] = UploadPart(mesh, null, 0, 0);
            return one;
        }
        // Unindexed parts of whole triangles.
        var parts = new List<RlMesh>();
        const int perPart = MaxIndexedVertices / 3 * 3;
        for (var start = 0; start < mesh.Indices.Length; start += perPart)
            parts.Add(UploadPart(mesh, mesh.Indices, start, Math.Min(perPart, mesh.Indices.Length - start)));
        return parts.ToArray();
    }

    // With expand == null the mesh is uploaded indexed; otherwise indices[start..start+count] are expanded.
    private static unsafe RlMesh UploadPart(EngineMesh m, int[]? expand, int start, int count)
    {
        var vertexCount = expand == null ? m.Vertices.Length : count;
        var rl = new RlMesh(vertexCount, expand == null ? m.Indices.Length / 3 : count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        if (m.Colors != null) rl.AllocColors();
        for (var i = 0; i < vertexCount; i++)
        {
            var s = expand == null ? i : expand[start + i];
            var p = m.Vertices[s];
            var n = m.Normals[s];
            var uv = m.UVs[s];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = n.Z;
            // Engine textures are stored bottom row first, like GL's; uv v grows upwards in both.
            rl.TexCoords[i * 2] = uv.X; rl.TexCoords[i * 2 + 1] = uv.Y;
            if (m.Colors != null)
            {
                var (r, g, b, a) = m.Colors[s].ToBytes();
                rl.Colors[i * 4] = r; rl.Colors[i * 4 + 1] = g; rl.Colors[i * 4 + 2] = b; rl.Colors[i * 4 + 3] = a;
            }
        }
        if (expand == null)
        {
            rl.AllocIndices();
            for (var i = 0; i < m.Indices.Length; i++) rl.Indices[i] = (ushort)m.Indices[i];
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public void Dispose()
    {
        foreach (var g in uploaded)
        {
            Unload(g);
            if (g.Source != null && g.Source.BackendHandle == g) g.Source.BackendHandle = null;
        }
        uploaded.Clear();
    }
}
