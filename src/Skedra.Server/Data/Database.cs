using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Skedra.Server.Data;

public enum DatabaseProvider { Sqlite, Postgres }

/// <summary>
/// The one way into storage: opens connections for either engine and runs write transactions. The SQL
/// itself is shared; the few places where the engines differ are properties here.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    readonly string? sqliteConnectionString;
    readonly NpgsqlDataSource? postgres;
    // SQLite allows one writer; queueing writers here instead of letting them spin on SQLITE_BUSY keeps
    // latency flat. Other processes on the same file still wait on the busy timeout.
    readonly SemaphoreSlim sqliteWriteGate = new(1, 1);

    public DatabaseProvider Provider { get; }

    Database(DatabaseProvider provider, string? sqlite, NpgsqlDataSource? pg)
    {
        Provider = provider;
        sqliteConnectionString = sqlite;
        postgres = pg;
    }

    public static Database ForSqliteFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        return new Database(DatabaseProvider.Sqlite, cs, null);
    }

    public static Database ForPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Commits that must reach the disk say so (see InTransactionAsync); the rest need not wait for it.
        builder.Options = (builder.Options + " -c synchronous_commit=off").Trim();
        // The same few statements run all the time: let Npgsql prepare them.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        return new Database(DatabaseProvider.Postgres, null, NpgsqlDataSource.Create(builder.ConnectionString));
    }

    /// <summary>Row lock for a read that a transaction goes on to change (SQLite locks the whole file instead).</summary>
    public string ForUpdate => Provider == DatabaseProvider.Postgres ? " FOR UPDATE" : "";

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(sqliteConnectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it. On SQLite the transaction
    /// takes the write lock at once (BEGIN IMMEDIATE), so a read inside it cannot go stale; on PostgreSQL
    /// reads that lead to writes use <see cref="ForUpdate"/>, and a deadlock or serialisation failure is
    /// retried.
    /// </summary>
    /// <param name="durable">
    /// Whether the commit waits for the disk (SQLite synchronous=FULL). On SQLite every commit survives a
    /// crash of the server process either way (WAL); a durable one also survives a power cut. Grants and gift
    /// redemptions are durable: losing one after the player was told would let it be granted again.
    /// Saves, sessions and store bookkeeping are not, which keeps the writer fast. On PostgreSQL the same
    /// split is synchronous_commit: off for the connection, on for a durable transaction.
    /// </param>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default, bool durable = false)
    {
        if (Provider == DatabaseProvider.Sqlite)
        {
            await sqliteWriteGate.WaitAsync(ct);
            try
            {
                await using var connection = (SqliteConnection)await OpenAsync(ct);
                await using (var pragma = connection.CreateCommand())
                {
                    pragma.CommandText = durable ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL";
                    await pragma.ExecuteNonQueryAsync(ct);
                }
                await using var tx = connection.BeginTransaction(deferred: false);
                var result = await work(connection, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            finally { sqliteWriteGate.Release(); }
        }

        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(ct);
            await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            try
            {
                if (durable) await connection.ExecuteAsync(tx, "SET LOCAL synchronous_commit TO ON");
                var result = await work(connection, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < 5 && e.SqlState is "40001" or "40P01")
            {
                await tx.RollbackAsync(CancellationToken.None);
            }
        }
    }

    public Task InTransactionAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct = default, bool durable = false) =>
        InTransactionAsync<bool>(async (c, t) => { await work(c, t); return true; }, ct, durable);

    public static bool IsUniqueViolation(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19, // SQLITE_CONSTRAINT (unique and primary key)
        PostgresException p => p.SqlState == "23505",
        _ => false,
    };

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        sqliteWriteGate.Dispose();
    }
}
