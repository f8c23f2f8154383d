namespace Skedra.Game.Board;

/// <summary>An interactable object standing on one cell, with the colour it lets through.</summary>
public sealed record BoardObstacle(int Index, CellPosition Cell, InteractableObjectData Data)
{
    public InteractableObjectType Type => Data.Type;
}
