using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A lock on a block, seen: chains across its top and a padlock where they cross; each key that arrives is
/// heard, the last one swings the shackle open and lock and chains fall away. Which lock a key goes to is the
/// rule's.
/// </summary>
public sealed class ChainEffectBehavior : BlockEffectBehavior, IChainLockView
{
    public const string TEMPLATE = "Chain Effect";

    private ChainLockLook? look;

    public override int EffectSortingOrder => 2;

    public Vector3 LockPosition => look?.Padlock.Position ?? Transform.Position;

    public override void OnCreated(LevelBlockBehavior block)
    {
        var top = MechanicLook.TopCentre(block.Figure);
        look = ChainLockLook.Build(Transform, top + new Vector3(0f, 0.3f + 0.1f * OrderID, 0f), MechanicLook.ChainsOver(block.Figure, top));
        var label = AddComponent<CounterLabel>();
        // Beside the lock, up and to the right, so it never hides the padlock.
        label.LocalAnchor = look.Padlock.LocalPosition + new Vector3(0.42f, 0.5f, 0f);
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
        ChainLockLook.Open(look, DisableEffect);
    }
}

/// <summary>The view of a lock a key can fly to.</summary>
public interface IChainLockView
{
    Vector3 LockPosition { get; }

    void OnKeyReached();
}

/// <summary>A lock's pieces (padlock, its shackle, the chains it holds) and their opening.</summary>
internal sealed class ChainLockLook
{
    /// <summary>The padlock leans back so its face, keyhole and all, is turned up to the player.</summary>
    public const float TILT = -35f;

    private ChainLockLook(Transform padlock, Transform shackle, Transform chains)
    {
        Padlock = padlock;
        Shackle = shackle;
        Chains = chains;
    }

    public Transform Padlock { get; }

    public Transform Shackle { get; }

    public Transform Chains { get; }

    /// <summary>The padlock at a local point of the effect, facing the player, over chains drawn from a mesh local to the effect.</summary>
    public static ChainLockLook Build(Transform effect, Vector3 lockAt, Mesh chains)
    {
        var chain = MechanicLook.Piece(effect, "Chains", chains, MechanicLook.Steel, Vector3.Zero).Transform;
        var padlock = MechanicLook.Piece(effect, "Padlock", MechanicLook.PadlockBody, MechanicLook.Painted, lockAt).Transform;
        padlock.Rotation = Mathx.Euler(new Vector3(TILT, 180f, 0f));
        var shackle = MechanicLook.Piece(padlock, "Shackle", MechanicLook.Shackle, MechanicLook.Steel, MechanicLook.ShackleOffset).Transform;
        return new ChainLockLook(padlock, shackle, chain);
    }

    /// <summary>The shackle swings out and over, then lock and chains break up where they hung and are gone.</summary>
    public static void Open(ChainLockLook? look, Action done)
    {
        if (look == null)
        {
            done();
            return;
        }

        look.Shackle.DOLocalRotate(new Vector3(0f, -25f, 0f), 0.15f).OnComplete(() =>
            look.Shackle.DOLocalRotate(new Vector3(-5f, 25f, -170f), 0.25f).OnComplete(() =>
            {
                MechanicParticles.Burst("Lock Open", look.Padlock.Position, ParticleEffects.ChainDestroy);
                look.Padlock.SceneObject.SetActive(false);
                look.Chains.SceneObject.SetActive(false);
                done();
            }));
    }
}
