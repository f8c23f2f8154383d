/*
 * Parses the options, then runs each chosen backend in turn through RunAsync and folds the results
 * into the exit code: 0 when all pass or are skipped, 1 on a failed check, 2 on bad arguments.
 * RunAsync prepares the data directory, secrets and schema before it starts any server, adds one
 * gift code, and lets the players run until a shared deadline. Only after they finish are their
 * own tallies compared with counts read straight from the database. Servers are stopped before the
 * directory is deleted.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Skedra.Server.Data;
using Skedra.Server.Hosting;

namespace Skedra.ServerLoad;

/// <summary>
/// Drives real server processes over loopback with N simulated players for a fixed time and prints
/// requests per second, p50 / p99 latency and errors; then looks in the database for double grants.
/// SQLite runs one server process; PostgreSQL two, sharing one database (players alternate between them).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var players = 32;
        var seconds = 15;
        var backends = new List<string> { "sqlite", "postgres" };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A number out of range fails the guard and falls to the usage case, so "--players
                // 600" exits with 2; the extra i++ steps over the value.
                case "--players" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and <= 512: players = p; i++; break;
                case "--seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s is > 0 and <= 300: seconds = s; i++; break;
                case "--backend" when i + 1 < args.Length && args[i + 1] is "sqlite" or "postgres": backends = [args[++i]]; break;
                default:
                    Console.Error.WriteLine("usage: --players N (1-512, default 32) --seconds N (1-300, default 15) [--backend sqlite|postgres]");
                    return 2;
            }
        }

        var failed = false;
        // The compound assignment awaits every backend even after one has failed, so both reports
        // are printed.
        foreach (var backend in backends)
            failed |= !await RunAsync(backend, players, seconds);
        return failed ? 1 : 0;
    }

    static async Task<bool> RunAsync(string backend, int playerCount, int seconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skedra-load-" + Guid.NewGuid().ToString("N"));
        var secrets = SecretFiles.LoadOrCreate(dataDir);
        // The servers get the same directory the secrets were just loaded from, so players and
        // servers work from one set.
        var settings = new List<string> { "--Server:DataDirectory=" + dataDir, "--Logging:LogLevel:Default=Warning", "--Limits:RedeemFailuresPerWindow=1000000" };
        string? postgres = null;
        if (backend == "postgres")
        {
            // A skipped backend returns true, so a machine without PostgreSQL does not fail the
            // run.
            if (LocalPostgres.UnavailableReason is { } reason) { Console.WriteLine($"postgres: skipped, {reason}"); return true; }
            postgres = await (await LocalPostgres.StartAsync(durable: true)).CreateDatabaseAsync();
            // The pool limit holds per server process, so two servers may open up to 200
            // connections between them.
            settings.Add("--Database:ConnectionString=" + postgres + ";Maximum Pool Size=100");
        }
        await using var db = postgres != null ? Database.ForPostgres(postgres) : Database.ForSqliteFile(Path.Combine(dataDir, "skedra-server.db"));
        // Migrated before any server starts, so two PostgreSQL servers meet a schema that is
        // already in place.
        await Schema.MigrateAsync(db);

        var processes = new List<ServerProcess>();
        try
        {
            // Each process joins the list as soon as it is up, so the finally block also stops the
            // first when the second fails to start.
            for (var i = 0; i < (backend == "postgres" ? 2 : 1); i++) processes.Add(await ServerProcess.StartAsync([.. settings]));
            var giftCode = "LOAD-" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
            // One use per player: with 32 players the code can be redeemed 32 times.
            await CreateGiftCodeAsync(db, giftCode, playerCount);

            var clients = processes.Select(p => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = p.BaseAddress, Timeout = TimeSpan.FromSeconds(30) }).ToList();
            // The remainder spreads players over the servers: with two, load-000 and load-002 use
            // the first, load-001 the second.
            var players = Enumerable.Range(0, playerCount)
                .Select(i => new LoadPlayer(clients[i % clients.Count], "skedra-desktop", secrets.AppSecret, $"load-{i:D3}", giftCode)).ToList();
            var started = Stopwatch.StartNew();
            var until = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(until))));
            // Measured after the last player returns, so requests that finish past the deadline
            // count in both the total and the time.
            var elapsed = started.Elapsed.TotalSeconds;

            var latencies = players.SelectMany(p => p.LatenciesMs).Order().ToArray();
            var errors = players.Sum(p => p.Errors);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{backend}: {processes.Count} server process(es), {playerCount} players, {elapsed:0.0} s: {latencies.Length} requests, {latencies.Length / elapsed:0} requests/s, p50 {Percentile(latencies, 0.50):0.0} ms, p99 {Percentile(latencies, 0.99):0.0} ms, errors {errors}"));
            foreach (var sample in players.SelectMany(p => p.ErrorSamples).Take(5)) Console.WriteLine("  error: " + sample);

            // Double grants, counted in the database itself.
            var paidOrders = players.Sum(p => p.PaidOrders.Count);
            await using var c = await db.OpenAsync();
            // The code is bound for every query, though only the one on uses taken reads it;
            // Convert accepts whichever integer type the provider returns.
            async Task<long> Count(string sql) => Convert.ToInt64(await c.ScalarAsync(null, sql, ("@code", giftCode)));
            var grants = await Count("SELECT COUNT(*) FROM grants");
            var tokensTwice = await Count("SELECT COUNT(*) FROM (SELECT purchase_token FROM grants GROUP BY purchase_token HAVING COUNT(*) > 1) t");
            var paidInDb = await Count("SELECT COUNT(*) FROM orders WHERE status = 'paid'");
            var redemptions = await Count("SELECT COUNT(*) FROM gift_redemptions");
            var usesTaken = await Count("SELECT max_uses - uses_left FROM gift_codes WHERE code = @code");
            var bonuses = await Count("SELECT COUNT(*) FROM grants WHERE reward_json IS NOT NULL");
            var buyers = await Count("SELECT COUNT(DISTINCT user_id) FROM grants");
            // Equality catches lost grants as well as double ones. Grants must match both the
            // orders players saw paid and those marked paid in the database, and each buyer
            // accounts for one bonus: 3 buyers with 10 grants need exactly 3 grants with a reward.
            // A single request error also fails the run.
            var ok = errors == 0 && grants == paidOrders && grants == paidInDb && tokensTwice == 0 && redemptions == usesTaken && redemptions == players.Sum(p => p.Redeemed) && bonuses == buyers;
            Console.WriteLine($"{backend}: grants {grants} for {paidOrders} orders answered paid ({players.Sum(p => p.PaidSubmits)} paid answers, each order submitted twice), paid orders in the database {paidInDb}, tokens granted twice {tokensTwice}, first-purchase bonuses {bonuses} for {buyers} buyers, gift redemptions {redemptions} = uses taken {usesTaken}: {(ok ? "no double grant" : "MISMATCH")}");
            foreach (var client in clients) client.Dispose();
            return ok;
        }
        finally
        {
            // Processes end first, since files a running server holds open can block the delete;
            // an IOException there leaves the directory behind without changing the result.
            foreach (var p in processes) await p.DisposeAsync();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// All uses start unspent, so max_uses minus uses_left later gives the uses taken. Expiry is in
    /// Unix seconds, a day ahead, well past the longest run of 300 seconds.
    /// </summary>
    static async Task CreateGiftCodeAsync(Database db, string code, int uses) =>
        await db.InTransactionAsync((DbConnection c, DbTransaction tx) => c.ExecuteAsync(tx,
            "INSERT INTO gift_codes (code, coins, max_uses, uses_left, expires_at, revoked, created_at) VALUES (@c, 50, @u, @u, @e, 0, 0)",
            ("@c", code), ("@u", (long)uses), ("@e", DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds())));

    /// <summary>
    /// Nearest rank on an ascending array: for 10 values, 0.50 gives index 4 and 0.99 gives index
    /// 9. An empty array gives 0.
    /// </summary>
    static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
