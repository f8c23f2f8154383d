namespace Skedra.Game.Board;

/// <summary>Which object stands on an interactable cell. Every element carries one, used or not.</summary>
public sealed class InteractableObjectData
{
    public InteractableObjectType Type { get; set; }

    public BlockColor ObstacleColor { get; set; }

    public InteractableObjectData Copy() => (InteractableObjectData)MemberwiseClone();
}
