using System.Globalization;
using Skedra.Game.Frame;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Progression.Lives;

/// <summary>The current game's lives (a service of the <see cref="GameContext"/>): spent by playing, regenerated one at a time in wall-clock time, suspended by the infinite mode.</summary>
public static class LivesSystem
{
    private static LivesService Current => GameContext.Current.Service<LivesService>();

    public static event Action<LivesStatus>? StatusChanged { add => Current.StatusChanged += value; remove => Current.StatusChanged -= value; }

    /// <summary>Current UTC time; tests replace it.</summary>
    public static Func<DateTime> Clock { get => Current.Clock; set => Current.Clock = value; }

    public static bool IsInitialized => Current.IsInitialized;

    public static int Lives => Current.Lives;

    public static int MaxLivesCount => Current.MaxLivesCount;

    public static bool InfiniteMode => Current.InfiniteMode;

    public static bool IsFull => Current.IsFull;

    public static bool IsLocked => Current.IsLocked;

    public static TimeSpan OneLifeSpan => Current.OneLifeSpan;

    public static LivesStatus Status => Current.Status;

    public static LivesRemoteConfigData? RemoteConfigData => Current.RemoteConfigData;

    public static LivesData? Data => Current.Data;

    public static void Init(LivesData? livesData) => Current.Init(livesData);

    public static void TakeLife(int amount = 1) => Current.TakeLife(amount);

    public static void AddLife(int amount, bool overrideMax = false) => Current.AddLife(amount, overrideMax);

    public static void RefillLifes() => Current.RefillLifes();

    public static void LockLife() => Current.LockLife();

    /// <summary>Releases the life held by a running level; with <paramref name="decrease"/> the life is spent.</summary>
    public static void UnlockLife(bool decrease) => Current.UnlockLife(decrease);

    /// <summary>A new maximum; it is saved and regeneration follows it (see <see cref="LivesService.OverrideMaxLivesCount"/>).</summary>
    public static void OverrideMaxLivesCount(int count, bool refill) => Current.OverrideMaxLivesCount(count, refill);

    public static void EnableInfiniteMode(double seconds) => Current.EnableInfiniteMode(seconds);

    public static void DisableInfiniteMode() => Current.DisableInfiniteMode();

    public static void SetNextLifeDue(DateTime dueUtc) => Current.SetNextLifeDue(dueUtc);

    public static void UpdateNewLife() => Current.UpdateNewLife();

    public static void UpdateStatus() => Current.UpdateStatus();

    public static string GetFormatedTime(TimeSpan time)
        => time < TimeSpan.FromHours(1)
            ? time.ToString(@"mm\:ss", CultureInfo.InvariantCulture)
            : time.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static void UnloadStatic() => Current.Unload();
}
