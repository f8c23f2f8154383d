using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;

namespace Skedra.Game.Progression.Lives;

/// <summary>Lives of one game: spent by playing, regenerated one at a time in wall-clock time (also while the game is closed), suspended by the infinite mode. All instants are UTC so that a daylight-saving change neither grants nor withholds a life. Reached through <see cref="LivesSystem"/>.</summary>
public sealed class LivesService
{
    private LivesData? data;
    private LivesRemoteConfigData? remote;
    private LivesStatus status = new();
    private LivesSave? save;
    private Routine? newLifeTimer;
    private Routine? infiniteTimer;
    private static readonly WaitForRealSeconds RegenerationStep = new(0.25f);
    private static readonly WaitForSeconds InfiniteStep = new(0.25f);

    public event Action<LivesStatus>? StatusChanged;

    /// <summary>Current UTC time; tests replace it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public bool IsInitialized => save != null;
    public int Lives { get => status.LivesCount; private set => status.LivesCount = value; }
    public int MaxLivesCount { get; private set; }
    public bool InfiniteMode => status.InfiniteMode;
    public bool IsFull => Lives >= MaxLivesCount;
    public bool IsLocked => save?.LifeLocked ?? false;
    public TimeSpan OneLifeSpan { get; private set; }
    public LivesStatus Status => status;
    public LivesRemoteConfigData? RemoteConfigData => remote;
    public LivesData? Data => data;

    private DateTime Now => Clock();

    public void Init(LivesData? livesData)
    {
        if (livesData == null)
        {
            Log.Error("LivesData is not assigned in Project Init Settings");
            return;
        }
        data = livesData;
        remote = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(LivesRemoteConfigData.DefaultKey);
        // A zero or negative interval would make regeneration divide by zero: keep the designer value then.
        var seconds = remote is { resetTime: > 0 } ? remote.resetTime : livesData.oneLifeRestorationDuration;
        if (seconds <= 0) seconds = 1200;
        OneLifeSpan = TimeSpan.FromSeconds(seconds);

        status = new LivesStatus();
        save = SaveController.GetSaveObject<LivesSave>("Lives") ?? new LivesSave();
        save.LinkStatus(status, Clock, OneLifeSpan);

        if (save.MaxLivesCount == -1) save.MaxLivesCount = remote?.maxCount ?? livesData.maxLivesCount;
        MaxLivesCount = save.MaxLivesCount;
        if (save.LivesCount == -1)
        {
            save.LivesCount = MaxLivesCount;
            save.LifeLocked = false;
        }
        if (save.LifeLocked)
        {
            // The last level was interrupted (killed or quit mid-level): its life is spent now.
            save.LivesCount = Math.Max(0, save.LivesCount - 1);
            save.LifeLocked = false;
        }
        Lives = save.LivesCount;

        if (save.InfiniteLives)
        {
            var end = LivesSave.FromBinary(save.InfiniteLivesDateBinary);
            if (end > Now) EnableInfiniteMode((end - Now).TotalSeconds);
        }

        if (!status.InfiniteMode && Lives < MaxLivesCount) CatchUp(LivesSave.FromBinary(save.NewLifeDateBinary));
        status.RequireUpdate = true;
        UpdateStatus();
    }

    /// <summary>Grants the lives that came due while the game was closed and schedules the next one.</summary>
    private void CatchUp(DateTime savedDue)
    {
        var now = Now;
        var elapsed = now - savedDue;
        if (elapsed < TimeSpan.Zero)
        {
            // A due time beyond one interval means the clock was turned back: regeneration must not stall that long.
            status.NewLifeDate = savedDue > now + OneLifeSpan ? now + OneLifeSpan : savedDue;
        }
        else
        {
            Lives = Math.Clamp(Lives + 1, 0, MaxLivesCount);
            if (Lives >= MaxLivesCount) { StopNewLifeTimer(); return; }
            var n = (long)(elapsed.Ticks / OneLifeSpan.Ticks);
            if (n > 0)
            {
                Lives = (int)Math.Clamp(Lives + n, 0, MaxLivesCount);
                if (Lives >= MaxLivesCount) { StopNewLifeTimer(); return; }
                status.NewLifeDate = now + (OneLifeSpan - TimeSpan.FromTicks(elapsed.Ticks % OneLifeSpan.Ticks));
            }
            else
            {
                status.NewLifeDate = now + (OneLifeSpan - elapsed);
            }
        }
        status.NewLifeTimerEnabled = true;
        StartNewLifeTimer();
    }

    public void TakeLife(int amount = 1)
    {
        if (status.InfiniteMode) return;
        Lives = Math.Max(0, Lives - amount);
        Changed("lives");
        UpdateNewLife();
    }

    public void AddLife(int amount, bool overrideMax = false)
    {
        // Without the override the maximum caps the gain, but lives already above it are not taken away.
        Lives = overrideMax ? Lives + amount : Math.Max(Lives, Math.Min(Lives + amount, MaxLivesCount));
        Changed("lives");
        UpdateNewLife();
    }

    public void RefillLifes()
    {
        Lives = MaxLivesCount;
        Changed("lives");
        UpdateNewLife();
    }

    public void LockLife()
    {
        if (save == null) return;
        save.LifeLocked = true;
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Releases the life held by a running level; with <paramref name="decrease"/> the life is spent.</summary>
    public void UnlockLife(bool decrease)
    {
        if (save == null || !save.LifeLocked) return;
        save.LifeLocked = false;
        SaveController.MarkAsSaveIsRequired();
        if (decrease) TakeLife(1);
    }

    /// <summary>
    /// A new maximum for the save and the system; with <paramref name="refill"/> the lives become it. Beyond
    /// changing the numbers it requests a save and runs <see cref="UpdateNewLife"/>: a raised maximum above the
    /// current lives would otherwise leave no life on its way (the regeneration timer stopped when the old
    /// maximum was reached), and a new maximum that is never written is gone at the next launch.
    /// </summary>
    public void OverrideMaxLivesCount(int count, bool refill)
    {
        if (save != null) save.MaxLivesCount = count;
        MaxLivesCount = count;
        if (refill) Lives = count;
        status.RequireUpdate = true;
        SaveController.MarkAsSaveIsRequired();
        UpdateNewLife();
    }

    public void EnableInfiniteMode(double seconds)
    {
        var now = Now;
        if (status.InfiniteMode)
        {
            status.InfiniteModeTime = TimeSpan.FromSeconds(seconds) + status.InfiniteModeTime;
            status.InfiniteModeDate = now + status.InfiniteModeTime;
        }
        else
        {
            status.InfiniteModeTime = TimeSpan.FromSeconds(seconds);
            status.InfiniteMode = true;
            status.InfiniteModeDate = now + status.InfiniteModeTime;
            status.NewLifeTimerEnabled = false;
            StartInfiniteTimer();
        }
        status.RequireUpdate = true;
        CloudSaveRequests.MarkCloudSaveDirty("infinity_life");
        SaveController.MarkAsSaveIsRequired();
        UpdateStatus();
    }

    /// <summary>Moves the next life's due time (a device's own countdown carried over from another); only while one is counting down.</summary>
    public void SetNextLifeDue(DateTime dueUtc)
    {
        if (save != null) save.NewLifeDateBinary = LivesSave.ToBinary(dueUtc);
        if (status.InfiniteMode || !status.NewLifeTimerEnabled) return;
        status.NewLifeDate = dueUtc;
        status.RequireUpdate = true;
        SaveController.MarkAsSaveIsRequired();
        UpdateStatus();
    }

    public void DisableInfiniteMode()
    {
        if (!status.InfiniteMode) return;
        status.InfiniteMode = false;
        infiniteTimer?.Stop();
        infiniteTimer = null;
        status.RequireUpdate = true;
        UpdateNewLife();
    }

    public void UpdateNewLife()
    {
        if (!status.InfiniteMode)
        {
            if (Lives >= MaxLivesCount)
            {
                StopNewLifeTimer();
            }
            else if (newLifeTimer is not { IsRunning: true })
            {
                status.NewLifeDate = Now + OneLifeSpan;
                status.NewLifeTimerEnabled = true;
                StartNewLifeTimer();
            }
        }
        status.RequireUpdate = true;
        SaveController.MarkAsSaveIsRequired();
        UpdateStatus();
    }

    public void UpdateStatus()
    {
        if (!status.RequireUpdate) return;
        status.RequireUpdate = false;
        StatusChanged?.Invoke(status);
    }

    public void Unload()
    {
        StatusChanged = null;
        newLifeTimer?.Stop();
        infiniteTimer?.Stop();
        newLifeTimer = infiniteTimer = null;
        status = new LivesStatus();
        save = null;
        data = null;
        remote = null;
        MaxLivesCount = 0;
    }

    private void Changed(string reason)
    {
        status.RequireUpdate = true;
        SaveController.MarkAsSaveIsRequired();
        CloudSaveRequests.MarkCloudSaveDirty(reason);
    }

    private void StopNewLifeTimer()
    {
        newLifeTimer?.Stop();
        newLifeTimer = null;
        status.NewLifeTimerEnabled = false;
        status.RequireUpdate = true;
    }

    private void StartNewLifeTimer()
    {
        if (!EngineHost.Exists) return;
        newLifeTimer?.Stop();
        newLifeTimer = EngineHost.Current.Routines.Start(NewLifeRoutine());
    }

    private void StartInfiniteTimer()
    {
        if (!EngineHost.Exists) return;
        infiniteTimer?.Stop();
        infiniteTimer = EngineHost.Current.Routines.Start(InfiniteRoutine());
    }

    private IEnumerator NewLifeRoutine()
    {
        while (Lives < MaxLivesCount)
        {
            var now = Now;
            status.NewLifeTime = status.NewLifeDate - now;
            if (now < status.NewLifeDate)
            {
                status.RequireUpdate = true;
                UpdateStatus();
                SaveController.MarkAsSaveIsRequired();
                yield return RegenerationStep;
                continue;
            }
            Lives++;
            if (Lives >= MaxLivesCount) break;
            status.NewLifeDate = now + OneLifeSpan;
            status.RequireUpdate = true;
            UpdateStatus();
        }
        status.NewLifeTimerEnabled = false;
        status.RequireUpdate = true;
        UpdateStatus();
        SaveController.MarkAsSaveIsRequired();
        newLifeTimer = null;
    }

    private IEnumerator InfiniteRoutine()
    {
        while (Now < status.InfiniteModeDate)
        {
            status.InfiniteModeTime = status.InfiniteModeDate - Now;
            status.RequireUpdate = true;
            UpdateStatus();
            SaveController.MarkAsSaveIsRequired();
            yield return InfiniteStep;
        }
        status.InfiniteMode = false;
        if (Lives < MaxLivesCount) Lives = MaxLivesCount;
        status.RequireUpdate = true;
        UpdateStatus();
        SaveController.MarkAsSaveIsRequired();
        infiniteTimer = null;
    }
}
