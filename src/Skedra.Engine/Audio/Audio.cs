namespace Skedra.Engine;

/// <summary>The process's audio output: the backend sources play through and the listener's master volume.</summary>
public static class Audio
{
    private static IAudioBackend backend = NullAudioBackend.Instance;
    private static float listenerVolume = 1f;

    public static IAudioBackend Backend => backend;

    /// <summary>Called by the host with its backend before sources play.</summary>
    public static void Init(IAudioBackend audioBackend)
    {
        backend = audioBackend ?? throw new ArgumentNullException(nameof(audioBackend));
        backend.SetListenerVolume(listenerVolume);
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            if (v == listenerVolume) return;
            listenerVolume = v;
            backend.SetListenerVolume(v);
        }
    }

    /// <summary>Back to the silent backend at full volume (tests).</summary>
    public static void Reset()
    {
        backend = NullAudioBackend.Instance;
        listenerVolume = 1f;
    }
}
