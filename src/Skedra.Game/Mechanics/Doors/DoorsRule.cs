using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Doors on a gate: they let a block through only while open, and every block leaving the board anywhere
/// flips them, at most once per <see cref="COOLDOWN_DURATION"/> of game time (two blocks leaving
/// together flip them once). <see cref="BoardEffect.Counter"/> is 1 while open. A layer peeling off is
/// no block leaving and does not flip them.
/// </summary>
public sealed class DoorsRule : IBoardEffectRule
{
    public static readonly DoorsRule Instance = new();

    public const double COOLDOWN_DURATION = 0.1;

    public void Init(BoardModel model, BoardEffect effect) => effect.Counter = effect.GateData?.IsOpened == true ? 1 : 0;

    public bool GateLetsPass(BoardModel model, BoardEffect effect, BoardBlock block) => IsOpen(effect);

    public void OnBlockCollectedGlobal(BoardModel model, BoardEffect effect, BoardBlock leaving)
    {
        if (model.Clock is { } clock)
        {
            double now = clock();
            if (now < effect.Until)
            {
                return;
            }

            effect.Until = now + COOLDOWN_DURATION;
        }

        effect.Counter = IsOpen(effect) ? 0 : 1;
    }

    public static bool IsOpen(BoardEffect effect) => effect.Counter == 1;
}
