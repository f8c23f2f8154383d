using System.Globalization;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// A scripted run: one command a line, '#' starts a comment. Points are engine screen pixels (origin
/// bottom-left); board cells are mapped through the main camera.
///   wait N                      let N frames pass
///   wait-scene NAME [N]         wait until NAME is the active scene (at most N frames, default 600)
///   press X Y | press-cell X Y  put the pointer down there
///   move X Y [N] | move-cell X Y [N]   glide the pointer there over N frames (default 1)
///   release                     lift the pointer
///   click NAME [N]              press and release on the centre of the active button object NAME
///                               (waiting up to N frames, default 600, for it to appear)
///   key NAME                    press a key for one frame (Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape ...)
///   screenshot FILE             write this frame as PNG
///   quit                        end the run
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                steps.Add(ParseStep(words));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{i + 1}: {e.Message}");
            }
        }
        return new InputScript(steps);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    private static ScriptStep ParseStep(string[] w)
    {
        var verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait": Count(w, 2); return new ScriptStep(ScriptVerb.Wait, Frames: Int(w[1], "frames"));
            case "wait-scene": Count(w, 2, 3); return new ScriptStep(ScriptVerb.WaitScene, Name: w[1], Frames: w.Length > 2 ? Int(w[2], "frames") : 600);
            case "press": Count(w, 3); return new ScriptStep(ScriptVerb.Press, X: Num(w[1]), Y: Num(w[2]));
            case "press-cell": Count(w, 3); return new ScriptStep(ScriptVerb.Press, X: Num(w[1]), Y: Num(w[2]), Cell: true);
            case "move": Count(w, 3, 4); return new ScriptStep(ScriptVerb.Move, X: Num(w[1]), Y: Num(w[2]), Frames: w.Length > 3 ? Int(w[3], "frames") : 1);
            case "move-cell": Count(w, 3, 4); return new ScriptStep(ScriptVerb.Move, X: Num(w[1]), Y: Num(w[2]), Frames: w.Length > 3 ? Int(w[3], "frames") : 1, Cell: true);
            case "release": Count(w, 1); return new ScriptStep(ScriptVerb.Release);
            case "click": Count(w, 2, 3); return new ScriptStep(ScriptVerb.Click, Name: w[1], Frames: w.Length > 2 ? Int(w[2], "frames") : 600);
            case "resize": Count(w, 3); return new ScriptStep(ScriptVerb.Resize, X: Int(w[1], "width"), Y: Int(w[2], "height"));
            case "key": Count(w, 2); return new ScriptStep(ScriptVerb.Key, Name: KeyName(w[1]));
            case "screenshot": Count(w, 2); return new ScriptStep(ScriptVerb.Screenshot, Name: w[1]);
            case "type": if (w.Length < 2) throw new FormatException("'type' needs the text to type"); return new ScriptStep(ScriptVerb.Type, Name: string.Join(' ', w[1..]));
            case "quit": Count(w, 1); return new ScriptStep(ScriptVerb.Quit);
            default: throw new FormatException($"unknown command '{w[0]}'");
        }
    }

    private static string KeyName(string s) => Enum.TryParse<Key>(s, ignoreCase: true, out var key) && Enum.IsDefined(key)
        ? key.ToString() : throw new FormatException($"'{s}' is not a key (one of {string.Join(", ", Enum.GetNames<Key>())})");

    private static void Count(string[] w, int min, int max = -1)
    {
        if (max < 0) max = min;
        if (w.Length < min || w.Length > max)
            throw new FormatException($"'{w[0]}' takes {(min == max ? $"{min - 1}" : $"{min - 1} to {max - 1}")} argument(s)");
    }

    private static float Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
        ? v : throw new FormatException($"'{s}' is not a number");

    private static int Int(string s, string what) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
        ? v : throw new FormatException($"{what} must be a positive whole number, not '{s}'");
}

public enum ScriptVerb { Wait, WaitScene, Press, Move, Release, Click, Resize, Screenshot, Type, Key, Quit }

public sealed record ScriptStep(ScriptVerb Verb, float X = 0, float Y = 0, int Frames = 0, string? Name = null, bool Cell = false);
