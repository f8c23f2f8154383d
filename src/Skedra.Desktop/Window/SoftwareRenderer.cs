namespace Skedra.Desktop;

/// <summary>
/// Guesses, before the window opens, whether OpenGL will be drawn in software. Mesa's software renderer shades
/// every sample of a multisampled window, which makes a board several times slower, so there the window goes
/// without multisampling unless asked for it (<c>--msaa</c>).
/// </summary>
internal static class SoftwareRenderer
{
    /// <summary>Linux without a GPU device node (/dev/dri/card* or renderD*), or Mesa told to draw in software.</summary>
    public static bool Likely(bool isLinux, string? libglAlwaysSoftware, IEnumerable<string> driEntries)
    {
        if (!isLinux) return false;
        if (libglAlwaysSoftware is "1" or "true" or "yes") return true;
        foreach (var e in driEntries)
        {
            var name = Path.GetFileName(e);
            if (name.StartsWith("card", StringComparison.Ordinal) || name.StartsWith("renderD", StringComparison.Ordinal)) return false;
        }
        return true;
    }

    public static bool LikelyHere()
    {
        var entries = Directory.Exists("/dev/dri") ? Directory.EnumerateFileSystemEntries("/dev/dri") : Enumerable.Empty<string>();
        return Likely(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), entries);
    }
}
