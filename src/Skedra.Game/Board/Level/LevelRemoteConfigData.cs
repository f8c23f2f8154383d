using System.Text.Json.Serialization;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Board;

/// <summary>
/// The remote override of one level, found under "level{n}" with n the displayed level number
/// (counted from 1).
/// </summary>
public sealed class LevelRemoteConfigData : RemoteConfigData
{
    public const string DefaultKey = "level1";

    public override string Key => DefaultKey;

    /// <summary>Seconds; a value above 0 replaces the level's duration.</summary>
    [JsonPropertyName("duration")]
    public int Duration { get; set; } = -1;

    /// <summary>When not empty, a compressed level string that replaces the level's content.</summary>
    [JsonPropertyName("hash")]
    public string Hash { get; set; } = "";

    /// <summary>-1 (the default) leaves the duration alone; any other value must be a positive number of seconds.</summary>
    public override string? FindProblem() =>
        Duration != -1 && Duration <= 0 ? $"duration must be a positive number of seconds (found {Duration})" : null;

    /// <summary>The key for a zero-based displayed level index.</summary>
    public static string KeyFor(int displayedLevelIndex) => $"level{displayedLevelIndex + 1}";

    /// <summary>
    /// Applies the override in two separate steps: the content, then the duration. Content that cannot
    /// be decoded, or fails the checks the shipped levels pass (with <paramref name="figures"/>, every
    /// block's footprint on the floor), is refused: the level keeps its own and the reason is returned as
    /// false. A valid duration is applied all the same.
    /// </summary>
    public bool TryApplyTo(LevelData level, Func<BlockType, LevelFigure?>? figures, out string? error)
    {
        error = null;
        bool contentApplied = string.IsNullOrEmpty(Hash) || level.TryDecompressLevel(Hash, out error, figures);
        if (Duration > 0)
        {
            level.ApplyDurationOverride(Duration);
        }

        return contentApplied;
    }
}
