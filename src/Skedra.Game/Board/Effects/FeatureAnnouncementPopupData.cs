namespace Skedra.Game.Board;

/// <summary>What the feature-announcement pop-up shows the first time a mechanic appears.</summary>
public sealed class FeatureAnnouncementPopupData
{
    public bool ShowAnnouncementPopup { get; set; }

    /// <summary>Name of the preview picture.</summary>
    public string? Preview { get; set; }

    public string Description { get; set; } = "";
}
