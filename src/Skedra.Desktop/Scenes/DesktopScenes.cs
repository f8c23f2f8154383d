using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Pages;

namespace Skedra.Desktop;

/// <summary>The scenes the desktop can start in: the game's own, and the renderer's test and bench scenes.</summary>
internal static class DesktopScenes
{
    /// <summary>Every scene a player may name with --scene (the unknown-scene message lists them).</summary>
    public static readonly string[] Names =
    [
        StartupScene.SceneName, GameConsts.SCENE_MENU, GameConsts.SCENE_GAME, TestScene.Name, SignInScene.Name, BenchScenes.Empty, BenchScenes.Board, BenchScenes.Mechanics,
        .. PagePreview.Pages.Select(page => PagePreview.PREFIX + page),
    ];

    /// <summary>Registers the scenes and returns the name of the one to start with, or null when the asked one is unknown.</summary>
    public static string? Register(EngineHost host, DesktopOptions options)
    {
        // Scenes started without the start-up still get the panel when asked for.
        Skedra.Game.Frame.DevPanel.DevPanelEnabler.ForceEnabled = options.DevPanel;
        Skedra.Game.Progression.Skins.SkinContent.PreviewSkinId = options.Skin;
        Skedra.Game.Board.ColourSymbolSettings.Preview = options.ColourSymbols;
        var startup = new StartupOptions { RemoteConfigPath = options.RemoteConfigPath, CleanSave = options.CleanSave, DevPanel = options.DevPanel };
        // A level or a page preview is the usual start-up that hands over to the game scene instead of the menu.
        if (options.Scene is { } scene && scene.StartsWith(PagePreview.PREFIX, StringComparison.Ordinal))
        {
            if (!PagePreview.Apply(startup, scene)) return null;
        }
        else if (options.Level is { } level && options.Scene == null)
        {
            DirectStart.Apply(startup, level);
        }
        GameScenes.Register(host, startup);
        host.Scenes.Register(TestScene.Name, TestScene.Build);
        host.Scenes.Register(SignInScene.Name, SignInScene.Build);
        host.Scenes.Register(BenchScenes.Empty, BenchScenes.BuildEmpty);
        host.Scenes.Register(BenchScenes.Board, BenchScenes.BuildBoard);
        host.Scenes.Register(BenchScenes.Mechanics, BenchScenes.BuildMechanics);
        if (startup.NextScene != null) return StartupScene.SceneName;
        // Without a choice the game starts as a player meets it: the start-up, then the menu.
        var name = options.Scene ?? StartupScene.SceneName;
        return host.Scenes.IsRegistered(name) ? name : null;
    }
}
