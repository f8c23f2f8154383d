using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public sealed class CloudSaveRequest
{
    [JsonPropertyName("key")] public string? Key { get; set; }
    /// <summary>The game snapshot: a JSON text carried inside a JSON string.</summary>
    [JsonPropertyName("value")] public string? Value { get; set; }
}

public sealed class CloudSaveLoadData
{
    /// <summary>The stored snapshot text; empty or null when there is none.</summary>
    [JsonPropertyName("value")] public string? Value { get; set; }
    [JsonPropertyName("updated_at")] public string? UpdatedAt { get; set; }
}
