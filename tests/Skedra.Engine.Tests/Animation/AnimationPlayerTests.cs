/*
 * Plays small clips on an AnimationPlayer and checks the driven properties, the events and the
 * play state. Time moves either through host frames, which apply the time scale and count frames,
 * or through Advance, which steps one player directly by the given seconds. Callbacks append to
 * lists, so the assertions check the order and number of events as well as their names. The
 * expected values follow from linear curves, so each can be worked out from the elapsed time.
 */
using System.Numerics;
using Skedra.Engine.Animation;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// Creates a new host on each call, so a test that needs two players in one host calls it once
    /// and builds the second by hand.
    /// </summary>
    private static AnimationPlayer NewPlayer(out SceneObject obj)
    {
        TestHost.Create();
        obj = new SceneObject("Animated");
        return obj.AddComponent<AnimationPlayer>();
    }

    [Fact]
    public void EventsFireOnceAtTheirTimesAndTheEndStopsPlay()
    {
        var player = NewPlayer(out _);
        var host = EngineHost.Current;
        var fired = new List<string>();
        // The events are added out of time order on purpose: "quarter" must still fire before both
        // halves, while "half-b" stays ahead of "half-a" because equal times keep the order of
        // adding.
        var clip = new AnimationClip("Pop")
            .AddTrack("position.x", AnimationCurve.Linear(0, 0, 1, 10))
            .AddEvent(0f, "start", () => fired.Add($"start@{host.Time.FrameCount}"))
            .AddEvent(0.5f, "half-b", () => fired.Add($"half-b@{host.Time.FrameCount}"))
            .AddEvent(0.25f, "quarter", () => fired.Add($"quarter@{host.Time.FrameCount}"))
            .AddEvent(0.5f, "half-a", () => fired.Add($"half-a@{host.Time.FrameCount}"))
            .AddEndEvent("end", () => fired.Add($"end@{host.Time.FrameCount}"));
        var names = new List<string>();
        var finished = new List<string>();
        player.AddClip(clip);
        player.EventFired.Add(names.Add);
        player.Finished.Add(finished.Add);

        Assert.True(player.Play("Pop"));
        Assert.True(player.IsPlaying());
        Assert.True(player.IsPlaying("Pop"));
        Assert.False(player.IsPlaying("Other"));
        Assert.Equal(1f, clip.Length);
        host.Frames(3, 0.125f);
        // Three frames of 0.125 s make 0.375 s, and the curve rises by 10 per second, giving 3.75.
        Assert.Equal(3.75f, player.Transform.LocalPosition.X, 4);
        Assert.Equal(0.375f, player.NormalizedTime, 4);
        // Fifteen frames in all, though the clip ends at frame 8. The seven spare frames would
        // expose events that fire twice or a position that moves off its last value.
        host.Frames(12, 0.125f);

        // The frame is the time divided by 0.125: 0.25 s is frame 2, 0.5 s frame 4 and 1 s frame
        // 8. The event at 0 waits for frame 1 rather than firing inside Play.
        Assert.Equal(new[] { "start@1", "quarter@2", "half-b@4", "half-a@4", "end@8" }, fired);
        Assert.Equal(new[] { "start", "quarter", "half-b", "half-a", "end" }, names);
        Assert.Equal(new[] { "Pop" }, finished);
        Assert.False(player.IsPlaying());
        Assert.Equal(10f, player.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void LoopsFireEveryPassAndABigStepDoesNotSkipAny()
    {
        var player = NewPlayer(out _);
        var fired = new List<string>();
        player.AddClip(new AnimationClip("Spin", loop: true)
            .AddTrack("rotation.z", AnimationCurve.Linear(0, 0, 1, 90))
            .AddEvent(0.5f, "half")
            .AddEndEvent("lap"));
        player.EventFired.Add(fired.Add);
        player.Play("Spin");

        // One step crosses 0.5, 1, 1.5, 2 and 2.5 s, so "half" fires three times and "lap" twice.
        // The player is left halfway through the third pass, at 45 degrees.
        player.Advance(2.5f);
        Assert.Equal(new[] { "half", "lap", "half", "lap", "half" }, fired);
        Assert.True(player.IsPlaying("Spin"));
        Assert.Equal(0.5f, player.NormalizedTime, 4);
        Assert.Equal(45f, player.Transform.LocalEulerAngles.Z, 2);

        // Jumping by normalized time fires nothing on the way.
        player.NormalizedTime = 0.9f;
        // This reaches 0.95, still short of the "lap" event at 1, so the count must stay at 5.
        player.Advance(0.05f);
        Assert.Equal(5, fired.Count);
    }

    [Fact]
    public void GameTimePausesWithTheTimeScaleButUnscaledPlayGoesOn()
    {
        var scaled = NewPlayer(out _);
        var unscaled = new SceneObject("Menu").AddComponent<AnimationPlayer>();
        unscaled.UseUnscaledTime = true;
        // Both players share this clip, yet each keeps its own play position.
        var clip = new AnimationClip("Fade").AddTrack("scale", AnimationCurve.Linear(0, 1, 1, 2));
        scaled.AddClip(clip).Play("Fade");
        unscaled.AddClip(clip).Play("Fade");
        Time.TimeScale = 0f;
        // Half a second of real time passes, which takes the unscaled player's scale halfway from
        // 1 to 2.
        EngineHost.Current.Frames(4, 0.125f);
        Assert.Equal(0f, scaled.Time);
        Assert.Equal(0.5f, unscaled.Time, 4);
        Assert.Equal(new Vector3(1.5f), unscaled.Transform.LocalScale);
    }

    [Fact]
    public void BuiltInAndBoundPropertiesAreDriven()
    {
        TestHost.Create();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Bar", canvas.Transform);
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        var player = obj.AddComponent<AnimationPlayer>();
        var custom = 0f;
        player.Bind("glow", v => custom = v);
        // A quarter of the way in, alpha is 0.25, fill 0.75, the y position -75 and glow 1. The
        // last track names a property that is neither built in nor bound, which must not stop the
        // others.
        player.AddClip(new AnimationClip("Show")
            .AddTrack("alpha", AnimationCurve.Linear(0, 0, 1, 1))
            .AddTrack("fill", AnimationCurve.Linear(0, 1, 1, 0))
            .AddTrack("anchoredPosition.y", AnimationCurve.Linear(0, -100, 1, 0))
            .AddTrack("glow", AnimationCurve.Linear(0, 0, 1, 4))
            .AddTrack("nothing.here", AnimationCurve.Constant(0, 1, 3)));
        using var log = Log.Capture();
        {
            Assert.True(player.Play("Show"));
            player.Advance(0.25f);
            Assert.Equal(0.25f, group.Alpha, 4);                        // a canvas group wins over the image's colour
            Assert.Equal(1f, image.Color.A);
            Assert.Equal(0.75f, image.FillAmount, 4);
            Assert.Equal(-75f, image.RectTransform.AnchoredPosition.Y, 3);
            Assert.Equal(1f, custom, 4);
            // The second step meets the unknown property again, so a single logged error proves
            // that it is not reported on each step.
            player.Advance(0.25f);
            Assert.Single(log.Errors, e => e.Contains("nothing.here"));   // named once, then skipped
            // A failed Play returns false and logs the name, but leaves the current clip running.
            Assert.False(player.Play("Missing"));
            Assert.Contains(log.Errors, e => e.Contains("'Missing'"));
            Assert.True(player.IsPlaying("Show"));
        }
    }

    [Fact]
    public void AnEventMayStartTheNextClipAndStopSilencesTheRest()
    {
        var player = NewPlayer(out _);
        var fired = new List<string>();
        // The end callback starts "Idle" while "Pop" is still being advanced, so the player has to
        // cope with its clip changing in the middle of a step.
        player.AddClip(new AnimationClip("Pop").AddEvent(0.2f, "pop").AddEndEvent("popped", () => player.Play("Idle")).AddEvent(0.1f, "early"));
        player.AddClip(new AnimationClip("Idle", loop: true).AddEvent(0f, "idle").AddEvent(0.5f, "tick").AddTrack("scale", AnimationCurve.Constant(0, 1, 1)));
        player.EventFired.Add(fired.Add);
        player.Finished.Add(name => fired.Add("finished " + name));

        player.Play("Pop");
        player.Advance(0.3f);
        Assert.True(player.IsPlaying("Idle"));
        player.Advance(0.1f);
        // Neither "popped" nor "finished Pop" appears, because the switch to "Idle" drops what
        // "Pop" had left to report.
        Assert.Equal(new[] { "early", "pop", "idle" }, fired);

        player.Stop();
        // A full second would pass "tick" at 0.5 s and loop round to "idle" if the stopped clip
        // still ran.
        player.Advance(1f);
        Assert.False(player.IsPlaying());
        Assert.Equal(3, fired.Count);
    }
}
