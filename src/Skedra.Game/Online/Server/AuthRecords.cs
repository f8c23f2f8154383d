/*
 * Holds the JSON bodies of the Google sign-in: the request that GameServerApi posts without a
 * bearer token, and the data part of the envelope that answers it. The attributes fix the names on
 * the wire, so renaming a C# property leaves the protocol unchanged.
 */
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public sealed class GoogleAuthRequest
{
    [JsonPropertyName("id_token")] public string? IdToken { get; set; }
    [JsonPropertyName("nonce")] public string? Nonce { get; set; }
    [JsonPropertyName("display_name")] public string? DisplayName { get; set; }
    [JsonPropertyName("accepted_terms")] public bool AcceptedTerms { get; set; }
}

public sealed class AuthResponseData
{
    /// <summary>
    /// Null when the answer omits it, even if the call itself succeeded.
    /// </summary>
    [JsonPropertyName("token")] public string? Token { get; set; }
    [JsonPropertyName("user_id")] public string? UserId { get; set; }
    [JsonPropertyName("display_name")] public string? DisplayName { get; set; }
    /// <summary>Unix seconds; 0 or less when not given.</summary>
    [JsonPropertyName("expires_at")] public long ExpiresAt { get; set; }
    /// <summary>Lifetime in seconds, used when <see cref="ExpiresAt"/> is not given.</summary>
    [JsonPropertyName("expires_in")] public int ExpiresIn { get; set; }
    [JsonPropertyName("is_new_user")] public bool IsNewUser { get; set; }
}
