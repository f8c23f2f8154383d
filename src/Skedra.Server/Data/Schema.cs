/*
 * Creates and upgrades the tables for both engines. Each inner array of Steps takes the database
 * from the version equal to its index to the next one. MigrateAsync reads the stored version, runs
 * the steps from there and records the new version in the same transaction; it has to finish
 * before the stores query their tables. A schema change belongs in a new array at the end, because
 * an edit to a step already applied never reaches databases that have passed it.
 */
using System.Data.Common;

namespace Skedra.Server.Data;

/// <summary>
/// The schema as numbered steps. Start-up applies the steps above the stored version in one transaction,
/// so a server never runs on a half-migrated database, and several processes starting at once on
/// PostgreSQL take turns (an advisory lock).
/// </summary>
public static class Schema
{
    // Integers are BIGINT and flags 0/1 on both engines; text ids are made by the server.
    static readonly string[][] Steps =
    [
        [
            """
            CREATE TABLE users (
              user_id TEXT PRIMARY KEY, issuer TEXT NOT NULL, subject TEXT NOT NULL, display_name TEXT NOT NULL,
              created_at BIGINT NOT NULL, UNIQUE (issuer, subject))
            """,
            "CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created_at BIGINT NOT NULL, expires_at BIGINT NOT NULL)",
            "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            "CREATE TABLE used_nonces (issuer TEXT NOT NULL, nonce_hash TEXT NOT NULL, expires_at BIGINT NOT NULL, PRIMARY KEY (issuer, nonce_hash))",
            "CREATE INDEX used_nonces_expiry ON used_nonces (expires_at)",
            "CREATE TABLE consents (user_id TEXT NOT NULL, policy_set_id TEXT NOT NULL, accepted_at BIGINT NOT NULL, PRIMARY KEY (user_id, policy_set_id))",
            """
            CREATE TABLE orders (
              order_no TEXT PRIMARY KEY, user_id TEXT NOT NULL, product_id TEXT NOT NULL, status TEXT NOT NULL,
              purchase_token TEXT UNIQUE, store_order_id TEXT, client_trace_id TEXT,
              recovery_mode BIGINT NOT NULL DEFAULT 0, verified BIGINT NOT NULL DEFAULT 0,
              is_first_purchase BIGINT NOT NULL DEFAULT 0, reward_json TEXT,
              created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL)
            """,
            "CREATE INDEX orders_user ON orders (user_id)",
            """
            CREATE TABLE grants (
              order_no TEXT PRIMARY KEY, user_id TEXT NOT NULL, product_id TEXT NOT NULL,
              purchase_token TEXT NOT NULL UNIQUE, reward_json TEXT, granted_at BIGINT NOT NULL)
            """,
            "CREATE INDEX grants_user ON grants (user_id)",
            "CREATE TABLE cloud_saves (user_id TEXT NOT NULL, save_key TEXT NOT NULL, value TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (user_id, save_key))",
            """
            CREATE TABLE gift_codes (
              code TEXT PRIMARY KEY, coins BIGINT NOT NULL, max_uses BIGINT NOT NULL, uses_left BIGINT NOT NULL,
              expires_at BIGINT NOT NULL, revoked BIGINT NOT NULL DEFAULT 0, created_at BIGINT NOT NULL)
            """,
            "CREATE TABLE gift_redemptions (code TEXT NOT NULL, user_id TEXT NOT NULL, redeemed_at BIGINT NOT NULL, PRIMARY KEY (code, user_id))",
            "CREATE TABLE redeem_attempts (user_id TEXT PRIMARY KEY, window_start BIGINT NOT NULL, failures BIGINT NOT NULL)",
            """
            CREATE TABLE store_purchases (
              purchase_token TEXT PRIMARY KEY, store_order_id TEXT NOT NULL UNIQUE, product_id TEXT NOT NULL,
              buyer_issuer TEXT NOT NULL, buyer_subject TEXT NOT NULL, obfuscated_account_id TEXT NOT NULL,
              state BIGINT NOT NULL, acknowledged BIGINT NOT NULL DEFAULT 0, consumed BIGINT NOT NULL DEFAULT 0,
              purchase_time BIGINT NOT NULL, updated_at BIGINT NOT NULL)
            """,
            "CREATE INDEX store_purchases_buyer ON store_purchases (buyer_issuer, buyer_subject)",
            "CREATE INDEX store_purchases_account ON store_purchases (obfuscated_account_id)",
        ],
    ];

    /// <summary>
    /// The version a database has after all steps, which is simply their count.
    /// </summary>
    public static int LatestVersion => Steps.Length;

    /// <summary>
    /// Returns the version reached. Calling it on an up-to-date database runs no step and leaves
    /// the version row alone.
    /// </summary>
    public static async Task<int> MigrateAsync(Database db, CancellationToken ct = default)
    {
        // Done on a separate connection beforehand, because SQLite cannot switch to WAL inside a
        // transaction and InTransactionAsync has already begun one when its callback runs.
        if (db.Provider == DatabaseProvider.Sqlite)
        {
            await using var connection = await db.OpenAsync(ct);
            // WAL is a property of the file: set once, kept by every later connection.
            await connection.ExecuteAsync(null, "PRAGMA journal_mode=WAL");
        }

        return await db.InTransactionAsync(async (c, tx) =>
        {
            // Must come before the version is read. A second process waits here until the first
            // commits or rolls back, then reads the version the first one left and skips its
            // steps. The lock ends with the transaction, and the number only has to be the same in
            // each server process. SQLite needs no counterpart, since its transaction takes the
            // write lock at the start.
            if (db.Provider == DatabaseProvider.Postgres)
                await c.ExecuteAsync(tx, "SELECT pg_advisory_xact_lock(7461032)");
            // A new database has no version table yet, and the query below needs one.
            await c.ExecuteAsync(tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
            var stored = await c.ScalarAsync(tx, "SELECT MAX(version) FROM schema_version");
            // No stored version counts as 0, so a new database starts at Steps[0].
            var version = stored == null ? 0 : Convert.ToInt32(stored);
            // Refuses to run against tables this build does not know. With one step, a stored
            // version of 2 throws, and the transaction ends without a commit.
            if (version > Steps.Length)
                throw new InvalidOperationException($"The database has schema version {version}, newer than this server's {Steps.Length}.");
            // The stored version is also the index of the first step to run: with one step, 0 runs
            // Steps[0] and 1 runs nothing. Statements within a step keep their order, since an
            // index can only follow its table.
            for (var step = version; step < Steps.Length; step++)
                foreach (var statement in Steps[step])
                    await c.ExecuteAsync(tx, statement);
            if (version < Steps.Length)
            {
                // Clearing first keeps the table at one row. As the number commits together with
                // the steps, a failure part way leaves the old version and the old tables, and the
                // next start tries again.
                await c.ExecuteAsync(tx, "DELETE FROM schema_version");
                await c.ExecuteAsync(tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", (long)Steps.Length));
            }
            return Steps.Length;
        }, ct);
    }
}
