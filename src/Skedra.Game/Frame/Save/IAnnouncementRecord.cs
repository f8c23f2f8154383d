namespace Skedra.Game.Frame.Save;

/// <summary>A saved record that remembers whether a feature was announced to the player.</summary>
public interface IAnnouncementRecord
{
    bool IsAnnounced { get; set; }
}
