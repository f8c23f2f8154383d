namespace Skedra.Engine;

/// <summary>The audio output (of the process, or of a flow that chose its own): the backend sources play through and the listener's master volume.</summary>
public static class Audio
{
    private sealed class Output(IAudioBackend backend, float listenerVolume)
    {
        public readonly IAudioBackend Backend = backend;
        public float ListenerVolume = listenerVolume;
    }

    private static readonly FlowLocal<Output> output = new(() => new Output(NullAudioBackend.Instance, 1f));

    private static IAudioBackend backend => output.Value.Backend;
    private static float listenerVolume { get => output.Value.ListenerVolume; set => output.Value.ListenerVolume = value; }

    public static IAudioBackend Backend => backend;

    /// <summary>Called by the host with its backend before sources play.</summary>
    public static void Init(IAudioBackend audioBackend)
    {
        ArgumentNullException.ThrowIfNull(audioBackend);
        output.Set(new Output(audioBackend, listenerVolume));
        audioBackend.SetListenerVolume(listenerVolume);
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
        output.Set(new Output(NullAudioBackend.Instance, 1f));
    }
}
