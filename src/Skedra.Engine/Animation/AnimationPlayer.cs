using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Animation;

/// <summary>
/// Plays named clips on its object, advanced every Update by game time (or real time with
/// <see cref="UseUnscaledTime"/>). Track properties resolve to a setter bound with <see cref="Bind"/>, or else to a
/// built-in one: "position.x/y/z", "rotation.x/y/z" (local Euler degrees), "scale" (uniform) and "scale.x/y/z",
/// "anchoredPosition.x/y" and "sizeDelta.x/y" of a RectTransform, "alpha" (the CanvasGroup's, else the
/// Graphic's colour alpha), "fill" (an Image's fill amount). Each event fires once each time play passes its
/// time: an advance covers the times after the previous one up to and including the new one.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<float>> bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<float>?> resolved = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;
    // Events at or before this time have fired in the current pass; −∞ so that events at 0 fire on the first advance.
    private float firedUpTo = float.NegativeInfinity;
    private int playToken;

    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Clip started when the component starts, if set.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>Announces every event's name as it fires.</summary>
    public Notification<string> EventFired { get; } = new();
    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public Notification<string> Finished { get; } = new();

    public AnimationClip? CurrentClip => current;
    private bool playing;
    public bool IsPlaying() => playing;
    public bool IsPlaying(string name) => playing && current?.Name == name;
    public float Time => time;

    /// <summary>Time as a fraction of the clip's length (past 1 never: loops wrap). Setting it jumps without firing events.</summary>
    public float NormalizedTime
    {
        get => current == null || current.Length <= 0f ? 0f : time / current.Length;
        set
        {
            if (current == null) return;
            time = Mathx.Clamp01(value) * current.Length;
            firedUpTo = time;
            Sample(current, time);
        }
    }

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Drives a property name through a setter of the game's own (overrides a built-in of the same name).</summary>
    public AnimationPlayer Bind(string property, Action<float> setter)
    {
        bindings[property] = setter;
        resolved.Remove(property);
        return this;
    }

    /// <summary>Starts the named clip from its beginning and shows its first frame. Logs and returns false for an unknown name.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Error($"AnimationPlayer on '{Name}': clip '{name}' not found.");
            return false;
        }
        playToken++;
        current = clip;
        time = 0f;
        firedUpTo = float.NegativeInfinity;
        playing = true;
        Sample(clip, 0f);
        return true;
    }

    /// <summary>A state change asked for by name: plays the clip of that name (our clips stand for the states).</summary>
    public bool SetTrigger(string name) => Play(name);

    /// <summary>Stops where it is: properties keep their current values and no further events fire.</summary>
    public void Stop()
    {
        playToken++;
        playing = false;
    }

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(PlayOnStart) && !playing) Play(PlayOnStart);
    }

    protected internal override void Update()
    {
        if (!playing) return;
        var t = SceneObject.host.Time;
        Advance((UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime) * MathF.Max(0f, Speed));
    }

    /// <summary>Moves play on by the given seconds of clip time, firing the events passed.</summary>
    public void Advance(float seconds)
    {
        if (!playing || current == null || seconds < 0f || float.IsNaN(seconds)) return;
        var clip = current;
        var token = playToken;
        var length = clip.Length;
        var target = time + seconds;
        // Bounded, so that a huge step on a short looping clip cannot spin.
        for (var pass = 0; pass < 1000; pass++)
        {
            if (target < length)
            {
                time = target;
                if (!FireEvents(clip, time, includeEnd: false, token)) return;
                Sample(clip, time);
                return;
            }
            time = length;
            Sample(clip, length);
            if (!FireEvents(clip, length, includeEnd: true, token)) return;
            if (!clip.Loop || length <= 0f)
            {
                playing = false;
                Finished.Raise(clip.Name);
                return;
            }
            target -= length;
            time = 0f;
            firedUpTo = float.NegativeInfinity;
        }
        time = target % length;
        firedUpTo = time;
        Sample(clip, time);
    }

    // Fires the events after firedUpTo up to and including upTo; false when a callback started or stopped a clip.
    private bool FireEvents(AnimationClip clip, float upTo, bool includeEnd, int token)
    {
        var from = firedUpTo;
        firedUpTo = upTo;
        foreach (var e in clip.Events)
        {
            var at = e.AtEnd ? clip.Length : e.Time;
            if (e.AtEnd && !includeEnd) continue;
            if (at <= from || at > upTo) continue;
            e.Callback?.Invoke();
            if (token != playToken) return false;
            EventFired.Raise(e.Name);
            if (token != playToken) return false;
        }
        return true;
    }

    private void Sample(AnimationClip clip, float at)
    {
        foreach (var track in clip.Tracks)
            Setter(track.Property)?.Invoke(track.Curve.Evaluate(at));
    }

    private Action<float>? Setter(string property)
    {
        if (resolved.TryGetValue(property, out var known)) return known;
        var setter = bindings.GetValueOrDefault(property) ?? BuiltIn(property);
        if (setter == null) Log.Error($"AnimationPlayer on '{Name}': nothing drives property '{property}'.");
        resolved[property] = setter;
        return setter;
    }

    private Action<float>? BuiltIn(string property)
    {
        var tr = Transform;
        switch (property)
        {
            case "position.x": return v => tr.LocalPosition = tr.LocalPosition with { X = v };
            case "position.y": return v => tr.LocalPosition = tr.LocalPosition with { Y = v };
            case "position.z": return v => tr.LocalPosition = tr.LocalPosition with { Z = v };
            case "rotation.x": return v => tr.LocalEulerAngles = tr.LocalEulerAngles with { X = v };
            case "rotation.y": return v => tr.LocalEulerAngles = tr.LocalEulerAngles with { Y = v };
            case "rotation.z": return v => tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = v };
            case "scale": return v => tr.LocalScale = new Vector3(v, v, v);
            case "scale.x": return v => tr.LocalScale = tr.LocalScale with { X = v };
            case "scale.y": return v => tr.LocalScale = tr.LocalScale with { Y = v };
            case "scale.z": return v => tr.LocalScale = tr.LocalScale with { Z = v };
        }
        if (property.StartsWith("anchoredPosition.", StringComparison.Ordinal) || property.StartsWith("sizeDelta.", StringComparison.Ordinal))
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null) return null;
            return property switch
            {
                "anchoredPosition.x" => v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v },
                "anchoredPosition.y" => v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v },
                "sizeDelta.x" => v => rt.SizeDelta = rt.SizeDelta with { X = v },
                "sizeDelta.y" => v => rt.SizeDelta = rt.SizeDelta with { Y = v },
                _ => null,
            };
        }
        if (property == "alpha")
        {
            if (GetComponent<CanvasGroup>() is { } group) return v => group.Alpha = v;
            if (GetComponent<Graphic>() is { } g) return v => g.Color = g.Color with { A = v };
            return null;
        }
        if (property == "fill" && GetComponent<Image>() is { } image) return v => image.FillAmount = v;
        return null;
    }
}
