using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;

namespace Skedra.Desktop;

/// <summary>The scenes the desktop can start in. The game registers its own scenes here once it has them.</summary>
internal static class DesktopScenes
{
    /// <summary>Every scene a player may name with --scene (the unknown-scene message lists them).</summary>
    public static readonly string[] Names =
    [
        StartupScene.SceneName, GameConsts.SCENE_MENU, GameConsts.SCENE_GAME, TestScene.Name, SignInScene.Name, BenchScenes.Empty, BenchScenes.Board,
        .. PagesPreviewScene.Pages.Select(page => PagesPreviewScene.Prefix + page),
    ];

    /// <summary>Registers the scenes and returns the name of the one to start with, or null when the asked one is unknown.</summary>
    public static string? Register(EngineHost host, DesktopOptions options)
    {
        // Scenes started without the start-up still get the panel when asked for.
        Skedra.Game.Frame.DevPanel.DevPanelEnabler.ForceEnabled = options.DevPanel;
        GameScenes.Register(host, new StartupOptions { RemoteConfigPath = options.RemoteConfigPath, CleanSave = options.CleanSave, DevPanel = options.DevPanel });
        host.Scenes.Register(TestScene.Name, TestScene.Build);
        host.Scenes.Register(SignInScene.Name, SignInScene.Build);
        PagesPreviewScene.Register(host);
        host.Scenes.Register(BenchScenes.Empty, BenchScenes.BuildEmpty);
        host.Scenes.Register(BenchScenes.Board, BenchScenes.BuildBoard);
        if (options.Level is { } level)
        {
            host.Scenes.Register(LevelScene.Name, scene => LevelScene.Build(scene, level));
            if (options.Scene == null) return LevelScene.Name;
        }
        // Without a choice the game starts as a player meets it: the start-up, then the menu.
        var name = options.Scene ?? StartupScene.SceneName;
        return host.Scenes.IsRegistered(name) ? name : null;
    }
}
