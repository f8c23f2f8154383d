using Skedra.ServerLoad;

namespace Skedra.Server.Tests.Support;

public enum Backend { Sqlite, Postgres }

public static class BackendStorage
{
    /// <summary>
    /// Settings that point a server at a fresh database of the backend: a new SQLite file, or a new
    /// database on the run's PostgreSQL cluster. Where PostgreSQL is missing the test is skipped with the
    /// reason, except under CI, where it fails.
    /// </summary>
    public static async Task<Dictionary<string, string?>> PrepareAsync(Backend backend, string dataDir)
    {
        var settings = new Dictionary<string, string?> { ["Server:DataDirectory"] = dataDir };
        if (backend == Backend.Postgres)
        {
            var reason = LocalPostgres.UnavailableReason;
            Skip.If(reason != null && !LocalPostgres.IsCi, reason);
            var cluster = await LocalPostgres.GetAsync();
            settings["Database:ConnectionString"] = await cluster.CreateDatabaseAsync();
        }
        return settings;
    }
}
