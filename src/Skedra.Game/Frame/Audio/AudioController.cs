using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

public delegate void OnVolumeChangedCallback(AudioType audioType, float volume);

/// <summary>The current game's sound effects (<see cref="GameContext.Audio"/>): a small pool of reusable sources, one player volume per audio type (kept in the save record "audio"), and the listener.</summary>
public static class AudioController
{
    private static AudioService Current => GameContext.Current.Audio;

    public const string LISTENER_OBJECT_NAME = "[AUDIO LISTENER]";

    public static event OnVolumeChangedCallback? VolumeChanged { add => Current.VolumeChanged += value; remove => Current.VolumeChanged -= value; }

    public static AudioClips? AudioClips => Current.AudioClips;

    public static bool IsInitialized => Current.IsInitialized;

    public static IReadOnlyList<AudioSourceCase> Sources => Current.Sources;

    public static AudioListener? Listener => Current.Listener;

    /// <summary>The 3D settings every pooled source gets; set before <see cref="Init"/>.</summary>
    public static void OverrideDefault3DAudioSettings(float maxDistance, float spread, AnimationCurve rolloffCurve) => Current.OverrideDefault3DAudioSettings(maxDistance, spread, rolloffCurve);

    public static void Init(AudioClips? audioClips, int audioSourcesPoolSize) => Current.Init(audioClips, audioSourcesPoolSize);

    /// <summary>The first pooled source that is not playing; the pool grows when all are busy.</summary>
    internal static AudioSourceCase GetAudioSource() => Current.GetAudioSource();

    /// <summary>A flat (2D) sound effect; <paramref name="minDelay"/> is accepted and has no effect.</summary>
    public static AudioSourceCase? PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f) => Current.PlaySound(clip, volumePercentage, pitch, minDelay);

    /// <summary>A sound effect at a world position, attenuated with distance.</summary>
    public static AudioSourceCase? PlaySound(AudioClip? clip, Vector3 position, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f) => Current.PlaySound(clip, position, volumePercentage, pitch, minDelay);

    /// <summary>Plays a clip of the set by its name (the pages and the board ask by name).</summary>
    public static AudioSourceCase? PlaySound(string clipName, float volumePercentage = 1f, float pitch = 1f) => Current.PlaySound(clipName, volumePercentage, pitch);

    public static float GetVolume(AudioType type) => Current.GetVolume(type);

    /// <summary>Only a volume of exactly 1 counts as on.</summary>
    public static bool IsAudioTypeActive(AudioType type) => Current.IsAudioTypeActive(type);

    public static void SetVolume(AudioType type, float volume) => Current.SetVolume(type, volume);

    /// <summary>Puts the listener under <paramref name="parent"/> (the camera); returns its transform.</summary>
    public static Transform? AttachAudioListener(Transform parent) => Current.AttachAudioListener(parent);

    /// <summary>Takes the listener back to a persistent root object (before its parent's scene unloads).</summary>
    public static void ResetAudioLisenerParent() => Current.ResetAudioLisenerParent();

    /// <summary>Stops every playing pooled source.</summary>
    public static void ReleaseSources() => Current.ReleaseSources();

    public static void UnloadStatic() => Current.Unload();
}
