using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Particles;

/// <summary>
/// One playing effect. It ends exactly once through <see cref="OnDisable"/> (finished: deactivated,
/// <see cref="Disabled"/> fired) or leaves the watch silently (destroyed system, forced stop, time limit).
/// </summary>
public sealed class ParticleCase
{
    private float disableTime = -1f;
    private Notification? disabled;

    internal ParticleCase(ParticleSystem? particleSystem, bool isDelayed, bool resetParent) => Start(particleSystem, isDelayed, resetParent);

    public ParticleSystem? ParticleSystem { get; private set; }
    public ParticleBehaviour? SpecialBehavior { get; private set; }
    /// <summary>When the case ends the object moves to the scene root (pooled catalogue copies).</summary>
    public bool ResetParent { get; private set; }

    /// <summary>Played for an owner that hands the case back (<see cref="ParticlesController.Release"/>), so it can be reused.</summary>
    internal bool IsOwned { get; set; }
    /// <summary>The owner has handed the case back and holds it no more.</summary>
    internal bool IsReleased { get; set; }
    /// <summary>In the watch's lists (playing, or stopped and waiting for its last particle).</summary>
    internal bool IsWatched { get; set; }
    public bool IsForceStopped { get; private set; }
    /// <summary>Seconds of game time after which the watch stops the effect; −1 for none.</summary>
    public float DisableTime => disableTime;

    /// <summary>Fires once when the effect has ended (or was force-stopped). Made on first use: most plays have no listener.</summary>
    public Notification Disabled => disabled ??= new();

    internal bool SystemExists => ParticleSystem != null && !ParticleSystem.IsDestroyed && !ParticleSystem.SceneObject.IsDestroyed;

    public ParticleCase SetPosition(Vector3 position)
    {
        if (SystemExists) ParticleSystem!.Transform.Position = position;
        return this;
    }

    public ParticleCase SetScale(Vector3 scale)
    {
        if (SystemExists) ParticleSystem!.Transform.LocalScale = scale;
        return this;
    }

    public ParticleCase SetRotation(Quaternion rotation)
    {
        if (SystemExists) ParticleSystem!.Transform.LocalRotation = rotation;
        return this;
    }

    /// <summary>Parents the effect and places it in the parent's space.</summary>
    public ParticleCase SetTarget(Transform parent, Vector3 localPosition)
    {
        if (!SystemExists) return this;
        ParticleSystem!.Transform.SetParent(parent, false);
        ParticleSystem.Transform.LocalPosition = localPosition;
        return this;
    }

    public ParticleCase SetDuration(float seconds)
    {
        disableTime = Time.GameTime + seconds;
        return this;
    }

    /// <summary>Replaces every <see cref="Disabled"/> listener by this one.</summary>
    public ParticleCase SetOnDisabled(Action callback)
    {
        Disabled.Clear();
        Disabled.Add(callback);
        return this;
    }

    /// <summary>Stops at once with the given mode and fires <see cref="Disabled"/>; the next watch pass drops the case.</summary>
    public void ForceDisable(ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        IsForceStopped = true;
        if (SystemExists)
        {
            if (ResetParent) ParticleSystem!.Transform.SetParent(null, true);
            ParticleSystem!.Stop(true, stopBehavior);
        }
        disabled?.Raise();
    }

    /// <summary>Runs the action on the case's system, then on every other system among its children.</summary>
    public ParticleCase ApplyToParticles(Action<ParticleSystem> action) => ApplyToParticles(action, static (call, system) => call(system));

    /// <summary>The same, handing <paramref name="state"/> on: with a static action nothing is allocated.</summary>
    public ParticleCase ApplyToParticles<TState>(TState state, Action<TState, ParticleSystem> action)
    {
        if (!SystemExists) return this;
        var root = ParticleSystem!;
        action(state, root);
        root.SceneObject.ForEachComponentInChildren<ParticleSystem, (ParticleSystem root, TState state, Action<TState, ParticleSystem> action)>(
            (root, state, action),
            static (s, child) =>
            {
                if (child != s.root) s.action(s.state, child);
            },
            includeInactive: true);
        return this;
    }

    public bool IsForceDisabledRequired() => IsForceStopped || (disableTime != -1f && Time.GameTime > disableTime);

    /// <summary>The end of the effect: detach (pooled copies), stop, deactivate, then the listeners.</summary>
    public void OnDisable()
    {
        if (SystemExists)
        {
            if (ResetParent) ParticleSystem!.Transform.SetParent(null, true);
            ParticleSystem!.Stop();
            ParticleSystem.SceneObject.SetActive(false);
        }
        SpecialBehavior?.OnParticleDisabled();
        disabled?.Raise();
    }

    internal void StartDelayed() => ParticleSystem?.Play();

    /// <summary>Plays the system as a new case: a kept case is started again through this, as a new one is.</summary>
    internal void Start(ParticleSystem? particleSystem, bool isDelayed, bool resetParent)
    {
        ResetParent = resetParent;
        ParticleSystem = null;
        SpecialBehavior = null;
        IsForceStopped = false;
        IsReleased = false;
        disableTime = -1f;
        disabled?.Clear();
        if (particleSystem == null)
        {
            Log.Error("ParticleCase constructor error: 'particleSystem' cannot be null. Please provide a valid ParticleSystem instance.");
            return;
        }
        ParticleSystem = particleSystem;
        if (isDelayed) particleSystem.Stop();
        else particleSystem.Play();
        SpecialBehavior = particleSystem.GetComponent<ParticleBehaviour>();
        SpecialBehavior?.OnParticleActivated();
    }

    /// <summary>Lets go of the system before the case is kept, so a kept case holds nothing of a gone board.</summary>
    internal void Forget()
    {
        ParticleSystem = null;
        SpecialBehavior = null;
    }

    /// <summary>Puts a stopped, finished effect away without callbacks.</summary>
    internal void Retire()
    {
        if (!SystemExists) return;
        if (ResetParent) ParticleSystem!.Transform.SetParent(null, true);
        ParticleSystem!.SceneObject.SetActive(false);
    }
}
