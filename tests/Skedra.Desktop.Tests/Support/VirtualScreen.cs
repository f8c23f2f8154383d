using System.Diagnostics;

namespace Skedra.Desktop.Tests;

/// <summary>
/// An X display for window tests: our own Xvfb on a free display number, or the session's display when Xvfb is
/// not installed. Started once per test run and stopped when the process ends.
/// </summary>
internal static class VirtualScreen
{
    private static readonly object gate = new();
    private static string? display;
    private static string? failure;
    private static Process? xvfb;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>Why no screen can be had, or null when one probably can (checked without starting anything).</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under Xvfb on Linux only";
        if (XvfbPath == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no virtual screen: Xvfb is not installed and no DISPLAY is set (.ci/run installs xvfb)";
        return null;
    }

    /// <summary>The DISPLAY value to run a window on; fails the test with the reason when there is none.</summary>
    public static string Display()
    {
        lock (gate)
        {
            if (display != null) return display;
            if (failure != null) throw new InvalidOperationException(failure);
            var reason = Unavailable();
            if (reason != null) { failure = reason; throw new InvalidOperationException(reason); }
            var path = XvfbPath;
            if (path == null) return display = Environment.GetEnvironmentVariable("DISPLAY")!;
            // Xvfb picks a free display number itself (stale locks of dead servers included) and writes it to stdout.
            var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { } text || !int.TryParse(text.Trim(), out var n))
            {
                if (!p.HasExited) p.Kill();
                failure = "Xvfb is installed but no virtual screen could be started";
                throw new InvalidOperationException(failure);
            }
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return display = $":{n}";
        }
    }

    /// <summary>Asks Xvfb to end (SIGTERM), so it removes its lock file and socket; a killed server leaves them behind.</summary>
    private static void Stop()
    {
        try
        {
            if (xvfb is not { HasExited: false }) return;
            kill(xvfb.Id, 15);
            if (!xvfb.WaitForExit(3000)) xvfb.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a window. Skipped, with the reason, where no virtual screen can be had; under CI
/// (CI=true) it runs anyway and fails, because a window test that cannot run there is a fault.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = VirtualScreen.Unavailable();
        if (reason != null && !VirtualScreen.IsCi) Skip = reason;
    }
}

/// <summary>A table of window tests: skipped or run as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var reason = VirtualScreen.Unavailable();
        if (reason != null && !VirtualScreen.IsCi) Skip = reason;
    }
}
