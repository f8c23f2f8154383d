/*
 * Checks an effect's life from registration through play to its return to the pool. The
 * constructor clears the static state and registers small burst templates; CreateController builds
 * a controller from entries and initialises it. Tests play effects by name, hash or entry, or
 * directly from a system, then step frames and read the active list, the callbacks and the pooled
 * copy. Finished effects are noticed by a watch that runs at frame intervals, so the tests leave
 * spare frames before they expect an end.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using ParticleEntry = Skedra.Game.Frame.Particles.Particle;

namespace Skedra.Game.Tests.Frame.Particles;

public class ParticlesControllerTests : IDisposable
{
    /// <summary>
    /// Twenty frames make a second, so a lifetime of 0.1 s is 2 frames and one of 0.6 s is 12.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly EngineHost host;
    private readonly LogCapture log;

    public ParticlesControllerTests()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        // Pools and the effect catalogue are static and outlive a test, so they are cleared here
        // as well as in Dispose.
        PoolManager.UnloadStatic();
        ParticlesController.UnloadStatic();
        Tween.Init(300, 30, 0, false);
        // A puff that lives 0.2 s, with a child spark that lives 0.6 s.
        host.Templates.Register("Puff", o =>
        {
            Burst(o.AddComponent<ParticleSystem>(), 0.2f);
            // The child outlives its parent by 0.4 s, so a watch that looked only at the parent
            // would end the effect too early.
            Burst(new SceneObject("Spark", o.Transform).AddComponent<ParticleSystem>(), 0.6f);
        });
        host.Templates.Register("Short", o => Burst(o.AddComponent<ParticleSystem>(), 0.1f));
        host.Templates.Register("Scripted", o =>
        {
            Burst(o.AddComponent<ParticleSystem>(), 0.1f);
            o.AddComponent<RecordingBehaviour>();
        });
        // Has no particle system, to provoke the error about a missing component.
        host.Templates.Register("Empty", _ => { });
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        ParticlesController.UnloadStatic();
        PoolManager.UnloadStatic();
    }

    /// <summary>
    /// Sets up a single burst of four particles at time 0, with no loop and no steady rate. It does
    /// not play on awake, so a test decides when it starts. The duration is only 0.05 s, which
    /// leaves the lifetime to decide when the system dies.
    /// </summary>
    private static void Burst(ParticleSystem system, float lifetime)
    {
        system.Looping = false;
        system.PlayOnAwake = false;
        system.Duration = 0.05f;
        system.RateOverTime = 0f;
        system.StartLifetime = lifetime;
        system.Bursts.Add(new ParticleBurst(0f, 4));
    }

    /// <summary>
    /// Writes both hooks into one list, so a test can check their order as well as their number.
    /// </summary>
    private sealed class RecordingBehaviour : ParticleBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnParticleActivated() => Calls.Add("activated");
        public override void OnParticleDisabled() => Calls.Add("disabled");
    }

    private ParticlesController CreateController(params ParticleEntry[] particles)
    {
        // The entries are set while the object is being built, because Init registers them.
        var controller = TemplateRegistry.Build("Particles", o => o.AddComponent<ParticlesController>().Particles = particles)
            .GetComponent<ParticlesController>()!;
        controller.Init();
        return controller;
    }

    [Fact]
    public void A_finished_effect_is_ended_once_by_the_first_watch_pass_after_its_last_child_died()
    {
        CreateController(new ParticleEntry("Pop", "Puff"));
        var disabled = new List<int>();
        var effect = ParticlesController.PlayParticle("Pop")!;
        // Stores the frame number, so that the list shows both how often the effect ended and
        // when.
        effect.Disabled.Add(() => disabled.Add(Time.FrameCount));
        var system = effect.ParticleSystem!;
        Assert.True(system.SceneObject.ActiveSelf);

        // The parent's particles die after 0.2 s, the child's after 0.6 s (12 frames).
        var childDiedAt = -1;
        // Runs far beyond the child's 12 frames, leaving time for the watch to pass and for a
        // repeated callback to show.
        for (var i = 0; i < 40; i++)
        {
            host.Frame(Frame);
            if (childDiedAt < 0 && !system.IsAlive(true)) childDiedAt = Time.FrameCount;
        }

        Assert.Single(disabled);
        // A difference of 0 means that the watch passed in the very frame of the death. A negative
        // one would mean that the effect was ended while the spark was still alive.
        Assert.InRange(disabled[0] - childDiedAt, 0, ParticlesController.WATCH_FRAME_INTERVAL);
        Assert.True(disabled[0] >= 12);
        Assert.False(system.SceneObject.ActiveSelf);
        Assert.Empty(ParticlesController.ActiveParticles);
        Assert.Empty(log.Errors);

        // The copy went back to its pool and is handed out again.
        Assert.Same(system, ParticlesController.PlayParticle(SaveNameHash.Compute("Pop"))!.ParticleSystem);
    }

    [Fact]
    public void Registering_a_name_twice_keeps_the_first()
    {
        var first = new ParticleEntry("Pop", "Puff");
        // Only the first entry is good. The duplicate, the empty name and the empty prefab are
        // each logged and skipped without stopping the registration.
        CreateController(first, new ParticleEntry("Pop", "Short"), new ParticleEntry("", "Puff"), new ParticleEntry("Nothing", ""));
        Assert.True(ParticlesController.HasParticle("Pop"));
        Assert.True(ParticlesController.HasParticle(SaveNameHash.Compute("Pop")));
        // One copy is ready before anything has been played, and the rejected duplicate adds none.
        Assert.Single(first.ParticlePool!.PooledObjects);
        Assert.Contains("[Particle Controller]: Particle with name Pop already register!", log.Errors);
        Assert.Contains("[Particle Controller]: Particle can't be initialized with empty name!", log.Errors);
        Assert.Contains("[Particle Controller]: Particle can't be initialized without linked prefab!", log.Errors);
        Assert.Equal("Particle_Pop", first.ParticlePool.Name);
    }

    [Fact]
    public void Unknown_effects_and_missing_systems_are_reported_and_return_none()
    {
        // The missing component is reported while the controller initialises, which puts this
        // error first in the ordered list below.
        CreateController(new ParticleEntry("Blank", "Empty"));
        Assert.Null(ParticlesController.PlayParticle("Sparkles"));
        Assert.Null(ParticlesController.PlayParticle(12345));
        // The cast picks the overload, as a bare null would fit the name version too.
        Assert.Null(ParticlesController.PlayParticle((ParticleEntry?)null));
        // An extension method is a static call, so it can run on a null system and report it.
        Assert.Null(((ParticleSystem?)null).PlayCase());
        Assert.Equal(new[]
        {
            "[Particles]: Particle (Blank) prefab doesn't contain a ParticleSystem component!",
            "[Particles System]: Particle with type Sparkles is missing!",
            "[Particles System]: Particle with hash 12345 is missing!",
            "PlayParticle error: 'particle' cannot be null. Please provide a valid Particle instance.",
            "PlayParticle error: 'particleSystem' cannot be null. Please provide a valid ParticleSystem instance.",
        }, log.Errors);
    }

    [Fact]
    public void A_delayed_effect_waits_stopped_then_plays_and_only_then_is_watched()
    {
        CreateController(new ParticleEntry("Pop", "Puff"));
        var effect = ParticlesController.PlayParticle("Pop", 0.5f)!;
        var system = effect.ParticleSystem!;
        Assert.True(system.SceneObject.ActiveSelf);
        Assert.False(system.IsPlaying);
        // While it waits, the effect is counted as delayed and not as active: its system is
        // stopped and empty, which the watch would take for finished.
        Assert.Empty(ParticlesController.ActiveParticles);
        Assert.Equal(1, ParticlesController.DelayedCount);

        // Nine frames are 0.45 s, just short of the 0.5 s delay. The two after the check bring it
        // to 0.55 s.
        host.Frames(9, Frame);
        Assert.False(system.IsPlaying);
        host.Frames(2, Frame);
        Assert.True(system.IsPlaying);
        Assert.Contains(effect, ParticlesController.ActiveParticles);
        Assert.Equal(0, ParticlesController.DelayedCount);
    }

    [Fact]
    public void Destroying_the_controller_cancels_a_waiting_effect_and_empties_the_catalogue()
    {
        var controller = CreateController(new ParticleEntry("Pop", "Short"));
        var effect = ParticlesController.PlayParticle("Pop", 0.5f)!;
        var fired = 0;
        effect.Disabled.Add(() => fired++);
        var system = effect.ParticleSystem!;
        SceneObject.Destroy(controller.SceneObject);
        // Runs for 1.5 s, three times the delay, so a play that had not been cancelled would have
        // started by now.
        host.Frames(30, Frame);

        Assert.False(ParticlesController.HasParticle("Pop"));
        Assert.Equal(0, fired);
        // Both outcomes are accepted: the copy may be destroyed with its pool or merely left
        // stopped. The destroyed state is tested first, so a destroyed system is not asked whether
        // it plays.
        Assert.True(system.IsDestroyed || !system.IsPlaying);
        Assert.False(PoolManager.HasPool("Particle_Pop"));
    }

    [Fact]
    public void A_pooled_copy_ends_at_the_scene_root_and_an_in_place_system_keeps_its_parent()
    {
        CreateController(new ParticleEntry("Pop", "Short"));
        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(3f, 0f, 2f);
        // The offset is added to the block's position: (3, 0, 2) + (0, 1, 0) = (3, 1, 2).
        var pooled = ParticlesController.PlayParticle("Pop")!.SetTarget(block.Transform, new Vector3(0f, 1f, 0f));
        Assert.Same(block.Transform, pooled.ParticleSystem!.Transform.Parent);
        Assert.Equal(new Vector3(3f, 1f, 2f), pooled.ParticleSystem.Transform.Position);

        var ice = new SceneObject("ice", block.Transform).AddComponent<ParticleSystem>();
        Burst(ice, 0.1f);
        // This system belongs to the block rather than to a pool, so its case is made with
        // ResetParent false.
        var inPlace = ice.PlayCase()!;
        host.Frames(20, Frame);

        // The pooled copy is detached but keeps its world position, so it no longer depends on the
        // block. The system played in place stays under the block and is only switched off.
        Assert.Null(pooled.ParticleSystem.Transform.Parent);
        Assert.Equal(new Vector3(3f, 1f, 2f), pooled.ParticleSystem.Transform.Position);
        Assert.Same(block.Transform, ice.Transform.Parent);
        Assert.False(ice.SceneObject.ActiveSelf);
        Assert.False(inPlace.ResetParent);
    }

    [Fact]
    public void Effect_code_hears_the_start_and_the_end()
    {
        CreateController(new ParticleEntry("Scripted", "Scripted"));
        var effect = ParticlesController.PlayParticle("Scripted")!;
        var behaviour = (RecordingBehaviour)effect.SpecialBehavior!;
        Assert.Equal(new[] { "activated" }, behaviour.Calls);
        // These 0.7 s cover the 0.1 s lifetime and the wait for the watch.
        host.Frames(14, Frame);
        Assert.Equal(new[] { "activated", "disabled" }, behaviour.Calls);
    }

    [Fact]
    public void A_forced_stop_fires_once_and_leaves_the_watch_without_ending_again()
    {
        CreateController(new ParticleEntry("Pop", "Puff"));
        var fired = 0;
        var effect = ParticlesController.PlayParticle("Pop")!.SetOnDisabled(() => fired++);
        // Fires the callback at once, before a frame has run. The flag checked below stays set,
        // and the watch then drops the effect without firing again.
        effect.ForceDisable(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(1, fired);
        Assert.True(effect.IsForceDisabledRequired());
        host.Frames(20, Frame);
        Assert.Equal(1, fired);
        Assert.Empty(ParticlesController.ActiveParticles);
        // Once stopped and empty, the copy is put back rather than left standing in the scene.
        Assert.False(effect.ParticleSystem!.SceneObject.ActiveSelf);
        Assert.Same(effect.ParticleSystem, ParticlesController.PlayParticle("Pop")!.ParticleSystem);
        // This replay runs to its natural end. It has no callback of its own, so the count must
        // stay at 1 even though it reuses the same copy.
        host.Frames(30, Frame);

        var limited = ParticlesController.PlayParticle("Pop")!.SetDuration(0.1f);
        limited.Disabled.Add(() => fired++);
        // Eight frames are 0.4 s, less than the child's 0.6 s, so an empty list proves that the
        // 0.1 s limit ended the watch and not the death of the particles.
        host.Frames(8, Frame);
        Assert.Empty(ParticlesController.ActiveParticles);
        Assert.Equal(1, fired); // a time limit drops the case silently
        // The copy is checked only after its last particles have had time to die.
        host.Frames(20, Frame);
        Assert.False(limited.ParticleSystem!.SceneObject.ActiveSelf);
    }
}
