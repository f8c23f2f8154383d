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

    /// <summary>Reads the lives settings text; null with the fault (file and field) when it cannot be used.</summary>
    public static LivesData? TryParse(string json, string file, out string? error) =>
        Content.ContentJson.TryParse<LivesData>(json, file, FindProblem, out error);

    /// <summary>As <see cref="TryParse"/> for a file; the fault also covers a file that cannot be read.</summary>
    public static LivesData? TryRead(string path, out string? error) => Content.ContentJson.TryRead<LivesData>(path, FindProblem, out error);

    private static string? FindProblem(LivesData data) =>
        data.maxLivesCount <= 0 ? $"maxLivesCount: must be at least 1 (found {data.maxLivesCount})"
        : data.oneLifeRestorationDuration <= 0 ? $"oneLifeRestorationDuration: must be a positive number of seconds (found {data.oneLifeRestorationDuration})"
        : null;
}
