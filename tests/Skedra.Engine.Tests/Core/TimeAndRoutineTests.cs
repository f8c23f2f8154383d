/*
 * Checks how the host turns frame lengths into game time, real time and fixed steps, and when
 * routines resume from each kind of wait. Frames are stepped by hand with chosen lengths, so the
 * expected counts and times follow from arithmetic, not from the machine's clock. Routines write
 * to a log or raise a counter, and the tests read that between frames to see exactly which frame
 * resumed them.
 */
using System.Collections;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    [Theory]
    [InlineData(0.05f, 10, 25)]   // 0.5 s → 25 fixed steps in all, 2 or 3 per frame
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 150f, 150, 50)]
    [InlineData(0.02f, 50, 50)]
    public void FixedStepsFollowGameTimeWhateverTheFrameRate(float frame, int frames, int expectedSteps)
    {
        var host = TestHost.Create();
        var probe = new SceneObject("P").AddComponent(new Probe());
        var perFrame = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            var before = probe.FixedUpdates;
            host.Frame(frame);
            perFrame.Add(probe.FixedUpdates - before);
        }
        // One step fewer is accepted because summed float frame lengths can end just short of the
        // last step's boundary.
        Assert.InRange(probe.FixedUpdates, expectedSteps - 1, expectedSteps);
        // Whole steps that fit in one frame: 0.05 / 0.02 = 2.5 gives 2, and 1/60 s gives 0. The
        // small addend keeps 0.02 / 0.02 from flooring to 0 if the quotient lands just below 1.
        var whole = (int)MathF.Floor(frame / 0.02f + 1e-4f);
        // The remainder carries over between frames, so a frame may run one step more than fits in
        // it, but no more than that.
        Assert.All(perFrame, n => Assert.InRange(n, whole, whole + 1));
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeAndFixedStepsButNotRealTime()
    {
        var host = TestHost.Create();
        var probe = new SceneObject("P").AddComponent(new Probe());
        host.Time.TimeScale = 0f;
        host.Frames(10, 0.1f);
        Assert.Equal(0f, host.Time.GameTime);
        Assert.Equal(0, probe.FixedUpdates);
        // Updates go on with a game-time delta of zero; only the fixed steps stop.
        Assert.Equal(10, probe.Updates);
        Assert.Equal(1f, host.Time.RealTime, 4);
    }

    [Fact]
    public void EachWaitKindResumesWhenItShould()
    {
        var host = TestHost.Create();
        var owner = new SceneObject("Owner").AddComponent(new Probe());
        var log = new List<string>();
        // Stays pending until Done is called on it, whatever time passes.
        var callback = new WaitForCallback();
        var flag = false;

        IEnumerator Body()
        {
            log.Add($"start@{host.Time.FrameCount}");
            yield return null;
            log.Add($"frame@{host.Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            log.Add($"game@{host.Time.GameTime:0.00}");
            yield return Wait.RealSeconds(0.3f);
            log.Add($"real@{host.Time.RealTime:0.00}");
            yield return Wait.Until(() => flag);
            log.Add("until");
            yield return callback;
            log.Add("callback");
            yield return Nested();
            log.Add("after-nested");
        }

        IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
        }

        var routine = owner.StartRoutine(Body())!;
        // StartRoutine runs the body up to its first yield before it returns, so the entry carries
        // frame 0.
        Assert.Equal(new[] { "start@0" }, log);
        host.Frame(0.1f);
        Assert.Equal("frame@1", log[^1]);
        host.Frames(4, 0.1f);
        Assert.Equal(2, log.Count);            // 0.4 s of game time so far
        host.Frame(0.1f);
        // The wait began in frame 1 at game time 0.1, so 0.5 s ends at 0.6.
        Assert.Equal("game@0.60", log[^1]);

        host.Time.TimeScale = 0f;              // real-time waits go on at time scale 0
        host.Frames(3, 0.1f);
        // The wait began at real time 0.6 and three frames of 0.1 s end it at 0.9, while game time
        // stays at 0.6.
        Assert.Equal("real@0.90", log[^1]);
        host.Frames(2, 0.1f);
        // Still only start, frame, game and real: the condition is false, so more frames change
        // nothing.
        Assert.Equal(4, log.Count);
        flag = true;
        host.Frame(0.1f);
        Assert.Equal("until", log[^1]);
        callback.Done();
        host.Frame(0.1f);
        // A nested routine starts in the same frame that reaches it, so both entries appear
        // together; its own yield then holds the outer body for one more frame.
        Assert.Equal(new[] { "callback", "nested" }, log.Skip(5));
        host.Frame(0.1f);
        Assert.Equal("after-nested", log[^1]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void GameTimeWaitStandsStillAtTimeScaleZero()
    {
        var host = TestHost.Create();
        var owner = new SceneObject("Owner").AddComponent(new Probe());
        var done = false;
        IEnumerator Body() { yield return Wait.Seconds(0.2f); done = true; }
        owner.StartRoutine(Body());
        host.Time.TimeScale = 0f;
        host.Frames(20, 0.1f);
        Assert.False(done);
        host.Time.TimeScale = 1f;
        // Two frames cover 0.2 s; the third leaves room for float rounding.
        host.Frames(3, 0.1f);
        Assert.True(done);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectAndOnRequest()
    {
        var host = TestHost.Create();
        var obj = new SceneObject("Owner");
        var owner = obj.AddComponent(new Probe());
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = owner.StartRoutine(Forever())!;
        host.Frames(3);
        // One tick comes from StartRoutine itself and three from the frames.
        Assert.Equal(4, ticks);
        owner.StopRoutine(a);
        host.Frames(3);
        Assert.Equal(4, ticks);

        var b = owner.StartRoutine(Forever())!;
        SceneObject.Destroy(obj);
        host.Frame(0.016f);
        // Read after the frame that carries out the destruction, since the routine may still tick
        // before that frame ends.
        var atDestroy = ticks;
        host.Frames(3);
        Assert.Equal(atDestroy, ticks);
        Assert.False(b.IsRunning);

        var hidden = new SceneObject("Hidden");
        var hiddenOwner = hidden.AddComponent(new Probe());
        hidden.SetActive(false);
        using var log = Log.Capture();
        // An inactive owner gets null and a log entry instead of a routine, and the body is not
        // run.
        Assert.Null(hiddenOwner.StartRoutine(Forever()));
        Assert.True(log.Contains("inactive"));
    }
}
