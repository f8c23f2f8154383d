/*
 * Turns a sign-in request into a session using two separate database transactions. SignInAsync
 * checks the request, lets IsEditorToken decide whether the verifier is needed, and compares
 * nonces; UseNonceAsync then records the nonce in a transaction of its own. The second transaction
 * finds or creates the user, checks and records consent, and has SessionStore add the session on
 * the same connection, so those rows commit or fail together. Refusals come back as an ApiError,
 * while unexpected database failures are thrown.
 */
using Skedra.Server.Api;
using Skedra.Server.Data;
using Skedra.Server.Hosting;
using Skedra.Server.Identity;
using Skedra.Server.Legal;

namespace Skedra.Server.Accounts;

/// <summary>
/// Body of the sign-in call, read with snake_case names such as id_token. A missing field stays
/// null or false, so SignInAsync has to check them itself.
/// </summary>
public sealed class GoogleAuthRequest
{
    public string? IdToken { get; set; }
    public string? Nonce { get; set; }
    public string? DisplayName { get; set; }
    public bool AcceptedTerms { get; set; }
}

/// <summary>
/// ExpiresAt is a Unix time in seconds, ExpiresIn the session's whole lifetime in seconds.
/// </summary>
public sealed record AuthResponseData(string Token, string UserId, string DisplayName, long ExpiresAt, int ExpiresIn, bool IsNewUser);

/// <summary>
/// Sign-in: an ID token from the configured issuer, whose nonce is the one the client sent and has not
/// been used before, becomes a session of the user (issuer, subject), once consent to the current legal
/// documents is on record.
/// </summary>
public sealed class AuthService(Database db, IdTokenVerifier verifier, SessionStore sessions, LegalBundles legal,
    ServerSettings settings, TimeProvider clock, ILogger<AuthService> log)
{
    /// <summary>
    /// One half of the result is null: Data on a refusal, Error on success. Because the nonce is
    /// committed before consent is checked, a client refused with terms_not_accepted needs a token
    /// with a new nonce for its next attempt.
    /// </summary>
    public async Task<(AuthResponseData? Data, ApiError? Error)> SignInAsync(GoogleAuthRequest request)
    {
        if (string.IsNullOrEmpty(request.IdToken) || string.IsNullOrEmpty(request.Nonce) || request.Nonce.Length > 512)
            return (null, Errors.InvalidRequest);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        // The development identity takes its nonce from the request, so the comparison below holds
        // for it, and its fixed subject makes each such sign-in the same user.
        var identity = IsEditorToken(request.IdToken)
            ? new VerifiedIdentity(EditorIssuer, "editor", request.DisplayName, request.Nonce, now + settings.IdpTokenLifetimeSeconds)
            : verifier.Verify(request.IdToken);
        if (identity == null) return (null, Errors.InvalidIdToken);
        if (identity.Nonce != request.Nonce) return (null, Errors.NonceMismatch);

        // The development token is fixed and gets used repeatedly, so its nonce is not recorded.
        if (identity.Issuer == EditorIssuer)
            log.LogWarning("Sign-in with the development stub's token (development mode). Never on a server for players.");
        else if (!await UseNonceAsync(identity, request.Nonce))
            return (null, Errors.NonceReused);

        var policySetId = legal.Current.PolicySetId;
        // The token's name wins over the one the client sent; a blank one falls through to the
        // next.
        var name = Clean(identity.Name) ?? Clean(request.DisplayName) ?? "Player";
        return await db.InTransactionAsync<(AuthResponseData?, ApiError?)>(async (c, tx) =>
        {
            var userId = await c.SingleOrDefaultAsync(tx, "SELECT user_id FROM users WHERE issuer = @i AND subject = @s" + db.ForUpdate,
                r => r.GetString(0), ("@i", identity.Issuer), ("@s", identity.Subject));
            // Without a fresh acceptance, a stored consent counts only for the current policy set,
            // so a new PolicySetId asks existing players again. A new user has no stored consent
            // and is refused before any row is written.
            if (settings.RequireConsent && !request.AcceptedTerms)
            {
                var consented = userId != null && await c.ScalarAsync(tx,
                    "SELECT 1 FROM consents WHERE user_id = @u AND policy_set_id = @p", ("@u", userId), ("@p", policySetId)) != null;
                if (!consented) return (null, Errors.TermsNotAccepted);
            }

            var isNew = userId == null;
            if (isNew)
            {
                // 12 random bytes give 24 hex digits, so an id has 26 characters with its prefix.
                userId = "u_" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
                await c.ExecuteAsync(tx, "INSERT INTO users (user_id, issuer, subject, display_name, created_at) VALUES (@u, @i, @s, @n, @t)",
                    ("@u", userId), ("@i", identity.Issuer), ("@s", identity.Subject), ("@n", name), ("@t", now));
            }
            else
            {
                await c.ExecuteAsync(tx, "UPDATE users SET display_name = @n WHERE user_id = @u", ("@n", name), ("@u", userId));
            }
            // Accepting the same policy set again keeps the first accepted_at.
            if (request.AcceptedTerms)
                await c.ExecuteAsync(tx, "INSERT INTO consents (user_id, policy_set_id, accepted_at) VALUES (@u, @p, @t) ON CONFLICT DO NOTHING",
                    ("@u", userId), ("@p", policySetId), ("@t", now));

            var session = await sessions.CreateAsync(c, tx, userId!);
            log.LogInformation("Signed in. user_id={UserId} new_user={IsNewUser}", userId, isNew);
            return (new AuthResponseData(session.Token, userId!, name, session.ExpiresAt, settings.SessionLifetimeSeconds, isNew), null);
        });
    }

    /// <summary>Records the nonce, kept until the token itself expires (after which the token is refused anyway); false when it was used before.</summary>
    async Task<bool> UseNonceAsync(VerifiedIdentity identity, string nonce)
    {
        try
        {
            // The insert is itself the test: the primary key (issuer, nonce_hash) lets one of two
            // simultaneous requests through. The clock skew extends the record's life, so a token
            // expiring at 1000 with a skew of 60 is remembered until 1060.
            await db.InTransactionAsync((c, tx) => c.ExecuteAsync(tx, "INSERT INTO used_nonces (issuer, nonce_hash, expires_at) VALUES (@i, @h, @e)",
                ("@i", identity.Issuer), ("@h", SecretFiles.Sha256Hex(nonce)), ("@e", identity.ExpiresAt + settings.TokenClockSkewSeconds)));
            return true;
        }
        catch (Exception e) when (Database.IsUniqueViolation(e))
        {
            log.LogWarning("Sign-in refused: nonce used before. issuer={Issuer}", identity.Issuer);
            return false;
        }
    }

    /// <summary>
    /// Stored as the issuer in users, so changing it would give the development user a new account.
    /// </summary>
    const string EditorIssuer = "development-stub";

    /// <summary>The development sign-in stub's fixed token: only with the development switch on and the token configured.</summary>
    bool IsEditorToken(string token) =>
        settings.DevelopmentMode && settings.EditorIdToken.Length > 0
        && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(token), System.Text.Encoding.UTF8.GetBytes(settings.EditorIdToken));

    /// <summary>
    /// Null for a blank name, so callers can chain fallbacks with ??; a name of 70 characters is
    /// cut to 64.
    /// </summary>
    static string? Clean(string? name)
    {
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed)) return null;
        return trimmed.Length > 64 ? trimmed[..64] : trimmed;
    }
}
