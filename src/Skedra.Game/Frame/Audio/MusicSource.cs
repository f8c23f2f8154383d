using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Audio;

/// <summary>
/// A scene's looping music on its own object. Only one is active at a time: activating one silences
/// and stops the previous and fades this one in. Its output follows the player's music volume.
/// </summary>
public sealed class MusicSource : Component
{
    private static MusicState State => GameContext.Current.Music;

    public const float DEFAULT_FADE_DURATION = 0.3f;

    private static MusicSource? defaultMusicSource { get => State.defaultMusicSource; set => State.defaultMusicSource = value; }
    private static MusicSource? activeMusicSource { get => State.activeMusicSource; set => State.activeMusicSource = value; }

    private TweenCase? fadeTweenCase;
    private float volumeMultiplier = 1f;
    private float fadeValue = 1f;
    private bool initialised;

    /// <summary>Start playing when the object starts (the usual case for a scene's music).</summary>
    public bool ActivateAutomatically { get; set; } = true;

    /// <summary>The looping source; taken from this object when not set.</summary>
    public AudioSource? AudioSource { get; set; }

    public static MusicSource? ActiveMusicSource => Alive(activeMusicSource);
    public static MusicSource? DefaultMusicSource => Alive(defaultMusicSource);
    public float VolumeMultiplier => volumeMultiplier;

    private static MusicSource? Alive(MusicSource? source) => source != null && !source.IsDestroyed ? source : null;

    /// <summary>A music object with its source, ready to be built into a scene.</summary>
    public static MusicSource Create(AudioClip? clip, float volume = 1f, bool activateAutomatically = true, Transform? parent = null)
        => TemplateRegistry.Build("Music", o =>
        {
            var source = o.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            source.IsMusic = true;
            var music = o.AddComponent<MusicSource>();
            music.AudioSource = source;
            music.ActivateAutomatically = activateAutomatically;
        }, parent).GetComponent<MusicSource>()!;

    protected override void Start()
    {
        if (!ActivateAutomatically) return;
        Init();
        Activate();
    }

    public void Init()
    {
        AudioSource ??= GetComponent<AudioSource>();
        if (AudioSource == null || initialised) return;
        initialised = true;
        AudioSource.Loop = true;
        AudioSource.PlayOnAwake = false;
        AudioSource.IsMusic = true;
        volumeMultiplier = AudioSource.Volume;
        AudioSource.Volume = volumeMultiplier * AudioController.GetVolume(AudioType.Music);
        AudioController.VolumeChanged += OnVolumeChanged;
    }

    public bool IsActive() => activeMusicSource == this;

    public void Activate()
    {
        if (IsActive()) return;
        if (!initialised) Init();
        if (AudioSource == null) return;
        var previous = ActiveMusicSource;
        if (previous != null) previous.Silence();
        activeMusicSource = this;
        // Start from silence so the music swells in rather than cutting in.
        fadeValue = 0f;
        Apply();
        AudioSource.Play();
        Fade(1f, DEFAULT_FADE_DURATION);
    }

    public void SetAsDefault() => defaultMusicSource = this;

    public static void ActivateDefault()
    {
        if (ActiveMusicSource == null) DefaultMusicSource?.Activate();
    }

    /// <summary>Sets the fade level directly (0..1, times the music volume and this source's own level).</summary>
    public void SetVolume(float volume)
    {
        fadeValue = volume;
        Apply();
    }

    public TweenCase? Fade(float value, float duration, float delay = 0f, SimpleCallback? onComplete = null)
    {
        fadeTweenCase.KillActive();
        if (AudioSource == null) return null;
        fadeTweenCase = Tween.DoFloat(fadeValue, value, duration, v =>
        {
            fadeValue = v;
            Apply();
        }, delay).OnComplete(onComplete);
        return fadeTweenCase;
    }

    private void Silence()
    {
        fadeTweenCase.KillActive();
        fadeValue = 0f;
        Apply();
        AudioSource?.Stop();
        if (activeMusicSource == this) activeMusicSource = null;
    }

    private void Apply()
    {
        if (AudioSource == null || AudioSource.IsDestroyed) return;
        AudioSource.Volume = fadeValue * AudioController.GetVolume(AudioType.Music) * volumeMultiplier;
    }

    private void OnVolumeChanged(AudioType type, float volume)
    {
        if (type == AudioType.Music) Apply();
    }

    public void Unload()
    {
        if (initialised) AudioController.VolumeChanged -= OnVolumeChanged;
        initialised = false;
        fadeTweenCase.KillActive();
    }

    protected override void OnDestroy()
    {
        Unload();
        if (activeMusicSource == this) activeMusicSource = null;
        if (defaultMusicSource == this) defaultMusicSource = null;
    }

    public static void UnloadStatic()
    {
        activeMusicSource = null;
        defaultMusicSource = null;
    }
}
