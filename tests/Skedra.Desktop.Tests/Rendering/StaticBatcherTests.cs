/*
 * Checks how StaticBatcher merges still renderers into shared world-space meshes, and what happens
 * when one moves, changes colour or has another surface. The Frame helper plays one frame of the
 * caller's part: it sorts renderers by Eligible, passes the candidates to Update, and ends with a
 * list of those to be drawn alone. The batcher remembers renderers from frame to frame, so a test
 * calls Frame repeatedly on one instance and compares chunk versions, sizes and arrays.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// All blocks share this mesh, so expected batch sizes are plain multiples of its vertex and
    /// index counts.
    /// </summary>
    private static readonly Mesh Cell = MeshBuilder.CellBlock(new[] { (0, 0) }, 0.6f, 0.15f, 2);

    private static MeshRenderer Block(float x, Color color, Material? material = null)
    {
        var r = new SceneObject($"block {x}").AddComponent<MeshRenderer>();
        r.Transform.Position = new Vector3(x, 0, 0);
        r.Mesh = Cell;
        // Each block gets its own Material unless one is passed in, so blocks that merge do so by
        // equal surface settings, not by sharing a material object.
        r.Material = material ?? new Material { Color = color, Smoothness = 0.6f };
        return r;
    }

    private static (List<MeshRenderer> Singles, StaticBatcher Batcher) Frame(StaticBatcher batcher, IEnumerable<MeshRenderer> all)
    {
        var singles = new List<MeshRenderer>();
        var candidates = all.Where(StaticBatcher.Eligible).ToList();
        singles.AddRange(all.Where(r => !StaticBatcher.Eligible(r)));
        // Update may add to singles: a candidate that has just moved is eligible, yet comes back
        // here to be drawn alone.
        batcher.Update(candidates, singles);
        return (singles, batcher);
    }

    [Fact]
    public void StillRenderersMergeIntoOneWorldSpaceMeshWithTheirColours()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var blocks = new[] { Block(0, Color.Red), Block(2, Color.Blue), Block(4, Color.Green) };
        var batcher = new StaticBatcher();
        var (singles, _) = Frame(batcher, blocks);

        Assert.Empty(singles);
        var batch = Assert.Single(batcher.Active);
        var chunk = Assert.Single(batch.Chunks);
        Assert.Equal(3 * Cell.Vertices.Length, chunk.Vertices.Length);
        Assert.Equal(3 * Cell.Indices.Length, chunk.Indices.Length);
        // Placed in the world: the third block's vertices sit around x = 4, in its colour.
        var third = 2 * Cell.Vertices.Length;
        Assert.InRange(chunk.Vertices[third].X, 3.4f, 4.6f);
        Assert.Equal(Color.Green, chunk.Colors![third]);
    }

    [Fact]
    public void AMovedRendererIsDrawnAloneUntilItSettlesAndTheBatchFollowsChanges()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var a = Block(0, Color.Red);
        var b = Block(2, Color.Blue);
        var c = Block(4, Color.Green);
        var all = new[] { a, b, c };
        var batcher = new StaticBatcher();
        Frame(batcher, all);
        var chunk = batcher.Active[0].Chunks[0];
        // The number is saved because the same chunk object can be updated in place, which leaves
        // nothing older to compare with.
        var version = chunk.Version;

        // A drag: b moves, leaves the batch and is drawn on its own.
        b.Transform.Position = new Vector3(2, 0, 1);
        var (singles, _) = Frame(batcher, all);
        Assert.Equal(new[] { b }, singles);
        Assert.True(chunk.Version > version, "the batch still holds the moved block");
        // One of three leaving shrinks the arrays to two cells, whereas one of eight leaving keeps
        // them at full length.
        Assert.Equal(2 * Cell.Vertices.Length, batcher.Active[0].Chunks[0].Vertices.Length);

        // Still for long enough, it rejoins at its new place.
        for (var i = 0; i <= StaticBatcher.SettleFrames; i++) (singles, _) = Frame(batcher, all);
        // The loop above ran SettleFrames + 1 frames without a change, and b has left the singles
        // only by its end.
        Assert.Empty(singles);
        var merged = batcher.Active[0].Chunks[0];
        Assert.Equal(3 * Cell.Vertices.Length, merged.Vertices.Length);
        // Only b stands at z = 1, so a vertex beyond 1.4 shows that it was merged at its new
        // place.
        Assert.Contains(merged.Vertices, p => p.Z > 1.4f);

        // A colour change alone rebuilds the batch too.
        version = merged.Version;
        a.Tint = new Color(0.5f, 0.5f, 0.5f);
        Frame(batcher, all);
        Assert.True(merged.Version > version);
        // The vertex colour is the material's colour times the tint, so red under a half-grey tint
        // is stored as that product.
        Assert.Contains(merged.Colors!, col => col == Color.Red * new Color(0.5f, 0.5f, 0.5f));
    }

    [Fact]
    public void ClippedTransparentAndDifferentSurfacesAreKeptApart()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var plain = new[] { Block(0, Color.Red), Block(1, Color.Red) };
        var clipped = Block(2, Color.Red);
        // Clipping is set on the renderer and not on its material, so eligibility has to be judged
        // for each renderer.
        clipped.SetFloat("_ClippingEnabled", 1f);
        var glass = Block(3, Color.Red, new Material { Blend = BlendMode.Transparent });
        var glossy = new[] { Block(4, Color.Red, new Material { Smoothness = 1f }), Block(5, Color.Red, new Material { Smoothness = 1f }) };
        Assert.False(StaticBatcher.Eligible(clipped));
        Assert.False(StaticBatcher.Eligible(glass));

        var batcher = new StaticBatcher();
        var (singles, _) = Frame(batcher, plain.Concat(glossy).Append(clipped));
        Assert.Equal(new[] { clipped }, singles);
        // One batch has smoothness 0.6 and the other 1, with two blocks in each.
        Assert.Equal(2, batcher.Active.Count);
        Assert.All(batcher.Active, b => Assert.Equal(2 * Cell.Vertices.Length, b.Chunks[0].Vertices.Length));
    }
    [Fact]
    public void ABlockLeavingABigBatchKeepsItsArraysAndDrawsOnlyTheOthers()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var blocks = Enumerable.Range(0, 8).Select(i => Block(i * 2, Color.Red)).ToArray();
        var batcher = new StaticBatcher();
        Frame(batcher, blocks);
        var chunk = batcher.Active[0].Chunks[0];
        // These are references, not copies, so the checks below prove that the very same arrays
        // are still in use.
        var arrays = (chunk.Vertices, chunk.Indices);

        // The last block starts to move: seven of eight stay in the batch.
        blocks[7].Transform.Position += Vector3.UnitZ;
        Frame(batcher, blocks);
        Assert.Same(arrays.Vertices, chunk.Vertices);
        Assert.Same(arrays.Indices, chunk.Indices);
        // The triangles drawn are exactly the seven blocks' (the rest are empty), and nothing is left near the eighth.
        var drawn = Enumerable.Range(0, chunk.Indices.Length / 3)
            .Select(t => (chunk.Indices[3 * t], chunk.Indices[3 * t + 1], chunk.Indices[3 * t + 2]))
            .Where(t => t.Item1 != t.Item2 || t.Item2 != t.Item3).ToList();
        // The removed block's triangles stay in the index array with three equal indices, so they
        // cover no area; the filter above drops them before counting.
        Assert.Equal(7 * Cell.Indices.Length / 3, drawn.Count);
        // Blocks stand at x = 0, 2, 4 and so on: the seventh is at 12 and the eighth at 14, so 13
        // divides them.
        Assert.All(drawn, t => Assert.True(chunk.Vertices[t.Item1].X < 13f));
        Assert.InRange(chunk.Bounds.Max.X, 12f, 13f); // the bounds (and so the shadow's region) are the seven's
    }
}
