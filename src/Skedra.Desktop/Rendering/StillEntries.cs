using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// What the kept still picture was drawn from, renderer by renderer: each one's signature and the picture rectangle
/// it (and its shadow) covered. Compared with what stands still now, it tells where the picture changed, so a block
/// that starts to move, settles or leaves redraws only its own rectangles instead of the whole picture.
/// </summary>
internal sealed class StillEntries
{
    public readonly record struct Entry(int Signature, WorldLayers.RectInt? Bounds);

    private Dictionary<MeshRenderer, Entry> drawn = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, Entry> next = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts the list of what stands still now.</summary>
    public void Begin() => next.Clear();

    public void Add(MeshRenderer r, int signature, WorldLayers.RectInt? bounds) => next[r] = new Entry(signature, bounds);

    /// <summary>
    /// The rectangle holding every change between what was drawn and what stands still now: the old and new
    /// rectangles of each renderer added, removed or changed. Null when nothing changed.
    /// </summary>
    public WorldLayers.RectInt? Changed()
    {
        WorldLayers.RectInt? dirty = null;
        void Include(WorldLayers.RectInt? r)
        {
            if (r is { } v) dirty = dirty is { } d ? d.Union(v) : v;
        }
        foreach (var (r, now) in next)
        {
            if (drawn.TryGetValue(r, out var was) && was == now) continue;
            Include(now.Bounds);
            if (drawn.TryGetValue(r, out was)) Include(was.Bounds);
        }
        foreach (var (r, was) in drawn) if (!next.ContainsKey(r)) Include(was.Bounds);
        return dirty;
    }

    /// <summary>What stands still now has been drawn: it is the picture's new record.</summary>
    public void Commit() => (drawn, next) = (next, drawn);

    /// <summary>Forgets the record (the picture is gone or drawn whole elsewhere).</summary>
    public void Clear() => drawn.Clear();
}
