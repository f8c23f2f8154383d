using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Plays clips on its object: one main clip (once or looping) and any number of one-shots over it. The
/// engine keeps the play position itself, advanced every frame by real time (or game time, see
/// <see cref="UseGameTime"/>) times the pitch, so headless code sees a clip end exactly as a player would
/// hear it. The backend is told about every change. Disabling the object stops the source.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool playing;
    private bool paused;
    private float position;
    private float startAt;
    private int startedFrame = -1;
    private readonly List<OneShot> oneShots = new(4);
    // What the backend was last told, so it only hears about changes.
    private float sentVolume = -1f;
    private float sentPitch = -1f;
    private bool backendPaused;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (playing) StopMain();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value); PushVolume(); }
    }

    /// <summary>Playback speed factor, 0..3; 0 holds the position.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = float.IsNaN(value) ? 1f : Mathx.Clamp(value, 0f, 3f); PushPitch(); }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (playing) Audio.Backend.SetLooping(this, loop);
        }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolume(); }
    }

    /// <summary>Play the clip when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Marks background music: a backend may stream it and route it apart from sound effects.</summary>
    public bool IsMusic { get; set; }

    /// <summary>
    /// When set, the position follows game time and the backend plays at pitch × time scale, so the source
    /// pauses with the game at time scale 0. Otherwise it follows real time, like any sound.
    /// </summary>
    public bool UseGameTime { get; set; }

    /// <summary>0 = flat (no distance fade), 1 = fully positioned at this object.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    /// <summary>Stereo spread in degrees, for backends that pan.</summary>
    public float Spread { get; set; }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    /// <summary>Volume factor over distance / <see cref="MaxDistance"/> for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? RolloffCurve { get; set; }

    /// <summary>Handle the backend attaches (its voices); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True while the main clip or any one-shot is playing (a paused source is not playing).</summary>
    public bool IsPlaying => !paused && (playing || oneShots.Count > 0);
    public bool IsPaused => paused;

    /// <summary>Position of the main clip in seconds; setting it while playing seeks, before a play it sets where the play starts.</summary>
    public float Time
    {
        get => position;
        set
        {
            var length = clip?.Length ?? 0f;
            position = Mathx.Clamp(float.IsNaN(value) ? 0f : value, 0f, length);
            if (playing) Audio.Backend.Seek(this, position);
            else startAt = position;
        }
    }

    /// <summary>The volume the backend gets: volume, mute and distance to the listener applied.</summary>
    public float OutputVolume => mute ? 0f : volume * DistanceGain();

    /// <summary>Plays the clip from the start, or from where <see cref="Time"/> was set since it last played (restarting it when it plays already).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Name}': no clip to play.");
            return;
        }
        playing = true;
        paused = false;
        position = Mathx.Clamp(startAt, 0f, clip.Length);
        startAt = 0f;
        startedFrame = EngineHost.Current.Time.FrameCount;
        sentVolume = OutputVolume;
        sentPitch = OutputPitch();
        backendPaused = false;
        Audio.Backend.Play(this, clip, position, sentVolume, sentPitch, loop);
        if (sentPitch == 0f) PausePlayback();
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times the scale; it does not change <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShotClip == null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip.");
            return;
        }
        oneShots.Add(new OneShot(oneShotClip.Length, EngineHost.Current.Time.FrameCount));
        Audio.Backend.PlayOneShot(this, oneShotClip, Mathx.Clamp01(volumeScale), OutputVolume, OutputPitch());
    }

    /// <summary>Stops the main clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        var wasActive = playing || oneShots.Count > 0 || paused;
        playing = false;
        paused = false;
        position = 0f;
        startAt = 0f;
        oneShots.Clear();
        backendPaused = false;
        if (wasActive) Audio.Backend.Stop(this);
    }

    public void Pause()
    {
        if (paused || (!playing && oneShots.Count == 0)) return;
        paused = true;
        PausePlayback();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (OutputPitch() > 0f) ResumePlayback();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Audio.Backend.Release(this);

    protected internal override void Update()
    {
        if (!playing && oneShots.Count == 0) return;
        PushVolume();
        PushPitch();
        if (paused) return;

        var t = EngineHost.Current.Time;
        var advance = (UseGameTime ? t.FrameDeltaTime : t.UnscaledDeltaTime) * pitch;
        var frame = t.FrameCount;

        if (playing && frame != startedFrame)
        {
            position += advance;
            var length = clip!.Length;
            if (position >= length)
            {
                if (loop && length > 0f) position %= length;
                else StopMain();
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (shot.StartedFrame == frame) continue; // it started during this frame's updates
            shot.Remaining -= advance;
            if (shot.Remaining > 0f) { oneShots[i] = shot; continue; }
            oneShots[i] = oneShots[^1];
            oneShots.RemoveAt(oneShots.Count - 1);
        }
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy || !Enabled)
        {
            Log.Warning($"AudioSource on '{Name}': {what} ignored, the source is disabled.");
            return false;
        }
        return true;
    }

    /// <summary>The main clip ended or was replaced: the engine stops counting; the backend's voice ends on its own.</summary>
    private void StopMain()
    {
        playing = false;
        position = 0f;
        if (oneShots.Count == 0) paused = false;
    }

    private float OutputPitch()
    {
        if (!UseGameTime) return pitch;
        return pitch * EngineHost.Current.Time.TimeScale;
    }

    private void PushVolume()
    {
        if (!playing && oneShots.Count == 0) return;
        var v = OutputVolume;
        if (MathF.Abs(v - sentVolume) < 1e-4f) return;
        sentVolume = v;
        Audio.Backend.SetVolume(this, v);
    }

    private void PushPitch()
    {
        if (!playing && oneShots.Count == 0) return;
        var p = OutputPitch();
        if (p == 0f)
        {
            PausePlayback();
            return;
        }
        if (MathF.Abs(p - sentPitch) >= 1e-4f)
        {
            sentPitch = p;
            Audio.Backend.SetPitch(this, p);
        }
        if (!paused) ResumePlayback();
    }

    private void PausePlayback()
    {
        if (backendPaused) return;
        backendPaused = true;
        Audio.Backend.Pause(this);
    }

    private void ResumePlayback()
    {
        if (!backendPaused) return;
        backendPaused = false;
        Audio.Backend.Resume(this);
    }

    private float DistanceGain()
    {
        if (SpatialBlend <= 0f || IsDestroyed) return 1f;
        var listener = AudioListener.Current;
        if (listener == null) return 1f;
        var distance = Vector3.Distance(listener.Transform.Position, Transform.Position);
        var min = MathF.Max(1e-3f, MinDistance);
        var max = MathF.Max(min, MaxDistance);
        var gain = RolloffMode switch
        {
            AudioRolloffMode.Linear => distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min),
            AudioRolloffMode.Custom => RolloffCurve == null ? 1f : Mathx.Clamp01(RolloffCurve.Evaluate(distance / max)),
            _ => min / Mathx.Clamp(distance, min, max),
        };
        return Mathx.LerpUnclamped(1f, gain, Mathx.Clamp01(SpatialBlend));
    }

    private struct OneShot(float remaining, int startedFrame)
    {
        public float Remaining = remaining;
        public readonly int StartedFrame = startedFrame;
    }
}
