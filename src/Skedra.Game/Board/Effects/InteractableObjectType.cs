namespace Skedra.Game.Board;

/// <summary>Objects that occupy one board cell. Stored in level data by value.</summary>
public enum InteractableObjectType
{
    None = 0,
    ColorObstacle = 1,
}
