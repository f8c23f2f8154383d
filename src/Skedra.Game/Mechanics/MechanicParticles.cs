using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A mechanic's one-shot burst where something happened (ice cracking, a lock opening, a layer peeling):
/// its own system on the level, so it stays put while the piece that caused it moves on or is removed.
/// </summary>
public static class MechanicParticles
{
    /// <summary>Long enough for the slowest of the mechanics' bursts to fade out.</summary>
    private const float LIFETIME = 1.6f;

    public static void Burst(string name, Vector3 worldPosition, Func<ParticleSystem, ParticleSystem> build)
    {
        if (LevelController.LevelRepresentation?.LevelTransform is not { } level) return;
        var holder = new SceneObject(name, level);
        holder.Transform.Position = worldPosition;
        build(holder.AddComponent<ParticleSystem>()).Play();
        Tween.DelayedCall(LIFETIME, () => SceneObject.Destroy(holder));
    }
}
