using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A star block leaves only through a gate of its colour that carries stars; a star gate lets ordinary
/// blocks of its colour through as any gate does.
/// </summary>
public sealed class StarsRule : IBoardEffectRule
{
    public static readonly StarsRule Instance = new();

    public bool ExitsNeverHurt => true;

    public bool BlockMayPass(BoardModel model, BoardEffect effect, BoardGate gate) => effect.Block == null || IsStarGate(gate);

    public static bool IsStarGate(BoardGate gate)
    {
        foreach (var effect in gate.Effects)
        {
            if (effect.IsActive && effect.GateData?.Type == GateEffectType.Stars)
            {
                return true;
            }
        }

        return false;
    }
}
