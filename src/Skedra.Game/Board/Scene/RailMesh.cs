using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The rail's profile (a bar with rounded top edges, standing on the floor) drawn along z with flat ends,
/// so pieces laid end to end, and the arms of a corner, meet flush and read as one continuous rail.
/// </summary>
public static class RailMesh
{
    /// <summary>A rail from z = −length/2 to +length/2, x across, y up from 0.</summary>
    public static Mesh Straight(float width, float height, float radius, float length, int segments = 5, string name = "rail")
    {
        var profile = Profile(width, height, radius, segments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        float z0 = -length / 2f, z1 = length / 2f;

        // Sides: one strip along the profile, with the profile's smooth normals.
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (p, np) = profile[i];
            var (q, nq) = profile[i + 1];
            int a = Add(new Vector3(p.X, p.Y, z0), new Vector3(np.X, np.Y, 0), new Vector2(i / (float)profile.Count, 0));
            int b = Add(new Vector3(q.X, q.Y, z0), new Vector3(nq.X, nq.Y, 0), new Vector2((i + 1f) / profile.Count, 0));
            int c = Add(new Vector3(q.X, q.Y, z1), new Vector3(nq.X, nq.Y, 0), new Vector2((i + 1f) / profile.Count, 1));
            int d = Add(new Vector3(p.X, p.Y, z1), new Vector3(np.X, np.Y, 0), new Vector2(i / (float)profile.Count, 1));
            var outward = Vector3.Normalize(new Vector3(np.X + nq.X, np.Y + nq.Y, 0));
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        // Flat ends, fanned from the middle of the profile.
        foreach (var (z, n) in new[] { (z0, -Vector3.UnitZ), (z1, Vector3.UnitZ) })
        {
            int centre = Add(new Vector3(0, height / 2f, z), n, new Vector2(0.5f, 0.5f));
            var ring = profile.Select(e => Add(new Vector3(e.Point.X, e.Point.Y, z), n, new Vector2(e.Point.X / width + 0.5f, e.Point.Y / height))).ToList();
            for (int i = 0; i < ring.Count; i++)
            {
                Triangle(centre, ring[i], ring[(i + 1) % ring.Count], n);
            }
        }

        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;

        int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            vertices.Add(v);
            normals.Add(n);
            uvs.Add(uv);
            return vertices.Count - 1;
        }

        // Keeps the engine's winding: (b − a) × (c − a) points out of the surface.
        void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>
    /// A corner: a post whose outer vertical edge and top are rounded, with two flat-ended arms (local +z and
    /// local −x) reaching to the edges of its half cell, where the walls on either side begin.
    /// </summary>
    public static Mesh Corner(float width, float height, float radius, string name = "corner")
    {
        float half = width / 2f;
        var post = MeshBuilder.RoundedBox(new Vector3(width, height, width), radius, 4, "corner post");
        var arm = Straight(width, height, radius, half, 5, "corner arm");
        return MeshBuilder.Combine(
        [
            (post, Matrix4x4.CreateTranslation(0f, height / 2f, 0f)),
            (arm, Matrix4x4.CreateTranslation(0f, 0f, half / 2f)),
            (arm, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-half / 2f, 0f, 0f)),
        ], name);
    }

    /// <summary>The outline from the bottom left, over the rounded top, to the bottom right, with outward normals.</summary>
    private static List<(Vector2 Point, Vector2 Normal)> Profile(float width, float height, float radius, int segments)
    {
        float hw = width / 2f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hw, height));
        var points = new List<(Vector2, Vector2)> { (new Vector2(-hw, 0f), -Vector2.UnitX) };
        foreach (var (cx, from, to) in new[] { (-hw + radius, MathF.PI, MathF.PI / 2f), (hw - radius, MathF.PI / 2f, 0f) })
        {
            for (int s = 0; s <= segments; s++)
            {
                float angle = from + (to - from) * s / segments;
                var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                points.Add((new Vector2(cx, height - radius) + n * radius, n));
            }
        }

        points.Add((new Vector2(hw, 0f), Vector2.UnitX));
        return points;
    }
}
