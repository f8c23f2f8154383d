using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Skedra.Server.Api;
using Skedra.Server.Hosting;

namespace Skedra.Server.Identity;

/// <summary>
/// A development identity provider for the desktop: it mints ID tokens for an account name, with no
/// password. That trust model is for a player's own machine and for tests only, so it answers loopback
/// callers only. Its private key is read from the PEM file named in settings.
/// </summary>
public sealed class LocalIdentityProvider : IDisposable
{
    public const string Prefix = "/idp/v1";
    readonly ECDsa key = ECDsa.Create();
    readonly ServerSettings settings;
    readonly TimeProvider clock;

    public LocalIdentityProvider(ServerSettings settings, TimeProvider clock)
    {
        this.settings = settings;
        this.clock = clock;
        key.ImportFromPem(File.ReadAllText(settings.IdpPrivateKeyPath));
    }

    public string Mint(string account, string? displayName, string? nonce, string? audience = null)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = new JsonObject
        {
            ["iss"] = settings.TokenIssuer,
            ["aud"] = audience ?? settings.TokenAudience,
            ["sub"] = account,
            ["name"] = string.IsNullOrWhiteSpace(displayName) ? account : displayName,
            ["iat"] = now,
            ["exp"] = now + settings.IdpTokenLifetimeSeconds,
        };
        if (!string.IsNullOrEmpty(nonce)) claims["nonce"] = nonce;
        return Es256Jwt.Create(key, claims);
    }

    public sealed class TokenRequest
    {
        public string? Account { get; set; }
        public string? DisplayName { get; set; }
        public string? Nonce { get; set; }
    }

    public static void Map(WebApplication app)
    {
        app.MapPost(Prefix + "/token", async (HttpRequest request, LocalIdentityProvider idp, ServerSettings settings) =>
        {
            if (!IsLoopback(request.HttpContext)) return Results.NotFound();
            var body = await JsonBody.ReadAsync<TokenRequest>(request);
            var account = body?.Account?.Trim();
            if (string.IsNullOrEmpty(account) || account.Length > 128) return ApiEnvelope.Error(Errors.InvalidRequest);
            var token = idp.Mint(account, body!.DisplayName?.Trim(), body.Nonce);
            return ApiEnvelope.Ok(new { id_token = token, expires_in = settings.IdpTokenLifetimeSeconds, issuer = settings.TokenIssuer });
        });
    }

    public static bool IsLoopback(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        // The in-memory test server has no remote address; it is loopback by construction.
        return remote == null || IPAddress.IsLoopback(remote);
    }

    public void Dispose() => key.Dispose();
}
