/*
 * Turns SQL text and name/value pairs into commands and runs them, as extension methods on
 * DbConnection. The async methods all build their command through Command and dispose it when
 * done; they differ in whether they return a row count, one value, one mapped row or a list. The
 * caller owns the connection and passes the transaction the command belongs to, or null for none.
 * The two reader helpers serve the map functions.
 */
using System.Data.Common;

namespace Skedra.Server.Data;

/// <summary>Parameterised commands: every outside value travels as a parameter, never inside the SQL text.</summary>
public static class Sql
{
    /// <summary>
    /// The caller must dispose the command it gets back.
    /// </summary>
    public static DbCommand Command(this DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // Flags are stored as integers on both engines, so the schema reads the same everywhere.
            p.Value = value switch { null => DBNull.Value, bool b => b ? 1L : 0L, int i => (long)i, _ => value };
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(this DbConnection connection, DbTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(tx, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(this DbConnection connection, DbTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(tx, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        // No row at all and a SQL NULL in the first column both come back as null, so a caller
        // cannot tell them apart.
        return value is DBNull ? null : value;
    }

    /// <summary>The first row mapped by <paramref name="map"/>, or default when there is none.</summary>
    public static async Task<T?> SingleOrDefaultAsync<T>(this DbConnection connection, DbTransaction? tx, string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(tx, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        // For a tuple of numbers, default is all zeros rather than null; RedeemAsync compares with
        // default for that reason.
        return await reader.ReadAsync() ? map(reader) : default;
    }

    public static async Task<List<T>> ListAsync<T>(this DbConnection connection, DbTransaction? tx, string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(tx, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        return rows;
    }

    public static string? NullableString(this DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
    /// <summary>
    /// NULL reads as false, and a number other than 0 as true.
    /// </summary>
    public static bool Flag(this DbDataReader reader, int ordinal) => !reader.IsDBNull(ordinal) && reader.GetInt64(ordinal) != 0;
}
