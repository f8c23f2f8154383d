using System.Numerics;
using System.Runtime.CompilerServices;
using Skedra.Engine;
using EngineColor = Skedra.Engine.Color;
using EngineMesh = Skedra.Engine.Mesh;

namespace Skedra.Desktop;

/// <summary>
/// Merges opaque renderers that share a surface (texture, shader, smoothness, emission, shadow casting) into a few
/// world-space meshes with their colours baked into the vertices, so a board of many blocks and tiles costs a
/// handful of draw calls. A batch is rebuilt only when one of its members changes. A renderer that moved within
/// the last <see cref="SettleFrames"/> frames (a dragged block) is drawn on its own, so batches stay put while
/// something moves. Clipped renderers are never batched: their clip plane is per renderer.
/// </summary>
internal sealed class StaticBatcher
{
    public const int SettleFrames = 30;
    private const int MaxMemberVertices = 8192;
    private const int MaxChunkVertices = 65535;

    public readonly record struct Key(Texture2D? Texture, bool Unlit, float Smoothness, EngineColor Emission, bool CastShadows);

    public sealed class Batch
    {
        public Key Key;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<EngineMesh> Chunks = new();
        public int Signature;
        public int LastUsedFrame;
    }

    private sealed class Track
    {
        public int Version, MeshVersion;
        public int LastChangeFrame;
        public int LastSeenFrame;
    }

    private readonly Dictionary<Key, Batch> batches = new();
    private readonly Dictionary<MeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> active = new();
    private int frame;

    /// <summary>The batches drawn this frame.</summary>
    public List<Batch> Active => active;

    public static bool Eligible(MeshRenderer r)
        => r.Material is { Blend: Engine.BlendMode.Opaque } && r.Mesh!.Vertices.Length <= MaxMemberVertices
           && !(r.Properties.GetFloat("_ClippingEnabled") > 0.5f);

    /// <summary>Sorts this frame's opaque renderers into batches and singles (drawn one by one).</summary>
    public void Update(List<MeshRenderer> candidates, List<MeshRenderer> singles)
    {
        frame++;
        foreach (var b in batches.Values) b.Members.Clear();
        foreach (var r in candidates)
        {
            if (!tracks.TryGetValue(r, out var t))
            {
                t = new Track { Version = r.Transform.Version, MeshVersion = r.Mesh!.Version, LastChangeFrame = frame - SettleFrames - 1 };
                tracks[r] = t;
            }
            else if (t.Version != r.Transform.Version || t.MeshVersion != r.Mesh!.Version)
            {
                t.Version = r.Transform.Version;
                t.MeshVersion = r.Mesh!.Version;
                t.LastChangeFrame = frame;
            }
            t.LastSeenFrame = frame;
            if (frame - t.LastChangeFrame <= SettleFrames) { singles.Add(r); continue; }
            var m = r.Material!;
            var key = new Key(m.Texture, m.Shader == "Unlit", m.Smoothness, m.Emission, r.CastShadows);
            if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch { Key = key };
            batch.Members.Add(r);
        }

        active.Clear();
        foreach (var b in batches.Values)
        {
            if (b.Members.Count == 0) continue;
            // In use even with one member: forgetting it would make it again (and its lists) a moment later.
            b.LastUsedFrame = frame;
            // One renderer alone gains nothing from a copy of its mesh.
            if (b.Members.Count == 1) { singles.Add(b.Members[0]); continue; }
            var sig = Signature(b.Members);
            if (sig != b.Signature || b.Chunks.Count == 0) Rebuild(b, sig);
            active.Add(b);
        }
        // Casters (blocks, rails) usually stand on the receivers: drawing them first saves shading hidden floor.
        active.Sort(static (a, b) => b.Key.CastShadows.CompareTo(a.Key.CastShadows));

        if (frame % 300 == 0) Forget();
    }

    private static int Signature(List<MeshRenderer> members)
    {
        var h = new HashCode();
        h.Add(members.Count);
        foreach (var r in members)
        {
            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(r.Transform.Version);
            h.Add(RuntimeHelpers.GetHashCode(r.Mesh));
            h.Add(r.Mesh!.Version);
            h.Add(r.Material!.Color);
            h.Add(r.Tint);
        }
        return h.ToHashCode();
    }

    // Kept between rebuilds, so a rebuild allocates only the chunks' own arrays.
    private readonly List<Vector3> positions = new(), normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<EngineColor> colors = new();
    private readonly List<int> indices = new();

    private void Rebuild(Batch b, int signature)
    {
        var chunk = 0;
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();

        void Flush()
        {
            if (positions.Count == 0) return;
            if (chunk == b.Chunks.Count) b.Chunks.Add(new EngineMesh($"batch {chunk}"));
            Fill(b.Chunks[chunk++]);
            positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        }

        foreach (var r in b.Members)
        {
            var mesh = r.Mesh!;
            if (positions.Count + mesh.Vertices.Length > MaxChunkVertices) Flush();
            var world = r.Transform.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var flip = world.GetDeterminant() < 0;
            var colour = r.Material!.Color * r.Tint;
            var first = positions.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                positions.Add(Vector3.Transform(mesh.Vertices[i], world));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.UVs[i]);
                colors.Add(mesh.Colors != null ? mesh.Colors[i] * colour : colour);
            }
            var idx = mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                indices.Add(first + idx[i]);
                indices.Add(first + idx[flip ? i + 2 : i + 1]);
                indices.Add(first + idx[flip ? i + 1 : i + 2]);
            }
        }
        Flush();
        // Fewer chunks than before: the spare ones go (the mesh cache unloads what nobody draws).
        if (chunk < b.Chunks.Count) b.Chunks.RemoveRange(chunk, b.Chunks.Count - chunk);
        b.Signature = signature;
    }

    /// <summary>
    /// Puts the gathered vertices into a chunk. A chunk that shrank a little (a block left it) keeps its arrays:
    /// the spare vertices repeat the first one (the bounds stay true) and the spare indices make empty
    /// triangles, so a block leaving the batch allocates nothing.
    /// </summary>
    private void Fill(EngineMesh mesh)
    {
        int n = positions.Count, m = indices.Count;
        var reuse = mesh.Colors is { } old && old.Length >= n && mesh.Vertices.Length >= n && mesh.Indices.Length >= m
                    && n * 4 >= mesh.Vertices.Length * 3 && m * 4 >= mesh.Indices.Length * 3;
        if (!reuse)
        {
            mesh.Set(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
            return;
        }
        Vector3[] v = mesh.Vertices, nv = mesh.Normals;
        Vector2[] uv = mesh.UVs;
        EngineColor[] c = mesh.Colors!;
        int[] idx = mesh.Indices;
        positions.CopyTo(v); normals.CopyTo(nv); uvs.CopyTo(uv); colors.CopyTo(c); indices.CopyTo(idx);
        Array.Fill(v, v[0], n, v.Length - n);
        Array.Fill(nv, nv[0], n, nv.Length - n);
        Array.Fill(uv, uv[0], n, uv.Length - n);
        Array.Fill(c, c[0], n, c.Length - n);
        Array.Fill(idx, 0, m, idx.Length - m);
        mesh.Set(v, nv, uv, idx, c);
    }

    private void Forget()
    {
        // Removing while walking a dictionary is allowed: no list that grows with a board's renderers.
        foreach (var (r, t) in tracks) if (frame - t.LastSeenFrame > 300) tracks.Remove(r);
        foreach (var (k, b) in batches) if (frame - b.LastUsedFrame > 300) batches.Remove(k);
    }
}
