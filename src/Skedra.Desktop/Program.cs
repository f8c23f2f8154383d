using Skedra.Desktop.Platform;
using Skedra.Engine;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Startup;

namespace Skedra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchBench.NoteProcessStart();
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Skedra: {error}");
            Console.Error.Write(CommandLine.Usage());
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }

        if (options.ContentDirectory != null) Skedra.Game.Content.ContentPaths.Override = Path.GetFullPath(options.ContentDirectory);
        // The editor is a window of its own: no game, no save, no data directory to hold, no server.
        if (options.Editor)
        {
            if (DisplayCheck.Problem() is { } noScreen)
            {
                Console.Error.WriteLine($"Skedra: {noScreen}");
                return DisplayCheck.NoDisplayExitCode;
            }
            EngineHost.Create(new EngineOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
            return Skedra.Desktop.Editor.EditorApp.Run(options, args);
        }
        Storage.Init(options.DataDirectory);
        EngineHost.Create(new EngineOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
        // The game of this process: its save, lives, pages and the rest live in this context.
        Skedra.Game.Frame.GameContext.Start();
        var startScene = SetUpGame(options);
        if (startScene == null)
        {
            Console.Error.WriteLine($"Skedra: unknown scene '{options.Scene}' (known: {string.Join(", ", DesktopScenes.Names)})");
            return 2;
        }

        if (options.BenchLaunch) return LaunchBench.Run(options);
        // A player's loading screen counts its minimum from the launch, so the window's and the runtime's start are
        // part of it; scripted runs keep the engine's fixed-step clock, so they repeat.
        if (options.Frames == null && options.ScriptPath == null) GameLoading.SecondsSinceLaunch = LaunchBench.SecondsSinceLaunch;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Skedra: {noDisplay}");
            return DisplayCheck.NoDisplayExitCode;
        }

        switch (WindowHost.Open(options, args, out var childExit))
        {
            case WindowHost.OpenResult.RetriedInChild: return childExit;
            case WindowHost.OpenResult.Failed: return 1;
        }

        // Only the process that runs the game holds it: a parent that retried in a child never got here.
        // An unusable data directory holds nothing to guard: the game plays without saving and tells the player.
        bool dataUsable = Storage.FindProblem() is null;
        string? lockProblem = null;
        using var dataLock = dataUsable ? DataDirectoryLock.TryAcquire(Storage.PersistentDataPath, out lockProblem) : null;
        if (dataUsable && dataLock == null)
        {
            Console.Error.WriteLine($"Skedra: {lockProblem}");
            return DataDirectoryLock.InUseExitCode;
        }

        // Only now, once this process holds the data directory: the server keeps its database there. It starts
        // in the background; the start-up's online step waits for it behind the loading screen.
        if (options.Offline) DesktopOnline.PlayOffline();
        else if (dataUsable) WaitForServer();

        StartupTimeline.Mark("window open");
        using var backend = new RaylibBackend(options);
        StartupTimeline.Mark("fonts and audio ready");
        if (options.Bench) return Bench.Run(backend, options);
        EngineHost.Current.Scenes.LoadSceneImmediate(startScene);
        return LaunchBench.IsChild ? LaunchBench.RunChild(backend) : backend.Run();
    }

    /// <summary>
    /// What a game context needs of the desktop, at launch and again when the game restarts in-process (an
    /// account switch): a restart starts at the start-up and the menu, with the save as it is.
    /// </summary>
    private static string? SetUpGame(DesktopOptions options)
    {
        Haptic.WRAPPER = new VibratorHapticWrapper(new DesktopVibrator());
        DesktopOnline.Install();
        var startScene = DesktopScenes.Register(EngineHost.Current, options);
        GameRestart.HostStart = () =>
        {
            SetUpGame(new DesktopOptions { RemoteConfigPath = options.RemoteConfigPath, DevPanel = options.DevPanel, Skin = options.Skin, Offline = options.Offline });
            // The server of this process stays up across the restart (or stays absent).
            if (DesktopOnline.Started is { } server) GameLoading.OnlineStartup = new AfterTaskOnlineStartup(server, GameLoading.OnlineStartup);
            EngineHost.Current.Scenes.LoadSceneImmediate(StartupScene.SceneName);
        };
        return startScene;
    }

    // The start-up's online step waits for the server the game starts for itself (at once when it is up).
    private static void WaitForServer() =>
        GameLoading.OnlineStartup = new AfterTaskOnlineStartup(DesktopOnline.StartEmbeddedServer(), GameLoading.OnlineStartup);
}
