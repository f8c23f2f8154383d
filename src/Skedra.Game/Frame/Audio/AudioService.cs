using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Frame.Audio;

/// <summary>Sound effects of one game on a small pool of reusable sources that live for the whole run, one player volume per audio type (kept in the save record "audio"), and the listener. Reached through <see cref="AudioController"/>.</summary>
public sealed class AudioService
{
    private readonly List<AudioSourceCase> audioSourcesPool = new();
    private readonly Dictionary<AudioType, float> volumeDictionary = new();
    private AudioClips? audioClips;
    private AudioListener? audioListener;
    private AudioSave? save;
    private float maxDistance = 30f;
    private float spread = 180f;
    private AnimationCurve rolloffCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    public event OnVolumeChangedCallback? VolumeChanged;

    public AudioClips? AudioClips => audioClips;
    public bool IsInitialized => audioClips != null;
    public IReadOnlyList<AudioSourceCase> Sources => audioSourcesPool;
    public AudioListener? Listener => audioListener != null && !audioListener.IsDestroyed ? audioListener : null;

    /// <summary>The 3D settings every pooled source gets; set before <see cref="Init"/>.</summary>
    public void OverrideDefault3DAudioSettings(float maxDistance, float spread, AnimationCurve rolloffCurve)
    {
        this.maxDistance = maxDistance;
        this.spread = spread;
        this.rolloffCurve = rolloffCurve;
    }

    public void Init(AudioClips? audioClips, int audioSourcesPoolSize)
    {
        if (audioClips == null)
        {
            Log.Error("[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script.");
            return;
        }

        // Without a loaded save the volumes still work for this run; they are just not kept.
        save = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<AudioSave>(AudioSave.KEY) : null;
        save ??= new AudioSave();
        save.volumeSource = GetVolume;
        volumeDictionary.Clear();
        if (save.VolumeDatas != null)
            foreach (var data in save.VolumeDatas)
                if (data != null && Enum.IsDefined(typeof(AudioType), data.AudioType))
                    volumeDictionary[(AudioType)data.AudioType] = Mathx.Clamp01(float.IsNaN(data.Volume) ? 1f : data.Volume);

        if (Listener == null)
        {
            var listenerObject = new SceneObject(AudioController.LISTENER_OBJECT_NAME);
            listenerObject.DontDestroyOnLoad();
            audioListener = listenerObject.AddComponent<AudioListener>();
        }

        this.audioClips = audioClips;
        audioSourcesPool.RemoveAll(static s => !s.IsAlive);
        for (var i = audioSourcesPool.Count; i < audioSourcesPoolSize; i++) audioSourcesPool.Add(CreateSource());
    }

    private AudioSourceCase CreateSource() => new(maxDistance, spread, rolloffCurve);

    /// <summary>The first pooled source that is not playing; the pool grows when all are busy.</summary>
    internal AudioSourceCase GetAudioSource()
    {
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var source = audioSourcesPool[i];
            if (!source.IsAlive)
            {
                audioSourcesPool.RemoveAt(i--);
                continue;
            }
            if (!source.AudioSource.IsPlaying) return source;
        }
        var created = CreateSource();
        audioSourcesPool.Add(created);
        return created;
    }

    /// <summary>A flat (2D) sound effect; <paramref name="minDelay"/> is accepted and has no effect.</summary>
    public AudioSourceCase? PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        if (clip == null)
        {
            Log.Error("[AudioController]: Audio clip is null");
            return null;
        }
        var source = GetAudioSource();
        source.AudioSource.SpatialBlend = 0f;
        source.AudioSource.Pitch = pitch;
        source.Play(clip, AudioType.Sound, volumePercentage, GetVolume(AudioType.Sound));
        return source;
    }

    /// <summary>A sound effect at a world position, attenuated with distance.</summary>
    public AudioSourceCase? PlaySound(AudioClip? clip, Vector3 position, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        if (clip == null)
        {
            Log.Error("[AudioController]: Audio clip is null");
            return null;
        }
        var source = GetAudioSource();
        source.SceneObject.Transform.Position = position;
        source.AudioSource.SpatialBlend = 1f;
        source.AudioSource.Pitch = pitch;
        source.Play(clip, AudioType.Sound, volumePercentage, GetVolume(AudioType.Sound));
        return source;
    }

    /// <summary>Plays a clip of the set by its name (the pages and the board ask by name).</summary>
    public AudioSourceCase? PlaySound(string clipName, float volumePercentage = 1f, float pitch = 1f)
    {
        var clip = audioClips?.Get(clipName);
        if (clip == null)
        {
            Log.Error($"[AudioController]: Audio clip '{clipName}' is not in the clip set");
            return null;
        }
        return PlaySound(clip, volumePercentage, pitch);
    }

    public float GetVolume(AudioType type) => volumeDictionary.TryGetValue(type, out var volume) ? volume : 1f;

    /// <summary>Only a volume of exactly 1 counts as on.</summary>
    public bool IsAudioTypeActive(AudioType type) => GetVolume(type) == 1f;

    public void SetVolume(AudioType type, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Mathx.Clamp01(volume);
        foreach (var source in audioSourcesPool)
            if (source.IsAlive && source.AudioType == type && source.AudioSource.IsPlaying) source.ApplyTypeVolume(volume);
        volumeDictionary[type] = volume;
        SaveController.MarkAsSaveIsRequired();
        VolumeChanged?.Invoke(type, volume);
    }

    /// <summary>Puts the listener under <paramref name="parent"/> (the camera); returns its transform.</summary>
    public Transform? AttachAudioListener(Transform parent)
    {
        var listener = Listener;
        if (listener == null)
        {
            var listenerObject = new SceneObject(AudioController.LISTENER_OBJECT_NAME);
            audioListener = listener = listenerObject.AddComponent<AudioListener>();
        }
        listener.Transform.SetParent(parent, false);
        listener.Transform.LocalPosition = Vector3.Zero;
        return listener.Transform;
    }

    /// <summary>Takes the listener back to a persistent root object (before its parent's scene unloads).</summary>
    public void ResetAudioLisenerParent()
    {
        var listener = Listener;
        if (listener == null) return;
        listener.Transform.SetParent(null, true);
        listener.SceneObject.DontDestroyOnLoad();
    }

    /// <summary>Stops every playing pooled source.</summary>
    public void ReleaseSources()
    {
        foreach (var source in audioSourcesPool)
            if (source.IsAlive && source.AudioSource.IsPlaying) source.AudioSource.Stop();
    }

    public void Unload()
    {
        foreach (var source in audioSourcesPool)
            if (source.IsAlive) SceneObject.Destroy(source.SceneObject);
        audioSourcesPool.Clear();
        volumeDictionary.Clear();
        if (Listener != null) SceneObject.Destroy(audioListener!.SceneObject);
        audioListener = null;
        audioClips = null;
        save = null;
        VolumeChanged = null;
        maxDistance = 30f;
        spread = 180f;
        rolloffCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    }
}
