namespace Skedra.Game.Frame.Audio;

/// <summary>
/// The device vibrator, with the calls of a phone's vibration service: one-shot and waveform effects
/// with amplitudes (1..255), and the older plain calls without amplitude. The desktop registers a
/// stand-in that honours the same calls.
/// </summary>
public interface IVibrator
{
    /// <summary>The platform's API level; effects with amplitudes need a level above 25.</summary>
    int SdkVersion { get; }

    void VibrateOneShot(long milliseconds, int amplitude);
    void VibrateWaveform(long[] timings, int[] amplitudes, int repeat);
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
}
