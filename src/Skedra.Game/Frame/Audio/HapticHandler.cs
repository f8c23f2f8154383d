/*
 * Plays one configured vibration through Haptic. With AdvancedSettings off, Duration and Intensity
 * go out unchanged. With it on, calls closer together than MinDelay are dropped, and
 * DynamicIntensity replaces Intensity with a point that moves along IntensityRange on quick
 * repeats.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Audio;

/// <summary>A designer-configured vibration with an optional minimum delay and an intensity that steps up over quick repeats.</summary>
public sealed class HapticHandler
{
    private float lastPlayedTime = float.MinValue;
    private int currentIntensityStep;
    private float lastIntensityStepTime;

    public float Duration { get; set; } = 0.1f;
    public float Intensity { get; set; } = 1f;
    public bool AdvancedSettings { get; set; }
    public float MinDelay { get; set; }
    public bool DynamicIntensity { get; set; }
    public DuoFloat IntensityRange { get; set; } = new(0.2f, 1f);
    public int IntensitySteps { get; set; } = 10;
    public float IntensityResetTime { get; set; } = 1f;

    public void Play()
    {
        if (AdvancedSettings)
        {
            var now = Time.GameTime;
            // Returns before any state changes, so a dropped call neither restarts the delay nor
            // counts as a repeat.
            if (now - lastPlayedTime < MinDelay) return;
            lastPlayedTime = now;
            if (DynamicIntensity)
            {
                currentIntensityStep++;
                // With 10 steps, a burst gives t = 0, 0.1, 0.2 and so on, held at 1 from the
                // eleventh play; a pause longer than IntensityResetTime starts again at 0.
                if (now > lastIntensityStepTime) currentIntensityStep = 0;
                lastIntensityStepTime = now + IntensityResetTime;
                var t = IntensitySteps > 0 ? (float)currentIntensityStep / IntensitySteps : 1f;
                Haptic.Play(Duration, IntensityRange.Lerp(Mathx.Clamp01(t)));
                return;
            }
        }
        Haptic.Play(Duration, Intensity);
    }
}
