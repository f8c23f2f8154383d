using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Board;

/// <summary>
/// The burst of a leaving block: one effect per cell along the gate, facing out, in the block's colour. Its
/// effects are owned plays, handed back at <see cref="Stop"/>; played again after that, it reuses its list.
/// </summary>
public sealed class BlockDestructionParticle
{
    public const string PARTICLE_NAME = ParticleEffects.BLOCK_DESTRUCTION;

    private readonly List<ParticleCase> particles = [];

    public BlockDestructionParticle()
    {
    }

    public BlockDestructionParticle(LevelBlockBehavior block, GateDirection direction) => Play(block, direction);

    public int Count => particles.Count;

    public void Play(LevelBlockBehavior block, GateDirection direction)
    {
        if (!ParticlesController.HasParticle(PARTICLE_NAME))
        {
            return;
        }

        var rotation = Mathx.Euler(0f, direction.ParticleRotation, 0f);
        var color = block.ColorData?.Color ?? Color.White;
        int aligned = direction.GetAlignedSize(block.Figure);
        var origin = block.MatrixPosition;
        for (int k = 0; k < aligned; k++)
        {
            var cell = direction.CalculateAlignedPosition(origin, block.Figure, k);
            var particle = ParticlesController.PlayOwnedParticle(PARTICLE_NAME);
            if (particle == null)
            {
                continue;
            }

            particle.SetPosition(new Vector3(cell.X, 0f, cell.Y))
                .SetRotation(rotation)
                .ApplyToParticles(color, static (c, system) => ParticleEffects.TintBlockDestruction(system, c));
            particles.Add(particle);
        }
    }

    public void Stop()
    {
        foreach (var particle in particles)
        {
            particle.ForceDisable();
            ParticlesController.Release(particle);
        }

        particles.Clear();
    }
}
