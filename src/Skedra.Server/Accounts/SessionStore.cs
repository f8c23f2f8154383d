/*
 * Issues, looks up and purges bearer sessions. CreateAsync writes inside the caller's transaction,
 * which lets AuthService commit the session together with the user, while FindUserAsync opens its
 * own connection for each lookup by SessionFilter. The lifetime is fixed at creation, since a
 * lookup does not extend it.
 */
using System.Security.Cryptography;
using Skedra.Server.Data;
using Skedra.Server.Hosting;
using Skedra.Server.Identity;

namespace Skedra.Server.Accounts;

public sealed record Session(string Token, string UserId, long ExpiresAt);

/// <summary>Opaque 256-bit session tokens; only their SHA-256 is stored, so a database copy signs no one in.</summary>
public sealed class SessionStore(Database db, ServerSettings settings, TimeProvider clock)
{
    public async Task<Session> CreateAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string userId)
    {
        var token = Es256Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var expiresAt = now + settings.SessionLifetimeSeconds;
        await c.ExecuteAsync(tx, "INSERT INTO sessions (token_hash, user_id, created_at, expires_at) VALUES (@h, @u, @n, @e)",
            ("@h", SecretFiles.Sha256Hex(token)), ("@u", userId), ("@n", now), ("@e", expiresAt));
        // The only place the plain token leaves the store; it cannot be read back from the row
        // later.
        return new Session(token, userId, expiresAt);
    }

    /// <summary>The user of a live session, or null for an unknown or expired token.</summary>
    public async Task<string?> FindUserAsync(string token)
    {
        // Turns away empty or overlong header text before hashing it or opening a connection.
        if (token.Length is 0 or > 256) return null;
        await using var c = await db.OpenAsync();
        return await c.SingleOrDefaultAsync(null, "SELECT user_id FROM sessions WHERE token_hash = @h AND expires_at > @n",
            r => r.GetString(0), ("@h", SecretFiles.Sha256Hex(token)), ("@n", clock.GetUtcNow().ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Purges exactly what FindUserAsync already refuses: a session expiring at 1000 works at 999
    /// and is dead at 1000. Returns sessions and nonces deleted, added together.
    /// </summary>
    public async Task<int> DeleteExpiredAsync()
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        return await db.InTransactionAsync(async (c, tx) =>
            await c.ExecuteAsync(tx, "DELETE FROM sessions WHERE expires_at <= @n", ("@n", now))
            + await c.ExecuteAsync(tx, "DELETE FROM used_nonces WHERE expires_at <= @n", ("@n", now)));
    }
}
