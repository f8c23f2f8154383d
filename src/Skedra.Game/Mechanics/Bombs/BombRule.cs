using Skedra.Game.Board;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A bomb changes nothing on the board: it only runs out of time. The level check holds it against the
/// fewest moves at a fair drag speed (<see cref="SecondsToBeat"/>).
/// </summary>
public sealed class BombRule : IBoardEffectRule
{
    public static readonly BombRule Instance = new();

    /// <summary>A bomb answers nothing about the board, so leaving at once never costs a move.</summary>
    public bool ExitsNeverHurt => true;

    /// <summary>Seconds a player is given per move when judging whether a bomb can be beaten.</summary>
    public const float SecondsPerMove = 2.5f;

    public void Init(BoardModel model, BoardEffect effect) => effect.Counter = Math.Min(effect.BlockData?.BombDuration ?? 0, 250);

    /// <summary>The seconds a player needs to take the bomb's block out after <paramref name="movesUntilItLeaves"/> moves.</summary>
    public static float SecondsToBeat(int movesUntilItLeaves) => movesUntilItLeaves * SecondsPerMove;
}
