using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Whether the player has been shown the interactable object of one type; saved under "interactable_{type name}".</summary>
public sealed class LevelInteractableSave : ISaveObject, IAnnouncementRecord
{
    public bool IsAnnounced;

    bool IAnnouncementRecord.IsAnnounced { get => IsAnnounced; set => IsAnnounced = value; }

    public void Flush() { }
}
