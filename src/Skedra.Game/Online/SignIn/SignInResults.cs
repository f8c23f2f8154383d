using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

/// <summary>What a login provider reports for one sign-in.</summary>
public sealed class PlatformSignInResult
{
    public bool Success { get; set; }
    public bool UserCancelled { get; set; }
    public bool NoCredentialAvailable { get; set; }
    public string ErrorMessage { get; set; } = "";
    public string IdToken { get; set; } = "";
    /// <summary>The nonce the request was made with.</summary>
    public string Nonce { get; set; } = "";
    public string DisplayName { get; set; } = "";
}

public sealed class PlatformSignOutResult
{
    public bool Success { get; set; }
    public string ErrorMessage { get; set; } = "";
}

/// <summary>The platform sign-in class's answer to "signIn" (keys matched without regard to case).</summary>
public sealed class GoogleSignInBridgeResult
{
    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("userCancelled")] public bool UserCancelled { get; set; }
    [JsonPropertyName("noCredentialAvailable")] public bool NoCredentialAvailable { get; set; }
    [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; set; }
    [JsonPropertyName("idToken")] public string? IdToken { get; set; }
    [JsonPropertyName("displayName")] public string? DisplayName { get; set; }
}

/// <summary>The platform sign-in class's answer to "clearCredentialState".</summary>
public sealed class GoogleSignOutBridgeResult
{
    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; set; }
}
