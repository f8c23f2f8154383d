using Skedra.Engine;

namespace Skedra.Game.Frame;

/// <summary>
/// The one owner of the engine's time scale. Pause popups, the network watchdog and the game flow
/// each pause under their own reason; the game runs again only when no reason is left, so closing
/// one pause never unpauses the game behind another.
/// </summary>
[StaticUnload]
public static class GameTimeScale
{
    private static readonly HashSet<string> reasons = new(StringComparer.Ordinal);
    private static float runningScale = 1f;

    public static bool IsPaused => reasons.Count > 0;

    public static IReadOnlyCollection<string> Reasons => reasons;

    /// <summary>The scale while nothing pauses the game (1 unless a feature slows or speeds it).</summary>
    public static float RunningScale
    {
        get => runningScale;
        set
        {
            runningScale = float.IsNaN(value) || value < 0f ? 0f : value;
            Apply();
        }
    }

    public static bool IsPausedBy(string reason) => reasons.Contains(reason);

    public static void Pause(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        reasons.Add(reason);
        Apply();
    }

    public static void Resume(string reason)
    {
        reasons.Remove(reason);
        Apply();
    }

    public static void UnloadStatic()
    {
        reasons.Clear();
        runningScale = 1f;
        Apply();
    }

    private static void Apply()
    {
        if (EngineHost.Exists)
        {
            Time.TimeScale = IsPaused ? 0f : runningScale;
        }
    }
}
