/*
 * Launches the server through the dotnet host and learns its address by watching its console
 * output for the listening line. StartAsync is the only way to get an instance, and it returns one
 * only once that line has appeared. Output is read for the whole life of the process, so a full
 * pipe cannot stall it. The owner must dispose the instance, which kills the process if it still
 * runs.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Skedra.ServerLoad;

/// <summary>The standalone server as a child process on 127.0.0.1 with a port of its own choosing.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    public Uri BaseAddress { get; }

    ServerProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        // Port 0 lets the system pick a free port. The Lifetime level keeps the listening line
        // visible even when the caller sets the default level to Warning.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Skedra.Server.dll"), "--Urls=http://127.0.0.1:0", "--Logging:Console:FormatterName=simple", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" }.Concat(settings))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Continuations run asynchronously so that the awaiting caller does not resume on the
        // output reader's callback.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream.
            if (e.Data == null) return;
            log.Enqueue(e.Data);
            if (ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // An early exit ends the wait at once instead of after 60 seconds, and the collected log
        // goes into the exception.
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The server did not start:\n" + string.Join('\n', log));
        }
        return new ServerProcess(process, await listening.Task);
    }

    /// <summary>Whether the process ends by itself within the time given.</summary>
    public async Task<bool> ExitsWithinAsync(TimeSpan time)
    {
        // The timeout cancels only the wait; the process keeps running.
        using var cts = new CancellationTokenSource(time);
        try { await process.WaitForExitAsync(cts.Token); return true; }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>SIGKILL: no shutdown, no flush, as a crash or a power cut leaves it.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Waits for the process to end before its handle is released.
        await KillAsync();
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
