namespace Skedra.Engine;

/// <summary>
/// PCM sound in memory: float samples in -1..1, mono or interleaved stereo. The game builds its clips in
/// code (synthesised at start), so there is no file loading here.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000..192000 Hz.");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>A mono clip of the given length whose samples come from a function of time in seconds.</summary>
    public static AudioClip Synthesize(string name, float seconds, int sampleRate, Func<double, float> sampleAt)
    {
        var frames = (int)Math.Round(Math.Max(0f, seconds) * sampleRate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = sampleAt((double)i / sampleRate);
        return new AudioClip(name, data, 1, sampleRate);
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount => samples.Length / Channels;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Handle the backend attaches (its uploaded sound); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The samples as signed 16-bit PCM, clamped to the valid range (what most audio devices take).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)MathF.Round(Mathx.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
