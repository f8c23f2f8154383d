namespace Skedra.Game.Progression.Lives;

/// <summary>Designer settings of the lives system (content/lives.json).</summary>
public sealed class LivesData
{
    public int maxLivesCount { get; set; } = 5;
    /// <summary>Seconds to regenerate one life.</summary>
    public int oneLifeRestorationDuration { get; set; } = 1200;
    public string rewardPreviewSprite { get; set; } = "Heart";
    public string livesPreviewTemplate { get; set; } = "";
    public string maxLivesPreviewTemplate { get; set; } = "";
    public string infinitePreviewTemplate { get; set; } = "";
}
