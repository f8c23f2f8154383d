/*
 * Satisfies every backend call with an empty body, which is enough because AudioSource advances
 * positions and ends clips itself and no backend method returns a value.
 */
namespace Skedra.Engine;

/// <summary>Plays nothing: headless runs and tests. Sources still keep time, so code sees clips end.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>
    /// Audio starts with this instance and Reset returns to it; sharing one is fine because it
    /// holds no state.
    /// </summary>
    public static readonly NullAudioBackend Instance = new();

    public void Play(AudioSource source, AudioClip clip, float startSeconds, float volume, float pitch, bool loop) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float volume, float pitch) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetPitch(AudioSource source, float pitch) { }
    public void SetLooping(AudioSource source, bool loop) { }
    public void Seek(AudioSource source, float seconds) { }
    public void Release(AudioSource source) { }
    public void SetListenerVolume(float volume) { }
}
