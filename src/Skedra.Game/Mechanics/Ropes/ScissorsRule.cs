using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Scissors riding on a block: when their block leaves, they claim the rope <see cref="RopeRule.FindRope"/>
/// finds for their colour and fly to cut it, or vanish when no rope of their colour is left.
/// <see cref="BoardEffect.Aux"/> holds the rope they fly to (see <see cref="TargetOf"/>), 0 for none.
/// </summary>
public sealed class ScissorsRule : IBoardEffectRule
{
    public static readonly ScissorsRule Instance = new();

    /// <summary>Scissors leaving early cut their rope early, which only frees a block sooner (see <see cref="RopeRule.ExitsNeverHurt"/>).</summary>
    public bool ExitsNeverHurt => true;

    public void OnBlockCollected(BoardModel model, BoardEffect effect)
    {
        var target = effect.BlockData is { } data ? RopeRule.FindRope(model, data.ScissorsColor) : null;
        effect.Aux = target is { } t ? t.Ropes.Index * (RopeRule.MAX_ROPES + 1) + t.Rope + 1 : 0;
        if (target is { } found)
        {
            RopeRule.Claim(found.Ropes, found.Rope);
            if (model.AbstractsTime && RopeRule.Cut(found.Ropes, found.Rope))
            {
                // The flight and the cut are over well before the player's next drag.
                model.Disable(found.Ropes);
            }
        }

        model.Disable(effect);
    }

    /// <summary>The roped block's effect and the rope these scissors were sent to, if any.</summary>
    public static (BoardEffect Ropes, int Rope)? TargetOf(BoardModel model, BoardEffect scissors)
    {
        if (scissors.Aux <= 0)
        {
            return null;
        }

        int value = scissors.Aux - 1;
        return (model.Effects[value / (RopeRule.MAX_ROPES + 1)], value % (RopeRule.MAX_ROPES + 1));
    }
}
