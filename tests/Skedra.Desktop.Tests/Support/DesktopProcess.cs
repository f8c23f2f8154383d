using System.Diagnostics;

namespace Skedra.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process ("dotnet Skedra.Desktop.dll ...").</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The program built beside this test assembly's configuration (the project reference builds it).</summary>
    public static string DllPath
    {
        get
        {
            var testDir = AppContext.BaseDirectory; // .../tests/Skedra.Desktop.Tests/bin/<Config>/net10.0/
            var config = new DirectoryInfo(testDir).Parent!.Name;
            var root = testDir;
            while (root != null && !File.Exists(Path.Combine(root, "Skedra.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
            if (root == null) throw new InvalidOperationException("Cannot find the repository root (Skedra.sln) above " + testDir);
            var dll = Path.Combine(root, "src", "Skedra.Desktop", "bin", config, "net10.0", "Skedra.Desktop.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"The desktop program is not built: {dll}");
            return dll;
        }
    }

    /// <summary>
    /// Runs the program offline unless <paramref name="args"/> say "--online" (the last of the two counts):
    /// most window tests look at play, not at the sign-in, and a fresh data directory would stop at the login screen.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var list = args.ToList();
        var result = RunOnce(list, display, timeout, environment);
        // A starved virtual screen now and then refuses a connection before the program has drawn or saved anything
        // (the program's own display check, or the window library's message and then a crash in its start-up): that
        // is the screen's fault, not the game's, so the run is tried once more. Any other failure is returned as it came.
        if (result.ExitCode != 0 && display != null && ScreenRefused(result.Output + result.Error))
        {
            Console.Error.WriteLine($"window test: the virtual screen {display} refused a connection; running once more: {string.Join(' ', list)}");
            Thread.Sleep(500);
            result = RunOnce(list, display, timeout, environment);
        }
        return result;
    }

    /// <summary>What the program's display check and the window library print when the X server cannot be reached.</summary>
    private static bool ScreenRefused(string output) =>
        output.Contains("X11: Failed to open display", StringComparison.Ordinal)
        || output.Contains("cannot connect to the display", StringComparison.Ordinal);

    private static Result RunOnce(IReadOnlyList<string> args, string? display, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DllPath);
        psi.ArgumentList.Add("--offline");
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Skedra.Desktop did not finish within {timeout.TotalSeconds:0} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
