using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A mechanic's one-shot burst where something happened (ice cracking, a lock opening, a layer peeling):
/// its own system, so it stays put while the piece that caused it moves on or is removed, and it goes with the
/// level it was played on. A burst built by a shared recipe (a static method) is kept once it has died out and
/// played again for the next burst of that name, on this board or a later one, so it allocates nothing then.
/// </summary>
public static class MechanicParticles
{
    /// <summary>Long enough for the slowest of the mechanics' bursts to fade out.</summary>
    private const float LIFETIME = 1.6f;

    public static void Burst(string name, Vector3 worldPosition, Func<ParticleSystem, ParticleSystem> build)
    {
        if (LevelController.LevelRepresentation?.LevelTransform is not { } level) return;
        if (build.Target != null)
        {
            // A recipe with its own data (a layer's colour): built for this burst alone, on the level.
            var holder = new SceneObject(name, level);
            holder.Transform.Position = worldPosition;
            build(holder.AddComponent<ParticleSystem>()).Play();
            Tween.DelayedCall(LIFETIME, () => SceneObject.Destroy(holder));
            return;
        }

        var system = Keeper().Take(name, build, level);
        system.Transform.Position = worldPosition;
        system.Play();
    }

    private static MechanicBurstKeeper Keeper()
    {
        var state = GameContext.Current.Service<MechanicBursts>();
        if (state.Keeper is { IsDestroyed: false } keeper && !keeper.SceneObject.IsDestroyed) return keeper;
        var holder = new SceneObject("Mechanic Bursts");
        holder.DontDestroyOnLoad();
        return state.Keeper = holder.AddComponent<MechanicBurstKeeper>();
    }

    /// <summary>The game's keeper of bursts.</summary>
    public sealed class MechanicBursts
    {
        internal MechanicBurstKeeper? Keeper;
    }
}

/// <summary>
/// The kept mechanic bursts, outside any board: one is played again once it has died out, and a burst whose level
/// has gone is cleared at once, as it would have gone with its level.
/// </summary>
internal sealed class MechanicBurstKeeper : Component
{
    private readonly List<Kept> kept = [];

    public ParticleSystem Take(string name, Func<ParticleSystem, ParticleSystem> build, Transform level)
    {
        Kept? free = null;
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            if (k.System.IsDestroyed || k.System.SceneObject.IsDestroyed)
            {
                kept.RemoveAt(i);
                continue;
            }

            if (free == null && k.Name == name && k.Build.Equals(build) && !k.System.IsAlive())
            {
                free = k;
            }
        }

        if (free == null)
        {
            var holder = new SceneObject(name, Transform);
            free = new Kept(name, build, build(holder.AddComponent<ParticleSystem>()));
            kept.Add(free);
        }

        free.Level = level;
        return free.System;
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < kept.Count; i++)
        {
            var k = kept[i];
            if (k.Level != null && k.Level.SceneObject.IsDestroyed && !k.System.IsDestroyed)
            {
                k.System.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                k.Level = null;
            }
        }
    }

    private sealed class Kept(string name, Func<ParticleSystem, ParticleSystem> build, ParticleSystem system)
    {
        public string Name { get; } = name;
        public Func<ParticleSystem, ParticleSystem> Build { get; } = build;
        public ParticleSystem System { get; } = system;
        public Transform? Level { get; set; }
    }
}
