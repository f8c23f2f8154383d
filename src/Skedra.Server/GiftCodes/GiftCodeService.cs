/*
 * Creates, lists, revokes and redeems gift codes kept in the gift_codes table. RedeemAsync does
 * its work in one transaction: it checks the user's recent failures in redeem_attempts, lets
 * TakeUseAsync test the code and record the redemption, and then either reads the coins or counts
 * a failure. Codes pass through Normalise before they are stored or looked up, so both sides
 * compare the same text. Times are Unix seconds taken from the injected clock.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Skedra.Server.Api;
using Skedra.Server.Data;
using Skedra.Server.Hosting;

namespace Skedra.Server.GiftCodes;

public sealed class RedeemRequest { public string? Code { get; set; } }

/// <summary>
/// ExpiresAt and CreatedAt are Unix seconds. UsesLeft starts equal to MaxUses and drops by one with
/// each redemption.
/// </summary>
public sealed record GiftCode(string Code, int Coins, long MaxUses, long UsesLeft, long ExpiresAt, bool Revoked, long CreatedAt);

/// <summary>
/// Gift codes: coins only (the one reward both of the game's reward readers accept), an expiry, a number
/// of uses, one redemption per (code, user) under a UNIQUE constraint written in the same transaction
/// that takes the use, and a cap on failed attempts per user against guessing.
/// </summary>
public sealed class GiftCodeService(Database db, ServerSettings settings, TimeProvider clock, ILogger<GiftCodeService> log)
{
    public const int MaxCodeLength = 64;

    /// <summary>Codes are matched without regard to case or surrounding spaces.</summary>
    public static string Normalise(string? code) => (code ?? "").Trim().ToUpperInvariant();

    /// <summary>
    /// Gives the coins and a null error, or 0 and the reason for refusal. No balance is changed
    /// here; the caller receives only the amount.
    /// </summary>
    public async Task<(int Coins, ApiError? Error)> RedeemAsync(string userId, string? rawCode)
    {
        var code = Normalise(rawCode);
        // Refused before the transaction, so an empty entry does not count as a failed attempt.
        if (code.Length == 0) return (0, Errors.GiftCodeEmpty);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();

        var (coins, error) = await db.InTransactionAsync<(int, ApiError?)>(async (c, tx) =>
        {
            // A user without a row yields the default (0, 0), which the next step treats as having
            // no open window.
            var attempts = await c.SingleOrDefaultAsync(tx, "SELECT window_start, failures FROM redeem_attempts WHERE user_id = @u" + db.ForUpdate,
                r => (Start: r.GetInt64(0), Failures: r.GetInt64(1)), ("@u", userId));
            var inWindow = attempts != default && now - attempts.Start < settings.RedeemWindowSeconds;
            // Checked before the code is looked at, so a valid code is refused too while the cap
            // is reached. This refusal is not itself counted and does not prolong the window.
            if (inWindow && attempts.Failures >= settings.RedeemFailuresPerWindow) return (0, Errors.GiftCodeTooManyAttempts);

            // An overlong text cannot match a stored code, so it skips the lookup but still counts
            // as a failure.
            var refusal = code.Length > MaxCodeLength ? Errors.GiftCodeNotFound : await TakeUseAsync(c, tx, code, userId, now);
            if (refusal == null) return (await CoinsOfAsync(c, tx, code), null);

            // The window is fixed from its first failure. With a 60 second window begun at 1000, a
            // failure at 1030 keeps 1000 and adds one, while a failure at 1060 starts a new window
            // at 1060 with a count of 1.
            await c.ExecuteAsync(tx,
                "INSERT INTO redeem_attempts (user_id, window_start, failures) VALUES (@u, @s, @f) ON CONFLICT (user_id) DO UPDATE SET window_start = excluded.window_start, failures = excluded.failures",
                ("@u", userId), ("@s", inWindow ? attempts.Start : now), ("@f", inWindow ? attempts.Failures + 1 : 1L));
            return (0, refusal);
        }, durable: true);
        if (error == null) log.LogInformation("Gift code redeemed. user_id={UserId} coins={Coins}", userId, coins);
        else log.LogInformation("Gift code refused. user_id={UserId} reason={Reason}", userId, error.Message);
        return (coins, error);
    }

    /// <summary>
    /// Null means the use was taken. The checks all come before the first write, so a refusal
    /// leaves both gift tables untouched. Their order picks the reason given: a user who took the
    /// last use hears "already redeemed", not "used up".
    /// </summary>
    async Task<ApiError?> TakeUseAsync(DbConnection c, DbTransaction tx, string code, string userId, long now)
    {
        var gift = await c.SingleOrDefaultAsync(tx, "SELECT code, coins, max_uses, uses_left, expires_at, revoked, created_at FROM gift_codes WHERE code = @c" + db.ForUpdate, Read, ("@c", code));
        if (gift == null) return Errors.GiftCodeNotFound;
        if (gift.Revoked) return Errors.GiftCodeRevoked;
        if (now >= gift.ExpiresAt) return Errors.GiftCodeExpired;
        if (await c.ScalarAsync(tx, "SELECT 1 FROM gift_redemptions WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)) != null)
            return Errors.GiftCodeAlreadyRedeemed;
        if (gift.UsesLeft <= 0) return Errors.GiftCodeUsedUp;
        // The primary key on (code, user_id) is the last word if two redemptions of one user race.
        await c.ExecuteAsync(tx, "INSERT INTO gift_redemptions (code, user_id, redeemed_at) VALUES (@c, @u, @n)", ("@c", code), ("@u", userId), ("@n", now));
        // The uses_left > 0 condition keeps the count from going below zero.
        await c.ExecuteAsync(tx, "UPDATE gift_codes SET uses_left = uses_left - 1 WHERE code = @c AND uses_left > 0", ("@c", code));
        return null;
    }

    static async Task<int> CoinsOfAsync(DbConnection c, DbTransaction tx, string code) =>
        Convert.ToInt32(await c.ScalarAsync(tx, "SELECT coins FROM gift_codes WHERE code = @c", ("@c", code)));

    /// <summary>
    /// Bad input throws ArgumentException, whose messages name the command's options because
    /// GiftCodeCommand prints them as they are. A duplicate code surfaces as the database's own
    /// exception.
    /// </summary>
    public async Task<GiftCode> CreateAsync(string? code, int coins, int uses, DateTimeOffset expiresAt)
    {
        if (coins <= 0) throw new ArgumentException("--coins must be above 0.");
        if (uses <= 0) throw new ArgumentException("--uses must be above 0.");
        var normalised = Normalise(code);
        if (normalised.Length == 0) normalised = NewCode();
        if (normalised.Length > MaxCodeLength) throw new ArgumentException($"A code has at most {MaxCodeLength} characters.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var gift = new GiftCode(normalised, coins, uses, uses, expiresAt.ToUnixTimeSeconds(), false, now);
        await db.InTransactionAsync((c, tx) => c.ExecuteAsync(tx,
            "INSERT INTO gift_codes (code, coins, max_uses, uses_left, expires_at, revoked, created_at) VALUES (@c, @k, @m, @m, @e, 0, @n)",
            ("@c", gift.Code), ("@k", (long)coins), ("@m", (long)uses), ("@e", gift.ExpiresAt), ("@n", now)));
        return gift;
    }

    public async Task<List<GiftCode>> ListAsync()
    {
        await using var c = await db.OpenAsync();
        return await c.ListAsync(null, "SELECT code, coins, max_uses, uses_left, expires_at, revoked, created_at FROM gift_codes ORDER BY created_at, code", Read);
    }

    /// <summary>
    /// True means the code exists, so revoking it a second time also gives true. Redemptions
    /// already made stay as they are.
    /// </summary>
    public async Task<bool> RevokeAsync(string code) =>
        await db.InTransactionAsync(async (c, tx) => await c.ExecuteAsync(tx, "UPDATE gift_codes SET revoked = 1 WHERE code = @c", ("@c", Normalise(code))) > 0);

    /// <summary>Sixteen characters from an alphabet without look-alikes (no 0/O, 1/I/L), in groups of four.</summary>
    static string NewCode()
    {
        const string alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
        // Sixteen characters plus three dashes, which fall at indexes 4, 9 and 14.
        var chars = new char[19];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = i % 5 == 4 ? '-' : alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// The ordinals follow the column order of the SELECTs in TakeUseAsync and ListAsync; change
    /// all three together.
    /// </summary>
    static GiftCode Read(DbDataReader r) => new(r.GetString(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.Flag(5), r.GetInt64(6));
}
