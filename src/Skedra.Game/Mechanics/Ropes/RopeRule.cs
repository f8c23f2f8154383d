using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Ropes tying a block down: it cannot be picked up while any rope is uncut. Each rope is a bit, by its
/// index in the effect's colour list: <see cref="BoardEffect.Counter"/> holds the ropes no scissors have
/// claimed yet (the one scissors look at), <see cref="BoardEffect.Aux"/> the ropes not cut yet (the one
/// that holds the block). A block with more ropes than its shape has slots, or none, is a plain block.
/// </summary>
public sealed class RopeRule : IBoardEffectRule
{
    public static readonly RopeRule Instance = new();

    /// <summary>Ropes one block can carry: a bit each in the compact key's byte.</summary>
    public const int MAX_ROPES = 7;

    /// <summary>
    /// Leaving only ever cuts ropes, and scissors always take the first unclaimed rope of their colour, so
    /// which ropes are cut depends only on how many scissors of each colour have left: an early exit can
    /// only free a block sooner.
    /// </summary>
    public bool ExitsNeverHurt => true;

    public void Init(BoardModel model, BoardEffect effect)
    {
        int ropes = effect.BlockData?.RopesColors.Count ?? 0;
        if (effect.Block == null || Fit(effect.Block.Figure, ropes) != RopeFit.Fits)
        {
            // Nothing to draw or tie it with: the block plays as if it had no ropes (its view says why).
            effect.IsActive = false;
            return;
        }

        effect.Counter = (1 << ropes) - 1;
        effect.Aux = effect.Counter;
    }

    /// <summary>Whether a number of ropes can be laid on a shape.</summary>
    public static RopeFit Fit(LevelFigure figure, int ropes)
    {
        int slots = RopeSlots.For(figure).Count;
        return slots == 0 ? RopeFit.NoSlots : ropes == 0 ? RopeFit.NoRopes : ropes > slots || ropes > MAX_ROPES ? RopeFit.TooMany : RopeFit.Fits;
    }

    public bool IsClickable(BoardModel model, BoardEffect effect) => effect.Aux == 0;

    /// <summary>
    /// The rope scissors of a colour go to: the first unclaimed rope of that colour, walking the roped
    /// blocks in the order they were built and each block's ropes in slot order. Never a rope on a block
    /// that is already leaving.
    /// </summary>
    public static (BoardEffect Ropes, int Rope)? FindRope(BoardModel model, BlockColor color)
    {
        foreach (var effect in model.Effects)
        {
            if (effect.Rule is not RopeRule || !effect.IsActive || effect.Block is not { IsGone: false } || effect.BlockData == null)
            {
                continue;
            }

            var colors = effect.BlockData.RopesColors;
            for (int rope = 0; rope < colors.Count && rope < MAX_ROPES; rope++)
            {
                if ((effect.Counter & (1 << rope)) != 0 && colors[rope] == color)
                {
                    return (effect, rope);
                }
            }
        }

        return null;
    }

    /// <summary>Scissors are on their way to the rope: no other scissors take it.</summary>
    public static void Claim(BoardEffect ropes, int rope) => ropes.Counter &= ~(1 << rope);

    /// <summary>The rope is cut; true when it was the block's last.</summary>
    public static bool Cut(BoardEffect ropes, int rope)
    {
        ropes.Aux &= ~(1 << rope);
        return ropes.Aux == 0;
    }

    public static bool IsCut(BoardEffect ropes, int rope) => (ropes.Aux & (1 << rope)) == 0;

    /// <summary>Ropes not cut yet, for the block's label.</summary>
    public static int Uncut(BoardEffect ropes) => System.Numerics.BitOperations.PopCount((uint)ropes.Aux);
}

public enum RopeFit
{
    Fits,
    NoSlots,
    NoRopes,
    TooMany,
}
