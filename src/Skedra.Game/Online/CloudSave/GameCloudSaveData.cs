using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

/// <summary>
/// One snapshot of the player's progress as it travels to the cloud: a compact JSON object whose keys are
/// always all written, in this order. Maps are keyed by decimal integers written as strings.
/// </summary>
public sealed class GameCloudSaveData
{
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("saved_at")] public long SavedAt { get; set; }
    [JsonPropertyName("cur_level")] public int CurLevel { get; set; }
    [JsonPropertyName("item_counts")] public SortedDictionary<int, int> ItemCounts { get; set; } = new();
    [JsonPropertyName("item_unlock_states")] public SortedDictionary<int, int> ItemUnlockStates { get; set; } = new();
    [JsonPropertyName("skin_states")] public SortedDictionary<int, int> SkinStates { get; set; } = new();
    [JsonPropertyName("current_skin_index")] public int CurrentSkinIndex { get; set; }
    [JsonPropertyName("language_type")] public int LanguageType { get; set; }
    [JsonPropertyName("vibration_enabled")] public bool VibrationEnabled { get; set; }
    [JsonPropertyName("sound_enabled")] public bool SoundEnabled { get; set; }
    [JsonPropertyName("bgm_enabled")] public bool BgmEnabled { get; set; }
    [JsonPropertyName("collect_act_level")] public int CollectActLevel { get; set; }
    [JsonPropertyName("collect_act_progress")] public int CollectActProgress { get; set; }
    [JsonPropertyName("collect_act_start_time")] public long CollectActStartTime { get; set; }
    [JsonPropertyName("collected_info")] public string CollectedInfo { get; set; } = "";
    [JsonPropertyName("latest_heart_left_seconds")] public int LatestHeartLeftSeconds { get; set; }
    [JsonPropertyName("latest_heart_timestamp")] public int LatestHeartTimestamp { get; set; }
    [JsonPropertyName("infinity_life_left_seconds")] public long InfinityLifeLeftSeconds { get; set; }

    // Bounds for what a download may carry into the game: a stored text is outside input, and an absurd
    // value (a century of infinite lives) would overflow the date arithmetic it feeds.
    public const int MaxLevel = 1_000_000;
    public const int MaxItemCount = 1_000_000_000;
    public const long MaxInfiniteLifeSeconds = 366L * 24 * 3600;
    public const int MaxHeartSeconds = 7 * 24 * 3600;
    public const int MaxSkinIndex = 10_000;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The snapshot in <paramref name="json"/>, or null for an empty or unreadable text. Maps given as null read as empty.</summary>
    public static GameCloudSaveData? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        GameCloudSaveData? data;
        try
        {
            data = JsonSerializer.Deserialize<GameCloudSaveData>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
        if (data == null) return null;
        data.ItemCounts ??= new();
        data.ItemUnlockStates ??= new();
        data.SkinStates ??= new();
        data.CollectedInfo ??= "";
        return data;
    }

    /// <summary>Brings every value into the range the game can hold; negative counts become 0.</summary>
    public GameCloudSaveData Clamped()
    {
        CurLevel = Math.Clamp(CurLevel, 0, MaxLevel);
        CurrentSkinIndex = Math.Clamp(CurrentSkinIndex, -1, MaxSkinIndex);
        LatestHeartLeftSeconds = Math.Clamp(LatestHeartLeftSeconds, 0, MaxHeartSeconds);
        InfinityLifeLeftSeconds = Math.Clamp(InfinityLifeLeftSeconds, 0, MaxInfiniteLifeSeconds);
        foreach (var key in ItemCounts.Keys.ToArray()) ItemCounts[key] = Math.Clamp(ItemCounts[key], 0, MaxItemCount);
        foreach (var key in ItemUnlockStates.Keys.ToArray()) ItemUnlockStates[key] = ItemUnlockStates[key] > 0 ? 1 : 0;
        foreach (var key in SkinStates.Keys.ToArray()) SkinStates[key] = SkinStates[key] > 0 ? 1 : 0;
        return this;
    }
}
