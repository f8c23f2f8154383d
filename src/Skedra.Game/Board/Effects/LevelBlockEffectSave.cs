using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Whether the player has been shown the block effect of one type; saved under "effect_{type name}".</summary>
public sealed class LevelBlockEffectSave : ISaveObject, IAnnouncementRecord
{
    public bool IsAnnounced;

    bool IAnnouncementRecord.IsAnnounced { get => IsAnnounced; set => IsAnnounced = value; }

    public void Flush() { }
}
