using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Progression.SkinStore;
using Skedra.Game.Progression.Store;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Pages;

/// <summary>Builds each scene's page controller with its pages, and plugs them into the game flow.</summary>
public static class GamePages
{
    public const float OVERLAY_DURATION = 0.3f;

    /// <summary>Makes the menu and game scenes build their pages.</summary>
    public static void Install()
    {
        AudioSettingsSwitches.RegisterDefaults();
        ColourSymbolsSwitch.Register();
        MenuScene.ViewFactory = () => new MenuPagesView(BuildMenu());
        GameScene.ViewFactory = () => new GamePagesView(BuildGame());
    }

    public static void UnloadStatic()
    {
        MenuScene.ViewFactory = () => null;
        GameScene.ViewFactory = () => null;
    }

    /// <summary>The menu scene's controller: main menu and the add-lives offer, built and initialised.</summary>
    public static UIController BuildMenu()
    {
        var controller = NewController("Menu UI");
        UIMainMenu.Create(controller.Transform);
        UIAddLivesPanel.Create(controller.Transform);
        UIRewardsConfirmation.Create(controller.Transform);
        UISkinStore.Create(controller.Transform);
        UIStore.Create(controller.Transform);
        MenuSideButtons.OpenStore = static () => UIStore.Open();
        controller.SceneObject.AddComponent<DialogKeys>();
        return Start(controller);
    }

    /// <summary>The game scene's controller: the game, win, lose, settings, add-lives and announcement pages, and the quit question on demand.</summary>
    public static UIController BuildGame()
    {
        var controller = NewController("Game UI");
        UIGame.Create(controller.Transform);
        UIComplete.Create(controller.Transform);
        UIGameOver.Create(controller.Transform);
        UISettings.Create(controller.Transform);
        UIAddLivesPanel.Create(controller.Transform);
        UIStore.Create(controller.Transform);
        UIRewardsConfirmation.Create(controller.Transform);
        FeatureAnnouncementPopup.Create(controller.Transform);
        PUUIPurchasePanel.Create(controller.Transform);
        PowerUps.PUController.OpenPurchasePanel = PUUIPurchasePanel.Show;
        // Short of coins for a power-up: the coin store opens over the purchase panel, which waits under it.
        PowerUps.PUController.OpenStore = static () => UIStore.Open();
        DevPanelGameButtons.AttachTo(Frame.DevPanel.DevPanel.Create(controller.Transform));
        UILevelQuitPopUp.RegisterTemplate(EngineHost.Current.Templates);
        controller.CachedPages.Add<UILevelQuitPopUp>(UILevelQuitPopUp.TEMPLATE);
        // The board hears no touch, and no release of a held block, while a popup is open over it.
        RaycastController.IsPopupOpen = static () => UIController.IsPopupOpened;
        GameTutorials.Build(controller.Transform);
        var keys = controller.SceneObject.AddComponent<DialogKeys>();
        keys.OpenSettings = static () =>
        {
            if (!UIController.IsDisplayed<UIGame>() || UIController.GetPage<UIGame>()?.SettingsButton is not { } settings || !settings.IsInteractable()) return false;
            settings.OnClick.Raise();
            return true;
        };
        keys.OverlayConfirm = static () => (TutorialController.RunningPowerUpTutorial as PUTutorial)?.HighlightedButton;
        return Start(controller);
    }

    private static UIController NewController(string name)
    {
        MapLevelBehavior.RegisterTemplates(EngineHost.Current.Templates);
        if (EventSystem.Current == null)
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
        }
        var obj = new SceneObject(name);
        var controller = obj.AddComponent<UIController>();
        FadeOverlayPanel.Create(obj.Transform, Frame.UiFactory.Shade(Frame.UiFactory.Purple, 0.5f), Frame.UiFactory.Shade(Frame.UiFactory.Blue, 0.45f));
        controller.CurrencyCloud = FloatingCloud.Create(obj.Transform);
        controller.CurrencyCloud.FloatingCloudCases.AddRange(CurrencyClouds.Settings());
        controller.NotchSaveArea = obj.AddComponent<NotchSaveArea>();
        return controller;
    }

    private static UIController Start(UIController controller)
    {
        controller.Init();
        controller.InitPages();
        return controller;
    }

    internal static void Cover(Action then) => Overlay.Show(OVERLAY_DURATION, () => then(), showLoadingAnimation: true);
}

/// <summary>The menu flow's view: the main menu, the cover before a level, the add-lives offer.</summary>
public sealed class MenuPagesView(UIController controller) : IMenuView
{
    public UIController Controller { get; } = controller;
    public void ShowMainMenu() => UIController.ShowPage<UIMainMenu>();
    public void ShowLoadingOverlay(Action onCovered) => GamePages.Cover(onCovered);
    public void ShowAddLivesPanel(Action<bool> onClosed) => UIAddLivesPanel.Show(onClosed);
}

/// <summary>The game flow's view: the game, win and lose pages, the cover, the add-lives offer.</summary>
public sealed class GamePagesView(UIController controller) : IGameFlowView
{
    public UIController Controller { get; } = controller;
    public void ShowGamePage() => UIController.ShowPage<UIGame>();
    public void ShowWinPage() => UIController.ShowPage<UIComplete>();
    public void ShowLosePage(bool allowRevive) => UIController.ShowPage<UIGameOver>();
    public void HideLosePage() => UIController.HidePage<UIGameOver>();
    public void WaitForPopupsClose(Action callback) => UIController.WaitForPopupsClose(() => callback());
    public void ShowOverlay(Action onCovered) => GamePages.Cover(onCovered);
    public void ShowAddLivesPanel(Action<bool> onClosed) => UIAddLivesPanel.Show(onClosed);

    public void ShowFeatureAnnouncements() => FeatureAnnouncementPopup.ShowRegistered();
}
