/*
 * Plays clips for one configured sound, limiting how often it repeats and raising its pitch on
 * quick repeats. Play applies the delay first, then works out the pitch, then uses the custom
 * source if it is alive or the shared pool through AudioController. Init subscribes to volume
 * changes so that a custom source follows the player's setting, and Unload undoes this and ends a
 * running fade.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// A designer-configured sound player: an optional minimum delay between plays, a pitch that steps up
/// over quick repeats (a combo), and its own source or the shared pool.
/// </summary>
public sealed class AudioClipHandler
{
    /// <summary>
    /// Starts at the lowest float so that the first play passes the delay test.
    /// </summary>
    private float lastPlayedTime = float.MinValue;
    private int currentPitchStep;
    /// <summary>
    /// Holds the time until which another play continues the combo, not the time of the last step.
    /// </summary>
    private float lastPitchStepTime;
    private TweenCase? volumeCase;
    private bool subscribed;

    public AudioClipHandler(AudioType audioType, float clipVolume)
    {
        AudioType = audioType;
        ClipVolume = clipVolume;
    }

    public AudioClipHandler(AudioType audioType, float clipVolume, float minDelay, AudioSource? customAudioSource = null) : this(audioType, clipVolume)
    {
        AdvancedSettings = true;
        MinDelay = minDelay;
        CustomAudioSource = customAudioSource;
    }

    public AudioClipHandler(AudioType audioType, float clipVolume, float minDelay, DuoFloat pitchRange, int pitchSteps, float pitchResetTime, AudioSource? customAudioSource = null)
        : this(audioType, clipVolume, minDelay, customAudioSource)
    {
        DynamicPitch = true;
        PitchRange = pitchRange;
        PitchSteps = pitchSteps;
        PitchResetTime = pitchResetTime;
    }

    public AudioType AudioType { get; set; }
    public float ClipVolume { get; set; }
    public bool AdvancedSettings { get; set; }
    public float MinDelay { get; set; }
    public bool DynamicPitch { get; set; }
    public DuoFloat PitchRange { get; set; } = new(1f, 1.5f);
    public int PitchSteps { get; set; } = 5;
    public float PitchResetTime { get; set; } = 1f;
    public AudioSource? CustomAudioSource { get; set; }

    public void Init()
    {
        // Guards against a double subscription. AudioService.Unload drops its subscribers without
        // clearing this flag, so Unload must run here before Init can subscribe again.
        if (subscribed) return;
        AudioController.VolumeChanged += OnVolumeChanged;
        subscribed = true;
    }

    public void Play(AudioClip? clip) => Play(clip, null);

    public void Play(AudioClip? clip, Vector3 position) => Play(clip, (Vector3?)position);

    private void Play(AudioClip? clip, Vector3? position)
    {
        var now = Time.GameTime;
        if (AdvancedSettings)
        {
            // A refused play changes nothing: the delay counts from the last accepted play, and
            // the combo does not advance.
            if (now - lastPlayedTime < MinDelay) return;
            lastPlayedTime = now;
        }

        var pitch = 1f;
        if (DynamicPitch)
        {
            currentPitchStep++;
            // A play after the deadline restarts at step 0. With the defaults, quick repeats give
            // 1.0, 1.1, 1.2 and so on up to 1.5 at step 5, where the clamp holds it. Zero or
            // negative PitchSteps gives the top pitch at once.
            if (now > lastPitchStepTime) currentPitchStep = 0;
            lastPitchStepTime = now + PitchResetTime;
            var t = PitchSteps > 0 ? (float)currentPitchStep / PitchSteps : 1f;
            pitch = PitchRange.Lerp(Mathx.Clamp01(t));
        }

        if (CustomAudioSource != null && !CustomAudioSource.IsDestroyed)
        {
            CustomAudioSource.Clip = clip;
            // A custom source bypasses the pool, so the type's volume is multiplied in here; the
            // pool branches pass ClipVolume alone because AudioService applies the Sound volume
            // itself.
            CustomAudioSource.Volume = AudioController.GetVolume(AudioType) * ClipVolume;
            CustomAudioSource.Pitch = pitch;
            if (position is { } p) CustomAudioSource.Transform.Position = p;
            CustomAudioSource.Play();
        }
        else if (position is { } p)
        {
            AudioController.PlaySound(clip, p, ClipVolume, pitch);
        }
        else
        {
            AudioController.PlaySound(clip, ClipVolume, pitch);
        }
    }

    /// <summary>Fades the clip volume (and the custom source's output) to <paramref name="volume"/>.</summary>
    public TweenCase DoVolume(float volume, float duration)
    {
        // Ends the earlier fade first, as two running tweens would both write ClipVolume.
        volumeCase.KillActive();
        volumeCase = Tween.DoFloat(ClipVolume, volume, duration, v =>
        {
            ClipVolume = v;
            // Reads the type volume at each step, so a change by the player during the fade is
            // kept.
            if (CustomAudioSource != null && !CustomAudioSource.IsDestroyed) CustomAudioSource.Volume = AudioController.GetVolume(AudioType) * v;
        });
        return volumeCase;
    }

    public void StopPlaying()
    {
        if (CustomAudioSource != null && !CustomAudioSource.IsDestroyed) CustomAudioSource.Stop();
    }

    public void Unload()
    {
        if (subscribed) AudioController.VolumeChanged -= OnVolumeChanged;
        subscribed = false;
        volumeCase.KillActive();
    }

    private void OnVolumeChanged(AudioType type, float volume)
    {
        if (type != AudioType || CustomAudioSource == null || CustomAudioSource.IsDestroyed) return;
        CustomAudioSource.Volume = volume * ClipVolume;
    }
}
