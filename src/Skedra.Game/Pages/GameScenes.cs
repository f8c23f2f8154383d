using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Online;

namespace Skedra.Game.Pages;

/// <summary>Registers the game's three scenes, with their pages,: "Init" (start-up), "Menu" (the level map) and "Game" (one level).</summary>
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
        GoogleSdkBootstrapFlow.CloudSaveAdapterFactory = () => new SkedraCloudSaveAdapter();
        GoogleSdkBootstrapFlow.RewardAdapterFactory = static () => new Progression.Store.SkedraRewardAdapter();
        GoogleSdkBootstrapFlow.RechargeGameFactory = static () => new Progression.Store.SkedraRechargeAdapter();
        MenuScene.Register(host);
        GameScene.Register(host);
        GamePages.Install();
        MenuSideButtons.OpenGiftCode = () => GiftCodeView.OpenView();
        if (!host.Templates.Contains(BoardTemplates.BLOCK)) BoardTemplates.Register(host.Templates);
    }
}
