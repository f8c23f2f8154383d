namespace Skedra.Game.Board;

/// <summary>The rule of an interactable object: whether the picked block may cross its cell.</summary>
public interface IBoardObstacleRule
{
    bool IsMovable(BoardModel model, BoardObstacle obstacle, BoardBlock picked);
}
