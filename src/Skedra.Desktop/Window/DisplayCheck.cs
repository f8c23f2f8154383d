using System.Runtime.InteropServices;

namespace Skedra.Desktop;

/// <summary>
/// Makes sure there is a screen to open the window on before the window library starts: without one it does
/// not report an error but crashes the process. On Linux the window goes through X11 (directly or through
/// XWayland), so the check is whether an X display can be reached.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Exit code of a run that found no display.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Why no window can be opened here, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no display to open the window on: DISPLAY is not set (run it in a desktop session, or under a virtual screen: xvfb-run dotnet run --project src/Skedra.Desktop)";
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return $"cannot connect to the display '{display}' (is the X server running and may this user use it?)";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "cannot open a window: the X11 client library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
