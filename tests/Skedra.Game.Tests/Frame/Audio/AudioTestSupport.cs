/*
 * Gives the audio tests a fake device and a fresh environment. The environment creates a save and
 * then an engine host that rethrows exceptions, hands the recording backend to the engine's audio,
 * starts the tweens and clears the static audio state before the save controller loads. Tests step
 * the host and read the backend's play list and volumes per source. Dispose clears the same
 * statics, resets the engine audio and disposes the save last.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Tests.Frame.Save;

namespace Skedra.Game.Tests.Frame.Audio;

/// <summary>Records what reaches the audio device.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Kept in call order, one-shots included. A one-shot is stored with its volume already
    /// multiplied by its scale, so 0.5 at scale 0.5 reads 0.25.
    /// </summary>
    public readonly List<(AudioSource Source, string Clip, float Volume, float Pitch)> Plays = new();
    /// <summary>
    /// Holds the last volume given to a source. Stop and Release remove the entry but Pause leaves
    /// it, and a one-shot adds none.
    /// </summary>
    public readonly Dictionary<AudioSource, float> Volumes = new();

    public void Play(AudioSource source, AudioClip clip, float startSeconds, float volume, float pitch, bool loop)
    {
        Plays.Add((source, clip.Name, volume, pitch));
        Volumes[source] = volume;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float volume, float pitch) => Plays.Add((source, clip.Name, volume * volumeScale, pitch));
    public void Stop(AudioSource source) => Volumes.Remove(source);
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) => Volumes[source] = volume;
    public void SetPitch(AudioSource source, float pitch) { }
    public void SetLooping(AudioSource source, bool loop) { }
    public void Seek(AudioSource source, float seconds) { }
    public void Release(AudioSource source) => Volumes.Remove(source);
    public void SetListenerVolume(float volume) { }
}

/// <summary>An engine, a save, a recording audio device and clean audio statics for one test.</summary>
internal sealed class AudioTestEnvironment : IDisposable
{
    public readonly SaveTestEnvironment Save = new();
    public readonly EngineHost Host;
    public readonly RecordingAudioBackend Backend = new();

    public AudioTestEnvironment(bool loadSave = true)
    {
        Host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        Skedra.Engine.Audio.Init(Backend);
        Tween.Init(300, 30, 0, false);
        // These classes keep their state in statics, so anything an earlier test left must go
        // before the save is loaded.
        AudioController.UnloadStatic();
        MusicSource.UnloadStatic();
        SceneMusic.UnloadStatic();
        Haptic.UnloadStatic();
        if (loadSave) Skedra.Game.Frame.Save.SaveController.Init(0f);
    }

    /// <summary>A short test clip: a soft sine of the given length.</summary>
    public static AudioClip Clip(string name, float seconds = 1f)
        => AudioClip.Synthesize(name, seconds, 8000, t => 0.3f * MathF.Sin((float)(2 * Math.PI * 440 * t)));

    public void Dispose()
    {
        AudioController.UnloadStatic();
        MusicSource.UnloadStatic();
        SceneMusic.UnloadStatic();
        Haptic.UnloadStatic();
        Skedra.Engine.Audio.Reset();
        Save.Dispose();
    }
}
