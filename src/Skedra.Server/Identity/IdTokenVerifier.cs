/*
 * Turns a raw ID token into a VerifiedIdentity, or null when any check fails. Es256Jwt proves the
 * signature first, and only then are the claims read and compared with the settings and the
 * injected clock. Refusals carry no reason, so callers cannot tell an expired token from a forged
 * one.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skedra.Server.Hosting;

namespace Skedra.Server.Identity;

/// <summary>
/// ExpiresAt is the token's own exp in Unix seconds, without the skew. Nonce is passed on
/// unchecked.
/// </summary>
public sealed record VerifiedIdentity(string Issuer, string Subject, string? Name, string? Nonce, long ExpiresAt);

/// <summary>
/// Checks an ID token against the issuer's public key from settings: signature (ES256), issuer,
/// audience, expiry and issue time within a small skew. Nonce use is the caller's concern.
/// </summary>
public sealed class IdTokenVerifier : IDisposable
{
    readonly ECDsa publicKey = ECDsa.Create();
    readonly ServerSettings settings;
    readonly TimeProvider clock;

    /// <summary>
    /// The key is read once, so a replaced PEM file takes effect only with a new instance. A
    /// missing or malformed file throws here.
    /// </summary>
    public IdTokenVerifier(ServerSettings settings, TimeProvider clock)
    {
        this.settings = settings;
        this.clock = clock;
        publicKey.ImportFromPem(File.ReadAllText(settings.IssuerPublicKeyPath));
    }

    public VerifiedIdentity? Verify(string? token)
    {
        // Caps the work spent on decoding oversized input.
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return null;
        var claims = Es256Jwt.Verify(token, publicKey);
        if (claims == null) return null;
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var skew = settings.TokenClockSkewSeconds;
        var issuer = Text(claims, "iss");
        var subject = Text(claims, "sub");
        var exp = Number(claims, "exp");
        var iat = Number(claims, "iat");
        if (issuer != settings.TokenIssuer || string.IsNullOrEmpty(subject)) return null;
        if (!HasAudience(claims["aud"], settings.TokenAudience)) return null;
        // exp is mandatory. With exp 1000 and a skew of 60, the token passes at 1060 and fails at
        // 1061.
        if (exp == null || now > exp + skew) return null;
        // iat is optional, but one too far in the future is refused.
        if (iat != null && iat > now + skew) return null;
        return new VerifiedIdentity(issuer, subject, Text(claims, "name"), Text(claims, "nonce"), exp.Value);
    }

    /// <summary>
    /// JWT allows aud to be one string or an array; in an array one exact, case-sensitive match is
    /// enough.
    /// </summary>
    static bool HasAudience(JsonNode? aud, string expected) => aud switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.String => (string?)v == expected,
        JsonArray a => a.Any(x => x is JsonValue xv && xv.GetValueKind() == JsonValueKind.String && (string?)xv == expected),
        _ => false,
    };

    static string? Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? (string?)v : null;

    /// <summary>
    /// Falls back to double for numbers that are not whole, so 1000.7 becomes 1000. Numbers written
    /// as strings give null.
    /// </summary>
    static long? Number(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) ? n
        : o[name] is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue<double>(out var f) ? (long)f : null;

    public void Dispose() => publicKey.Dispose();
}
