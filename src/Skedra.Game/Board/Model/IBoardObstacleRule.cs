namespace Skedra.Game.Board;

/// <summary>The rule of an interactable object: whether the picked block may cross its cell.</summary>
public interface IBoardObstacleRule
{
    bool IsMovable(BoardModel model, BoardObstacle obstacle, BoardBlock picked);

    /// <summary>
    /// False when the block can never cross the cell, whatever happens on the board; the solver then keeps
    /// the block off it for good. True is always safe.
    /// </summary>
    bool EverMovable(BoardModel model, BoardObstacle obstacle, BoardBlock block) => true;
}
