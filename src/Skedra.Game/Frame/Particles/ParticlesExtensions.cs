using Skedra.Engine;

namespace Skedra.Game.Frame.Particles;

public static class ParticlesExtensions
{
    /// <summary>Plays a system that stands in the scene, in place, under the particle service's watch.</summary>
    public static ParticleCase? PlayCase(this ParticleSystem? particleSystem, float delay = 0f)
        => ParticlesController.PlayParticle(particleSystem, delay);
}
