using Skedra.Engine;
using Skedra.Game.Frame.Pools;

namespace Skedra.Game.Frame.Particles;

/// <summary>
/// One catalogue entry: a named effect template with a pool of copies ("Particle_" + name). The
/// template is an engine template whose root object carries the particle system.
/// </summary>
public sealed class Particle
{
    public Particle(string particleName, string particlePrefab)
    {
        ParticleName = particleName;
        ParticlePrefab = particlePrefab;
        if (string.IsNullOrEmpty(particleName)) Log.Error("[Particles]: Particle name can't be empty!");
        else if (string.IsNullOrEmpty(particlePrefab)) Log.Error("[Particles]: Prefab isn't linked for " + particleName + " particle");
    }

    public string ParticleName { get; }
    public string ParticlePrefab { get; }
    /// <summary>The template carries a <see cref="ParticleBehaviour"/>.</summary>
    public bool SpecialBehaviour { get; private set; }
    public Pool? ParticlePool { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Init()
    {
        if (string.IsNullOrEmpty(ParticleName))
        {
            Log.Error("[Particles]: Particle name can't be empty!");
            return;
        }
        if (string.IsNullOrEmpty(ParticlePrefab) || !EngineHost.Current.Templates.Contains(ParticlePrefab))
        {
            Log.Error("[Particles]: Prefab isn't linked for " + ParticleName + " particle");
            return;
        }
        if (IsInitialized) return;
        IsInitialized = true;

        ParticlePool = new Pool(ParticlePrefab, "Particle_" + ParticleName);
        ParticlePool.Init();
        // Code templates can only be inspected by building one: the first copy warms the pool.
        ParticlePool.CreatePoolObjects(1);
        var sample = ParticlePool.PooledObjects.Count > 0 ? ParticlePool.PooledObjects[0] : null;
        SpecialBehaviour = sample?.GetComponent<ParticleBehaviour>() != null;
        if (sample?.GetComponent<ParticleSystem>() == null)
            Log.Error("[Particles]: Particle (" + ParticleName + ") prefab doesn't contain a ParticleSystem component!");
    }

    public void Destroy()
    {
        IsInitialized = false;
        if (ParticlePool != null) PoolManager.DestroyPool(ParticlePool);
        ParticlePool = null;
    }

    public ParticleCase? Play(float delay = 0f) => ParticlesController.PlayParticle(this, delay);
}
