/*
 * Tests the lives system: spending and gaining lives, timed regeneration, infinite mode, the level
 * lock, and what survives a restart. LivesSystem.Clock reads the now field, so a test moves time
 * by changing that field. A running system notices the change once host.Frames advances the
 * engine, while a relaunched one catches up in Init. Restart tests save, unload, call env.Restart
 * and then Init again. The system, its clock and the remote config are static, so they are reset
 * before and after each test.
 */
using Skedra.Engine;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Frame.Save;

namespace Skedra.Game.Tests.Progression;

public class LivesSystemTests : IDisposable
{
    private readonly SaveTestEnvironment env;
    /// <summary>
    /// Closing for 45 or 80 minutes carries this past 01:00 UTC, when Europe moves to summer time,
    /// so catch-up done in local time would be an hour out in those zones.
    /// </summary>
    private DateTime now = new(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc); // an hour before a DST switch in Europe
    /// <summary>
    /// 1200 seconds, so one life comes back every 20 minutes.
    /// </summary>
    private static readonly LivesData Data = new() { maxLivesCount = 5, oneLifeRestorationDuration = 1200 };

    public LivesSystemTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        env = new SaveTestEnvironment();
        LivesSystem.UnloadStatic();
        // The lambda reads the field on each call, so later changes to now take effect without
        // setting the clock again.
        LivesSystem.Clock = () => now;
        RemoteConfigController.UnloadStatic();
        SaveController.Init(0f);
    }

    public void Dispose()
    {
        LivesSystem.UnloadStatic();
        // Puts real time back; otherwise the static clock would keep reading this finished test's
        // field.
        LivesSystem.Clock = () => DateTime.UtcNow;
        RemoteConfigController.UnloadStatic();
        env.Dispose();
    }

    /// <summary>Saves, "closes" the game, moves the clock and starts again on the same file.</summary>
    private void RelaunchAfter(TimeSpan closed)
    {
        // The order matters: the state is on disk before the system unloads, and the clock moves
        // while nothing is running, so Init sees the whole gap at once.
        SaveController.Save(forceSave: true, useThreads: false);
        LivesSystem.UnloadStatic();
        now += closed;
        env.Restart();
        LivesSystem.Init(Data);
    }

    /// <summary>Writes a record as an earlier run would have left it (the system is not running yet).</summary>
    private void StoreState(int lives, TimeSpan dueAfterClosing)
    {
        var save = SaveController.GetSaveObject<LivesSave>("Lives")!;
        save.MaxLivesCount = 5;
        save.LivesCount = lives;
        // The due time is relative to now as it stands here, so callers store the state first and
        // move the clock afterwards.
        save.NewLifeDateBinary = LivesSave.ToBinary(now + dueAfterClosing);
        SaveController.Save(forceSave: true, useThreads: false);
    }

    [Fact]
    public void FirstLaunchIsFullWithoutATimer()
    {
        LivesSystem.Init(Data);
        Assert.Equal(5, LivesSystem.Lives);
        Assert.True(LivesSystem.IsFull);
        Assert.False(LivesSystem.Status.NewLifeTimerEnabled);

        LivesSystem.UnloadStatic();
        // Clearing the save makes the next Init a first launch again, where the remote maximum of
        // 7 wins over the designer's 5 and also sets the starting lives.
        env.Restart(clearSave: true);
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":7}}");
        LivesSystem.Init(Data);
        Assert.Equal(7, LivesSystem.Lives);
    }

    /// <summary>
    /// The first life arrives at the saved due time and further ones every 20 minutes. In the last
    /// row lives fall due at minutes 20, 40, 60 and 80, giving 4 after 80 minutes closed, with the
    /// next 20 minutes away. In the first row minutes 5, 25 and 45 fill 2 up to 5, and -1 means
    /// that no timer runs.
    /// </summary>
    [Theory]
    // lives held, minutes until the next life was due when the game closed, minutes closed → lives, minutes to the next life
    [InlineData(2, 5, 45, 5, -1)]
    [InlineData(1, 10, 25, 2, 5)]
    [InlineData(1, 10, 5, 1, 5)]      // not due yet: the saved due time stands
    [InlineData(4, 0, 0, 5, -1)]      // due exactly at launch
    [InlineData(0, 20, 20 + 60, 4, 20)]
    public void ClosedTimeIsCaughtUp(int lives, int dueAfterMinutes, int closedMinutes, int expectedLives, int nextInMinutes)
    {
        StoreState(lives, TimeSpan.FromMinutes(dueAfterMinutes));
        now += TimeSpan.FromMinutes(closedMinutes);
        env.Restart();
        LivesSystem.Init(Data);

        Assert.Equal(expectedLives, LivesSystem.Lives);
        if (nextInMinutes < 0) Assert.False(LivesSystem.Status.NewLifeTimerEnabled);
        else
        {
            Assert.True(LivesSystem.Status.NewLifeTimerEnabled);
            Assert.Equal(now + TimeSpan.FromMinutes(nextInMinutes), LivesSystem.Status.NewLifeDate);
        }
    }

    [Fact]
    public void AClockTurnedBackGrantsNothingAndDoesNotStallRegeneration()
    {
        StoreState(2, TimeSpan.FromMinutes(10));
        // The saved due time now lies three days and ten minutes ahead, more than one life can
        // take, so Init restarts the wait at one full interval from now.
        now -= TimeSpan.FromDays(3);
        env.Restart();
        LivesSystem.Init(Data);

        Assert.Equal(2, LivesSystem.Lives);
        Assert.Equal(now + LivesSystem.OneLifeSpan, LivesSystem.Status.NewLifeDate);
    }

    [Fact]
    public void RegenerationRunsOnTheEngineClockAndStopsWhenFull()
    {
        var host = EngineHost.Current;
        LivesSystem.Init(Data);
        LivesSystem.TakeLife(2);
        Assert.Equal(3, LivesSystem.Lives);
        // Dropping below the maximum starts the timer, one interval from the moment the lives were
        // taken.
        Assert.Equal(now + TimeSpan.FromMinutes(20), LivesSystem.Status.NewLifeDate);

        now += TimeSpan.FromMinutes(20);
        // Twenty frames of 0.05 s make one engine second: enough for the system to check the
        // clock, which has already jumped 20 minutes.
        host.Frames(20, 0.05f);
        Assert.Equal(4, LivesSystem.Lives);
        Assert.Equal(now + TimeSpan.FromMinutes(20), LivesSystem.Status.NewLifeDate);

        now += TimeSpan.FromMinutes(20);
        host.Frames(20, 0.05f);
        Assert.Equal(5, LivesSystem.Lives);
        Assert.False(LivesSystem.Status.NewLifeTimerEnabled);
    }

    [Fact]
    public void TakingAddingAndRefilling()
    {
        LivesSystem.Init(Data);
        // Taking more than is held stops at zero: 5 - 9 gives 0, not -4.
        LivesSystem.TakeLife(9);
        Assert.Equal(0, LivesSystem.Lives);
        LivesSystem.TakeLife(1);
        Assert.Equal(0, LivesSystem.Lives);

        LivesSystem.AddLife(4);
        LivesSystem.AddLife(3, overrideMax: true);    // a reward may go past the maximum
        Assert.Equal(7, LivesSystem.Lives);
        LivesSystem.AddLife(1);                        // a capped gain never takes lives away
        Assert.Equal(7, LivesSystem.Lives);
        // A refill sets the count to the maximum, so here it lowers 7 to 5.
        LivesSystem.RefillLifes();
        Assert.Equal(5, LivesSystem.Lives);
    }

    [Theory]
    [InlineData(7, false, 5, true)]   // a raised maximum leaves the player short: a life must be on its way
    [InlineData(7, true, 7, false)]
    [InlineData(3, false, 5, false)]  // lives above a lowered maximum are kept, nothing regenerates
    public void ANewMaximumIsSavedAndRegenerationFollowsIt(int max, bool refill, int expectedLives, bool regenerating)
    {
        LivesSystem.Init(Data);
        // Clears the pending-save flag, so that IsSaveRequired below can only come from the
        // override.
        SaveController.Save(forceSave: true, useThreads: false);

        LivesSystem.OverrideMaxLivesCount(max, refill);

        Assert.Equal((max, expectedLives, regenerating), (LivesSystem.MaxLivesCount, LivesSystem.Lives, LivesSystem.Status.NewLifeTimerEnabled));
        Assert.True(SaveController.IsSaveRequired);
        RelaunchAfter(TimeSpan.Zero);
        // Init is given Data with a maximum of 5 again, yet the saved override wins.
        Assert.Equal(max, LivesSystem.MaxLivesCount);
    }

    [Fact]
    public void InfiniteModeAddsDurationsSuspendsSpendingAndRefillsAtTheEnd()
    {
        var host = EngineHost.Current;
        LivesSystem.Init(Data);
        LivesSystem.TakeLife(3);
        LivesSystem.EnableInfiniteMode(60);
        // A second grant extends the running one from its end: 60 + 30 puts the end 90 seconds
        // from now.
        LivesSystem.EnableInfiniteMode(30);
        Assert.Equal(now + TimeSpan.FromSeconds(90), LivesSystem.Status.InfiniteModeDate);

        // Ignored while infinite mode runs, so the 2 lives left from 5 - 3 stay.
        LivesSystem.TakeLife(1);
        Assert.Equal(2, LivesSystem.Lives);

        // One second past the 90-second end; the frames then let the system notice, switch the
        // mode off and refill 2 lives to 5.
        now += TimeSpan.FromSeconds(91);
        host.Frames(10, 0.05f);
        Assert.False(LivesSystem.InfiniteMode);
        Assert.Equal(5, LivesSystem.Lives);
    }

    [Fact]
    public void InfiniteModeSurvivesARestartUntilItsEnd()
    {
        LivesSystem.Init(Data);
        LivesSystem.EnableInfiniteMode(600);
        // 600 seconds are 10 minutes, and time spent closed counts: 4 minutes leave 6, and the 7
        // minutes after that run past the end.
        RelaunchAfter(TimeSpan.FromMinutes(4));
        Assert.True(LivesSystem.InfiniteMode);
        Assert.Equal(now + TimeSpan.FromMinutes(6), LivesSystem.Status.InfiniteModeDate);

        RelaunchAfter(TimeSpan.FromMinutes(7));
        Assert.False(LivesSystem.InfiniteMode);
    }

    [Fact]
    public void OnlyAnInterruptedLevelCostsALifeAtTheNextLaunch()
    {
        LivesSystem.Init(Data);
        LivesSystem.LockLife();
        LivesSystem.UnlockLife(decrease: false);       // the level was won
        RelaunchAfter(TimeSpan.FromSeconds(5));
        Assert.Equal(5, LivesSystem.Lives);

        // The lock goes into the save, so Init finds it still held, takes one life and releases
        // it. Five seconds closed is far too short for a life to regenerate and hide the loss.
        LivesSystem.LockLife();                         // killed mid-level
        RelaunchAfter(TimeSpan.FromSeconds(5));
        Assert.Equal(4, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
    }

    [Fact]
    public void ANonPositiveRemoteIntervalFallsBackToTheDesignerValue()
    {
        // A zero interval would leave nothing to wait for between lives, so Init ignores it and
        // uses the 1200 seconds from Data.
        RemoteConfigController.Init("{\"lives\":{\"resetTime\":0}}");
        LivesSystem.Init(Data);
        Assert.Equal(TimeSpan.FromSeconds(1200), LivesSystem.OneLifeSpan);
    }

    [Fact]
    public void DatesAreStoredAsUtcTicksWithTheLocalMarker()
    {
        // In Central Europe this is the second 02:30 of the night the clocks go back, so local
        // wall time alone could not tell it from the one an hour earlier.
        var instant = new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc);
        var binary = LivesSave.ToBinary(instant);
        Assert.True(binary < 0);                                   // bit 63 set
        // The mask drops the top two bits, which hold the kind, and leaves the plain UTC ticks.
        Assert.Equal(instant.Ticks, binary & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.Equal(instant, LivesSave.FromBinary(binary));
        // A value written by DateTime.ToBinary from a local time must also read back as the same
        // UTC instant.
        Assert.Equal(instant, LivesSave.FromBinary(instant.ToLocalTime().ToBinary()));
    }

    /// <summary>
    /// Hours appear only from 3600 seconds on: 3599 is still 59:59, and 5025 = 3600 + 23 * 60 + 45
    /// gives 01:23:45.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(5025, "01:23:45")]
    public void FormatsRemainingTime(int seconds, string expected)
        => Assert.Equal(expected, LivesSystem.GetFormatedTime(TimeSpan.FromSeconds(seconds)));
}
