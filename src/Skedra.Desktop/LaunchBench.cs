using System.Diagnostics;
using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;

namespace Skedra.Desktop;

/// <summary>
/// How long a player waits from launching the program to a menu that takes a press, against the loading
/// screen's promised minimum. Launches the program several times as a player would (a fresh process, the
/// window, the start-up, real frame times at 60 frames a second), each child reporting the moments of its
/// start-up from its own process start; prints every run, the median of each moment and the ratio of the
/// median launch-to-menu time to the minimum. Online (the default), one scripted run signs a player in first,
/// so the measured launches are a returning player's: the game's own server, then the silent sign-in.
/// </summary>
internal static class LaunchBench
{
    public const string ChildVariable = "SKEDRA_LAUNCH_PROBE";
    public const string MenuUsable = "menu takes a press";
    private const int Runs = 5;
    private const string Prefix = "launch: ";

    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>Seconds from the process start to the timeline's zero, taken as early in Main as possible.</summary>
    public static double ProcessStartOffset { get; private set; }

    /// <summary>Seconds since the process started (what the player counts from).</summary>
    public static double SecondsSinceLaunch() => StartupTimeline.Now + ProcessStartOffset;

    public static void NoteProcessStart()
    {
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        ProcessStartOffset = sinceStart - StartupTimeline.Now;
        StartupTimeline.Mark("main");
    }

    /// <summary>The parent: launches the children one after another and sums up.</summary>
    public static int Run(DesktopOptions options)
    {
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Directory.CreateTempSubdirectory("skedra-launch-").FullName;
        var runs = new List<List<(string Name, double Seconds)>>();
        try
        {
            if (!options.Offline && !SignInOnce(options, dataDir)) return 1;
            for (var i = 0; i < Runs; i++)
            {
                var marks = RunChild(options, dataDir);
                if (marks == null) return 1;
                runs.Add(marks);
                var total = marks.Find(m => m.Name == MenuUsable).Seconds;
                Console.WriteLine(string.Create(ci, $"launch: run {i + 1}: {total:F3} s to a menu that takes a press{(i == 0 && options.Offline ? " (first launch, empty save)" : "")}"));
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        Console.WriteLine("launch: median moment of each step, seconds from the process start:");
        foreach (var (name, _) in runs[0])
        {
            var times = runs.Select(r => r.Find(m => m.Name == name)).Where(m => m.Name != null).Select(m => m.Seconds).Order().ToList();
            if (times.Count == 0) continue;
            Console.WriteLine(string.Create(ci, $"launch:   {times[times.Count / 2],7:F3}  {name}"));
        }
        var median = runs.Select(r => r.Find(m => m.Name == MenuUsable).Seconds).Order().ElementAt(runs.Count / 2);
        Console.WriteLine(string.Create(ci, $"launch: ratio {median / GameLoading.MINIMUM_LOADING_TIME:F3} (median {median:F3} s against the {GameLoading.MINIMUM_LOADING_TIME:F1} s minimum; goal at most 1.15)"));
        return 0;
    }

    private static ProcessStartInfo ChildStart(DesktopOptions options, string dataDir, params string[] more)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(LaunchBench).Assembly.Location);
        foreach (var a in new[] { "--size", $"{options.Width}x{options.Height}", "--data-dir", dataDir, options.Offline ? "--offline" : "--online" }) psi.ArgumentList.Add(a);
        if (options.NoMsaa) psi.ArgumentList.Add("--no-msaa");
        foreach (var a in more) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A first start as a player makes it: the agreement, the sign-in button, a new account in the picker.</summary>
    private static bool SignInOnce(DesktopOptions options, string dataDir)
    {
        var script = Path.Combine(dataDir, "sign-in.txt");
        File.WriteAllText(script, "click AgreementToggle 1200\nclick GoogleSignInButton\nclick Add-Account-Name 600\ntype Bench\nclick Add-Account\nwait-scene Menu 1200\nquit\n");
        using var child = Process.Start(ChildStart(options, dataDir, "--script", script))!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        if (child.ExitCode == 0) return true;
        Console.Error.WriteLine($"Skedra: the sign-in before the launches failed (exit {child.ExitCode}).");
        Console.Error.Write(error.Result);
        return false;
    }

    private static List<(string Name, double Seconds)>? RunChild(DesktopOptions options, string dataDir)
    {
        var psi = ChildStart(options, dataDir);
        psi.Environment[ChildVariable] = "1";
        using var child = Process.Start(psi)!;
        var error = child.StandardError.ReadToEndAsync();
        var marks = new List<(string Name, double Seconds)>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var body = line[Prefix.Length..];
            var space = body.IndexOf(' ');
            if (space > 0 && double.TryParse(body[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) marks.Add((body[(space + 1)..], s));
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || !marks.Exists(m => m.Name == MenuUsable))
        {
            Console.Error.WriteLine($"Skedra: a launch did not reach the menu (exit {child.ExitCode}).");
            Console.Error.Write(error.Result);
            return null;
        }
        return marks;
    }

    /// <summary>The child: plays the start-up as a player's run does and stops once the menu's play button takes a press.</summary>
    public static int RunChild(RaylibBackend backend)
    {
        Raylib_cs.Raylib.SetTargetFPS(60);
        var ok = true;
        var first = true;
        while (StartupTimeline.Now < 15.0)
        {
            backend.Step(Raylib_cs.Raylib.GetFrameTime(), null, ref ok);
            if (first) StartupTimeline.Mark("first frame shown");
            first = false;
            if (EngineHost.Current.Scenes.ActiveScene.Name == GameConsts.SCENE_MENU && ScriptRunner.FindButton("Play") != null)
                StartupTimeline.Mark(MenuUsable);
            // On until the splash has faded too, so the bench shows when the menu is fully in view.
            if (StartupTimeline.Marks.Any(m => m.Name == MenuUsable) && SceneObject.FindFirstObjectOfType<LoadingGraphics>() == null) break;
        }
        var ci = CultureInfo.InvariantCulture;
        foreach (var (name, seconds) in StartupTimeline.Marks)
            Console.WriteLine(string.Create(ci, $"{Prefix}{seconds + ProcessStartOffset:F4} {name}"));
        EngineHost.Current.Quit();
        return ok ? 0 : 1;
    }
}
