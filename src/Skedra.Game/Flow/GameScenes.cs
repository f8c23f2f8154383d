using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Flow;

/// <summary>Registers the game's three scenes: "Init" (start-up), "Menu" (the level map) and "Game" (one level).</summary>
public static class GameScenes
{
    public static void Register(EngineHost host, StartupOptions? startup = null)
    {
        StartupScene.Register(host, startup);
        // The loading screen shows the online layer's texts and progress.
        GameLoading.LocalizedText = ConfigCtrl.GetStringByKey;
        GameLoading.LoadingView = LoadingView.Binding;
        // Offline (no server configured) this completes at once without a request.
        GameLoading.OnlineStartup = new OnlineBootstrapStartup();
        MenuScene.Register(host);
        GameScene.Register(host);
        Pages.GamePages.Install();
        if (!host.Templates.Contains(BoardTemplates.BLOCK)) BoardTemplates.Register(host.Templates);
    }
}
