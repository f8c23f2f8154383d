using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A lock on a gate, seen: a chain across the gate's whole width and a padlock on it, a little in front of the
/// wall so that the wall hides none of it; the last key opens the padlock and the chain goes with it.
/// </summary>
public sealed class ChainGateEffectBehavior : GateEffectBehavior, IChainLockView
{
    public const string TEMPLATE = "Chain Gate Effect";

    private Transform? padlock;

    private SceneObject? chain;

    public Vector3 LockPosition => padlock?.Position ?? Transform.Position;

    public override void OnCreated(GateBehavior gate)
    {
        Transform.LocalRotation = Quaternion.Identity;
        // The gate runs along its local z; its offset points from the wall to the floor.
        var inward = gate.Data is { Offset: var offset } && offset != Vector3.Zero
            ? Vector3.Normalize(Transform.InverseTransformDirection(offset)) : Vector3.Zero;
        chain = MechanicLook.Piece(Transform, "Chain", MechanicLook.GateChain(gate.Data?.UnifiedElements.Count ?? 1), MechanicLook.Metal,
            new Vector3(0f, BoardLook.GATE_HEIGHT + 0.05f, 0f) + inward * 0.05f).SceneObject;
        var lockAt = new Vector3(0f, BoardLook.GATE_HEIGHT + 0.24f, 0f) + inward * 0.3f;
        padlock = MechanicLook.Piece(Transform, "Padlock", MechanicLook.Padlock, MechanicLook.Metal, lockAt).Transform;
        // Tipped back so that its face, not its top, is what the camera above the board sees.
        padlock.Rotation = Mathx.Euler(new Vector3(-50f, 180f, 0f));
        padlock.LocalScale = new Vector3(1.3f);
        var label = AddComponent<CounterLabel>();
        // Beside the padlock along the gate, so the count never covers it.
        label.LocalAnchor = lockAt + new Vector3(0f, 0.35f, 0.45f);
        label.Read = () => IsActive && State != null ? Math.Max(0, State.Aux).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public void OnKeyReached()
    {
        if (State == null || !ChainRule.OnKeyReached(State))
        {
            return;
        }

        BoardFeedback.Sound(GameSounds.CHAIN_OPEN);
        ChainLockLook.Open(padlock, () =>
        {
            if (chain is { } links)
            {
                MechanicParticles.Burst("Chain Fall", links.Transform.Position, ParticleEffects.ChainDestroy);
            }

            DisableEffect();
        });
    }

    public override void OnDisabled(GateBehavior gate) => chain?.SetActive(false);
}
