using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>Whether the player has been shown the gate effect of one type; saved under "gate_effect_{type name}".</summary>
public sealed class LevelGateEffectSave : ISaveObject, IAnnouncementRecord
{
    public bool IsAnnounced;

    bool IAnnouncementRecord.IsAnnounced { get => IsAnnounced; set => IsAnnounced = value; }

    public void Flush() { }
}
