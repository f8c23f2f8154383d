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
            for (var n = 91; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    if (!p.HasExited) p.Kill();
                    continue;
                }
                xvfb = p;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return display = $":{n}";
            }
            failure = "Xvfb is installed but no virtual screen could be started";
            throw new InvalidOperationException(failure);
        }
    }

    private static void Stop()
    {
        try { if (xvfb is { HasExited: false }) xvfb.Kill(); } catch (InvalidOperationException) { }
    }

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
