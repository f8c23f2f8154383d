/*
 * Plays single pulses and registered patterns on a vibrator obtained in Init. RegisterPattern
 * converts a pattern once and stores it under the hash of its ID, where Play finds it again. Both
 * Play methods do nothing while there is no vibrator. Above SDK version 25 they try the call that
 * carries amplitudes first, and otherwise, or when that fails, use the plain one, which carries
 * timings only.
 */
namespace Skedra.Game.Frame.Audio;

/// <summary>
/// Drives an <see cref="IVibrator"/>: intensities become amplitudes 1..255, patterns become timing and
/// amplitude arrays in whole milliseconds, and an effect that fails falls back to the plain call.
/// </summary>
public sealed class VibratorHapticWrapper : BaseHapticWrapper
{
    private readonly Func<IVibrator?> obtainVibrator;
    private Dictionary<int, ConvertedPattern>? registeredPatterns;
    private IVibrator? vibrationService;
    private int sdkVersion;

    public VibratorHapticWrapper(Func<IVibrator?> obtainVibrator) => this.obtainVibrator = obtainVibrator;

    public VibratorHapticWrapper(IVibrator vibrator) : this(() => vibrator) { }

    public IVibrator? VibrationService => vibrationService;

    /// <summary>
    /// The two arrays run in parallel: entry i of Amplitudes is the strength during entry i of
    /// Pattern.
    /// </summary>
    public sealed record ConvertedPattern(long[] Pattern, int[] Amplitudes);

    public override void Init()
    {
        Try(() =>
        {
            // Init starts with an empty table, so patterns registered before it are lost and must
            // be registered again.
            registeredPatterns = new Dictionary<int, ConvertedPattern>();
            vibrationService = obtainVibrator();
            sdkVersion = vibrationService?.SdkVersion ?? 0;
        }, "Failed to Initialize haptic module!");
    }

    /// <summary>
    /// Intensity 0 gives 1, 0.5 gives 128 and 1 gives 255; out-of-range values are clamped first,
    /// so zero intensity is still the weakest pulse and not silence.
    /// </summary>
    public static int Amplitude(float intensity) => (int)(Math.Clamp(intensity, 0f, 1f) * 254f + 1f);

    public override void Play(float duration = 0.3f, float intensity = 1f)
    {
        var vibrator = vibrationService;
        if (vibrator == null) return;
        Try(() =>
        {
            var amplitude = Amplitude(intensity);
            // The fraction is cut off: 0.25 s becomes 250, and anything under a millisecond
            // becomes 0.
            var timing = (long)(duration * 1000f);
            if (sdkVersion > 25 && Try(() => vibrator.VibrateOneShot(timing, amplitude), "Failed to play haptic!")) return;
            vibrator.Vibrate(timing);
        }, "Failed to play haptic!");
        Log($"one-shot {duration * 1000f:0} ms, intensity {intensity:0.##}");
    }

    public override void RegisterPattern(HapticPattern pattern)
    {
        registeredPatterns ??= new Dictionary<int, ConvertedPattern>();
        var hash = Haptic.PatternHash(pattern.ID);
        // The first registration wins; a later pattern with the same ID hash is ignored.
        if (registeredPatterns.ContainsKey(hash)) return;
        registeredPatterns.Add(hash, Convert(pattern));
    }

    /// <summary>Pauses become zero-amplitude entries; every timing is truncated to whole milliseconds.</summary>
    public static ConvertedPattern Convert(HapticPattern pattern)
    {
        var timings = new List<long>();
        var amplitudes = new List<int>();
        // Tracks where the previous event ended. Events at 0 s for 0.125 s (intensity 1) and at
        // 0.25 s for 0.5 s (intensity 0.5) give timings 125, 125, 500 and amplitudes 255, 0, 128.
        // Events are expected in start order; overlapping ones get no pause and simply follow each
        // other.
        var end = 0f;
        foreach (var e in pattern.Pattern)
        {
            if (end < e.StartTime)
            {
                timings.Add((long)((e.StartTime - end) * 1000f));
                amplitudes.Add(0);
            }
            timings.Add((long)(e.Duration * 1000f));
            amplitudes.Add(Amplitude(e.Intensity));
            end = e.StartTime + e.Duration;
        }
        return new ConvertedPattern(timings.ToArray(), amplitudes.ToArray());
    }

    /// <summary>
    /// Null means either that nothing has been set up yet or that the ID is unknown; Play treats
    /// both as nothing to do.
    /// </summary>
    public ConvertedPattern? GetPattern(string id)
        => registeredPatterns != null && registeredPatterns.TryGetValue(Haptic.PatternHash(id), out var p) ? p : null;

    public override void Play(string patternID)
    {
        var vibrator = vibrationService;
        var pattern = GetPattern(patternID);
        if (vibrator == null || pattern == null) return;
        Try(() =>
        {
            if (sdkVersion > 25 && Try(() => vibrator.VibrateWaveform(pattern.Pattern, pattern.Amplitudes, -1), string.Format("Failed to play pattern with ID: {0}!", patternID))) return;
            vibrator.Vibrate(pattern.Pattern, -1);
        }, string.Format("Failed to play pattern with ID: {0}!", patternID));
        Log($"pattern {patternID}");
    }
}
