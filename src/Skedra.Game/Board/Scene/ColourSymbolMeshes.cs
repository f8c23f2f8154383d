using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The colour-blind symbols as flat meshes in the xz plane, facing up, about one unit across and centred at
/// the origin (+z is the symbol's top). Geometry rather than pictures, so they stay sharp at every size.
/// </summary>
public static class ColourSymbolMeshes
{
    /// <summary>The symbol names content may give a colour.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["circle", "triangle", "star", "cross", "square", "ring", "diamond", "hexagon", "crescent", "bars", "heart"];

    private static readonly Dictionary<string, Mesh> Cache = [];

    /// <summary>The symbol's mesh; null for a name that is not one of <see cref="Names"/>.</summary>
    public static Mesh? For(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var cached))
            {
                return cached;
            }

            var shape = Build(name);
            if (shape is null)
            {
                return null;
            }

            var mesh = shape.ToMesh($"symbol {name}");
            Cache[name] = mesh;
            return mesh;
        }
    }

    /// <summary>The outline of every part of the symbol as triangles in the plane, for tests and for the editor's flat drawing.</summary>
    public static IReadOnlyList<Vector2[]>? Triangles(string name) => Build(name)?.Triangles;

    private static Flat? Build(string name)
    {
        var f = new Flat();
        switch (name)
        {
            case "circle":
                f.Fan(Vector2.Zero, Circle(Vector2.Zero, 0.5f, 40));
                break;
            case "triangle":
                f.Fan(new Vector2(0f, -0.1f), [new(0f, 0.5f), new(-0.5f, -0.4f), new(0.5f, -0.4f)]);
                break;
            case "star":
                f.Fan(Vector2.Zero, [.. Enumerable.Range(0, 10).Select(i => Polar(i % 2 == 0 ? 0.54f : 0.23f, 90f + 36f * i))]);
                break;
            case "cross":
                f.Rect(new Vector2(-0.16f, -0.5f), new Vector2(0.16f, 0.5f));
                f.Rect(new Vector2(-0.5f, -0.16f), new Vector2(-0.16f, 0.16f));
                f.Rect(new Vector2(0.16f, -0.16f), new Vector2(0.5f, 0.16f));
                break;
            case "square":
                f.Rect(new Vector2(-0.42f, -0.42f), new Vector2(0.42f, 0.42f));
                break;
            case "ring":
                f.Strip(Circle(Vector2.Zero, 0.5f, 40, closed: true), Circle(Vector2.Zero, 0.28f, 40, closed: true));
                break;
            case "diamond":
                f.Fan(Vector2.Zero, [new(0f, 0.55f), new(-0.38f, 0f), new(0f, -0.55f), new(0.38f, 0f)]);
                break;
            case "hexagon":
                f.Fan(Vector2.Zero, [.. Enumerable.Range(0, 6).Select(i => Polar(0.5f, 60f * i))]);
                break;
            case "crescent":
                // Between the arc of a circle and the arc of a smaller one pushed to the right, from one crossing to the other.
                f.Strip(Arc(Vector2.Zero, 0.5f, 51f, 309f, 24), Arc(new Vector2(0.22f, 0f), 0.4f, 77f, 283f, 24));
                break;
            case "bars":
                for (int i = -1; i <= 1; i++)
                {
                    f.Rect(new Vector2(i * 0.34f - 0.1f, -0.45f), new Vector2(i * 0.34f + 0.1f, 0.45f));
                }

                break;
            case "heart":
                f.Fan(new Vector2(0f, 0.02f), [.. Enumerable.Range(0, 48).Select(i => Heart(MathF.Tau * i / 48f))]);
                break;
            default:
                return null;
        }

        return f;
    }

    private static Vector2 Polar(float radius, float degrees) =>
        new(radius * MathF.Cos(degrees * MathF.PI / 180f), radius * MathF.Sin(degrees * MathF.PI / 180f));

    private static Vector2[] Circle(Vector2 centre, float radius, int points, bool closed = false) =>
        [.. Enumerable.Range(0, closed ? points + 1 : points).Select(i => centre + Polar(radius, 360f * i / points))];

    private static Vector2[] Arc(Vector2 centre, float radius, float from, float to, int points) =>
        [.. Enumerable.Range(0, points + 1).Select(i => centre + Polar(radius, from + (to - from) * i / points))];

    private static Vector2 Heart(float t)
    {
        float x = 16f * MathF.Pow(MathF.Sin(t), 3f);
        float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
        return new Vector2(x, y + 2.5f) / 33f;
    }

    /// <summary>Triangles in the plane, gathered and turned into one mesh.</summary>
    private sealed class Flat
    {
        public List<Vector2[]> Triangles { get; } = [];

        public void Fan(Vector2 centre, Vector2[] rim)
        {
            for (int i = 0; i < rim.Length; i++)
            {
                Triangles.Add([centre, rim[i], rim[(i + 1) % rim.Length]]);
            }
        }

        public void Rect(Vector2 min, Vector2 max)
        {
            Triangles.Add([min, new Vector2(max.X, min.Y), max]);
            Triangles.Add([min, max, new Vector2(min.X, max.Y)]);
        }

        /// <summary>The band between two lines of the same number of points.</summary>
        public void Strip(Vector2[] outer, Vector2[] inner)
        {
            for (int i = 0; i + 1 < outer.Length; i++)
            {
                Triangles.Add([outer[i], outer[i + 1], inner[i + 1]]);
                Triangles.Add([outer[i], inner[i + 1], inner[i]]);
            }
        }

        public Mesh ToMesh(string name)
        {
            var vertices = new List<Vector3>();
            foreach (var triangle in Triangles)
            {
                // Wound so the face looks up (+y) from the plane x right, z away.
                var (a, b, c) = (triangle[0], triangle[1], triangle[2]);
                bool counter = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0;
                foreach (var p in counter ? new[] { a, c, b } : [a, b, c])
                {
                    vertices.Add(new Vector3(p.X, 0f, p.Y));
                }
            }

            var mesh = new Mesh(name);
            mesh.Set([.. vertices], [.. vertices.Select(_ => Vector3.UnitY)], [.. vertices.Select(v => new Vector2(v.X + 0.5f, v.Z + 0.5f))], [.. Enumerable.Range(0, vertices.Count)]);
            return mesh;
        }
    }
}
