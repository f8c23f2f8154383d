using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A key riding on a block, seen: when its block leaves, the key rises, flies to the lock the rule chose
/// and turns in it; the lock then counts the key. A key no lock needs vanishes with its block.
/// </summary>
public sealed class KeyEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Key Effect";

    public const float RISE = 0.5f;
    public const float RISE_DURATION = 0.3f;
    public const float FLIGHT_DURATION = 0.3f;
    public const float TURN_DURATION = 0.2f;
    public const float REST_BEFORE_ARRIVAL = 0.2f;

    /// <summary>Height of the curve the key flies along, above the middle of its way.</summary>
    public const float ARC_HEIGHT = 1.5f;

    private Transform? key;

    public override int EffectSortingOrder => 2;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var bounds = block.Figure.GetVerticalCenterBounds();
        key = MechanicLook.Piece(Transform, "Key", MechanicLook.Key, MechanicLook.Painted, new Vector3(bounds.Center.X, BoardLook.BLOCK_TOP + 0.06f + 0.1f * OrderID, bounds.Center.Z)).Transform;
        // Lying across the cell on the diagonal: the longest way it fits, and it reads as a key from above.
        key.LocalRotation = Mathx.Euler(new Vector3(0f, 45f, 0f));
    }

    public override void OnBlockCollected()
    {
        base.OnBlockCollected();
        var target = Board != null && State != null ? KeyRule.TargetOf(Board, State) : null;
        if (target == null || key == null || LevelController.LevelRepresentation?.ViewOf(target) is not IChainLockView lockView)
        {
            return;
        }

        BoardFeedback.Sound(GameSounds.KEY_COLLECT);
        // Glints where it lifts off, so the eye follows it from its block to the lock.
        MechanicParticles.Burst("Key Release", key.Position, ParticleEffects.KeyRelease);
        Fly(key, lockView);
        key = null;
    }

    /// <summary>Detached from the block (which slides away and hides), up, along an arc to the lock, a turn, a rest, then counted.</summary>
    private static void Fly(Transform key, IChainLockView lockView)
    {
        var start = key.Position;
        key.SetParent(null, worldPositionStays: true);
        key.DOMove(start + new Vector3(0f, RISE, 0f), RISE_DURATION).OnComplete(() =>
        {
            if (key.SceneObject.IsDestroyed)
            {
                return;
            }

            var to = lockView.LockPosition;
            var over = (key.Position + to) / 2f + new Vector3(0f, ARC_HEIGHT, 0f);
            key.DOBezierMove(to, over, FLIGHT_DURATION).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
                key.DOLocalRotate(new Vector3(0f, 90f, 0f), TURN_DURATION, delay: 0.1f).OnComplete(() =>
                    key.DOScale(0.9f, REST_BEFORE_ARRIVAL).OnComplete(() =>
                    {
                        MechanicParticles.Burst("Key Glint", key.Position, ParticleEffects.KeyCollect);
                        lockView.OnKeyReached();
                        SceneObject.Destroy(key.SceneObject);
                    })));
        });
    }
}
