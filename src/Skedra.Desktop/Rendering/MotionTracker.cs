using System.Runtime.CompilerServices;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// Tells the renderers that move from those that stand still. A renderer moves while it changes (placement, mesh,
/// tint, colour, clip plane) and for <see cref="SettleFrames"/> frames after, and always while it is clipped (a block
/// leaving through a gate). What stands still is drawn once into the kept picture; what moves is drawn each frame.
/// </summary>
internal sealed class MotionTracker
{
    public const int SettleFrames = 30;

    private sealed class Track
    {
        public int Signature;
        public int LastChange;
        public int LastSeen;
    }

    private readonly Dictionary<MeshRenderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> moving = new();
    private int frame;

    /// <summary>The renderers moving this frame, as of <see cref="Update"/>: what the moving layer walks instead of every renderer.</summary>
    public IReadOnlyList<MeshRenderer> Moving => moving;
    public int MovingCount => moving.Count;

    /// <summary>The still renderers' signatures combined, as of <see cref="Update"/>: what the kept picture is drawn from.</summary>
    public int StillHash { get; private set; }

    /// <summary>Notes this frame's changes; one walk over the renderers serves the motion and the still picture's signature.</summary>
    public void Update()
    {
        frame++;
        moving.Clear();
        var still = new HashCode();
        foreach (var r in new Each<MeshRenderer>(MeshRenderer.All))
        {
            var sig = Signature(r);
            if (!tracks.TryGetValue(r, out var t))
            {
                // New renderers (a level being built) join the still picture at once; it is drawn afresh for them anyway.
                tracks[r] = t = new Track { Signature = sig, LastChange = frame - SettleFrames - 1 };
            }
            else if (t.Signature != sig)
            {
                t.Signature = sig;
                t.LastChange = frame;
            }
            t.LastSeen = frame;
            if (r.Properties.GetFloat("_ClippingEnabled") > 0.5f || frame - t.LastChange <= SettleFrames) moving.Add(r);
            else still.Add(WorldLayers.StillSignature(r));
        }
        StillHash = still.ToHashCode();
        if (frame % 300 != 0) return;
        // Removing while walking the dictionary is allowed, and needs no list that grows with a board's renderers.
        foreach (var (r, t) in tracks) if (frame - t.LastSeen > 300) tracks.Remove(r);
    }

    public bool IsMoving(MeshRenderer r)
    {
        if (r.Properties.GetFloat("_ClippingEnabled") > 0.5f) return true;
        return tracks.TryGetValue(r, out var t) && frame - t.LastChange <= SettleFrames;
    }

    private static int Signature(MeshRenderer r)
    {
        var h = new HashCode();
        h.Add(r.Transform.Version);
        h.Add(RuntimeHelpers.GetHashCode(r.Mesh));
        h.Add(r.Mesh?.Version ?? 0);
        h.Add(r.Tint);
        h.Add(r.Material?.Color ?? default);
        h.Add(r.Properties.GetVector("_ClipPlanePosition"));
        return h.ToHashCode();
    }
}
