/*
 * Pins down the life of a tween case from its start to the release of its slot: delay, progress,
 * completion, kill, pause and restart. Most tests drive the per-frame holder directly with Pass,
 * so one call is exactly one pass; those that need the time scale, object destruction or the other
 * phases step the host instead. Callbacks stamp ProbeCase.CurrentPass, which the test loops
 * advance, to show in which pass they fired. Create must run first, as it sets up the holders.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;
using static Skedra.Game.Tests.Frame.Tweening.TweenTestHost;

namespace Skedra.Game.Tests.Frame.Tweening;

public class TweenLifeCycleTests
{
    [Fact]
    public void Start_value_is_taken_at_creation_and_the_delay_holds_the_case()
    {
        Create();
        var block = new SceneObject("block");
        var tween = block.Transform.DOMoveX(10f, 1f, delay: 0.5f);

        Pass(); // delay 0.25 of 0.5
        block.Transform.Position = new Vector3(5f, 1f, 2f); // moved by someone else during the delay
        Pass(); // delay reaches 0.5: still waiting
        Assert.Equal(5f, block.Transform.Position.X);
        Assert.Equal(0f, tween.State);

        // The pass that fills the delay does not also advance the case, so progress starts here: 0
        // + 10 × 0.25 = 2.5. A start read live from x = 5 would give 6.25.
        Pass(); // first running pass: snaps back onto the path from the captured start (x = 0)
        Assert.Equal(2.5f, block.Transform.Position.X, 4);
        // The other components are read live.
        Assert.Equal(new Vector2(1f, 2f), new Vector2(block.Transform.Position.Y, block.Transform.Position.Z));

        for (var i = 0; i < 3; i++) Pass();
        Assert.Equal(10f, block.Transform.Position.X);
        Assert.False(tween.IsActive);
        // ActiveID is the slot index while the case is in the table and −1 once it has left.
        Assert.Equal(-1, tween.ActiveID);
    }

    [Fact]
    public void Complete_during_the_delay_finishes_on_the_next_pass()
    {
        Create();
        var block = new SceneObject("block");
        var completions = 0;
        var tween = block.Transform.DOScale(3f, 1f, delay: 5f).OnComplete(() => completions++);
        Pass();
        // Complete only marks the case here: the scale is still 1 afterwards. The next pass writes
        // the end value and fires the listener, although most of the 5 s delay is left.
        tween.Complete();
        Assert.Equal(Vector3.One, block.Transform.LocalScale);
        Pass();
        Assert.Equal(new Vector3(3f), block.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.Equal(0, Holder().TweensCount);
    }

    [Fact]
    public void At_time_scale_zero_only_unscaled_cases_advance()
    {
        var host = Create();
        // The −1 lies outside the 0 to 1 range of the tweens, so it shows whether the setter was
        // called at all.
        float scaled = -1f, unscaled = -1f;
        var nextFrameCalls = 0;
        var scaledCase = Tween.DoFloat(0f, 1f, 1f, v => scaled = v, delay: 0.5f);
        var unscaledCase = Tween.DoFloat(0f, 1f, 0.5f, v => unscaled = v, unscaledTime: true);
        Tween.NextFrame(() => nextFrameCalls++);

        // Five frames would outlast both the 0.5 s unscaled case and the scaled delay, so only the
        // time scale can hold the scaled case back. The next-frame call still fires, as it counts
        // passes and not time.
        host.Time.TimeScale = 0f;
        host.Frames(5, 0.25f);

        Assert.Equal(1f, unscaled);
        Assert.False(unscaledCase.IsActive);
        Assert.Equal(1, nextFrameCalls);
        Assert.Equal(-1f, scaled); // never even invoked: delay and progress frozen
        Assert.Equal(0f, scaledCase.CurrentDelay);
        Assert.Equal(0f, scaledCase.State);
        Assert.True(scaledCase.IsActive);

        host.Time.TimeScale = 1f;
        host.Frames(2, 0.25f); // the 0.5 s delay
        Assert.Equal(-1f, scaled);
        host.Frames(4, 0.25f);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void Completion_fires_once_and_timed_callbacks_fire_at_their_progress()
    {
        Create();
        var fired = new List<string>();
        var tween = Tween.DoFloat(0f, 1f, 1f, _ => { })
            .OnTimeReached(0.5f, () => fired.Add($"half@{ProbeCase.CurrentPass}"))
            .OnTimeReached(0.95f, () => fired.Add("late"))
            .OnComplete(() => fired.Add($"done@{ProbeCase.CurrentPass}"));

        // The loop variable is the shared pass counter itself, so callbacks read the current pass.
        // Eight passes are twice what the case needs, which would reveal a second completion.
        for (ProbeCase.CurrentPass = 1; ProbeCase.CurrentPass <= 8; ProbeCase.CurrentPass++) Pass();

        // 0.25 → 0.5 fires "half" on pass 2; 0.75 → 1.0 completes on pass 4 and skips the 0.95 mark.
        Assert.Equal(new[] { "half@2", "done@4" }, fired);
        Assert.True(tween.IsCompleted);
        // A timed callback is taken off the list once it has fired, so it cannot fire again on
        // later passes.
        Assert.DoesNotContain(tween.TimedCallbacks!, c => c.T == 0.5f);
    }

    [Fact]
    public void Zero_delay_call_fires_on_the_next_pass_and_next_frame_on_the_second()
    {
        Create();
        var log = new List<string>();
        Tween.DelayedCall(0f, () => log.Add($"delayed@{ProbeCase.CurrentPass}"));
        Tween.NextFrame(() => log.Add($"next@{ProbeCase.CurrentPass}"));
        Tween.NextFrame(() => log.Add($"third@{ProbeCase.CurrentPass}"), framesOffset: 2);

        // NextFrame fires on the pass after its offset: the first pass is only counted, so offset
        // 1 gives pass 2 and offset 2 gives pass 3.
        for (ProbeCase.CurrentPass = 1; ProbeCase.CurrentPass <= 4; ProbeCase.CurrentPass++) Pass();

        Assert.Equal(new[] { "delayed@1", "next@2", "third@3" }, log);
    }

    [Fact]
    public void Next_frame_started_inside_a_pass_counts_that_pass_as_its_first()
    {
        Create();
        var log = new List<int>();
        // The delayed call fires in pass 1 and adds a case to a later slot, which the same scan
        // still reaches. That visit counts as its first pass, so it fires in pass 2 and not in 3.
        Tween.DelayedCall(0f, () => Tween.NextFrame(() => log.Add(ProbeCase.CurrentPass)));
        for (ProbeCase.CurrentPass = 1; ProbeCase.CurrentPass <= 4; ProbeCase.CurrentPass++) Pass();
        Assert.Equal(new[] { 2 }, log);
    }

    [Fact]
    public void Kill_is_idempotent_and_fires_nothing()
    {
        Create();
        var block = new SceneObject("block");
        var completions = 0;
        var tween = block.Transform.DOMove(Vector3.One, 1f).OnComplete(() => completions++);
        Pass();
        tween.Kill();
        // A second kill must not release the slot twice, or the count checked below would not be
        // 0. KillActive returns false because there is nothing left to kill.
        tween.Kill();
        Assert.False(tween.KillActive());
        Pass();
        Pass();
        Pass();
        Pass();
        Assert.Equal(0, completions);
        Assert.Equal(0, Holder().TweensCount);
        // One pass of the 1 s move had run before the kill, so the block stays at 0.25; a kill
        // neither rewinds nor jumps to the end.
        Assert.Equal(new Vector3(0.25f), block.Transform.Position);

        var done = Tween.DelayedCall(0f, () => completions++);
        Pass();
        Assert.False(done.KillActive());
        Assert.False(done.CompleteActive());
        Pass();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_other_cases_from_a_completion_listener_is_safe()
    {
        Create();
        var earlier = Tween.DoFloat(0f, 1f, 10f, _ => { });
        var earlierDone = 0;
        earlier.OnComplete(() => earlierDone++);
        var written = new List<float>();
        // Declared before the listener that captures it, but started after the delayed call so
        // that it takes a later slot. The listener therefore kills one case the scan has already
        // passed and one it has yet to reach.
        TweenCase? later = null;
        Tween.DelayedCall(0f, () =>
        {
            earlier.Kill();
            later!.Kill();
            later.Kill();
        });
        later = Tween.DoFloat(0f, 1f, 10f, v => written.Add(v));

        Pass();
        Assert.Empty(written); // killed before its slot was reached in the same pass
        Assert.Equal(0, Holder().TweensCount);
        Pass();
        Assert.Empty(written);
        Assert.Equal(0, earlierDone);
        Assert.False(Holder().HasActiveTweens);
    }

    [Fact]
    public void Paused_cases_freeze_and_resume_where_they_were()
    {
        Create();
        var value = 0f;
        var tween = Tween.DoFloat(0f, 1f, 1f, v => value = v);
        Pass();
        // Pass calls the holder directly, so the pause has to be honoured inside the update. Time
        // spent paused is not caught up: the pass after resuming goes from 0.25 to 0.5.
        Tween.Pause(UpdateMethod.Update);
        Pass();
        Pass();
        Assert.Equal(0.25f, value);
        Tween.ResumeAll();
        Pass();
        Assert.Equal(0.5f, value);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_case_whose_target_was_destroyed_is_dropped_silently()
    {
        var host = Create();
        var block = new SceneObject("block");
        var completions = 0;
        var tween = block.Transform.DOMove(new Vector3(4f, 0f, 0f), 1f).OnComplete(() => completions++);
        host.Frames(1, 0.25f);
        using var log = Log.Capture();
        SceneObject.Destroy(block);
        // Six frames make 1.5 s, longer than the 1 s move, so a case still alive would have
        // completed. Dropping it must neither call the listener nor log.
        host.Frames(6, 0.25f);

        Assert.False(tween.IsActive);
        Assert.Equal(-1, tween.ActiveID);
        Assert.Equal(0, completions);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("[Tween]") || l.Message.Contains("Exception"));
        Assert.Equal(0, Holder().TweensCount);
    }

    [Fact]
    public void A_full_table_grows_by_fifty_with_one_warning_each_time()
    {
        Create(lateCount: 0);
        using var log = Log.Capture();
        var holder = Holder(UpdateMethod.LateUpdate);
        const string warning = "[Tween]: The amount of the tweens (update) was adjusted. Current size - {0}. Change the default amount to prevent performance leak!";

        // With a capacity of 0 the very first start has to grow the table.
        Tween.DoFloat(0f, 1f, 1f, _ => { }, tweenType: UpdateMethod.LateUpdate);
        Assert.Equal(50, holder.Capacity);
        Assert.Equal(new[] { string.Format(warning, 50) }, log.Warnings.Where(w => w.StartsWith("[Tween]")));

        // Starts at 1 because one case is already in the table. This fills it to exactly 50
        // without growth, and the next start is the 51st.
        for (var i = 1; i < 50; i++) Tween.DoFloat(0f, 1f, 1f, _ => { }, tweenType: UpdateMethod.LateUpdate);
        Assert.Single(log.Warnings, w => w.StartsWith("[Tween]"));
        Tween.DoFloat(0f, 1f, 1f, _ => { }, tweenType: UpdateMethod.LateUpdate);
        Assert.Equal(100, holder.Capacity);
        Assert.Equal(new[] { string.Format(warning, 50), string.Format(warning, 100) }, log.Warnings.Where(w => w.StartsWith("[Tween]")));
        Assert.Equal(51, holder.TweensCount);
    }

    [Fact]
    public void Each_phase_runs_its_own_cases_on_its_own_step()
    {
        var host = Create();
        var block = new SceneObject("block");
        block.Transform.DOMoveX(1f, 0.1f, updateMethod: UpdateMethod.FixedUpdate);
        float late = 0f;
        Tween.DoFloat(0f, 1f, 0.5f, v => late = v, tweenType: UpdateMethod.LateUpdate);

        // The fixed case advances 0.04 of 0.1 s, giving 0.4, while the late one takes a single
        // step of 0.04 of 0.5 s, giving 0.08.
        host.Frame(0.04f); // two fixed steps of 0.02 s
        Assert.Equal(0.4f, block.Transform.Position.X, 4);
        Assert.Equal(0.08f, late, 4);
    }

    [Fact]
    public void A_collection_fires_once_when_all_members_completed_and_never_with_a_killed_member()
    {
        Create();
        var fired = 0;
        // Cases started between Begin and End are recorded without being passed in, so the two
        // calls must enclose just the intended members.
        var collection = Tween.BeginTweenCaseCollection();
        var shortCase = Tween.DelayedCall(0.25f, () => { });
        var longCase = Tween.DelayedCall(0.75f, () => { });
        Tween.EndTweenCaseCollection();
        collection.OnComplete(() => fired++);
        Assert.Equal(2, collection.TweenCases.Count);
        Tween.DelayedCall(1f, () => { }); // recorded nowhere

        Pass();
        Assert.True(shortCase.IsCompleted);
        Assert.Equal(0, fired);
        Pass();
        Pass();
        Assert.True(longCase.IsCompleted);
        Assert.Equal(1, fired);
        Assert.False(collection.KillActive());

        // Completing every member at once still fires one event.
        TweenCaseCollection? both = null;
        // Adding to a null collection creates it, so the first += supplies the object used below.
        for (var i = 0; i < 3; i++) both += Tween.DelayedCall(5f, () => { });
        var bothFired = 0;
        both!.OnComplete(() => bothFired++);
        both.Complete();
        Pass();
        Assert.Equal(1, bothFired);

        // A killed member means the collection never completes.
        TweenCaseCollection? broken = null;
        var victim = Tween.DelayedCall(0.5f, () => { });
        broken += victim;
        broken += Tween.DelayedCall(0.25f, () => { });
        var brokenFired = 0;
        broken.OnComplete(() => brokenFired++);
        victim.Kill();
        // Four passes last 1 s, long enough for the surviving 0.25 s member to complete and for
        // the victim's 0.5 s to run out.
        for (var i = 0; i < 4; i++) Pass();
        Assert.Equal(0, brokenFired);
    }

    [Fact]
    public void Restarting_a_finished_case_runs_it_again()
    {
        Create();
        var completions = 0;
        var tween = Tween.DelayedCall(0.25f, () => completions++);
        Pass();
        // The extra pass shows that a finished case does not fire again by itself. Reset comes
        // before StartTween to clear the finished run, and the second run then needs its full 0.25
        // s.
        Pass();
        tween.Reset().StartTween();
        Pass();
        Assert.Equal(2, completions);
        Assert.Equal(0, Holder().TweensCount);
    }
}
