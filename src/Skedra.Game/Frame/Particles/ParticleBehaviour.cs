using Skedra.Engine;

namespace Skedra.Game.Frame.Particles;

/// <summary>Optional code of an effect object, told when its effect starts and when it has ended.</summary>
public abstract class ParticleBehaviour : Component
{
    public abstract void OnParticleActivated();
    public abstract void OnParticleDisabled();
}
