using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A lock on a block, seen: a padlock on top; each key that arrives is heard, the last one swings the
/// shackle open and the lock falls away. Which lock a key goes to is the rule's.
/// </summary>
public sealed class ChainEffectBehavior : BlockEffectBehavior, IChainLockView
{
    public const string TEMPLATE = "Chain Effect";

    private Transform? padlock;

    public override int EffectSortingOrder => 2;

    public Vector3 LockPosition => padlock?.Position ?? Transform.Position;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var renderer = MechanicLook.Piece(Transform, "Padlock", MechanicLook.Padlock, MechanicLook.Metal, MechanicLook.TopCentre(block.Figure) + new Vector3(0f, 0.2f + 0.1f * OrderID, 0f));
        padlock = renderer.Transform;
        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = padlock.LocalPosition + new Vector3(0f, 0.55f, 0f);
        label.Read = () => IsActive && State != null ? Math.Max(0, State.Aux).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public void OnKeyReached()
    {
        if (State == null || !ChainRule.OnKeyReached(State))
        {
            BoardFeedback.Sound(GameSounds.ACTION_DONE);
            return;
        }

        BoardFeedback.Sound(GameSounds.CHAIN_OPEN);
        ChainLockLook.Open(padlock, DisableEffect);
    }
}

/// <summary>The view of a lock a key can fly to.</summary>
public interface IChainLockView
{
    Vector3 LockPosition { get; }

    void OnKeyReached();
}

/// <summary>The opening of a padlock: the shackle swings, then the lock drops and shrinks away.</summary>
internal static class ChainLockLook
{
    public static void Open(Transform? padlock, Action done)
    {
        if (padlock == null)
        {
            done();
            return;
        }

        padlock.DOLocalRotate(new Vector3(0f, -25f, 0f), 0.15f).OnComplete(() =>
            padlock.DOLocalRotate(new Vector3(-5f, 25f, -170f), 0.25f).OnComplete(() =>
            {
                // The lock breaks up where it hung as it goes.
                MechanicParticles.Burst("Lock Open", padlock.Position, ParticleEffects.ChainDestroy);
                padlock.SceneObject.SetActive(false);
                done();
            }));
    }
}
