namespace Skedra.Game.Progression.Lives;

/// <summary>Live state of the lives system, shared with the interface. Dates are UTC.</summary>
public sealed class LivesStatus
{
    public int LivesCount { get; set; }
    public bool InfiniteMode { get; set; }
    public DateTime InfiniteModeDate { get; set; }
    public TimeSpan InfiniteModeTime { get; set; }
    public bool NewLifeTimerEnabled { get; set; }
    public DateTime NewLifeDate { get; set; }
    public TimeSpan NewLifeTime { get; set; }
    public bool RequireUpdate { get; set; }
}
