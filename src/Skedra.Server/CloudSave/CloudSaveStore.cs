/*
 * Keeps players' save texts in the cloud_saves table, one row per user and key. SaveAsync and
 * LoadAsync both run CheckKey first, so a key that cannot be saved cannot be asked for either.
 * Saving checks size and key count before an upsert in a write transaction; loading is a single
 * read on its own connection.
 */
using System.Globalization;
using System.Text;
using Skedra.Server.Api;
using Skedra.Server.Data;
using Skedra.Server.Hosting;

namespace Skedra.Server.CloudSave;

public sealed class CloudSaveRequest
{
    /// <summary>
    /// Checked by CheckKey; a missing Value, by contrast, is stored as an empty text.
    /// </summary>
    public string? Key { get; set; }
    public string? Value { get; set; }
}

public sealed record CloudSaveLoadData(string Value, string UpdatedAt);

/// <summary>
/// One opaque text per (user, key), last write wins, handed back exactly as it came. The key is the
/// same for every player, so the user is part of every statement.
/// </summary>
public sealed class CloudSaveStore(Database db, ServerSettings settings, TimeProvider clock)
{
    /// <summary>
    /// Returns null for a usable key. ASCII letters, digits, dot, underscore and hyphen are
    /// allowed: "slot_1" passes, "slot/1" does not.
    /// </summary>
    public ApiError? CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > settings.CloudKeyMaxLength) return Errors.CloudKeyInvalid;
        foreach (var ch in key)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-')) return Errors.CloudKeyInvalid;
        return null;
    }

    public async Task<ApiError?> SaveAsync(string userId, CloudSaveRequest request)
    {
        if (CheckKey(request.Key) is { } bad) return bad;
        var value = request.Value ?? "";
        // The limit is in UTF-8 bytes, not characters: "é" counts as two.
        if (Encoding.UTF8.GetByteCount(value) > settings.CloudValueMaxBytes) return Errors.CloudValueTooLarge;
        // Milliseconds, unlike the seconds used for sessions; LoadAsync converts back with the
        // same unit.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await db.InTransactionAsync<ApiError?>(async (c, tx) =>
        {
            // Counts the user's other keys, so a player at the limit can still overwrite. With a
            // limit of 10 and 10 keys stored, rewriting one counts 9 and passes, while an eleventh
            // counts 10 and is refused.
            var count = Convert.ToInt64(await c.ScalarAsync(tx, "SELECT COUNT(*) FROM cloud_saves WHERE user_id = @u AND save_key <> @k", ("@u", userId), ("@k", request.Key)));
            if (count >= settings.CloudKeysPerUser) return Errors.CloudTooManyKeys;
            await c.ExecuteAsync(tx,
                "INSERT INTO cloud_saves (user_id, save_key, value, updated_at) VALUES (@u, @k, @v, @t) ON CONFLICT (user_id, save_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
                ("@u", userId), ("@k", request.Key), ("@v", value), ("@t", now));
            return null;
        });
    }

    /// <summary>The stored value, or an empty value and time when nothing was saved under the key.</summary>
    public async Task<(CloudSaveLoadData? Data, ApiError? Error)> LoadAsync(string userId, string? key)
    {
        if (CheckKey(key) is { } bad) return (null, bad);
        await using var c = await db.OpenAsync();
        var row = await c.SingleOrDefaultAsync(null, "SELECT value, updated_at FROM cloud_saves WHERE user_id = @u AND save_key = @k",
            r => new CloudSaveLoadData(r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)),
            ("@u", userId), ("@k", key));
        // Nothing saved is a success, not an error. The empty time tells it apart from a saved
        // empty text, which has a real time.
        return (row ?? new CloudSaveLoadData("", ""), null);
    }
}
