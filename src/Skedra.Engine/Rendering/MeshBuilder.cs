using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Procedural meshes: boxes, rounded boxes, blocks merged from grid cells, planes, quads, cylinders, spheres, rings and arrows.
/// Triangles follow the engine's winding: the cross product (b − a) × (c − a) points out of the surface.
/// Curved parts carry smooth normals; flat parts carry their face normal.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box centred at the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var d = new MeshData();
        var h = size * 0.5f;
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var du = u * Vector3.Dot(u, h);
            var dv = v * Vector3.Dot(v, h);
            var a = d.Add(c - du - dv, n, new Vector2(0, 0));
            var b = d.Add(c + du - dv, n, new Vector2(1, 0));
            var e = d.Add(c + du + dv, n, new Vector2(1, 1));
            var f = d.Add(c - du + dv, n, new Vector2(0, 1));
            d.Quad(a, b, e, f);
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A box centred at the origin whose twelve edges are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side), <paramref name="segments"/> steps per quarter round.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "rounded box")
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        if (radius <= 1e-6f) return Box(size, name);
        var inner = h - new Vector3(radius);
        var d = new MeshData();
        // Each face is a grid whose outer bands, pushed out from the inner box, become the rounded edges.
        // Half a round belongs to each of the two faces meeting at an edge, so the band spans 45 degrees.
        var steps = BandSteps(segments);
        foreach (var (n, u, v) in BoxFaces)
        {
            var hu = Vector3.Dot(u, inner);
            var hv = Vector3.Dot(v, inner);
            var us = FaceAxis(hu, radius, steps);
            var vs = FaceAxis(hv, radius, steps);
            var first = d.Count;
            for (var j = 0; j < vs.Length; j++)
                for (var i = 0; i < us.Length; i++)
                {
                    var p = n * (Vector3.Dot(Vector3.Abs(n), inner) + radius) + u * us[i] + v * vs[j];
                    var c = Vector3.Clamp(p, -inner, inner);
                    var dir = Vector3.Normalize(p - c);
                    var q = c + dir * radius;
                    d.Add(q, dir, new Vector2((us[i] / (hu + radius) + 1f) * 0.5f, (vs[j] / (hv + radius) + 1f) * 0.5f));
                }
            for (var j = 0; j + 1 < vs.Length; j++)
                for (var i = 0; i + 1 < us.Length; i++)
                {
                    var a = first + j * us.Length + i;
                    d.Quad(a, a + 1, a + 1 + us.Length, a + us.Length);
                }
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// One solid block covering the given grid cells: cell (x, y) spans x ± 0.5 and z = y ± 0.5, from height 0
    /// to <paramref name="height"/>. Outer top edges are bevelled with <paramref name="radius"/>, outer vertical
    /// corners are rounded, inner corners get a fillet, and no faces are built between neighbouring cells, so
    /// the shape reads as one piece. Duplicate cells are ignored. Without <paramref name="bottom"/> the underside
    /// is left open (a block resting on a floor never shows it).
    /// </summary>
    public static Mesh CellBlock(IEnumerable<(int X, int Y)> cells, float height, float radius, int segments = 4, string name = "block", bool bottom = true)
    {
        var set = new HashSet<(int, int)>(cells);
        if (set.Count == 0) throw new ArgumentException("A block needs at least one cell.", nameof(cells));
        radius = Math.Clamp(radius, 0f, MathF.Min(0.5f, height) * 0.999f);
        segments = Math.Max(1, segments);
        var b = new CellBlockBuilder(set, height, radius, segments, bottom);
        foreach (var cell in set.OrderBy(c => c.Item2).ThenBy(c => c.Item1)) b.AddCell(cell.Item1, cell.Item2);
        return b.Data.ToMesh(name);
    }

    /// <summary>A flat rectangle in the xz plane facing up, centred at the origin, split into a grid.</summary>
    public static Mesh Plane(Vector2 size, int subdivisionsX = 1, int subdivisionsZ = 1, string name = "plane")
    {
        subdivisionsX = Math.Max(1, subdivisionsX);
        subdivisionsZ = Math.Max(1, subdivisionsZ);
        var d = new MeshData();
        for (var j = 0; j <= subdivisionsZ; j++)
            for (var i = 0; i <= subdivisionsX; i++)
            {
                var u = (float)i / subdivisionsX;
                var v = (float)j / subdivisionsZ;
                d.Add(new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        var row = subdivisionsX + 1;
        for (var j = 0; j < subdivisionsZ; j++)
            for (var i = 0; i < subdivisionsX; i++)
            {
                var a = j * row + i;
                d.Quad(a, a + 1, a + 1 + row, a + row);
            }
        return d.ToMesh(name);
    }

    /// <summary>A rectangle in the xy plane facing −z (towards a camera looking along +z), centred at the origin.</summary>
    public static Mesh Quad(Vector2 size, string name = "quad")
    {
        var d = new MeshData();
        var n = -Vector3.UnitZ;
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        var a = d.Add(new Vector3(-hx, -hy, 0), n, new Vector2(0, 0));
        var b = d.Add(new Vector3(hx, -hy, 0), n, new Vector2(1, 0));
        var c = d.Add(new Vector3(hx, hy, 0), n, new Vector2(1, 1));
        var e = d.Add(new Vector3(-hx, hy, 0), n, new Vector2(0, 1));
        d.Quad(a, b, c, e);
        return d.ToMesh(name);
    }

    /// <summary>
    /// A cylinder around the y axis centred at the origin; with <paramref name="edgeRadius"/> the rims of both caps
    /// are rounded (a coin). A short one is a disc.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32, float edgeRadius = 0f, int edgeSegments = 3, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        edgeSegments = Math.Max(1, edgeSegments);
        var hh = height * 0.5f;
        edgeRadius = Math.Clamp(edgeRadius, 0f, MathF.Min(radius, hh));
        var d = new MeshData();
        // Profile from the top centre out over the rim and down to the bottom centre: (distance from axis, height, normal).
        var profile = new List<(float R, float Y, Vector2 N)>();
        if (edgeRadius > 1e-6f)
        {
            for (var k = 0; k <= edgeSegments; k++)
            {
                var phi = MathF.PI * 0.5f * k / edgeSegments;
                profile.Add((radius - edgeRadius + edgeRadius * MathF.Sin(phi), hh - edgeRadius + edgeRadius * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi))));
            }
            for (var k = 0; k <= edgeSegments; k++)
            {
                var phi = MathF.PI * 0.5f + MathF.PI * 0.5f * k / edgeSegments;
                profile.Add((radius - edgeRadius + edgeRadius * MathF.Sin(phi), -hh + edgeRadius + edgeRadius * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi))));
            }
        }
        else
        {
            profile.Add((radius, hh, new Vector2(1, 0)));
            profile.Add((radius, -hh, new Vector2(1, 0)));
        }

        // Caps: flat discs.
        foreach (var top in new[] { true, false })
        {
            var y = top ? hh : -hh;
            var r = edgeRadius > 1e-6f ? radius - edgeRadius : radius;
            var n = top ? Vector3.UnitY : -Vector3.UnitY;
            var centre = d.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var ring = d.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var (s, c) = MathF.SinCos(a);
                d.Add(new Vector3(c * r, y, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++) d.Triangle(centre, ring + i, ring + i + 1);
        }

        // Side: rings along the profile, smooth around the axis.
        var firstRing = d.Count;
        for (var k = 0; k < profile.Count; k++)
        {
            var (pr, py, pn) = profile[k];
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var (s, c) = MathF.SinCos(a);
                d.Add(new Vector3(c * pr, py, s * pr), Vector3.Normalize(new Vector3(c * pn.X, pn.Y, s * pn.X)), new Vector2((float)i / segments, (float)k / (profile.Count - 1)));
            }
        }
        var stride = segments + 1;
        for (var k = 0; k + 1 < profile.Count; k++)
            for (var i = 0; i < segments; i++)
            {
                var a = firstRing + k * stride + i;
                d.Quad(a, a + 1, a + 1 + stride, a + stride);
            }
        return d.ToMesh(name);
    }

    /// <summary>A smooth sphere centred at the origin: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var d = new MeshData();
        var stride = segments + 1;
        // Rings from the top pole down, as the cylinder's side runs; the poles get one vertex per wedge.
        for (var k = 0; k <= rings; k++)
        {
            var (sp, cp) = MathF.SinCos(MathF.PI * k / rings);
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
                var n = new Vector3(c * sp, cp, s * sp);
                if (k == 0 || k == rings) n = new Vector3(0f, cp, 0f);
                d.Add(n * radius, Vector3.Normalize(n), new Vector2((float)i / segments, (float)k / rings));
            }
        }
        for (var k = 0; k < rings; k++)
            for (var i = 0; i < segments; i++)
            {
                var a = k * stride + i;
                if (k == 0) d.Triangle(a, a + 1 + stride, a + stride);
                else if (k == rings - 1) d.Triangle(a, a + 1, a + stride);
                else d.Quad(a, a + 1, a + 1 + stride, a + stride);
            }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A ring lying in the xz plane around the y axis: <paramref name="radius"/> to the middle of its tube of
    /// <paramref name="tube"/> radius; <paramref name="arc"/> below a full turn leaves it open (a padlock's shackle).
    /// </summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 8, float arc = MathF.Tau, string name = "torus")
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var d = new MeshData();
        var stride = sides + 1;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(arc * i / segments);
            var outward = new Vector3(c, 0f, s);
            for (var j = 0; j <= sides; j++)
            {
                var (sj, cj) = MathF.SinCos(MathF.Tau * j / sides);
                var n = outward * cj + Vector3.UnitY * sj;
                d.Add(outward * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var a = i * stride + j;
                d.Quad(a, a + stride, a + stride + 1, a + 1);
            }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A flat arrow lying in the xz plane, pointing along +z, from z = −length/2 to +length/2, bottom at y = 0,
    /// extruded to <paramref name="thickness"/>.
    /// </summary>
    public static Mesh Arrow(float length = 1f, float shaftWidth = 0.3f, float headLength = 0.45f, float headWidth = 0.8f, float thickness = 0.05f, string name = "arrow")
    {
        headLength = Math.Clamp(headLength, 0.01f, length);
        var z0 = -length * 0.5f;
        var zh = length * 0.5f - headLength;
        var z1 = length * 0.5f;
        var sw = shaftWidth * 0.5f;
        var hw = headWidth * 0.5f;
        // Outline counter-clockwise seen from above (x right, z away).
        var outline = new Vector2[]
        {
            new(-sw, z0), new(sw, z0), new(sw, zh), new(hw, zh), new(0, z1), new(-hw, zh), new(-sw, zh),
        };
        var d = new MeshData();
        foreach (var top in new[] { true, false })
        {
            var y = top ? thickness : 0f;
            var n = top ? Vector3.UnitY : -Vector3.UnitY;
            var idx = outline.Select(p => d.Add(new Vector3(p.X, y, p.Y), n, new Vector2(p.X / headWidth + 0.5f, p.Y / length + 0.5f))).ToArray();
            d.Quad(idx[0], idx[1], idx[2], idx[6]);   // shaft
            // Head as a fan over the shaft's shoulders, so its edges meet the shaft's without T-junctions.
            d.Triangle(idx[2], idx[3], idx[4]);
            d.Triangle(idx[2], idx[4], idx[6]);
            d.Triangle(idx[6], idx[4], idx[5]);
        }
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var e = q - p;
            var n = Vector3.Normalize(new Vector3(e.Y, 0, -e.X)); // right of the edge: outward for a counter-clockwise outline
            var a = d.Add(new Vector3(p.X, 0, p.Y), n, new Vector2(0, 0));
            var b = d.Add(new Vector3(q.X, 0, q.Y), n, new Vector2(1, 0));
            var c = d.Add(new Vector3(q.X, thickness, q.Y), n, new Vector2(1, 1));
            var f = d.Add(new Vector3(p.X, thickness, p.Y), n, new Vector2(0, 1));
            d.Quad(a, b, c, f);
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A flat piece from an outline in the xz plane (counter-clockwise seen from above, every point seen
    /// from the origin: a star, a badge), bottom at y = 0, extruded to <paramref name="thickness"/>.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float thickness, string name = "extrusion")
    {
        var d = new MeshData();
        float reach = outline.Max(p => p.Length()) * 2f;
        foreach (var top in new[] { true, false })
        {
            var y = top ? thickness : 0f;
            var n = top ? Vector3.UnitY : -Vector3.UnitY;
            var centre = d.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            var idx = outline.Select(p => d.Add(new Vector3(p.X, y, p.Y), n, new Vector2(p.X / reach + 0.5f, p.Y / reach + 0.5f))).ToArray();
            for (var i = 0; i < idx.Length; i++)
            {
                if (top) d.Triangle(centre, idx[(i + 1) % idx.Length], idx[i]);
                else d.Triangle(centre, idx[i], idx[(i + 1) % idx.Length]);
            }
        }
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            var e = q - p;
            var n = Vector3.Normalize(new Vector3(e.Y, 0, -e.X));
            var a = d.Add(new Vector3(p.X, 0, p.Y), n, new Vector2(0, 0));
            var b = d.Add(new Vector3(q.X, 0, q.Y), n, new Vector2(1, 0));
            var c = d.Add(new Vector3(q.X, thickness, q.Y), n, new Vector2(1, 1));
            var f = d.Add(new Vector3(p.X, thickness, p.Y), n, new Vector2(0, 1));
            d.Quad(a, b, c, f);
        }
        return d.ToMesh(name);
    }

    /// <summary>Merges meshes, each placed by its matrix, into one (fewer draw calls for static scenery).</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "combined")
    {
        var d = new MeshData();
        var anyColors = false;
        var list = parts.ToList();
        foreach (var (m, _) in list) anyColors |= m.Colors != null;
        foreach (var (m, t) in list)
        {
            var normalMatrix = Matrix4x4.Invert(t, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var flip = t.GetDeterminant() < 0;
            var first = d.Count;
            for (var i = 0; i < m.Vertices.Length; i++)
            {
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                d.Add(Vector3.Transform(m.Vertices[i], t), n, m.UVs[i], anyColors ? m.Colors?[i] ?? Color.White : null);
            }
            for (var i = 0; i < m.Indices.Length; i += 3)
            {
                if (flip) d.RawTriangle(first + m.Indices[i], first + m.Indices[i + 2], first + m.Indices[i + 1]);
                else d.RawTriangle(first + m.Indices[i], first + m.Indices[i + 1], first + m.Indices[i + 2]);
            }
        }
        return d.ToMesh(name);
    }

    /// <summary>A copy of the mesh with every vertex coloured (shading multiplies it with the material colour).</summary>
    public static Mesh WithColor(Mesh mesh, Color color, string? name = null)
    {
        var m = new Mesh(name ?? mesh.Name);
        m.Set(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Indices, Enumerable.Repeat(color, mesh.Vertices.Length).ToArray());
        return m;
    }

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    // Offsets into a face's band such that the pushed-out points step evenly in angle from 0 to 45 degrees.
    private static float[] BandSteps(int segments)
    {
        var half = Math.Max(1, (segments + 1) / 2);
        var steps = new float[half];
        for (var k = 1; k <= half; k++) steps[k - 1] = MathF.Tan(MathF.PI * 0.25f * k / half);
        return steps;
    }

    private static float[] FaceAxis(float innerHalf, float radius, float[] steps)
    {
        var list = new List<float>();
        for (var k = steps.Length - 1; k >= 0; k--) list.Add(-innerHalf - radius * steps[k]);
        list.Add(-innerHalf);
        if (innerHalf > 1e-6f) list.Add(innerHalf);
        foreach (var s in steps) list.Add(innerHalf + radius * s);
        return list.ToArray();
    }

    /// <summary>Builds the regions of each cell: a core, four side bands and four corners, chosen by the neighbours.</summary>
    private sealed class CellBlockBuilder
    {
        private readonly HashSet<(int, int)> cells;
        private readonly float h, r;
        private readonly int seg;
        private readonly bool bottom;
        public readonly MeshData Data = new();

        public CellBlockBuilder(HashSet<(int, int)> cells, float height, float radius, int segments, bool bottom)
        {
            this.cells = cells;
            this.bottom = bottom;
            h = height;
            r = radius;
            seg = segments;
        }

        private bool Has(int x, int y) => cells.Contains((x, y));

        public void AddCell(int x, int y)
        {
            var centre = new Vector3(x, 0, y);
            var a = 0.5f - r; // inner half size of the core
            // Core top and bottom.
            FlatRect(centre, -a, a, -a, a, h, up: true);
            if (bottom) FlatRect(centre, -a, a, -a, a, 0, up: false);

            // Side bands: (sx, sz) is the outward side.
            foreach (var (sx, sz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var outer = !Has(x + sx, y + sz);
                var o = new Vector3(sx, 0, sz);
                var t = new Vector3(sz, 0, sx); // along the side
                if (outer)
                {
                    Bevel(centre, o, t, -a, a);
                    Wall(centre, o, t, -a, a);
                }
                else FlatBand(centre, o, t, -a, a, h, up: true);
                if (bottom) FlatBand(centre, o, t, -a, a, 0, up: false);
            }

            // Corners.
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                var nx = Has(x + sx, y);
                var nz = Has(x, y + sz);
                var nd = Has(x + sx, y + sz);
                var ox = new Vector3(sx, 0, 0);
                var oz = new Vector3(0, 0, sz);
                float lo = a, hi = 0.5f;
                if (!nx && !nz)
                {
                    ConvexCorner(centre, ox, oz);
                }
                else if (nx && !nz)
                {
                    // The side along z continues through this corner: a straight bevel over x in [a, 0.5].
                    Bevel(centre, oz, new Vector3(sx, 0, 0), lo, hi);
                    Wall(centre, oz, new Vector3(sx, 0, 0), lo, hi);
                    CornerBottom(centre, sx, sz);
                }
                else if (!nx && nz)
                {
                    Bevel(centre, ox, new Vector3(0, 0, sz), lo, hi);
                    Wall(centre, ox, new Vector3(0, 0, sz), lo, hi);
                    CornerBottom(centre, sx, sz);
                }
                else
                {
                    if (nd) FlatRect(centre, Min(sx * lo, sx * hi), Max(sx * lo, sx * hi), Min(sz * lo, sz * hi), Max(sz * lo, sz * hi), h, up: true);
                    else ConcaveCorner(centre, sx, sz);
                    CornerBottom(centre, sx, sz);
                }
            }
        }

        private static float Min(float p, float q) => MathF.Min(p, q);
        private static float Max(float p, float q) => MathF.Max(p, q);

        private void FlatRect(Vector3 c, float x0, float x1, float z0, float z1, float y, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var i0 = Data.Add(c + new Vector3(x0, y, z0), n, Uv(c, x0, z0));
            var i1 = Data.Add(c + new Vector3(x1, y, z0), n, Uv(c, x1, z0));
            var i2 = Data.Add(c + new Vector3(x1, y, z1), n, Uv(c, x1, z1));
            var i3 = Data.Add(c + new Vector3(x0, y, z1), n, Uv(c, x0, z1));
            Data.Quad(i0, i1, i2, i3);
        }

        private static Vector2 Uv(Vector3 c, float dx, float dz) => new(c.X + dx + 0.5f, c.Z + dz + 0.5f);

        // The flat band between the core and the side o, spanning t in [t0, t1].
        private void FlatBand(Vector3 c, Vector3 o, Vector3 t, float t0, float t1, float y, bool up)
        {
            var p0 = o * (0.5f - r) + t * t0;
            var p1 = o * 0.5f + t * t1;
            FlatRect(c, Min(p0.X, p1.X), Max(p0.X, p1.X), Min(p0.Z, p1.Z), Max(p0.Z, p1.Z), y, up);
        }

        // A quarter round from the top (height h at distance 0.5 − r) down to the wall (height h − r at 0.5).
        private void Bevel(Vector3 c, Vector3 o, Vector3 t, float t0, float t1)
        {
            var first = Data.Count;
            for (var k = 0; k <= seg; k++)
            {
                var (s, co) = MathF.SinCos(MathF.PI * 0.5f * k / seg);
                var n = Vector3.Normalize(o * s + Vector3.UnitY * co);
                foreach (var tt in new[] { t0, t1 })
                {
                    var p = c + o * (0.5f - r + r * s) + t * tt + Vector3.UnitY * (h - r + r * co);
                    Data.Add(p, n, Uv(c, p.X - c.X, p.Z - c.Z));
                }
            }
            for (var k = 0; k < seg; k++)
            {
                var i = first + k * 2;
                Data.Quad(i, i + 1, i + 3, i + 2);
            }
        }

        private void Wall(Vector3 c, Vector3 o, Vector3 t, float t0, float t1)
        {
            var top = h - r;
            var i0 = Data.Add(c + o * 0.5f + t * t0, o, new Vector2(t0, 0));
            var i1 = Data.Add(c + o * 0.5f + t * t1, o, new Vector2(t1, 0));
            var i2 = Data.Add(c + o * 0.5f + t * t1 + Vector3.UnitY * top, o, new Vector2(t1, top));
            var i3 = Data.Add(c + o * 0.5f + t * t0 + Vector3.UnitY * top, o, new Vector2(t0, top));
            Data.Quad(i0, i1, i2, i3);
        }

        // Outer corner: a sphere patch on top and a quarter cylinder down the side.
        private void ConvexCorner(Vector3 c, Vector3 ox, Vector3 oz)
        {
            var inner = c + (ox + oz) * (0.5f - r);
            var top = h - r;
            var first = Data.Count;
            for (var j = 0; j <= seg; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * 0.5f * j / seg);
                var radial = ox * ct + oz * st;
                for (var k = 0; k <= seg; k++)
                {
                    var (s, co) = MathF.SinCos(MathF.PI * 0.5f * k / seg);
                    var n = Vector3.Normalize(radial * s + Vector3.UnitY * co);
                    var p = inner + Vector3.UnitY * top + n * r;
                    Data.Add(p, n, Uv(c, p.X - c.X, p.Z - c.Z));
                }
            }
            var row = seg + 1;
            for (var j = 0; j < seg; j++)
                for (var k = 0; k < seg; k++)
                {
                    var i = first + j * row + k;
                    Data.Quad(i, i + 1, i + 1 + row, i + row);
                }

            var wall = Data.Count;
            for (var j = 0; j <= seg; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * 0.5f * j / seg);
                var radial = ox * ct + oz * st;
                Data.Add(inner + radial * r, radial, new Vector2((float)j / seg, 0));
                Data.Add(inner + radial * r + Vector3.UnitY * top, radial, new Vector2((float)j / seg, top));
            }
            for (var j = 0; j < seg; j++)
            {
                var i = wall + j * 2;
                Data.Quad(i, i + 2, i + 3, i + 1);
            }

            if (!bottom) return;
            // Bottom: a quarter disc.
            var down = -Vector3.UnitY;
            var centre = Data.Add(inner, down, Uv(c, inner.X - c.X, inner.Z - c.Z));
            var ring = Data.Count;
            for (var j = 0; j <= seg; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * 0.5f * j / seg);
                var p = inner + (ox * ct + oz * st) * r;
                Data.Add(p, down, Uv(c, p.X - c.X, p.Z - c.Z));
            }
            for (var j = 0; j < seg; j++) Data.Triangle(centre, ring + j, ring + j + 1);
        }

        // Inner corner (both sides taken, the diagonal free): the bevels of the two neighbours meet in a fillet
        // around the corner point; the rest of the corner square is flat top.
        private void ConcaveCorner(Vector3 c, int sx, int sz)
        {
            var k0 = c + new Vector3(sx * 0.5f, 0, sz * 0.5f);
            var ix = new Vector3(-sx, 0, 0);
            var iz = new Vector3(0, 0, -sz);
            var first = Data.Count;
            for (var j = 0; j <= seg; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * 0.5f * j / seg);
                var dir = ix * ct + iz * st;
                for (var k = 0; k <= seg; k++)
                {
                    var (s, co) = MathF.SinCos(MathF.PI * 0.5f * k / seg);
                    var p = k0 + dir * (r * (1f - s)) + Vector3.UnitY * (h - r + r * co);
                    var n = Vector3.Normalize(-dir * s + Vector3.UnitY * co);
                    Data.Add(p, n, Uv(c, p.X - c.X, p.Z - c.Z));
                }
            }
            var row = seg + 1;
            for (var j = 0; j < seg; j++)
                for (var k = 0; k < seg; k++)
                {
                    var i = first + j * row + k;
                    Data.Quad(i, i + row, i + row + 1, i + 1);
                }
            // Flat remainder: fan from the corner square's far corner over the fillet's top arc.
            var far = k0 + (ix + iz) * r + Vector3.UnitY * h;
            var f = Data.Add(far, Vector3.UnitY, Uv(c, far.X - c.X, far.Z - c.Z));
            var arc = Data.Count;
            for (var j = 0; j <= seg; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.PI * 0.5f * j / seg);
                var p = k0 + (ix * ct + iz * st) * r + Vector3.UnitY * h;
                Data.Add(p, Vector3.UnitY, Uv(c, p.X - c.X, p.Z - c.Z));
            }
            for (var j = 0; j < seg; j++) Data.Triangle(f, arc + j, arc + j + 1);
        }

        private void CornerBottom(Vector3 c, int sx, int sz)
        {
            if (!bottom) return;
            var lo = 0.5f - r;
            FlatRect(c, Min(sx * lo, sx * 0.5f), Max(sx * lo, sx * 0.5f), Min(sz * lo, sz * 0.5f), Max(sz * lo, sz * 0.5f), 0, up: false);
        }
    }

    /// <summary>Growing vertex and index lists; triangles are turned to face along their vertices' normals.</summary>
    internal sealed class MeshData
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private List<Color>? colors;
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
        {
            if (color is { } col)
            {
                colors ??= Enumerable.Repeat(Color.White, positions.Count).ToList();
                colors.Add(col);
            }
            else colors?.Add(Color.White);
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face points the way its vertex normals do; slivers are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = positions[a];
            var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            if (cross.LengthSquared() < 1e-14f) return;
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
            RawTriangle(a, b, c);
        }

        public void RawTriangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A quad a-b-c-d given in order around its edge.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>The mesh, with vertices that agree in every attribute merged (fewer to transform).</summary>
        public Mesh ToMesh(string name)
        {
            var remap = new int[positions.Count];
            var seen = new Dictionary<(Vector3, Vector3, Vector2, Color), int>();
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var t = new List<Vector2>();
            var c = colors != null ? new List<Color>() : null;
            for (var i = 0; i < positions.Count; i++)
            {
                var key = (positions[i], normals[i], uvs[i], colors?[i] ?? Color.White);
                if (!seen.TryGetValue(key, out var j))
                {
                    j = p.Count;
                    seen[key] = j;
                    p.Add(positions[i]);
                    n.Add(normals[i]);
                    t.Add(uvs[i]);
                    c?.Add(colors![i]);
                }
                remap[i] = j;
            }
            var idx = new int[indices.Count];
            for (var i = 0; i < idx.Length; i++) idx[i] = remap[indices[i]];
            var m = new Mesh(name);
            m.Set(p.ToArray(), n.ToArray(), t.ToArray(), idx, c?.ToArray());
            return m;
        }
    }
}
