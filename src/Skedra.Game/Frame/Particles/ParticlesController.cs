using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>
/// The particle service of the current scene: a catalogue of named effects played from pools, and a
/// watch that every 7th frame ends the effects whose systems have died (deactivating them and firing
/// their <see cref="ParticleCase.Disabled"/> callbacks). The catalogue and watch lists are process-wide;
/// the scene's controller fills them in <see cref="Init"/> and empties them when destroyed.
/// </summary>
public sealed class ParticlesController : Component
{
    private static ParticlesState State => GameContext.Current.Particles;

    public const int WATCH_FRAME_INTERVAL = 7;

    private static Dictionary<int, Particle> registerParticles => State.registerParticles;
    private static List<ParticleCase> activeParticles => State.activeParticles;
    private static List<TweenCase> delayedParticles => State.delayedParticles;
    // Force-stopped and timed-out effects: their callbacks are done, but the copy still has to go back.
    private static List<ParticleCase> retiringParticles => State.retiringParticles;
    private static Stack<ParticleCase> keptCases => State.keptCases;

    private Routine? watchRoutine;

    /// <summary>The designers' catalogue for this scene.</summary>
    public Particle[] Particles { get; set; } = Array.Empty<Particle>();

    public static IReadOnlyList<ParticleCase> ActiveParticles => activeParticles;
    public static int DelayedCount => delayedParticles.Count;

    public void Init()
    {
        foreach (var particle in Particles) RegisterParticle(particle);
        if (watchRoutine == null || watchRoutine.IsDone) watchRoutine = StartRoutine(Watch());
    }

    public static int RegisterParticle(string name, string template) => RegisterParticle(new Particle(name, template));

    /// <summary>Enters an effect under the hash of its name; −1 when refused (reported).</summary>
    public static int RegisterParticle(Particle? particle)
    {
        if (particle == null || string.IsNullOrEmpty(particle.ParticleName))
        {
            Log.Error("[Particle Controller]: Particle can't be initialized with empty name!");
            return -1;
        }
        if (string.IsNullOrEmpty(particle.ParticlePrefab))
        {
            Log.Error("[Particle Controller]: Particle can't be initialized without linked prefab!");
            return -1;
        }
        var hash = SaveNameHash.Compute(particle.ParticleName);
        if (registerParticles.ContainsKey(hash))
        {
            Log.Error("[Particle Controller]: Particle with name " + particle.ParticleName + " already register!");
            return -1;
        }
        particle.Init();
        registerParticles.Add(hash, particle);
        return hash;
    }

    public static bool HasParticle(string name) => !string.IsNullOrEmpty(name) && registerParticles.ContainsKey(SaveNameHash.Compute(name));
    public static bool HasParticle(int hash) => registerParticles.ContainsKey(hash);

    public static ParticleCase? PlayParticle(string name, float delay = 0f)
    {
        if (name != null && registerParticles.TryGetValue(SaveNameHash.Compute(name), out var particle)) return PlayParticle(particle, delay);
        Log.Error("[Particles System]: Particle with type " + name + " is missing!");
        return null;
    }

    public static ParticleCase? PlayParticle(int hash, float delay = 0f)
    {
        if (registerParticles.TryGetValue(hash, out var particle)) return PlayParticle(particle, delay);
        Log.Error(string.Format("[Particles System]: Particle with hash {0} is missing!", hash));
        return null;
    }

    /// <summary>Plays a pooled copy of a catalogue entry; it returns to the scene root when it ends.</summary>
    public static ParticleCase? PlayParticle(Particle? particle, float delay = 0f)
    {
        if (particle == null)
        {
            Log.Error("PlayParticle error: 'particle' cannot be null. Please provide a valid Particle instance.");
            return null;
        }
        var copy = particle.ParticlePool?.GetPooledObject();
        var system = copy?.GetComponent<ParticleSystem>();
        if (copy != null && system == null) copy.SetActive(false);
        return ActivateParticle(system, delay, resetParent: true);
    }

    /// <summary>Plays a system that stands in the scene, in place; it keeps its parent when it ends.</summary>
    public static ParticleCase? PlayParticle(ParticleSystem? particleSystem, float delay = 0f)
    {
        if (particleSystem == null || particleSystem.IsDestroyed)
        {
            Log.Error("PlayParticle error: 'particleSystem' cannot be null. Please provide a valid ParticleSystem instance.");
            return null;
        }
        return ActivateParticle(particleSystem, delay, resetParent: false);
    }

    /// <summary>
    /// Plays a pooled copy of a catalogue entry, at once, for an owner that hands the case back with
    /// <see cref="Release"/> when it drops it (and uses it no more). The case is then reused by a later owned play
    /// once the watch is done with it too, so such a play allocates nothing once one has ended before.
    /// </summary>
    public static ParticleCase? PlayOwnedParticle(string name)
    {
        if (name == null || !registerParticles.TryGetValue(SaveNameHash.Compute(name), out var particle))
        {
            Log.Error("[Particles System]: Particle with type " + name + " is missing!");
            return null;
        }
        var copy = particle.ParticlePool?.GetPooledObject();
        var system = copy?.GetComponent<ParticleSystem>();
        if (copy != null && system == null) copy.SetActive(false);
        system?.SceneObject.SetActive(true);
        ParticleCase particleCase;
        if (keptCases.TryPop(out var kept))
        {
            particleCase = kept;
            particleCase.Start(system, isDelayed: false, resetParent: true);
        }
        else
        {
            particleCase = new ParticleCase(system, isDelayed: false, resetParent: true) { IsOwned = true };
        }
        Watch(particleCase);
        return particleCase;
    }

    /// <summary>The owner of an owned play is done with its case: it is kept for reuse as soon as the watch is done too.</summary>
    public static void Release(ParticleCase particleCase)
    {
        if (!particleCase.IsOwned || particleCase.IsReleased) return;
        particleCase.IsReleased = true;
        KeepIfDone(particleCase);
    }

    private static void Watch(ParticleCase particleCase)
    {
        particleCase.IsWatched = true;
        activeParticles.Add(particleCase);
    }

    private static void Unwatch(ParticleCase particleCase)
    {
        particleCase.IsWatched = false;
        KeepIfDone(particleCase);
    }

    private static void KeepIfDone(ParticleCase particleCase)
    {
        if (!particleCase.IsOwned || !particleCase.IsReleased || particleCase.IsWatched) return;
        particleCase.Forget();
        keptCases.Push(particleCase);
    }

    private static ParticleCase ActivateParticle(ParticleSystem? system, float delay, bool resetParent)
    {
        system?.SceneObject.SetActive(true);
        var particleCase = new ParticleCase(system, delay > 0f, resetParent);
        if (delay > 0f) StartLater(particleCase, delay);
        else activeParticles.Add(particleCase);
        return particleCase;
    }

    // On its own: the closure it makes would otherwise be made for every play, delayed or not.
    private static void StartLater(ParticleCase particleCase, float delay)
    {
        TweenCase? starter = null;
        starter = Tween.DelayedCall(delay, () =>
        {
            particleCase.StartDelayed();
            activeParticles.Add(particleCase);
            delayedParticles.Remove(starter!);
        });
        delayedParticles.Add(starter);
    }

    private IEnumerator Watch()
    {
        var frames = 0;
        while (true)
        {
            yield return null;
            if (++frames % WATCH_FRAME_INTERVAL == 0) WatchPass();
        }
    }

    /// <summary>One look at every watched effect, from the last to the first so removals are safe.</summary>
    internal static void WatchPass()
    {
        for (var i = activeParticles.Count - 1; i >= 0; i--)
        {
            if (i >= activeParticles.Count) continue; // a callback removed several
            var particleCase = activeParticles[i];
            if (particleCase == null || !particleCase.SystemExists)
            {
                activeParticles.RemoveAt(i);
                if (particleCase != null) Unwatch(particleCase);
                continue;
            }
            if (particleCase.IsForceDisabledRequired())
            {
                particleCase.ParticleSystem!.Stop(true, ParticleSystemStopBehavior.StopEmitting);
                activeParticles.RemoveAt(i);
                retiringParticles.Add(particleCase);
                continue;
            }
            if (!particleCase.ParticleSystem!.IsAlive(true))
            {
                activeParticles.RemoveAt(i);
                particleCase.OnDisable();
                Unwatch(particleCase);
            }
        }

        // A stopped effect leaves no object behind: once its last particle is gone it is put away
        // quietly (a pooled copy returns to its pool), without firing its callbacks a second time.
        for (var i = retiringParticles.Count - 1; i >= 0; i--)
        {
            var particleCase = retiringParticles[i];
            if (!particleCase.SystemExists)
            {
                retiringParticles.RemoveAt(i);
                Unwatch(particleCase);
                continue;
            }
            if (particleCase.ParticleSystem!.IsAlive(true)) continue;
            retiringParticles.RemoveAt(i);
            particleCase.Retire();
            Unwatch(particleCase);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var starter in delayedParticles) starter.KillActive();
        delayedParticles.Clear();
        // The scene's effects go with it: an owned case its owner is done with is kept for the next scene's plays.
        foreach (var particleCase in activeParticles) if (particleCase != null) Unwatch(particleCase);
        foreach (var particleCase in retiringParticles) if (particleCase != null) Unwatch(particleCase);
        activeParticles.Clear();
        retiringParticles.Clear();
        foreach (var particle in registerParticles.Values) particle.Destroy();
        registerParticles.Clear();
    }

    /// <summary>Forgets the catalogue and both lists (tests).</summary>
    public static void UnloadStatic()
    {
        delayedParticles.Clear();
        activeParticles.Clear();
        retiringParticles.Clear();
        registerParticles.Clear();
    }
}
