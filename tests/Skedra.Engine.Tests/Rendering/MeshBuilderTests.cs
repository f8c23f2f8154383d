/*
 * Builds meshes through MeshBuilder and checks their geometry: closed surfaces, winding, normals,
 * bounds and volume. A broad theory takes each solid by name from ClosedMeshes, has Build create
 * it, and tests properties that hold for any closed, outward-facing mesh. The other tests compare
 * one shape with numbers worked out by hand. Volume and the Int3 grid key are the shared tools:
 * the first measures enclosed space with a sign that shows the winding, the second welds vertices
 * that lie at the same position. The tests only read the static cell lists, so they can run in any
 * order.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly (int, int)[] Single = { (0, 0) };
    private static readonly (int, int)[] Domino = { (0, 0), (1, 0) };
    /// <summary>
    /// Cells are unit squares centred on whole coordinates, so these three meet in one inner corner
    /// at (0.5, 0.5).
    /// </summary>
    private static readonly (int, int)[] ElShape = { (0, 0), (1, 0), (0, 1) };
    private static readonly (int, int)[] Square = { (0, 0), (1, 0), (0, 1), (1, 1) };
    // A ring around an empty centre: four inner corners and a hole.
    private static readonly (int, int)[] Ring = { (0, 0), (1, 0), (2, 0), (0, 1), (2, 1), (0, 2), (1, 2), (2, 2) };
    /// <summary>
    /// The middle cell (1, 1) has a neighbour on all four sides, so it has no outer wall and each
    /// of its corners is an inner corner of the outline.
    /// </summary>
    private static readonly (int, int)[] Plus = { (1, 0), (0, 1), (1, 1), (2, 1), (1, 2) };

    /// <summary>
    /// Each name is both the label of a test case and the key that Build switches on. A name added
    /// here needs an arm there, or its case fails with an ArgumentException.
    /// </summary>
    public static TheoryData<string> ClosedMeshes => new()
    {
        "box", "rounded box", "rounded box thin", "block single", "block domino", "block L", "block square",
        "block ring", "block plus", "cylinder", "coin", "arrow", "sphere", "torus",
    };

    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "rounded box" => MeshBuilder.RoundedBox(new Vector3(1, 0.6f, 2), 0.15f, 4),
        "rounded box thin" => MeshBuilder.RoundedBox(new Vector3(1, 0.2f, 1), 0.5f, 3), // radius clamps to half the height
        "block single" => MeshBuilder.CellBlock(Single, 0.6f, 0.15f),
        "block domino" => MeshBuilder.CellBlock(Domino, 0.6f, 0.15f),
        "block L" => MeshBuilder.CellBlock(ElShape, 0.6f, 0.15f, 3),
        "block square" => MeshBuilder.CellBlock(Square, 0.6f, 0.15f),
        "block ring" => MeshBuilder.CellBlock(Ring, 0.5f, 0.12f, 5),
        "block plus" => MeshBuilder.CellBlock(Plus, 0.5f, 0.2f, 2),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 24),
        "coin" => MeshBuilder.Cylinder(0.5f, 0.12f, 32, edgeRadius: 0.04f),
        "arrow" => MeshBuilder.Arrow(),
        "sphere" => MeshBuilder.Sphere(0.5f, 16, 8),
        "torus" => MeshBuilder.Torus(0.5f, 0.12f, 20, 8),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Works for any solid because it relies on topology and signs, not on the shape's dimensions.
    /// A new builder for a closed mesh can be covered by adding a name and a Build arm.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void SolidMeshesAreClosedOutwardFacingAndHaveUnitNormals(string name)
    {
        var mesh = Build(name);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);

        // Welded by position, every directed edge must be matched by exactly one edge running the other way:
        // no holes, no cracks between pieces, no internal faces, and one consistent winding.
        var directed = new Dictionary<(Int3, Int3), int>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Edges are compared by position, not by index, because vertices at one position may
            // be repeated with different normals, as at the sharp edges of a box.
            var a = Int3.Of(v[idx[t]]);
            var b = Int3.Of(v[idx[t + 1]]);
            var c = Int3.Of(v[idx[t + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                // An edge whose ends weld to one point is left out: as (p, p) it would be its own
                // reverse and prove nothing about a neighbour.
                if (e.Item1.Equals(e.Item2)) continue;
                directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var (edge, count) in directed)
        {
            // Two uses in one direction mean a doubled face, or two neighbours wound in opposite
            // senses.
            Assert.True(count == 1, $"{name}: edge {edge} used {count} times in one direction");
            Assert.True(directed.ContainsKey((edge.Item2, edge.Item1)), $"{name}: edge {edge} has no neighbour (hole or crack)");
        }

        // Each face points the way its vertex normals do, and the enclosed volume is positive (outward winding).
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product follows the index order, so it flips with the winding. The strict
            // comparison below also rejects a triangle without area, whose cross product is zero.
            var cross = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(cross, n) > 0, $"{name}: triangle {t / 3} faces against its normals");
        }
        // Flipping both the winding and the normals would pass all the checks above; only the sign
        // of the volume reveals it.
        Assert.True(Volume(mesh) > 0, $"{name}: inside out");
    }

    /// <summary>
    /// A rounded box is the set of points within r of a smaller inner box, which gives an exact
    /// test for position, normal and volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f)]
    [InlineData(2f, 0.5f, 1f, 0.1f)]
    public void RoundedBoxLiesOnItsSurfaceAndEnclosesItsVolume(float x, float y, float z, float r)
    {
        var size = new Vector3(x, y, z);
        var mesh = MeshBuilder.RoundedBox(size, r, 6);
        // Half extents of the inner box: size (2, 0.5, 1) with r = 0.1 gives (0.9, 0.15, 0.4).
        var inner = size * 0.5f - new Vector3(r);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            // Clamping yields the inner box's nearest point to p, so p - c has length r and points
            // along the surface normal.
            var c = Vector3.Clamp(p, -inner, inner);
            Assert.Equal(r, (p - c).Length(), 3);
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(p - c)) > 0.999f, "normal is not the surface direction");
        }
        Assert.Equal(-size * 0.5f, mesh.Bounds.Min);
        Assert.Equal(size * 0.5f, mesh.Bounds.Max);
        var a = inner * 2;
        // Inner box, six face slabs, twelve quarter cylinders that join into one full cylinder per
        // axis, and eight corner pieces that form one sphere. For the unit cube with r = 0.2:
        // 0.216 + 0.432 + 0.226 + 0.034 = 0.908.
        var exact = a.X * a.Y * a.Z + 2 * r * (a.X * a.Y + a.Y * a.Z + a.Z * a.X) + MathF.PI * r * r * (a.X + a.Y + a.Z) + 4f / 3f * MathF.PI * r * r * r;
        // Flat facets between points on a convex surface cut inside it, so the mesh may fall short
        // of the exact volume; the tiny excess allows for float rounding.
        Assert.InRange(Volume(mesh), exact * 0.98f, exact * 1.0001f);
    }

    [Fact]
    public void BoxVolumeAndBoundsAreExact()
    {
        var mesh = MeshBuilder.Box(new Vector3(1, 2, 3));
        Assert.Equal(6f, Volume(mesh), 4);
        Assert.Equal(new Vector3(-0.5f, -1, -1.5f), mesh.Bounds.Min);
    }

    [Theory]
    [InlineData("single", -0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData("L", -0.5f, -0.5f, 1.5f, 1.5f)]
    [InlineData("ring", -0.5f, -0.5f, 2.5f, 2.5f)]
    public void CellBlockCoversItsCellsFromFloorToHeight(string shape, float minX, float minZ, float maxX, float maxZ)
    {
        var cells = shape switch { "single" => Single, "L" => ElShape, _ => Ring };
        var mesh = MeshBuilder.CellBlock(cells, 0.6f, 0.15f);
        Assert.Equal(new Vector3(minX, 0, minZ), mesh.Bounds.Min);
        Assert.Equal(maxX, mesh.Bounds.Max.X, 5);
        Assert.Equal(0.6f, mesh.Bounds.Max.Y, 5);
        Assert.Equal(maxZ, mesh.Bounds.Max.Z, 5);

        // Rounding only trims a little off the full prism of the cells.
        var prism = cells.Length * 0.6f;
        // For the L, three cells of height 0.6 give 1.8, so the volume must lie between 1.62 and
        // 1.8.
        Assert.InRange(Volume(mesh), prism * 0.9f, prism);
    }

    [Fact]
    public void NeighbouringCellsShareNoWallAndNoBevel()
    {
        var single = MeshBuilder.CellBlock(Single, 0.6f, 0.15f);
        var domino = MeshBuilder.CellBlock(Domino, 0.6f, 0.15f);
        // Nothing stands in the plane x = 0.5 between the two cells except points of the outer walls' edges.
        for (var t = 0; t < domino.Indices.Length; t += 3)
        {
            // A triangle lies in the seam plane only if all three corners do; one or two corners
            // there are normal for faces that end at the seam.
            var onSeam = Enumerable.Range(0, 3).All(k => MathF.Abs(domino.Vertices[domino.Indices[t + k]].X - 0.5f) < 1e-5f);
            Assert.False(onSeam, $"triangle {t / 3} lies in the seam between the cells");
        }
        // The top is flat at full height across the seam.
        var seamTop = domino.Vertices.Where(p => MathF.Abs(p.X - 0.5f) < 1e-5f && MathF.Abs(p.Z) < 0.4f).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(seamTop);
        Assert.All(seamTop, p => Assert.True(p.Y is < 1e-5f or > 0.6f - 1e-5f, $"seam vertex at height {p.Y}"));
        // Without the two bevels of the seam, a domino holds more than two single blocks.
        Assert.True(Volume(domino) > 2 * Volume(single) + 0.01f);
    }

    [Fact]
    public void OpenBottomLeavesOnlyTheUnderside()
    {
        var closed = MeshBuilder.CellBlock(ElShape, 0.6f, 0.15f);
        var open = MeshBuilder.CellBlock(ElShape, 0.6f, 0.15f, bottom: false);
        // Counts triangles whose three vertex normals all point almost straight down.
        var down = Enumerable.Range(0, open.Indices.Length / 3).Count(t => Enumerable.Range(0, 3).All(k => open.Normals[open.Indices[t * 3 + k]].Y < -0.99f));
        Assert.Equal(0, down);
        Assert.True(open.Indices.Length < closed.Indices.Length);
        // The walls still reach the floor, so dropping the underside leaves the bounds unchanged.
        Assert.Equal(closed.Bounds, open.Bounds);
    }

    [Fact]
    public void InnerCornerFilletMeetsTheFloorLevelOfTheBevelAtTheCorner()
    {
        var mesh = MeshBuilder.CellBlock(ElShape, 0.6f, 0.15f, 4);
        // The inner corner of the L is the vertical line x = z = 0.5; on top it dips to the bevel's lower edge.
        var corner = mesh.Vertices.Where(p => MathF.Abs(p.X - 0.5f) < 1e-5f && MathF.Abs(p.Z - 0.5f) < 1e-5f).Select(p => p.Y).ToList();
        // Height 0.6 less the bevel radius 0.15 is 0.45.
        Assert.Contains(corner, y => MathF.Abs(y - 0.45f) < 1e-4f);
        Assert.DoesNotContain(corner, y => y > 0.45f + 1e-4f);
    }

    [Fact]
    public void FlatShapesFaceTheirSide()
    {
        var plane = MeshBuilder.Plane(new Vector2(4, 2), 4, 2);
        // Four by two segments need 5 * 3 = 15 grid vertices.
        Assert.Equal(15, plane.Vertices.Length);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(Vector3.Cross(plane.Vertices[plane.Indices[1]] - plane.Vertices[plane.Indices[0]], plane.Vertices[plane.Indices[2]] - plane.Vertices[plane.Indices[0]]).Y > 0);
        Assert.Equal(new Vector3(-2, 0, -1), plane.Bounds.Min);

        var quad = MeshBuilder.Quad(new Vector2(2, 1));
        // The quad's first triangle faces -Z.
        Assert.True(Vector3.Cross(quad.Vertices[quad.Indices[1]] - quad.Vertices[quad.Indices[0]], quad.Vertices[quad.Indices[2]] - quad.Vertices[quad.Indices[0]]).Z < 0);
    }

    [Fact]
    public void ArrowPointsAlongForward()
    {
        var mesh = MeshBuilder.Arrow(length: 1f, headWidth: 0.8f);
        var tip = mesh.Vertices.MaxBy(p => p.Z);
        Assert.Equal(0f, tip.X, 5);
        // The arrow is centred along Z, so a length of 1 puts the tip at 0.5.
        Assert.Equal(0.5f, tip.Z, 5);
        Assert.Equal(-0.4f, mesh.Bounds.Min.X, 5);
    }

    [Fact]
    public void CombinePlacesPartsAndKeepsThemOutwardEvenWhenMirrored()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Matrices apply left to right: the second box is mirrored about the origin, then moved to
        // x = -2. Mirroring reverses the winding, so unless Combine restores it that box counts as
        // -1 and the total volume is 0, not 2.
        var combined = MeshBuilder.Combine(new[]
        {
            (box, Matrix4x4.CreateTranslation(2, 0, 0)),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0)),
        });
        Assert.Equal(2 * box.Indices.Length, combined.Indices.Length);
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), combined.Bounds.Min);
        Assert.Equal(2f, Volume(combined), 4);
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle. On a closed
    /// mesh the parts outside cancel, so the position of the origin doesn't matter; outward winding
    /// gives a positive sum and inward winding a negative one.
    /// </summary>
    private static float Volume(Mesh mesh)
    {
        double vol = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            vol += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)vol;
    }

    /// <summary>
    /// Position rounded to steps of 0.0001, so 0.45 becomes 4500. Record equality makes it usable
    /// as a dictionary key, and rounding hides small float differences between vertices computed in
    /// separate ways.
    /// </summary>
    private readonly record struct Int3(int X, int Y, int Z)
    {
        public static Int3 Of(Vector3 p) => new((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }
}
