using System.Diagnostics;
using Raylib_cs;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// Opens the window. Multisampling is asked for first; some drivers refuse a context with it, and raylib keeps
/// a refused hint for the life of the process, so the retry without it runs in a fresh child process.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Skedra";

    public enum OpenResult { Opened, RetriedInChild, Failed }

    public static OpenResult Open(DesktopOptions options, string[] args, out int childExitCode, string title = Title)
    {
        childExitCode = 0;
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("SKEDRA_RAYLIB_LOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.NoMsaa && !options.ForceMsaa && SoftwareRenderer.LikelyHere())
        {
            Log.Info("Window: no GPU found, OpenGL will draw in software; multisampling off (--msaa turns it on).");
            options.NoMsaa = true;
        }
        if (!options.NoMsaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, title);
        if (Raylib.IsWindowReady()) return OpenResult.Opened;
        if (options.NoMsaa)
        {
            Log.Error("Window: could not create an OpenGL context (is a display available?).");
            return OpenResult.Failed;
        }
        Log.Warning("Window: no context with multisampling; retrying without it.");
        childExitCode = RunChild(args.Append("--no-msaa"));
        return OpenResult.RetriedInChild;
    }

    private static int RunChild(IEnumerable<string> args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run as "dotnet Skedra.Desktop.dll": the child needs the assembly path first.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(WindowHost).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi);
        if (child == null) return 1;
        child.WaitForExit();
        return child.ExitCode;
    }
}
