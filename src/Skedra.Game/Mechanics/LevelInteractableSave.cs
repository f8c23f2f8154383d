namespace Skedra.Game.Mechanics;

/// <summary>Whether the player has been shown the interactable object of one type; saved under "interactable_{type name}".</summary>
public sealed class LevelInteractableSave
{
    public bool IsAnnounced { get; set; }
}
