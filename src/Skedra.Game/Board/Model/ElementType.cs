namespace Skedra.Game.Board;

/// <summary>What one board cell is. Stored in level data by value.</summary>
public enum ElementType
{
    Empty = 0,
    InnerTile = 1,
    Border = 2,
    Block = 3,
    Gate = 4,
    Obstacle = 5,
    InteractableObject = 6,
}
