using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Mechanics;

/// <summary>A lock on a gate, seen: a padlock in front of the gate's middle, opened by its last key.</summary>
public sealed class ChainGateEffectBehavior : GateEffectBehavior, IChainLockView
{
    public const string TEMPLATE = "Chain Gate Effect";

    private Transform? padlock;

    public Vector3 LockPosition => padlock?.Position ?? Transform.Position;

    public override void OnCreated(GateBehavior gate)
    {
        Transform.LocalRotation = Quaternion.Identity;
        padlock = MechanicLook.Piece(Transform, "Padlock", MechanicLook.Padlock, MechanicLook.Metal, new Vector3(0f, BoardLook.GATE_HEIGHT + 0.2f, 0f)).Transform;
        padlock.Rotation = Mathx.Euler(new Vector3(0f, 180f, 0f));
        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = new Vector3(0f, BoardLook.GATE_HEIGHT + 0.75f, 0f);
        label.Read = () => IsActive && State != null ? Math.Max(0, State.Aux).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public void OnKeyReached()
    {
        if (State == null || !ChainRule.OnKeyReached(State))
        {
            return;
        }

        BoardFeedback.Sound(GameSounds.CHAIN_OPEN);
        ChainLockLook.Open(padlock, DisableEffect);
    }
}
