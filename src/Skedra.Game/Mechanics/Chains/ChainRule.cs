using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A lock on a block (which then cannot be picked up) or on a gate (which then lets nothing through),
/// opened by keys. <see cref="BoardEffect.Counter"/> is the keys still to be assigned, the one the choice
/// of lock reads; <see cref="BoardEffect.Aux"/> the keys still to arrive, which open it.
/// </summary>
public sealed class ChainRule : IBoardEffectRule
{
    public static readonly ChainRule Instance = new();

    // Only keys open a lock, and the lock each key goes to depends on how many keys have left before it,
    // not on when: leaving early only opens sooner.
    public bool ExitsNeverHurt => true;

    public void Init(BoardModel model, BoardEffect effect)
    {
        effect.Counter = effect.BlockData?.KeysAmount ?? effect.GateData?.KeysAmount ?? 0;
        effect.Aux = effect.Counter;
    }

    public bool IsClickable(BoardModel model, BoardEffect effect) => false;

    public bool GateLetsPass(BoardModel model, BoardEffect effect, BoardBlock block) => false;

    /// <summary>A key is on its way: the next key looks at the reduced need.</summary>
    public static void OnKeyLinked(BoardEffect chain) => chain.Counter--;

    /// <summary>A key has arrived; true when it was the last and the lock opens.</summary>
    public static bool OnKeyReached(BoardEffect chain)
    {
        chain.Aux--;
        return chain.Aux <= 0;
    }

    /// <summary>
    /// The lock the next key goes to: among the live locks that still need a key, the one that needs the
    /// fewest, the first built on a tie (gates are built before blocks). A lock whose block is already
    /// leaving is never chosen.
    /// </summary>
    public static BoardEffect? ChooseLock(BoardModel model)
    {
        BoardEffect? best = null;
        foreach (var effect in model.Effects)
        {
            if (effect.Rule is not ChainRule || !effect.IsActive || effect.Counter <= 0 || effect.Block is { IsGone: true })
            {
                continue;
            }

            if (best == null || effect.Counter < best.Counter)
            {
                best = effect;
            }
        }

        return best;
    }
}
