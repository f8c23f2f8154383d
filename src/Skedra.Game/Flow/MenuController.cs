using Skedra.Engine;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Frame;
using Skedra.Game.PowerUps;

namespace Skedra.Game.Flow;

/// <summary>The "Menu" scene: shows the main menu with the level map and starts the player's level.</summary>
public sealed class MenuController : Component
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    private static MenuController? instance { get => State.menuController; set => State.menuController = value; }

    public IMenuView? View { get; private set; }

    public static MenuController? Instance => instance;

    public void Init(IMenuView? view)
    {
        instance = this;
        View = view;
        SceneEffects.Build(ParticleEffects.MenuCatalogue());
        // The power-ups are known here too (rewards and purchases in the menu add to them), without buttons.
        PUController.MarkCloudSaveDirty = Online.CloudSaveRequests.MarkCloudSaveDirty;
        PUController.Init();
        // Store items bought in an earlier run but cut off before they were granted arrive now.
        Progression.Store.IAPManager.RecoverOwned(onceARun: true);
        if (GameData.Data?.LevelDatabase == null)
            Log.Error("Game data is not set: add the \"Game Settings\" module to the project's init settings and link the game settings record.");
        else
            ActiveSession.Levels = GameData.Data.LevelDatabase;
    }

    protected override void Start()
    {
        View?.ShowMainMenu();
        Log.Info($"MenuController: menu opened. coins={Progression.Currencies.CurrencyController.Get(Progression.Currencies.CurrencyType.Coins)}");
        // What a recovery at start-up granted is told now that a page can show it.
        Progression.Store.RecoveredPurchaseNotice.ShowPending();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        PUController.OnSceneUnloaded();
    }

    /// <summary>The play button and the current map marker: the highest level reached, if a life allows it.</summary>
    public static void Play()
    {
        var view = instance?.View;
        if (LivesSystem.Lives > 0 || LivesSystem.InfiniteMode)
        {
            StartLevel(view);
            return;
        }
        if (view == null) return;
        view.ShowAddLivesPanel(received =>
        {
            if (received) StartLevel(view);
        });
    }

    private static void StartLevel(IMenuView? view)
    {
        LivesSystem.LockLife();
        ActiveSession.Current.SetLevelIndex(ActiveSession.Current.MaxReachedLevelIndex);
        if (view == null) GameController.LoadScene(GameConsts.SCENE_GAME);
        else view.ShowLoadingOverlay(() => GameController.LoadScene(GameConsts.SCENE_GAME));
    }
}
