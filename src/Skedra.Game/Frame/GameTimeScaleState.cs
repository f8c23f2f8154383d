using Skedra.Engine;

namespace Skedra.Game.Frame;

/// <summary>The pause reasons of one game and the scale it runs at when none holds. Reached through <see cref="GameTimeScale"/>.</summary>
public sealed class GameTimeScaleState
{
    private readonly HashSet<string> reasons = new(StringComparer.Ordinal);
    private float runningScale = 1f;

    public bool IsPaused => reasons.Count > 0;

    public IReadOnlyCollection<string> Reasons => reasons;

    /// <summary>The scale while nothing pauses the game (1 unless a feature slows or speeds it).</summary>
    public float RunningScale
    {
        get => runningScale;
        set
        {
            runningScale = float.IsNaN(value) || value < 0f ? 0f : value;
            Apply();
        }
    }

    public bool IsPausedBy(string reason) => reasons.Contains(reason);

    public void Pause(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        reasons.Add(reason);
        Apply();
    }

    public void Resume(string reason)
    {
        reasons.Remove(reason);
        Apply();
    }

    public void Unload()
    {
        reasons.Clear();
        runningScale = 1f;
        Apply();
    }

    private void Apply()
    {
        if (EngineHost.Exists)
        {
            Time.TimeScale = IsPaused ? 0f : runningScale;
        }
    }
}
