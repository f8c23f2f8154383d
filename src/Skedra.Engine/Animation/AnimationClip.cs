namespace Skedra.Engine.Animation;

/// <summary>A float curve driving one named property (see <see cref="AnimationPlayer"/> for the built-in names).</summary>
public sealed record AnimationTrack(string Property, AnimationCurve Curve);

/// <summary>A moment of a clip: a name the player announces and an optional callback. <see cref="AtEnd"/> events fire at the clip's end, whatever its length.</summary>
public sealed record AnimationEvent(float Time, string Name, Action? Callback = null, bool AtEnd = false);

/// <summary>
/// A named animation: key-framed float tracks on named properties, and events at given times. Its length is
/// the last key or event time unless set. A looping clip starts over at its end, firing its events on every pass.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>Events in time order (end events last).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public float Length
    {
        get
        {
            if (length is { } l) return l;
            var max = 0f;
            foreach (var t in tracks)
                if (t.Curve.Keys.Count > 0) max = MathF.Max(max, t.Curve.Keys[^1].Time);
            foreach (var e in events)
                if (!e.AtEnd) max = MathF.Max(max, e.Time);
            return max;
        }
        set => length = MathF.Max(0f, value);
    }

    public AnimationClip AddTrack(string property, AnimationCurve curve)
    {
        tracks.Add(new AnimationTrack(property, curve));
        return this;
    }

    public AnimationClip AddEvent(float time, string name, Action? callback = null)
    {
        Insert(new AnimationEvent(MathF.Max(0f, time), name, callback));
        return this;
    }

    /// <summary>An event at the end of the clip (for a looping clip, at the end of every pass).</summary>
    public AnimationClip AddEndEvent(string name = "End", Action? callback = null)
    {
        Insert(new AnimationEvent(float.PositiveInfinity, name, callback, AtEnd: true));
        return this;
    }

    private void Insert(AnimationEvent e)
    {
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
    }
}
