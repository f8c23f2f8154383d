using Skedra.Game.Board;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Mechanics;

/// <summary>The feature announcements one game has registered.</summary>
public sealed class FeatureAnnouncementsState
{
    // FeatureAnnouncements
    internal readonly List<FeatureAnnouncementPopupData> registered = new();
}
