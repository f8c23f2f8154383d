/*
 * Turns the argument list into a DesktopOptions, or into a single error message at the first
 * argument that fails. Parse walks the arguments from left to right, finds the matching row of the
 * Options table and runs that row's Apply on one shared result object, so a repeated option
 * overwrites its earlier value. The rows convert text through PositiveInt, NonEmpty and Size,
 * which throw FormatException with a message for the user, and Parse catches it. Usage prints the
 * same table, so the help follows the rows and their order.
 */
using System.Globalization;
using System.Text;

namespace Skedra.Desktop;

/// <summary>
/// Parses "--name value" and "--name=value" options. Each option is one row of <see cref="Options"/>:
/// adding an option is adding a row.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a flag: Parse then refuses an inline value and passes an empty string to
    /// Apply. Otherwise Value is the placeholder shown in the help and in the "needs a value"
    /// error.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<DesktopOptions, string> Apply);

    private static readonly Option[] Options =
    {
        new("--frames", "N", "run N frames with a fixed 1/60 s step, then exit",
            (o, v) => o.Frames = PositiveInt(v, "--frames")),
        new("--screenshot", "FILE", "write the last frame to FILE as PNG",
            (o, v) => o.ScreenshotPath = NonEmpty(v, "--screenshot")),
        new("--size", "WxH", $"window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})",
            (o, v) => (o.Width, o.Height) = Size(v)),
        new("--data-dir", "DIR", "keep preferences and the save file in DIR",
            (o, v) => o.DataDirectory = NonEmpty(v, "--data-dir")),
        new("--scene", "NAME", "start in the named scene (\"test\": the renderer's test scene)",
            (o, v) => o.Scene = NonEmpty(v, "--scene")),
        new("--level", "N", "start straight in level N (counted from 1), the clock starting at the first touch",
            (o, v) => o.Level = PositiveInt(v, "--level")),
        new("--no-msaa", null, "do not ask for multisampled anti-aliasing",
            (o, _) => o.NoMsaa = true),
        new("--msaa", null, "ask for multisampling even when OpenGL draws in software",
            (o, _) => o.ForceMsaa = true),
        new("--full-redraw", null, "draw the whole world every frame instead of keeping what stands still (to compare the two)",
            (o, _) => o.FullRedraw = true),
        new("--bench", null, "measure frames per second of an empty window and of a full board, then exit",
            (o, _) => o.Bench = true),
        new("--bench-launch", null, "measure the wait from launch to a menu that takes a press (five launches), then exit",
            (o, _) => o.BenchLaunch = true),
        new("--remote-config", "FILE", "use the remote configuration text in FILE instead of the designers' one",
            (o, v) => o.RemoteConfigPath = NonEmpty(v, "--remote-config")),
        new("--clean-save", null, "start from an empty save (the old file stays until the first save)",
            (o, _) => o.CleanSave = true),
        new("--offline", null, "play offline: no sign-in, no server, no request (the last of --offline and --online counts)",
            (o, _) => o.Offline = true),
        new("--online", null, "sign in at start (the default): with no server configured, the game starts its own on loopback",
            (o, _) => o.Offline = false),
        new("--dev-panel", null, "show the testers' panel on the game screen (previous, next, fail, complete)",
            (o, _) => o.DevPanel = true),
        new("--skin", "ID", "draw the level in this level skin for this run (the save keeps its own choice)",
            (o, v) => o.Skin = NonEmpty(v, "--skin")),
        new("--colour-symbols", null, "show the colour-blind symbols for this run (the save keeps the player's own choice)",
            (o, _) => o.ColourSymbols = true),
        new("--editor", null, "open the level editor on a new level, or on level N with --level N",
            (o, _) => o.Editor = true),
        new("--content", "DIR", "the content folder the editor loads and saves (default: the repository's content/)",
            (o, v) => o.ContentDirectory = NonEmpty(v, "--content")),
        new("--script", "FILE", "drive the pointer from an input script (see the README); the run ends with the script",
            (o, v) => o.ScriptPath = NonEmpty(v, "--script")),
        new("--help", null, "show this help",
            (o, _) => o.ShowHelp = true),
    };

    /// <summary>The options, or an error message naming the faulty argument.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". The test eq >
            // 2 demands at least one character after the dashes; "--=x" stays whole and ends as an
            // unknown option.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // The match is exact and case-sensitive, so "--Size" is unknown.
            var option = Array.Find(Options, o => o.Name == name);
            if (option == null) return (null, $"unknown option '{arg}'");
            string value = "";
            if (option.Value != null)
            {
                // An inline value wins even when it is empty, leaving the row's converter to
                // reject it. Otherwise the next argument is consumed by ++i, unless it starts with
                // "--"; a value that does start so must be written as "--name=value". A single
                // dash passes: "--level -5" reaches PositiveInt, which refuses it.
                if (inlineValue != null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return (null, $"option '{name}' needs a value ({option.Value})");
            }
            else if (inlineValue != null) return (null, $"option '{name}' takes no value");
            // On a failed conversion the caller gets null and the message, not the partly filled
            // options.
            try { option.Apply(result, value); }
            catch (FormatException e) { return (null, e.Message); }
        }
        return (result, null);
    }

    public static string Usage()
    {
        var sb = new StringBuilder("Usage: Skedra.Desktop [options]\n\nOptions:\n");
        string Left(Option o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";
        // The help column starts two spaces after the longest left part. That is "--remote-config
        // FILE" with 20 characters, so the others are padded to 22.
        var width = Options.Max(o => Left(o).Length) + 2;
        foreach (var o in Options) sb.Append("  ").Append(Left(o).PadRight(width)).Append(o.Help).Append('\n');
        return sb.ToString();
    }

    private static int PositiveInt(string v, string name)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators fail. A number too
        // large for an int makes TryParse return false and gives the same error as text; zero is
        // stopped by n > 0.
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        throw new FormatException($"option '{name}' needs a positive whole number, not '{v}'");
    }

    private static string NonEmpty(string v, string name)
        => string.IsNullOrWhiteSpace(v) ? throw new FormatException($"option '{name}' needs a non-empty value") : v;

    private static (int, int) Size(string v)
    {
        // "800x600" gives two parts and passes. "800x600x2" gives three and "x600" an empty first
        // part, so both end in the exception below.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException($"option '--size' needs WIDTHxHEIGHT with each side from 64 to 16384 pixels, not '{v}'");
    }
}
