/*
 * Checks GameplayTimer by driving it with explicit Update steps, so no test waits on real time.
 * Running builds a started timer whose callbacks all write into one event list; comparing that
 * list checks the order and the number of callbacks together. Holds are named by a reason string
 * and counted per reason, and the clock advances only while none is left.
 */
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

public sealed class GameplayTimerTests
{
    private static (GameplayTimer Timer, List<string> Events) Running(float seconds)
    {
        var timer = new GameplayTimer();
        var events = new List<string>();
        // Callbacks go on before SetMaxTime and Start, so a report made by either would show up in
        // the lists the tests compare.
        timer.OnPaused.Add(() => events.Add("paused"));
        timer.OnResumed.Add(() => events.Add("resumed"));
        timer.OnTimerFinished.Add(() => events.Add("finished"));
        timer.OnTimeSpanChanged.Add(s => events.Add(GameplayTimer.Format(s)));
        timer.SetMaxTime(seconds);
        timer.Start();
        return (timer, events);
    }

    [Theory]
    // Same reason twice, released once: still held.
    [InlineData(new[] { "+hammer", "+hammer", "-hammer" }, false)]
    [InlineData(new[] { "+hammer", "+hammer", "-hammer", "-hammer" }, true)]
    // Two reasons: releasing one leaves the other holding.
    [InlineData(new[] { "+freezeTime", "+hammer", "-freezeTime" }, false)]
    [InlineData(new[] { "+freezeTime", "+hammer", "-freezeTime", "-hammer" }, true)]
    // Reasons compare case-sensitively.
    [InlineData(new[] { "+hammer", "-Hammer" }, false)]
    public void The_clock_runs_only_when_every_hold_is_released(string[] steps, bool runs)
    {
        var (timer, _) = Running(30f);
        foreach (var step in steps)
        {
            // The first character picks the call and the rest is the reason: "+hammer" becomes
            // Pause("hammer").
            if (step[0] == '+') timer.Pause(step[1..]); else timer.Resume(step[1..]);
        }

        timer.Update(1f);
        Assert.Equal(runs, timer.IsActive);
        Assert.Equal(runs ? 29f : 30f, timer.CurrentTime, 3);
    }

    [Fact]
    public void Holds_report_pause_and_resume_once_each_and_an_unknown_release_reports_nothing()
    {
        var (timer, events) = Running(30f);
        // No hold exists yet, so this release reports nothing; after it, only the first hold and
        // the release of the last one are reported.
        timer.Resume("magnet");
        timer.Pause("hammer");
        timer.Pause("magnet");
        timer.Resume("hammer");
        timer.Resume("magnet");
        Assert.Equal(["paused", "resumed"], events);
    }

    [Fact]
    public void The_reading_changes_when_a_whole_second_is_crossed()
    {
        var (timer, events) = Running(115f);
        Assert.Equal("01:55", GameplayTimer.Format(timer.CurrentTimeSpan));
        // 114.996 s left already reads 01:54: the reading shows whole seconds rounded down.
        timer.Update(0.004f);
        Assert.Equal(["01:54"], events);
        // 99 steps of 0.01 s bring 114.996 down to 114.006, still 01:54; the hundredth reaches
        // 113.996 and the reading becomes 01:53.
        for (int i = 0; i < 99; i++) timer.Update(0.01f);
        Assert.Equal(["01:54"], events);
        timer.Update(0.01f);
        Assert.Equal(["01:54", "01:53"], events);
    }

    [Fact]
    public void Running_out_finishes_once_without_a_last_reading()
    {
        var (timer, events) = Running(0.3f);
        // 0.5 s overshoots the 0.3 s left, so the time ends at 0 rather than -0.2, and the second
        // step finds a stopped clock and reports nothing.
        timer.Update(0.5f);
        timer.Update(0.5f);
        Assert.Equal(["finished"], events);
        Assert.Equal(0f, timer.CurrentTime);
        Assert.Equal(TimeSpan.Zero, timer.CurrentTimeSpan);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void Added_time_on_a_stopped_clock_does_not_start_it_and_a_hold_before_the_start_changes_nothing()
    {
        var timer = new GameplayTimer();
        timer.SetMaxTime(0f);
        timer.AdjustTime(20f);
        Assert.False(timer.IsActive);
        Assert.Equal(20f, timer.CurrentTime);

        var fresh = new GameplayTimer();
        fresh.SetMaxTime(115f);
        fresh.Pause(GameplayTimer.REASON_DEFAULT);
        Assert.False(fresh.IsActive);
        fresh.Update(5f);
        Assert.Equal(115f, fresh.CurrentTime);
    }
}
