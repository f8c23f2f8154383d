using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// An outer layer of another colour: while it is on, the block counts as the layer's colour. At a gate of
/// that colour the layer leaves instead of the block, once; the block stays, in its own colour once the
/// peel has finished. <see cref="BoardEffect.Aux"/> is 1 while the layer is peeling.
/// </summary>
public sealed class LayerRule : IBoardEffectRule
{
    public static readonly LayerRule Instance = new();

    public BlockColor? BlockColorOverride(BoardModel model, BoardEffect effect) => effect.BlockData?.LayeredBlockColor;

    public bool OnGateEntered(BoardModel model, BoardEffect effect, BoardGate gate)
    {
        if (effect.Aux != 0)
        {
            return false;
        }

        effect.Aux = 1;
        if (model.AbstractsTime)
        {
            // The peel takes a quarter second a cell, over before the player's next drag.
            model.Disable(effect);
        }

        return false;
    }
}
