using Skedra.Engine;

namespace Skedra.Game.Frame;

/// <summary>The current game's pause reasons and running time scale (<see cref="GameContext.TimeScale"/>).</summary>
[StaticUnload]
public static class GameTimeScale
{
    private static GameTimeScaleState Current => GameContext.Current.TimeScale;

    public static bool IsPaused => Current.IsPaused;

    public static IReadOnlyCollection<string> Reasons => Current.Reasons;

    /// <summary>The scale while nothing pauses the game (1 unless a feature slows or speeds it).</summary>
    public static float RunningScale { get => Current.RunningScale; set => Current.RunningScale = value; }

    public static bool IsPausedBy(string reason) => Current.IsPausedBy(reason);

    public static void Pause(string reason) => Current.Pause(reason);

    public static void Resume(string reason) => Current.Resume(reason);

    public static void UnloadStatic() => Current.Unload();
}
