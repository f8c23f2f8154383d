using System.Numerics;

namespace Skedra.Engine;

/// <summary>
/// Particles simulated on the CPU, each frame in Update, so headless code can ask whether an effect is
/// still alive. A play runs the start delay, then emits for <see cref="Duration"/> seconds (again and again
/// when <see cref="Looping"/>) at <see cref="RateOverTime"/> plus the bursts; the system stops by itself once
/// a non-looping emission is over and its last particle died. Play, Stop, Pause, Clear and IsAlive act on
/// the child systems too unless told otherwise. Random values come from a per-system seeded generator.
/// Steady-state frames allocate nothing: the particle array grows only up to <see cref="MaxParticles"/>, and a
/// destroyed system hands its array on to the host's next systems (<see cref="ParticleBuffers"/>).
/// </summary>
public sealed class ParticleSystem : Component
{
    private static List<ParticleSystem> active => EngineHost.Current.Registry.ParticleSystems;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private int maxParticles = 1000;
    private State state = State.Stopped;
    private State stateBeforePause;
    private double elapsed;
    private float delay;
    private double rateRemainder;
    private ParticleRandom random;
    private uint randomSeed;
    private float duration = 5f;

    // ---- main ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get => duration; set => duration = MathF.Max(0.01f, float.IsNaN(value) ? 0.01f : value); }
    public bool Looping { get; set; } = true;
    public MinMaxFloat StartDelay { get; set; } = 0f;
    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    /// <summary>Degrees about the view axis.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world's gravity (0, -9.81, 0).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Simulate with real time, so the effect goes on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (count > maxParticles) count = maxParticles;
        }
    }

    /// <summary>When set (the default), each play from a stop takes a fresh seed; otherwise <see cref="RandomSeed"/> is used every time.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>Seed of the generator; setting it turns <see cref="UseAutoRandomSeed"/> off and restarts the sequence.</summary>
    public uint RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            UseAutoRandomSeed = false;
            random = new ParticleRandom(value);
        }
    }

    // ---- emission ----
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape and over-lifetime ----
    public ParticleShape Shape { get; } = new();
    /// <summary>Multiplies the start colour over the normalised age; null leaves it.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over the normalised age; null leaves it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }
    /// <summary>Degrees per second.</summary>
    public MinMaxFloat AngularVelocity { get; set; } = 0f;

    // ---- rendering ----
    public Material? Material { get; set; }
    public int SortingOrder { get; set; }

    // ---- state ----
    public bool IsPlaying => state == State.Playing;
    public bool IsPaused => state == State.Paused;
    public bool IsStopped => state == State.Stopped && count == 0;
    /// <summary>Playing and still within the emission (past the start delay or not).</summary>
    public bool IsEmitting => state == State.Playing && !EmissionFinished;
    public int ParticleCount => count;
    /// <summary>The living particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds since the play began, start delay included.</summary>
    public float Time => (float)elapsed;

    /// <summary>From simulation space to world space: the emitter's transform in local space, identity in world space.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Every enabled system on an active object (the renderer draws these).</summary>
    public static IReadOnlyList<ParticleSystem> All => active;

    private bool EmissionFinished => !Looping && elapsed >= delay + duration;

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(SceneObject, static s => s.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            StopSelf(clear: true);
            if (withChildren) ForChildren(SceneObject, static s => s.StopSelf(clear: true));
        }
        else
        {
            StopSelf(clear: false);
            if (withChildren) ForChildren(SceneObject, static s => s.StopSelf(clear: false));
        }
    }

    public void Stop(ParticleSystemStopBehavior behavior) => Stop(true, behavior);

    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(SceneObject, static s => s.PauseSelf());
    }

    /// <summary>Removes every living particle; the play state stays.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(SceneObject, static s => s.count = 0);
    }

    /// <summary>True while the system has living particles or will emit more (and, with children, the same of any child system).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (AliveSelf()) return true;
        return withChildren && AnyChildAlive(SceneObject);
    }

    /// <summary>Emits particles now, whatever the play state.</summary>
    public void Emit(int particleCount)
    {
        for (var i = 0; i < particleCount; i++) Spawn(0f, Gravity());
    }

    protected internal override void OnEnable()
    {
        SceneObject.host.Registry.ParticleSystems.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        SceneObject.host.Registry.ParticleSystems.Remove(this);
        // Nothing simulates while disabled; leftovers would freeze in place.
        StopSelf(clear: true);
    }

    protected internal override void OnDestroy()
    {
        var registry = SceneObject.host.Registry;
        registry.ParticleSystems.Remove(this);
        registry.ParticleBuffers.Return(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    protected internal override void Update()
    {
        if (state == State.Paused || (state == State.Stopped && count == 0)) return;
        var time = EngineHost.Current.Time;
        var dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity();
        AgeParticles(dt, gravity);
        if (state != State.Playing) return;

        var from = elapsed - delay;
        elapsed += dt;
        var to = elapsed - delay;
        if (to > 0) EmitBetween(Math.Max(0, from), to, gravity);
        if (EmissionFinished && count == 0) state = State.Stopped;
    }

    private void AgeParticles(float dt, Vector3 gravity)
    {
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                continue;
            }
            Integrate(ref p, dt, gravity);
            i++;
        }
    }

    private void Integrate(ref Particle p, float dt, Vector3 gravity)
    {
        p.Velocity += gravity * dt;
        if (Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        var age = p.NormalizedAge;
        p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
        p.Size = SizeOverLifetime == null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(age);
    }

    /// <summary>Emits what falls between two emission times (seconds after the start delay), cycle by cycle.</summary>
    private void EmitBetween(double from, double to, Vector3 gravity)
    {
        if (!Looping)
        {
            to = Math.Min(to, duration);
            if (from >= to) return;
        }
        while (from < to)
        {
            var cycle = Math.Floor(from / duration);
            var cycleStart = cycle * duration;
            var segmentEnd = Math.Min(to, cycleStart + duration);
            EmitSegment((float)(from - cycleStart), (float)(segmentEnd - cycleStart), (float)(elapsed - delay - segmentEnd), gravity);
            from = segmentEnd;
        }
    }

    /// <summary>Emission within one cycle, from cycle time a to b; <paramref name="ageAfter"/> is how long ago b was.</summary>
    private void EmitSegment(float a, float b, float ageAfter, Vector3 gravity)
    {
        if (RateOverTime > 0f)
        {
            rateRemainder += (double)RateOverTime * (b - a);
            // The slack keeps 50 frames of 0.4 particles from summing to 19.999... and losing one.
            var n = (int)(rateRemainder + 1e-6);
            rateRemainder -= n;
            // Spread the births over the segment so a slow frame does not emit one clump.
            for (var i = 0; i < n; i++) Spawn(ageAfter + (b - a) * (n - i - 0.5f) / n, gravity);
        }
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            var cycles = Math.Max(1, burst.Cycles);
            for (var k = 0; k < cycles; k++)
            {
                var at = burst.Time + k * MathF.Max(0f, burst.Interval);
                if (at < a || at >= b) continue;
                var n = random.Range(burst.MinCount, Math.Max(burst.MinCount, burst.MaxCount));
                for (var j = 0; j < n; j++) Spawn(ageAfter + (b - at), gravity);
            }
        }
    }

    private void Spawn(float preAge, Vector3 gravity)
    {
        if (count >= maxParticles) return;
        var lifetime = StartLifetime.Evaluate(ref random);
        if (lifetime <= 0f) return;
        Shape.Sample(ref random, out var position, out var direction);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        var size = StartSize.Evaluate(ref random);
        var color = StartColor.Evaluate(ref random);
        var p = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Evaluate(ref random),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
            Rotation = StartRotation.Evaluate(ref random),
            AngularVelocity = AngularVelocity.Evaluate(ref random),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
        };
        if (preAge > 0f)
        {
            if (preAge >= lifetime) return; // born and gone within the same frame
            p.RemainingLifetime -= preAge;
            Integrate(ref p, preAge, gravity);
        }
        EnsureCapacity();
        particles[count++] = p;
    }

    private void EnsureCapacity()
    {
        if (count < particles.Length) return;
        var size = Math.Min(maxParticles, Math.Max(16, particles.Length * 2));
        var buffers = SceneObject.host.Registry.ParticleBuffers;
        var grown = buffers.Rent(size);
        Array.Copy(particles, grown, count);
        buffers.Return(particles);
        particles = grown;
    }

    private Vector3 Gravity()
    {
        if (GravityModifier == 0f) return Vector3.Zero;
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        return SimulationSpace == ParticleSimulationSpace.World ? g : Transform.InverseTransformDirection(g);
    }

    private void PlaySelf()
    {
        if (state == State.Playing) return;
        if (state == State.Paused && stateBeforePause == State.Playing)
        {
            state = State.Playing;
            return;
        }
        state = State.Playing;
        elapsed = 0;
        rateRemainder = 0;
        if (UseAutoRandomSeed)
        {
            var registry = SceneObject.host.Registry;
            registry.ParticleSeedCounter += 0x9E3779B9u;
            randomSeed = registry.ParticleSeedCounter;
            random = new ParticleRandom(randomSeed);
        }
        delay = MathF.Max(0f, StartDelay.Evaluate(ref random));
    }

    private void StopSelf(bool clear)
    {
        state = State.Stopped;
        if (clear) count = 0;
    }

    private void PauseSelf()
    {
        if (state == State.Paused || (state == State.Stopped && count == 0)) return;
        stateBeforePause = state;
        state = State.Paused;
    }

    private bool AliveSelf() => count > 0 || (EmittingState && !EmissionFinished);

    private bool EmittingState => state == State.Playing || (state == State.Paused && stateBeforePause == State.Playing);

    private static void ForChildren(SceneObject obj, Action<ParticleSystem> action)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var system = child.GetComponent<ParticleSystem>();
            if (system != null) action(system);
            ForChildren(child, action);
        }
    }

    private static bool AnyChildAlive(SceneObject obj)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var system = child.GetComponent<ParticleSystem>();
            if (system != null && system.AliveSelf()) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private enum State { Stopped, Playing, Paused }
}
