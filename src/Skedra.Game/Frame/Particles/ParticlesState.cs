using System.Numerics;
using Skedra.Game.Frame.Pools;
using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>The particle effects of one game: registered effects, playing and delayed cases, and the floating-text controller.</summary>
public sealed class ParticlesState
{
    // ParticlesController
    internal readonly Dictionary<int, Particle> registerParticles = new();
    internal readonly List<ParticleCase> activeParticles = new();
    internal readonly List<TweenCase> delayedParticles = new();
    internal readonly List<ParticleCase> retiringParticles = new();
    // Cases of owned plays that both their owner and the watch are done with, for the next owned play.
    internal readonly Stack<ParticleCase> keptCases = new();

    // FloatingTextController
    internal FloatingTextController? floatingTextController;
}
