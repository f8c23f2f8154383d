using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

/// <summary>The wrapper of every server answer: code 0 is success, anything else an application error.</summary>
public sealed class ApiEnvelope<T>
{
    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    [JsonPropertyName("data")]
    public T? Data { get; set; }
}
