using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Lives;

/// <summary>
/// The "Lives" record. Dates are stored as 100-ns ticks of the UTC instant with bit 63 set, the
/// serialised form of a local date-time, so files written by earlier builds read the same.
/// </summary>
public sealed class LivesSave : ISaveObject
{
    public int LivesCount = -1;
    public int MaxLivesCount = -1;
    public bool LifeLocked;
    public long NewLifeDateBinary;
    public bool InfiniteLives;
    public long InfiniteLivesDateBinary;

    [NonSerialized] internal LivesStatus? status;
    [NonSerialized] internal Func<DateTime>? now;
    [NonSerialized] internal TimeSpan oneLifeSpan;

    public void LinkStatus(LivesStatus status, Func<DateTime> utcNow, TimeSpan oneLifeSpan)
    {
        this.status = status;
        now = utcNow;
        this.oneLifeSpan = oneLifeSpan;
    }

    public void Flush()
    {
        if (status == null || now == null) return;
        LivesCount = status.LivesCount;
        InfiniteLives = status.InfiniteMode;
        InfiniteLivesDateBinary = ToBinary(status.InfiniteModeDate);
        NewLifeDateBinary = ToBinary(status.NewLifeTimerEnabled ? status.NewLifeDate : now() + oneLifeSpan);
    }

    private const ulong LocalKindFlag = 0x8000_0000_0000_0000UL;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;

    public static long ToBinary(DateTime utc)
    {
        var ticks = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime().Ticks : utc.Ticks;
        return unchecked((long)((ulong)ticks | LocalKindFlag));
    }

    /// <summary>Reads a stored date as a UTC instant; 0 (never set) reads as the minimum date.</summary>
    public static DateTime FromBinary(long binary)
    {
        var ticks = (long)((ulong)binary & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
