using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A star block, seen: a gold star turning slowly over each of its cells, and a chime when it leaves. That
/// it leaves only by a star gate is the rule's.
/// </summary>
public sealed class StarsEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Stars Effect";

    /// <summary>Degrees a second the stars turn.</summary>
    public const float SPIN = 40f;

    private readonly List<Transform> stars = [];

    public IReadOnlyList<Transform> Stars => stars;

    public override int EffectSortingOrder => 4;

    public override void OnCreated(LevelBlockBehavior block)
    {
        foreach (var cell in block.Figure.FilledCells())
        {
            stars.Add(MechanicLook.Piece(Transform, "Star", MechanicLook.StarShape, MechanicLook.Star,
                new Vector3(cell.X, BoardLook.BLOCK_TOP + 0.01f, cell.Y)).Transform);
        }
    }

    /// <summary>Leaving by its star gate: a chime, and each star bursts into gold sparks where it stood.</summary>
    public override void OnBlockCollected()
    {
        base.OnBlockCollected();
        BoardFeedback.Sound(GameSounds.STAR_COLLECT);
        if (ParticlesController.HasParticle(ParticleEffects.COIN_SPARKLE))
        {
            foreach (var star in stars)
            {
                ParticlesController.PlayParticle(ParticleEffects.COIN_SPARKLE)?.SetPosition(star.Position);
            }
        }
    }

    protected override void Update() => StarSpin.Turn(stars);
}

/// <summary>A star gate, seen: a star over each of its cells. It lets ordinary blocks of its colour through too.</summary>
public sealed class StarsGateEffectBehavior : GateEffectBehavior
{
    public const string TEMPLATE = "Stars Gate Effect";

    private readonly List<Transform> stars = [];

    public IReadOnlyList<Transform> Stars => stars;

    public override void OnCreated(GateBehavior gate)
    {
        foreach (var cell in gate.Model?.Cells ?? [])
        {
            var renderer = MechanicLook.Piece(Transform, "Star", MechanicLook.StarShape, MechanicLook.Star, Vector3.Zero);
            // A flat star just over the gate: its shadow would only smudge the ground past the gate's mouth.
            renderer.CastShadows = false;
            var star = renderer.Transform;
            star.Position = cell.ToWorld() + new Vector3(0f, BoardLook.GATE_HEIGHT + 0.02f, 0f);
            stars.Add(star);
        }
    }

    protected override void Update() => StarSpin.Turn(stars);
}

internal static class StarSpin
{
    public static void Turn(List<Transform> stars)
    {
        float step = StarsEffectBehavior.SPIN * Time.DeltaTime;
        foreach (var star in stars)
        {
            star.Rotate(new Vector3(0f, step, 0f));
        }
    }
}
