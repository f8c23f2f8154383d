/*
 * Turns the engine's per-source audio calls into raylib sounds and keeps two caches: loaded sounds
 * by clip, held until Dispose, and a Voice by source, made on the first play and dropped by
 * Release. Play and PlayOneShot create aliases, the control methods act only on a source that
 * already has a voice, and Update must run each frame because raylib neither loops these sounds
 * nor frees finished aliases.
 */
using Raylib_cs;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// Plays the engine's sources through raylib. Each clip becomes one sound; each source plays through its own
/// alias of it (so sources do not cut each other off), one-shots through short-lived aliases. Without an audio
/// device this is logged once and every call does nothing.
/// Limits: raylib sounds cannot start mid-clip, so a start or seek past 0 restarts the clip; loops restart when
/// they end (checked once per frame).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        /// <summary>
        /// The alias of the current clip, owned by this voice. FrameCount 0 (the default value)
        /// means none was loaded yet; a finished or stopped alias stays loaded until the next Play,
        /// Release or Dispose.
        /// </summary>
        public Sound Sound;
        public bool Loop;
        public bool Paused;
        public float Volume = 1f, Pitch = 1f;
        /// <summary>
        /// Scale is kept beside each alias so that SetVolume can reapply it.
        /// </summary>
        public readonly List<(Sound Sound, float Scale)> OneShots = new();
    }

    private readonly bool ready;
    /// <summary>
    /// Keys compare by identity, so two clip objects with equal samples are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("Audio: no audio device; the game plays silently.");
    }

    public bool IsReady => ready;

    private unsafe Sound ClipSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        var pcm = clip.ToPcm16();
        fixed (short* p = pcm)
        {
            // The samples are pinned only for this block; that is enough because LoadSoundFromWave
            // copies them into raylib's own buffer.
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = s;
        return s;
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) voices[source] = v = new Voice();
        return v;
    }

    public void Play(AudioSource source, AudioClip clip, float startSeconds, float volume, float pitch, bool loop)
    {
        if (!ready) return;
        var v = VoiceOf(source);
        // The voice holds one main alias, so the old one is freed before the field is overwritten;
        // otherwise it would leak.
        if (v.Sound.FrameCount != 0) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        v.Sound = Raylib.LoadSoundAlias(ClipSound(clip));
        v.Loop = loop;
        v.Paused = false;
        v.Volume = volume;
        v.Pitch = pitch;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float volume, float pitch)
    {
        if (!ready) return;
        var v = VoiceOf(source);
        var s = Raylib.LoadSoundAlias(ClipSound(clip));
        Raylib.SetSoundVolume(s, volume * volumeScale);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        v.OneShots.Add((s, volumeScale));
    }

    public void Stop(AudioSource source)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        if (v.Sound.FrameCount != 0) Raylib.StopSound(v.Sound);
        // Without this, Update would see a looping sound that is not playing and start it again.
        v.Loop = false;
        foreach (var (s, _) in v.OneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        v.OneShots.Clear();
    }

    public void Pause(AudioSource source)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        // raylib reports a paused sound as not playing, so Update relies on this flag to avoid
        // restarting loops and freeing paused one-shots.
        v.Paused = true;
        if (v.Sound.FrameCount != 0) Raylib.PauseSound(v.Sound);
        foreach (var (s, _) in v.OneShots) Raylib.PauseSound(s);
    }

    public void Resume(AudioSource source)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        v.Paused = false;
        if (v.Sound.FrameCount != 0) Raylib.ResumeSound(v.Sound);
        foreach (var (s, _) in v.OneShots) Raylib.ResumeSound(s);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        v.Volume = volume;
        if (v.Sound.FrameCount != 0) Raylib.SetSoundVolume(v.Sound, volume);
        // A one-shot started at scale 0.5 goes to 0.4 when the source volume becomes 0.8.
        foreach (var (s, k) in v.OneShots) Raylib.SetSoundVolume(s, volume * k);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        v.Pitch = pitch;
        if (v.Sound.FrameCount != 0) Raylib.SetSoundPitch(v.Sound, pitch);
        foreach (var (s, _) in v.OneShots) Raylib.SetSoundPitch(s, pitch);
    }

    public void SetLooping(AudioSource source, bool loop)
    {
        // Only the flag changes: turning looping off lets the current pass play out, and turning
        // it on makes Update replay a sound that has already ended, unless the voice is paused.
        if (ready && voices.TryGetValue(source, out var v)) v.Loop = loop;
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (!ready || !voices.TryGetValue(source, out var v) || v.Sound.FrameCount == 0) return;
        Raylib.StopSound(v.Sound);
        Raylib.PlaySound(v.Sound);
    }

    public void Release(AudioSource source)
    {
        if (!ready || !voices.Remove(source, out var v)) return;
        // The clip's sound stays cached for other sources; only this source's aliases go.
        if (v.Sound.FrameCount != 0) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var (s, _) in v.OneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
    }

    public void SetListenerVolume(float volume)
    {
        if (ready) Raylib.SetMasterVolume(volume);
    }

    /// <summary>Once per frame: restarts finished loops and frees finished one-shots.</summary>
    public void Update()
    {
        if (!ready) return;
        foreach (var v in voices.Values)
        {
            if (v.Loop && !v.Paused && v.Sound.FrameCount != 0 && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
            // Backwards, so RemoveAt does not shift entries still to be visited.
            for (var i = v.OneShots.Count - 1; i >= 0; i--)
            {
                if (v.Paused || Raylib.IsSoundPlaying(v.OneShots[i].Sound)) continue;
                Raylib.UnloadSoundAlias(v.OneShots[i].Sound);
                v.OneShots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share the sample data of the clip's sound, so they are unloaded first, then the
        // sounds, and the device is closed last.
        foreach (var v in voices.Values)
        {
            if (v.Sound.FrameCount != 0) Raylib.UnloadSoundAlias(v.Sound);
            foreach (var (s, _) in v.OneShots) Raylib.UnloadSoundAlias(s);
        }
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
