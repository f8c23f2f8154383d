using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Flow;

/// <summary>Registers the game's three scenes: "Init" (start-up), "Menu" (the level map) and "Game" (one level).</summary>
public static class GameScenes
{
    public static void Register(EngineHost host, StartupOptions? startup = null)
    {
        StartupScene.Register(host, startup);
        MenuScene.Register(host);
        GameScene.Register(host);
        Pages.GamePages.Install();
        if (!host.Templates.Contains(BoardTemplates.BLOCK)) BoardTemplates.Register(host.Templates);
    }
}
