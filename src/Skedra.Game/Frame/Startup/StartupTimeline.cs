using System.Diagnostics;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Named moments of the start-up, in seconds since the timeline began (the host starts it as early as it can).
/// Cheap enough to keep always on; the launch bench reads it to show where the time before the menu goes.
/// </summary>
public static class StartupTimeline
{
    private static StartupState State => GameContext.Current.Startup;

    private static readonly Stopwatch clock = Stopwatch.StartNew();
    private static List<(string Name, double Seconds)> marks => State.timelineMarks;

    public static IReadOnlyList<(string Name, double Seconds)> Marks => marks;

    public static double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Notes a moment; only the first one of each name counts (a retried start-up keeps its first times).</summary>
    public static void Mark(string name)
    {
        foreach (var m in marks) if (m.Name == name) return;
        marks.Add((name, Now));
    }
}
