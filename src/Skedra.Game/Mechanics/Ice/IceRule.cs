using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Ice on a block or a gate: frozen for a number of turns, a turn being one block leaving the board
/// anywhere. A frozen block cannot be picked up; a frozen gate lets nothing through. At zero it breaks.
/// </summary>
public sealed class IceRule : IBoardEffectRule
{
    public static readonly IceRule Instance = new();

    // An exit only ever thaws ice, so leaving as soon as a way opens never costs a move.
    public bool ExitsNeverHurt => true;

    public void Init(BoardModel model, BoardEffect effect) =>
        effect.Counter = effect.BlockData?.IceTurnsAmount ?? effect.GateData?.IceTurnsAmount ?? 0;

    public bool IsClickable(BoardModel model, BoardEffect effect) => false;

    public bool GateLetsPass(BoardModel model, BoardEffect effect, BoardBlock block) => false;

    /// <summary>Every exit counts the ice down, its own block's included; ice of 0 turns reads −1 and breaks on the first.</summary>
    public void OnBlockCollectedGlobal(BoardModel model, BoardEffect effect, BoardBlock leaving)
    {
        effect.Counter--;
        if (effect.Counter <= 0)
        {
            model.Disable(effect);
        }
    }
}
