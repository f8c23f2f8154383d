/*
 * Carries a code out and a raw JSON reward back, null when none came.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public sealed class RedeemRequest
{
    [JsonPropertyName("code")] public string? Code { get; set; }
}

public sealed class RedeemResponseData
{
    [JsonPropertyName("reward")] public JsonElement? Reward { get; set; }
}
