namespace Skedra.Game.Frame.Audio;

/// <summary>A one-shot vibration: seconds and intensity 0..1.</summary>
public readonly record struct HapticData(float Duration, float Intensity);

/// <summary>One pulse of a pattern, in seconds from the pattern's start.</summary>
public readonly record struct HapticEvent(float Intensity, float Sharpness, float StartTime, float Duration);

/// <summary>A named sequence of pulses.</summary>
public sealed class HapticPattern
{
    public HapticPattern(string id, params HapticEvent[] pattern)
    {
        ID = id;
        Pattern = pattern;
    }

    public string ID { get; }
    public HapticEvent[] Pattern { get; }
}
