/*
 * Constructing the object plays one effect per block cell along the gate and keeps the handles, so
 * that Stop can end them together.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The burst of a leaving block: one effect per cell along the gate, facing out, in the block's colour.</summary>
public sealed class BlockDestructionParticle
{
    private readonly List<IBoardParticle> particles = [];

    public BlockDestructionParticle(LevelBlockBehavior block, GateDirection direction)
    {
        var rotation = Mathx.Euler(0f, direction.ParticleRotation, 0f);
        var color = block.ColorData?.Color ?? Color.White;
        int aligned = direction.GetAlignedSize(block.Figure);
        var origin = block.MatrixPosition;
        for (int k = 0; k < aligned; k++)
        {
            var cell = direction.CalculateAlignedPosition(origin, block.Figure, k);
            // The cell's Y becomes world Z at height 0, so cell (2, 3) plays at (2, 0, 3).
            var particle = BoardParticles.Play(BoardParticles.BLOCK_DESTRUCTION, new Vector3(cell.X, 0f, cell.Y), rotation, color);
            // Play returns null when no Player is set, so Count can be lower than the aligned
            // size.
            if (particle != null)
            {
                particles.Add(particle);
            }
        }
    }

    public int Count => particles.Count;

    public void Stop()
    {
        foreach (var particle in particles)
        {
            particle.Stop();
        }

        // With the list emptied, a second Stop does nothing.
        particles.Clear();
    }
}
