using System.Diagnostics;

namespace Skedra.ServerLoad;

/// <summary>
/// A PostgreSQL cluster owned by this test run: initdb into a temporary folder, started on a unix
/// socket in that folder (no TCP port to collide with), stopped and deleted when the run ends. Run as
/// root (CI), the server's processes run as the "postgres" user, since PostgreSQL refuses root.
/// </summary>
public sealed class LocalPostgres
{
    static readonly Lazy<Task<LocalPostgres>> Shared = new(() => StartAsync(durable: false));
    static readonly string? BinDirectory = FindBin();

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason => BinDirectory == null ? "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb)" : null;

    readonly string root;
    public string SocketDirectory => Path.Combine(root, "sock");
    string DataDirectory => Path.Combine(root, "data");

    LocalPostgres(string root) => this.root = root;

    /// <summary>The run's shared cluster, started on first use; it trades durability for speed (no fsync), as tests may.</summary>
    public static Task<LocalPostgres> GetAsync() => Shared.Value;

    public string ConnectionString(string database) =>
        $"Host={SocketDirectory};Port=5432;Username=skedra;Database={database};Pooling=true;Maximum Pool Size=60;Timeout=30;Command Timeout=60";

    public async Task<string> CreateDatabaseAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using var dataSource = Npgsql.NpgsqlDataSource.Create(ConnectionString("postgres"));
        await using var command = dataSource.CreateCommand($"CREATE DATABASE {name}");
        await command.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    /// <summary>A cluster of its own; <paramref name="durable"/> keeps PostgreSQL's fsync and synchronous commit on, as a real server has them.</summary>
    public static async Task<LocalPostgres> StartAsync(bool durable)
    {
        if (BinDirectory == null) throw new InvalidOperationException(UnavailableReason);
        var root = Path.Combine(Path.GetTempPath(), $"skedra-pg-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(Path.Combine(root, "sock"));
        var cluster = new LocalPostgres(root);
        if (IsRoot) await RunAsync("chown", "-R", "postgres:postgres", root);
        await cluster.Pg("initdb", "-D", cluster.DataDirectory, "-U", "skedra", "-A", "trust", "-E", "UTF8", "--no-sync", "--no-instructions");
        await cluster.Pg("pg_ctl", "-D", cluster.DataDirectory, "-l", Path.Combine(root, "server.log"), "-w", "-t", "60",
            "-o", $"-k {cluster.SocketDirectory} -c listen_addresses= -c max_connections=400" + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off"), "start");
        cluster.StartWatchdog();
        return cluster;
    }

    /// <summary>
    /// A small shell process that outlives nothing: when this test process is gone (finished, killed or
    /// crashed), it stops the cluster and deletes its folder.
    /// </summary>
    void StartWatchdog()
    {
        var stop = Command("pg_ctl", "-D", DataDirectory, "-m", "immediate", "-w", "stop");
        var stopLine = string.Join(' ', new[] { stop.FileName }.Concat(stop.ArgumentList).Select(Quote));
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 0.5; done; {stopLine} >/dev/null 2>&1; rm -rf {Quote(root)}";
        var start = new ProcessStartInfo("setsid") { RedirectStandardInput = false, UseShellExecute = false };
        foreach (var a in new[] { "sh", "-c", script }) start.ArgumentList.Add(a);
        Process.Start(start)!.Dispose();
    }

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    Task Pg(string tool, params string[] args)
    {
        var start = Command(tool, args);
        return RunAsync(start.FileName, [.. start.ArgumentList]);
    }

    ProcessStartInfo Command(string tool, params string[] args)
    {
        var exe = Path.Combine(BinDirectory!, tool);
        // runuser lives in /usr/sbin, which a root shell's PATH may lack.
        var runuser = new[] { "/usr/sbin/runuser", "/sbin/runuser" }.FirstOrDefault(File.Exists) ?? "runuser";
        var start = IsRoot ? new ProcessStartInfo(runuser) : new ProcessStartInfo(exe);
        if (IsRoot) foreach (var a in new[] { "-u", "postgres", "--", exe }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        return start;
    }

    static async Task RunAsync(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {await stderr}{await stdout}");
    }

    static bool IsRoot => Environment.UserName == "root";

    static string? FindBin()
    {
        const string baseDir = "/usr/lib/postgresql";
        if (!Directory.Exists(baseDir)) return null;
        return Directory.GetDirectories(baseDir)
            .Select(d => (Dir: d, Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
            .OrderByDescending(x => x.Version)
            .Select(x => Path.Combine(x.Dir, "bin"))
            .FirstOrDefault(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")));
    }
}
