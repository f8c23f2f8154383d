using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A key riding on a block: when its block leaves, the key goes to the lock <see cref="ChainRule.ChooseLock"/>
/// picks, or vanishes when no lock needs one. <see cref="BoardEffect.Aux"/> holds the chosen lock's index + 1.
/// </summary>
public sealed class KeyRule : IBoardEffectRule
{
    public static readonly KeyRule Instance = new();

    // Which lock a key opens depends only on the keys sent before it (see ChainRule), so sending it early never costs.
    public bool ExitsNeverHurt => true;

    public void OnBlockCollected(BoardModel model, BoardEffect effect)
    {
        var chain = ChainRule.ChooseLock(model);
        effect.Aux = chain == null ? 0 : chain.Index + 1;
        if (chain != null)
        {
            ChainRule.OnKeyLinked(chain);
            if (model.AbstractsTime && ChainRule.OnKeyReached(chain))
            {
                // The key's flight and the lock's opening take under a second, less than any next drag.
                model.Disable(chain);
            }
        }

        model.Disable(effect);
    }

    /// <summary>The lock this key was sent to, if any.</summary>
    public static BoardEffect? TargetOf(BoardModel model, BoardEffect key) => key.Aux > 0 ? model.Effects[key.Aux - 1] : null;
}
