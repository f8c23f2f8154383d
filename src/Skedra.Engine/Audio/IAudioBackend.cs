namespace Skedra.Engine;

/// <summary>
/// What plays sound: the desktop implements it over its audio device, the default plays nothing.
/// The engine keeps each source's state (playing, position, volume) itself and tells the backend about
/// every change; a source has one main voice and any number of one-shot voices, and the volume and pitch
/// it is given apply to all of them (a one-shot's own scale on top). A backend without a device logs that
/// once and goes on silently. Calls come on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's main voice from <paramref name="startSeconds"/>, replacing one already playing.</summary>
    void Play(AudioSource source, AudioClip clip, float startSeconds, float volume, float pitch, bool loop);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float volume, float pitch);
    /// <summary>Stops every voice of the source.</summary>
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>The source's output volume (its volume, mute and distance applied), 0..1.</summary>
    void SetVolume(AudioSource source, float volume);
    void SetPitch(AudioSource source, float pitch);
    void SetLooping(AudioSource source, bool loop);
    void Seek(AudioSource source, float seconds);
    /// <summary>The source is gone for good; drop whatever the backend holds for it.</summary>
    void Release(AudioSource source);
    /// <summary>Master volume over every source, 0..1.</summary>
    void SetListenerVolume(float volume);
}
