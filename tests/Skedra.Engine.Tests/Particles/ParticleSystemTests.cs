/*
 * Checks particle emission, playback control, simulation and reuse of particle storage. Tests
 * build a system with fixed settings and seed, step the host by frames of 0.02 s and compare
 * counts, times or single particles with values worked out from rate, burst, delay and lifetime.
 * Systems with PlayOnAwake set to false are driven through Play or Emit instead. A second class
 * measures allocations when one effect follows another that was destroyed.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Every duration in this class is turned into a number of frames of this length, so changing
    /// it shifts the frame counts and the Euler result below.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Attaches a system that is already configured, because adding it may start it playing, and
    /// returns it so that creation and set-up fit in one expression.
    /// </summary>
    private static ParticleSystem Add(SceneObject obj, ParticleSystem system)
    {
        obj.AddComponent(system);
        return system;
    }

    [Fact]
    public void EffectWithAChildEndsByItselfOnceEveryParticleAndChildDied()
    {
        var host = TestHost.Create();
        var root = new SceneObject("Burst");
        var parent = Add(root, new ParticleSystem
        {
            Looping = false, Duration = 0.5f, RateOverTime = 0f, StartLifetime = 1f, RandomSeed = 1,
            Bursts = { new ParticleBurst(0f, 10) },
        });
        // The child hangs below an empty Holder object, so the alive check has to search the whole
        // subtree and cannot stop at direct children or at objects without a system.
        var sparks = Add(new SceneObject("Sparks", new SceneObject("Holder", root.Transform).Transform), new ParticleSystem
        {
            Looping = false, Duration = 0.2f, StartDelay = 0.3f, RateOverTime = 50f, StartLifetime = 1.5f, RandomSeed = 2,
        });

        var parentDied = -1f;
        var allDied = -1f;
        // Capped at 200 frames, or 4 s, about twice the expected end, so an effect that never dies
        // fails the range check rather than looping forever.
        for (var t = 0; t < 200 && allDied < 0f; t++)
        {
            host.Frame(Frame);
            // Keeps only the first time the parent alone is dead; the -1 start value marks that it
            // has not happened yet.
            if (parentDied < 0f && !parent.IsAlive(withChildren: false)) parentDied = host.Time.GameTime;
            if (!parent.IsAlive()) allDied = host.Time.GameTime;
        }

        // The burst lives 1 s; the child emits from 0.3 s to 0.5 s and its last particles live 1.5 s.
        Assert.InRange(parentDied, 0.99f, 1.05f);
        // 0.5 s end of emission plus 1.5 s lifetime gives 2.0 s. The margins allow for emission
        // and death falling on frame boundaries.
        Assert.InRange(allDied, 1.95f, 2.05f);
        Assert.False(parent.IsPlaying);
        Assert.False(sparks.IsPlaying);
        Assert.Equal(0, parent.ParticleCount + sparks.ParticleCount);
        Assert.True(parent.IsStopped);
    }

    /// <summary>
    /// Each row holds a label, the settings, the seconds to run and the particles expected. A rate
    /// of 20 for a single 1 s cycle gives 20, and the second after it adds none. Bursts with
    /// repeats give 5 + 2 × 3 = 11. With a 0.5 s loop, bursts at 0, 0.5, 1 and 1.5 s give 4 × 4 =
    /// 16. A burst of 10 is cut to the cap of 7. With a 1 s delay, 0.9 s shows none and 1.1 s shows
    /// all 10.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, float, int> EmissionCases => new()
    {
        { "rate over one cycle", s => { s.Looping = false; s.Duration = 1f; s.RateOverTime = 20f; }, 2f, 20 },
        { "bursts with repeats", s => { s.Looping = false; s.Duration = 1f; s.RateOverTime = 0f; s.Bursts.Add(new ParticleBurst(0f, 5)); s.Bursts.Add(new ParticleBurst(0.5f, 3, 3, Cycles: 2, Interval: 0.1f)); }, 2f, 11 },
        { "burst repeats every loop", s => { s.Duration = 0.5f; s.RateOverTime = 0f; s.Bursts.Add(new ParticleBurst(0f, 4)); }, 1.61f, 16 },
        { "random burst count", s => { s.Looping = false; s.RateOverTime = 0f; s.Bursts.Add(new ParticleBurst(0.1f, 3, 3)); s.Bursts.Add(new ParticleBurst(0.2f, 2, 2)); }, 0.5f, 5 },
        { "capped by max particles", s => { s.RateOverTime = 0f; s.MaxParticles = 7; s.Bursts.Add(new ParticleBurst(0f, 10)); }, 0.1f, 7 },
        { "nothing during the start delay", s => { s.StartDelay = 1f; s.RateOverTime = 0f; s.Bursts.Add(new ParticleBurst(0f, 10)); }, 0.9f, 0 },
        { "burst after the start delay", s => { s.StartDelay = 1f; s.RateOverTime = 0f; s.Bursts.Add(new ParticleBurst(0f, 10)); }, 1.1f, 10 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void EmitsWhatRateAndBurstsAskFor(string name, Action<ParticleSystem> setup, float seconds, int expected)
    {
        // The label only tells the cases apart in test output; the discard marks it as
        // deliberately unused.
        _ = name;
        var host = TestHost.Create();
        // A lifetime of 100 s outlasts every case, so no particle dies and the living count equals
        // the number emitted.
        var system = new ParticleSystem { StartLifetime = 100f, PlayOnAwake = false, RandomSeed = 3 };
        // Applied before the system is attached and played, so the delay and bursts hold from its
        // first moment.
        setup(system);
        Add(new SceneObject("Emitter"), system).Play();
        // Rounding matters, as a quotient just below a whole number would lose a frame in the
        // cast: 0.5 / 0.02 must give 25.
        host.Frames((int)MathF.Round(seconds / Frame), Frame);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        var host = TestHost.Create();
        // Draws speed, size, colour, lifetime and direction from ranges, so that each random value
        // takes part in the comparison.
        ParticleSystem Make(uint seed) => Add(new SceneObject("E"), new ParticleSystem
        {
            RandomSeed = seed, RateOverTime = 30f, StartSpeed = new MinMaxFloat(1f, 4f), StartSize = new MinMaxFloat(0.1f, 0.5f),
            StartColor = new MinMaxColor(Color.Red, Color.Blue), StartLifetime = new MinMaxFloat(0.5f, 2f),
            Shape = { Type = ParticleShapeType.Sphere }, GravityModifier = 0.5f,
        });
        var a = Make(42);
        var b = Make(42);
        var c = Make(43);
        host.Frames(40, Frame);
        // 40 frames at 30 per second emit about 24 particles, some of them already dead. The check
        // keeps the comparisons below from passing on empty arrays.
        Assert.True(a.ParticleCount > 10);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }

    [Fact]
    public void StopModesAndClear()
    {
        var host = TestHost.Create();
        var root = new SceneObject("Fx");
        var system = Add(root, new ParticleSystem { RateOverTime = 50f, StartLifetime = 0.5f, RandomSeed = 5 });
        var child = Add(new SceneObject("Child", root.Transform), new ParticleSystem { RateOverTime = 50f, StartLifetime = 0.5f, RandomSeed = 6 });
        // 10 frames are 0.2 s, less than the 0.5 s lifetime, so particles are alive in both
        // systems when Stop is called.
        host.Frames(10, Frame);

        system.Stop(); // stop emitting: the living particles play out
        var left = system.ParticleCount;
        Assert.True(left > 0);
        Assert.False(system.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.True(system.IsAlive());
        host.Frame(Frame);
        // With emission stopped the count can only hold or fall, and the newest particles still
        // have most of their 0.5 s left.
        Assert.InRange(system.ParticleCount, 1, left);
        // 30 frames are 0.6 s, longer than the full lifetime, so even the last particle has died.
        host.Frames(30, Frame);
        Assert.False(system.IsAlive());

        // Starts the child as well, which the count for the child below relies on.
        system.Play();
        host.Frames(10, Frame);
        Assert.True(child.ParticleCount > 0);
        system.Clear(withChildren: false); // clearing keeps it playing, the child keeps its particles
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Assert.True(child.ParticleCount > 0);

        // Called without withChildren, so it reaches the child too, and both counts drop to zero
        // at once, before a frame is stepped.
        system.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount + child.ParticleCount);
        Assert.False(system.IsAlive());
        // Shows that clearing also ended the emission: a system still playing would have new
        // particles after 0.1 s at 50 per second.
        host.Frames(5, Frame);
        Assert.Equal(0, system.ParticleCount + child.ParticleCount);
    }

    [Fact]
    public void PauseHoldsEverythingUntilPlayResumes()
    {
        var host = TestHost.Create();
        var system = Add(new SceneObject("Fx"), new ParticleSystem { RateOverTime = 20f, StartLifetime = 0.3f, RandomSeed = 7, Looping = false, Duration = 0.2f });
        // 5 frames bring the system to 0.1 s, halfway through its 0.2 s duration and with
        // particles alive.
        host.Frames(5, Frame);
        system.Pause();
        var frozen = system.Particles.ToArray();
        // 50 frames are 1 s, twice the 0.5 s that the effect could last if it kept running.
        host.Frames(50, Frame);
        Assert.Equal(frozen, system.Particles.ToArray());
        // A paused system counts as alive, so code that waits for an effect to end does not take a
        // pause for its end.
        Assert.True(system.IsAlive());
        system.Play(); // resumes, not restarts
        Assert.Equal(0.1f, system.Time, 3);
        // At most 0.1 s of emission and 0.3 s of lifetime remain, which 0.6 s of frames covers.
        host.Frames(30, Frame);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void ColourSizeGravityAndSpaceShapeEachParticle()
    {
        var host = TestHost.Create();
        var emitter = new SceneObject("Emitter");
        var system = Add(emitter, new ParticleSystem
        {
            PlayOnAwake = false, StartLifetime = 1f, StartSpeed = 2f, StartSize = 0.5f, StartColor = Color.White, GravityModifier = 1f,
            Shape = { Type = ParticleShapeType.Box, BoxSize = Vector3.Zero }, // born at the origin, moving along +z
            ColorOverLifetime = new Gradient(new GradientKey(0f, Color.Red), new GradientKey(1f, Color.Blue)),
            SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f),
            SimulationSpace = ParticleSimulationSpace.World,
        });
        var local = Add(new SceneObject("LocalEmitter"), new ParticleSystem
        {
            PlayOnAwake = false, StartLifetime = 1f, StartSpeed = 0f, Shape = { Type = ParticleShapeType.Point },
        });
        host.Frame(Frame);
        // Emit works without Play: both systems have PlayOnAwake off, yet the particle made here
        // is moved and aged by the frames that follow.
        system.Emit(1);
        local.Emit(1);
        host.Frames(25, Frame); // half the lifetime
        // Both emitters move only after the simulation, so any shift in a particle's world
        // position comes from the simulation space alone.
        emitter.Transform.Position = new Vector3(10f, 0f, 0f);
        local.Transform.Position = new Vector3(10f, 0f, 0f);

        var p = Assert.Single(system.Particles.ToArray());
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        // Halfway from red to blue, each channel is blended to 0.5.
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.5f, p.Color.B, 3);
        Assert.Equal(1f, p.Size, 3);                            // 0.5 × curve value 2
        // Explicit Euler over 25 steps: z = v·t, y = −g·dt²·n(n+1)/2.
        Assert.Equal(1f, p.Position.Z, 3);
        // Gravity changes the velocity before the position moves, so step k adds k·g·dt². The sum
        // over 25 steps is 325, and 9.81 × 0.0004 × 325 gives a drop of about 1.275; the
        // continuous formula would give 1.226.
        Assert.Equal(-9.81f * Frame * Frame * 25 * 26 / 2f, p.Position.Y, 3);
        // ParticleToWorld must leave out the emitter's move for world-space particles; for the
        // local system below it must include it.
        Assert.Equal(0f, Vector3.Transform(p.Position, system.ParticleToWorld).X); // world space: left behind

        var q = Assert.Single(local.Particles.ToArray());
        Assert.Equal(10f, Vector3.Transform(q.Position, local.ParticleToWorld).X, 4); // local space: moves along
    }

    [Fact]
    public void UnscaledTimeKeepsAnEffectGoingWhileTheGameIsPaused()
    {
        var host = TestHost.Create();
        var scaled = Add(new SceneObject("A"), new ParticleSystem { RateOverTime = 50f, RandomSeed = 8 });
        var unscaled = Add(new SceneObject("B"), new ParticleSystem { RateOverTime = 50f, RandomSeed = 9, UseUnscaledTime = true });
        host.Time.TimeScale = 0f;
        host.Frames(25, Frame);
        Assert.Equal(0, scaled.ParticleCount);
        // 50 per second over 25 × 0.02 = 0.5 s gives 25, with one either way for rounding at frame
        // boundaries.
        Assert.InRange(unscaled.ParticleCount, 24, 26);
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgainWhenPlayOnAwake()
    {
        var host = TestHost.Create();
        var obj = new SceneObject("Pooled");
        var system = Add(obj, new ParticleSystem { RateOverTime = 50f, RandomSeed = 10 });
        host.Frames(10, Frame);
        Assert.Contains(system, ParticleSystem.All);
        // No frame follows before the checks, so both clearing and leaving ParticleSystem.All must
        // happen inside SetActive.
        obj.SetActive(false);
        Assert.False(system.IsAlive());
        Assert.DoesNotContain(system, ParticleSystem.All);
        obj.SetActive(true);
        Assert.True(system.IsPlaying);
        // Playback begins anew: the 0.2 s played before hiding is dropped, as a pooled effect
        // needs.
        Assert.Equal(0f, system.Time);
    }

    /// <summary>
    /// Pairs each shape with whether it emits from the shell only; Point and Cone are tested
    /// without the shell option.
    /// </summary>
    public static TheoryData<ParticleShapeType, bool> Shapes => new()
    {
        { ParticleShapeType.Point, false }, { ParticleShapeType.Sphere, false }, { ParticleShapeType.Sphere, true },
        { ParticleShapeType.Cone, false }, { ParticleShapeType.Box, false }, { ParticleShapeType.Box, true },
        { ParticleShapeType.Circle, false }, { ParticleShapeType.Circle, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ParticlesAreBornInsideTheirShapeHeadingTheRightWay(ParticleShapeType type, bool shell)
    {
        TestHost.Create();
        var system = Add(new SceneObject("S"), new ParticleSystem
        {
            PlayOnAwake = false, RandomSeed = 11, StartSpeed = 1f, StartLifetime = 10f, MaxParticles = 500,
            Shape = { Type = type, EmitFromShell = shell, Radius = 2f, Angle = 30f, BoxSize = new Vector3(1f, 2f, 3f) },
        });
        // 400 stays below MaxParticles, and no frame is stepped, so positions and velocities are
        // exactly those at birth.
        system.Emit(400);
        var all = system.Particles.ToArray();
        Assert.Equal(400, all.Length);
        const float eps = 1e-4f;
        foreach (var p in all)
        {
            var pos = p.Position;
            var dir = p.Velocity;
            // StartSpeed is 1, so the velocity doubles as the unit direction in the checks below.
            Assert.Equal(1f, dir.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Point:
                    Assert.Equal(Vector3.Zero, pos);
                    break;
                case ParticleShapeType.Sphere:
                    if (shell) Assert.Equal(2f, pos.Length(), 3); else Assert.True(pos.Length() <= 2f + eps);
                    // Both vectors have length 1, so a dot product near 1 means that the particle
                    // heads straight out from the centre.
                    Assert.True(Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f);
                    break;
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, pos.Z);
                    Assert.True(new Vector2(pos.X, pos.Y).Length() <= 2f + eps);
                    // Angle is measured from the +z axis to the cone's side, so z may not fall
                    // below cos 30°, about 0.866.
                    Assert.True(dir.Z >= MathF.Cos(30f * Mathx.Deg2Rad) - eps);
                    break;
                case ParticleShapeType.Box:
                    // BoxSize gives full edge lengths, so the limits are half of (1, 2, 3).
                    Assert.True(MathF.Abs(pos.X) <= 0.5f + eps && MathF.Abs(pos.Y) <= 1f + eps && MathF.Abs(pos.Z) <= 1.5f + eps);
                    // On the shell at least one coordinate must lie on a face; the other two are
                    // free within the box.
                    if (shell) Assert.True(MathF.Abs(MathF.Abs(pos.X) - 0.5f) < eps || MathF.Abs(MathF.Abs(pos.Y) - 1f) < eps || MathF.Abs(MathF.Abs(pos.Z) - 1.5f) < eps);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case ParticleShapeType.Circle:
                    Assert.Equal(0f, pos.Z);
                    if (shell) Assert.Equal(2f, pos.Length(), 3); else Assert.True(pos.Length() <= 2f + eps);
                    Assert.Equal(0f, dir.Z);
                    // Near the centre the direction from the origin is too small to normalise
                    // reliably, so the heading is checked only beyond that.
                    if (pos.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f);
                    break;
            }
        }
        // The samples spread over the shape rather than piling up in one spot.
        var spread = all.Select(p => p.Position + p.Velocity).Distinct().Count();
        // Allows a few of the 400 sums to coincide, but not a generator that repeats itself.
        Assert.True(spread > 390, $"only {spread} distinct samples");
    }
}

/// <summary>
/// Guards the reuse of particle storage: a new system must take over the array of a destroyed one,
/// without allocating and without showing the old particles.
/// </summary>
public class ParticleBufferReuseTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Makes an effect that plays by itself once attached, so the caller only has to step a frame
    /// to fire its single burst at time 0.
    /// </summary>
    private static ParticleSystem Burst(uint seed, int count)
    {
        var system = new ParticleSystem { Looping = false, Duration = 0.5f, RateOverTime = 0f, StartLifetime = 1f, RandomSeed = seed, Bursts = { new ParticleBurst(0f, count) } };
        new SceneObject("Burst").AddComponent(system);
        return system;
    }

    [Fact]
    public void A_destroyed_system_hands_its_particles_array_on_and_the_next_one_sees_only_its_own_particles()
    {
        var host = TestHost.Create();
        // 40 particles grow the array through 16, 32 and 64: the first system allocates them.
        var first = Burst(1, 40);
        host.Frame(Frame);
        Assert.Equal(40, first.ParticleCount);
        // Copied out before the destruction, because the system's array is then free to be used by
        // another.
        var firstPositions = first.Particles.ToArray().Select(p => p.Position).ToHashSet();
        SceneObject.Destroy(first.SceneObject);
        // Destruction is carried out at the end of this frame; only then can the array be handed
        // on.
        host.Frame(Frame);

        // The next board's copy of the effect: built untimed, then its burst measured.
        var second = Burst(2, 25);
        // The counter covers this thread only, so allocations by tests on other threads do not
        // disturb it. The 25 particles fit in the 64 places of the first array.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(Frame);
        // A second frame includes the update of living particles in the measurement, not just the
        // burst.
        host.Frame(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked before the ToArray calls below, which allocate themselves and lie outside the
        // measured span.
        Assert.Equal(0, allocated);
        Assert.Equal(25, second.ParticleCount);
        // Nothing of the first system's particles shows through the taken array.
        Assert.DoesNotContain(second.Particles.ToArray(), p => firstPositions.Contains(p.Position));
        // After two frames a particle of 1 s has lost at most 0.04 s, so a lower value would be
        // data left from elsewhere.
        Assert.All(second.Particles.ToArray(), p => Assert.InRange(p.RemainingLifetime, 0.9f, 1f));
    }
}
