using Skedra.Engine;
using Skedra.Game.Frame.Tweening;
using static Skedra.Game.Tests.Frame.Tweening.TweenTestHost;

namespace Skedra.Game.Tests.Frame.Tweening;

public class TweenSlotTableTests
{
    /// <summary>
    /// Cases are started, killed and completed at random, both between passes and from inside other
    /// cases' passes, with a small table that has to grow mid-pass. Against a plain model: every live
    /// case runs exactly once per pass, in start order, a killed case never runs again, and the table
    /// holds exactly the live cases.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Cases_added_and_removed_during_passes_are_never_skipped_or_run_twice(int seed)
    {
        Create(updateCount: 8);
        var random = new Random(seed);
        var holder = Holder();
        var alive = new List<ProbeCase>();
        var all = new List<ProbeCase>();
        var killedThisPass = new HashSet<ProbeCase>();
        var startedThisPass = new List<ProbeCase>();
        var inPass = false;
        var nextId = 0;
        var runSequence = new List<int>();

        ProbeCase StartNew()
        {
            var probe = new ProbeCase { Id = nextId++ };
            probe.SetDuration(float.MaxValue);
            probe.OnInvoke = self =>
            {
                runSequence.Add(self.Id);
                var roll = random.Next(100);
                if (roll < 8) StartNew();
                else if (roll < 14 && alive.Count > 0) KillCase(alive[random.Next(alive.Count)]);
                else if (roll < 18)
                {
                    self.Complete();
                    alive.Remove(self); // completes at the end of this very step
                }
            };
            probe.StartTween();
            alive.Add(probe);
            all.Add(probe);
            if (inPass) startedThisPass.Add(probe);
            return probe;
        }

        void KillCase(ProbeCase probe)
        {
            probe.Kill();
            alive.Remove(probe);
            if (inPass) killedThisPass.Add(probe);
        }

        for (var i = 0; i < 30; i++) StartNew();

        for (var pass = 1; pass <= 150; pass++)
        {
            // Between passes: kill a few, start a few.
            for (var k = random.Next(4); k > 0 && alive.Count > 0; k--) KillCase(alive[random.Next(alive.Count)]);
            for (var s = random.Next(4); s > 0; s--) StartNew();

            var expected = new HashSet<ProbeCase>(alive);
            killedThisPass.Clear();
            startedThisPass.Clear();
            runSequence.Clear();
            inPass = true;
            ProbeCase.CurrentPass = pass;
            holder.Update(0.016f, 0.016f);
            inPass = false;
            expected.UnionWith(startedThisPass);
            expected.ExceptWith(killedThisPass);

            var ranThisPass = all.Where(c => c.Runs.Contains(pass)).ToList();
            Assert.All(expected, c => Assert.Contains(pass, c.Runs));
            Assert.All(all, c => Assert.True(c.Runs.Count(r => r == pass) <= 1, $"case {c.Id} ran twice in pass {pass}"));
            // Ids are handed out in start order, so a pass in slot order runs them in increasing order.
            Assert.True(runSequence.Zip(runSequence.Skip(1)).All(p => p.First < p.Second), $"pass {pass} ran out of order: {string.Join(",", runSequence)}");
            Assert.All(ranThisPass, c => Assert.True(expected.Contains(c) || killedThisPass.Contains(c), $"case {c.Id} ran in pass {pass} after it was gone"));

            Assert.Equal(alive.Count, holder.TweensCount);
            Assert.All(alive, c => Assert.True(c.IsActive && c.ActiveID >= 0));
            Assert.All(all.Except(alive), c => Assert.Equal(-1, c.ActiveID));
        }

        // Compaction kept the start order: slot order is id order.
        holder.ReorganizeUpdateActiveTweens();
        var slots = Enumerable.Range(0, holder.TweensCount).Select(i => (ProbeCase)holder.SlotAt(i)!).ToList();
        Assert.Equal(alive.OrderBy(c => c.Id).Select(c => c.Id), slots.Select(c => c.Id));
        Assert.All(slots, c => Assert.Equal(slots.IndexOf(c), c.ActiveID));
        Assert.True(holder.Capacity > 8);
    }

    [Fact]
    public void Runs_within_a_pass_follow_the_start_order()
    {
        Create(updateCount: 4);
        var sequence = new List<int>();
        var probes = Enumerable.Range(0, 6).Select(i => new ProbeCase { Id = i }).ToList();
        foreach (var p in probes)
        {
            p.OnInvoke = self => sequence.Add(self.Id);
            p.SetDuration(float.MaxValue).StartTween();
        }
        probes[1].Kill();
        probes[3].Kill();
        Pass();
        sequence.Clear();
        // The freed slots are compacted away at the start of this pass and the order is kept.
        var late = new ProbeCase { Id = 6 };
        late.OnInvoke = self => sequence.Add(self.Id);
        late.SetDuration(float.MaxValue).StartTween();
        Pass();
        Assert.Equal(new[] { 0, 2, 4, 5, 6 }, sequence);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { probes[0], probes[2], probes[4], probes[5], late }.Select(p => p.ActiveID));
    }

    [Fact]
    public void Removing_the_last_slot_only_lowers_the_scan_limit()
    {
        Create();
        var holder = Holder();
        var a = Tween.DoFloat(0f, 1f, 10f, _ => { });
        var b = Tween.DoFloat(0f, 1f, 10f, _ => { });
        var c = Tween.DoFloat(0f, 1f, 10f, _ => { });
        c.Kill();
        Pass();
        Assert.True(holder.RequiresActiveReorganization);
        Assert.Equal(2, holder.ReorganizeFromID);
        holder.ReorganizeUpdateActiveTweens();
        Assert.Equal(1, holder.MaxActiveLookupID);
        Assert.Equal(-1, holder.ReorganizeFromID);
        Assert.Equal(new[] { 0, 1 }, new[] { a.ActiveID, b.ActiveID });

        a.Kill();
        b.Kill();
        Pass();
        Assert.False(holder.HasActiveTweens);
        holder.ReorganizeUpdateActiveTweens();
        Assert.Equal(-1, holder.MaxActiveLookupID);
    }
}
