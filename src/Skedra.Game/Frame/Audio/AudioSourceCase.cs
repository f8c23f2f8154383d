/*
 * Pairs a persistent scene object with its audio source for the pool in AudioService. The 3D
 * settings are fixed at construction, while AudioService sets pitch, blend and position before
 * each Play.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>One pooled sound source on its own persistent object.</summary>
public sealed class AudioSourceCase
{
    public const string OBJECT_NAME = "[AUDIO SOURCE OBJECT]";

    public AudioSourceCase(float maxDistance, float spread, AnimationCurve rolloffCurve)
    {
        SceneObject = new SceneObject(OBJECT_NAME);
        SceneObject.DontDestroyOnLoad();
        AudioSource = SceneObject.AddComponent<AudioSource>();
        AudioSource.PlayOnAwake = false;
        AudioSource.MaxDistance = maxDistance;
        AudioSource.Spread = spread;
        AudioSource.RolloffMode = AudioRolloffMode.Custom;
        AudioSource.RolloffCurve = rolloffCurve;
    }

    public SceneObject SceneObject { get; }
    public AudioSource AudioSource { get; }
    public AudioType AudioType { get; private set; } = AudioType.Sound;
    /// <summary>The clip's own volume factor; the output is this × the type's volume.</summary>
    public float ClipVolume { get; private set; } = 1f;

    /// <summary>
    /// Either part can be destroyed from outside; AudioService checks this before touching a source
    /// and drops dead ones from the pool.
    /// </summary>
    public bool IsAlive => !SceneObject.IsDestroyed && !AudioSource.IsDestroyed;

    public void Play(AudioClip clip, AudioType audioType, float clipVolume, float typeVolume)
    {
        AudioSource.Clip = clip;
        AudioType = audioType;
        ClipVolume = clipVolume;
        AudioSource.Volume = clipVolume * typeVolume;
        AudioSource.Play();
    }

    /// <summary>
    /// Recomputes from the stored ClipVolume, so repeated changes do not compound: a clip at 0.5
    /// with a type volume of 0.4 plays at 0.2.
    /// </summary>
    public void ApplyTypeVolume(float typeVolume) => AudioSource.Volume = ClipVolume * typeVolume;
}
