using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A lock on a gate, seen: a chain along the whole gate, as wide as it is, and a padlock on its middle, opened
/// by its last key.
/// </summary>
public sealed class ChainGateEffectBehavior : GateEffectBehavior, IChainLockView
{
    public const string TEMPLATE = "Chain Gate Effect";

    private ChainLockLook? look;

    public Vector3 LockPosition => look?.Padlock.Position ?? Transform.Position;

    public override void OnCreated(GateBehavior gate)
    {
        Transform.LocalRotation = Quaternion.Identity;
        look = ChainLockLook.Build(Transform, new Vector3(0f, BoardLook.GATE_HEIGHT + 0.32f, 0f), ChainAlong(gate));
        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = BadgeAnchor(gate);
        label.Read = () => IsActive && State != null ? Math.Max(0, State.Aux).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Out past the wall and a little up, beside the padlock: straight over it, the steep camera put the badge
    /// on the shackle.
    /// </summary>
    private Vector3 BadgeAnchor(GateBehavior gate)
    {
        var up = new Vector3(0f, BoardLook.GATE_HEIGHT + 0.7f, 0f);
        var direction = GateDirection.Get(gate.Direction);
        if (direction == null) return up + new Vector3(0f, 0.25f, 0f);
        var outward = Transform.InverseTransformPoint(Transform.Position - direction.DirectionNormal * 0.55f);
        return up + outward;
    }

    /// <summary>From one end of the gate to the other, just over it, local to the effect.</summary>
    private Mesh ChainAlong(GateBehavior gate)
    {
        var cells = gate.Model?.Cells;
        if (cells is not { Count: > 0 })
        {
            return MechanicLook.ChainBetween(new Vector3(-0.4f, BoardLook.GATE_HEIGHT + 0.03f, 0f), new Vector3(0.4f, BoardLook.GATE_HEIGHT + 0.03f, 0f));
        }

        var alongZ = gate.Direction is GateDirection.Type.Left or GateDirection.Type.Right;
        var reach = alongZ ? new Vector3(0f, 0f, 0.42f) : new Vector3(0.42f, 0f, 0f);
        var first = cells[0].ToWorld();
        var last = cells[^1].ToWorld();
        if (Vector3.Dot(last - first, reach) < 0f)
        {
            (first, last) = (last, first);
        }

        var lift = new Vector3(0f, BoardLook.GATE_HEIGHT + 0.03f, 0f);
        return MechanicLook.ChainBetween(Transform.InverseTransformPoint(first - reach + lift), Transform.InverseTransformPoint(last + reach + lift));
    }

    public void OnKeyReached()
    {
        if (State == null || !ChainRule.OnKeyReached(State))
        {
            return;
        }

        BoardFeedback.Sound(GameSounds.CHAIN_OPEN);
        ChainLockLook.Open(look, DisableEffect);
    }
}
