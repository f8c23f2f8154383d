using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Save;
using Skedra.Game.Mechanics;
using Skedra.Game.Online;
using Skedra.Game.PowerUps;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Flow;

/// <summary>
/// One attempt at one level, from the game scene's start until it is left: builds the level, starts the
/// clock at the first touch, decides win and loss, advances the level number, and leaves the scene for a
/// replay, the next level or the menu. Win and loss are each guarded by <see cref="IsGameFinished"/>, so
/// whichever comes first stands.
/// </summary>
public sealed class GameController : Component, ILevelFlow
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    private static GameController? instance { get => State.gameController; set => State.gameController = value; }
    private static bool isGameActivated { get => State.isGameActivated; set => State.isGameActivated = value; }
    private static bool isGameFinished { get => State.isGameFinished; set => State.isGameFinished = value; }
    private static bool isRevived { get => State.isRevived; set => State.isRevived = value; }
    private static Routine? pendingLoseRoutine { get => State.pendingLoseRoutine; set => State.pendingLoseRoutine = value; }

    /// <summary>A designer value of the board's framing: its margin in depth, world units (the game page keeps its own bands above and below).</summary>
    public const float CAMERA_Y_OFFSET = 1.5f;

    /// <summary>Pages, overlay and offers of this scene; a scene without them still plays.</summary>
    public IGameFlowView? View { get; set; }

    /// <summary>Loads a scene by name; tests and the scene bootstrap share the engine's loader.</summary>
    public static Action<string> LoadScene { get => State.loadScene; set => State.loadScene = value; }

    /// <summary>Plays one of the game's named sounds.</summary>
    public static Action<string>? PlaySound { get => State.gameSound; set => State.gameSound = value; }

    /// <summary>Fades the music to a volume over a duration.</summary>
    public static Action<float, float>? FadeMusic { get => State.fadeMusic; set => State.fadeMusic = value; }

    public static GameController? Instance => instance;
    public static bool IsGameActivated => isGameActivated;
    public static bool IsGameFinished => isGameFinished;
    public static bool IsRevived => isRevived;

    // ---- scene start ----

    /// <summary>Brings up the game scene's level once the scene's objects exist.</summary>
    public void Init(IGameFlowView? view)
    {
        instance = this;
        View = view;
        var data = GameData.Data;
        if (data?.LevelDatabase == null)
        {
            Log.Error("Game data is not set: add the \"Game Settings\" module to the project's init settings and link the game settings record.");
            return;
        }
        ActiveSession.Levels = data.LevelDatabase;
        isGameActivated = false;
        isGameFinished = false;
        isRevived = false;
        RaycastController.OnObjectTouched.Add(OnObjectTouched);
        SceneEffects.Build(ParticleEffects.GameCatalogue());
        InitPowerUps();
        BoardScene.Build(data.LevelDatabase, this, CAMERA_Y_OFFSET);
        View?.ShowGamePage();
        PUController.OnLevelLoaded(ActiveSession.Current.DisplayLevelIndex);
    }

    /// <summary>The power-ups of this attempt, with the flow's hooks: a choice starts the clock, a press on the board while one is selected goes to it.</summary>
    private static void InitPowerUps()
    {
        PUController.ActivateGame = ActivateGame;
        PUController.MarkCloudSaveDirty = CloudSaveRequests.MarkCloudSaveDirty;
        PUController.Init();
        PUController.InitBehaviors();
        RaycastController.PowerUpTouch = PUController.OnBoardPress;
    }

    protected override void OnDestroy()
    {
        RaycastController.OnObjectTouched.Remove(OnObjectTouched);
        if (instance == this)
        {
            RaycastController.PowerUpTouch = null;
            PUController.OnSceneUnloaded();
        }
        pendingLoseRoutine?.Stop();
        pendingLoseRoutine = null;
        if (instance == this) instance = null;
        // Back to normal speed, through the time scale's owner so another owner's pause (the network check) stands.
        GameTimeScale.RunningScale = 1f;
    }

    /// <summary>Closing the game on a board never touched hands the level's life back, as leaving it any other way does.</summary>
    protected override void OnApplicationQuit()
    {
        if (instance != this || isGameActivated || isGameFinished || !LivesSystem.IsLocked) return;
        LivesSystem.UnlockLife(decrease: false);
        SaveController.OnApplicationQuit();
    }

    private void OnObjectTouched(IClickableObject _)
    {
        RaycastController.OnObjectTouched.Remove(OnObjectTouched);
        ActivateGame();
    }

    /// <summary>Play starts: the clock runs from now.</summary>
    public static void ActivateGame()
    {
        if (isGameActivated) return;
        isGameActivated = true;
        LevelController.OnGameActivated();
    }

    // ---- win and loss ----

    public void GameComplete()
    {
        if (isGameFinished) return;
        isGameFinished = true;
        AnalyticsController.OnLevel(AnalyticsController.LEVEL_COMPLETED, ActiveSession.Current.DisplayLevelIndex + 1);
        LevelController.HandleGameEnd();
        LevelController.OnGameCompleted();
        PUController.OnLevelEnded();
        PlaySound?.Invoke("win");
        OnLevelCompleted();
        LevelController.InvokeScenario(LevelScenario.LevelCompleted);
        CloudSaveRequests.SaveCloudSaveNow("level_completed");
        // The life held for this attempt was not lost.
        LivesSystem.UnlockLife(decrease: false);
        View?.ShowWinPage();
        CollectNewFeatures();
        View?.ShowFeatureAnnouncements();
    }

    public void GameOver(bool allowRevive, float uiDelay)
    {
        if (isGameFinished) return;
        if (isRevived) allowRevive = false;
        isGameFinished = true;
        AnalyticsController.OnLevel(AnalyticsController.LEVEL_FAILED, ActiveSession.Current.DisplayLevelIndex + 1);
        LevelController.OnLevelFailed();
        LevelController.HandleGameEnd();
        PUController.OnLevelEnded();
        PlaySound?.Invoke("lose");
        if (uiDelay > 0f) pendingLoseRoutine = StartRoutine(ShowLoseAfter(uiDelay, allowRevive));
        else View?.ShowLosePage(allowRevive);
    }

    private System.Collections.IEnumerator ShowLoseAfter(float delay, bool allowRevive)
    {
        yield return new WaitForSeconds(delay);
        pendingLoseRoutine = null;
        View?.ShowLosePage(allowRevive);
    }

    public static void Revive(int seconds)
    {
        if (!isGameFinished) return;
        isGameFinished = false;
        isRevived = true;
        LevelController.OnRevived(seconds);
        PlaySound?.Invoke("revive");
        instance?.View?.HideLosePage();
    }

    /// <summary>Advances the level number before the win page shows.</summary>
    private static void OnLevelCompleted()
    {
        var session = ActiveSession.Current;
        session.SetLevelIndex(session.DisplayLevelIndex + 1);
    }

    /// <summary>Announces what the next level brings (mechanics register their features through their hooks).</summary>
    public static void CollectNewFeatures()
    {
        var n = ActiveSession.Current.DisplayLevelIndex;
        foreach (var powerUp in PUController.ActivePowerUps)
        {
            var settings = powerUp.Settings;
            if (powerUp.IsActive && settings.requiredLevel != 0 && !settings.IsUnlocked && settings.requiredLevel == n + 1)
            {
                FeatureAnnouncements.Register(settings.announcementPopupData);
            }
        }
        var level = GameData.Data?.LevelDatabase?.GetLevel(n);
        if (level == null) return;
        var remote = instance?.GetLevelOverride(LevelRemoteConfigData.KeyFor(n));
        if (remote != null && !string.IsNullOrEmpty(remote.Hash)) remote.TryApplyTo(level, GameData.Data?.Board?.Visuals is { } visuals ? visuals.FindFigure : null, out _);
        FeatureAnnouncements.CollectFrom(level, GameData.Data!.LevelDatabase!);
    }

    // ---- leaving the scene ----

    /// <summary>Plays the level again when the player has a life; otherwise offers lives, or returns to the menu.</summary>
    public static void Replay(Action? callback = null)
    {
        var view = instance?.View;
        if (LivesSystem.Lives > 0 || LivesSystem.InfiniteMode)
        {
            callback?.Invoke();
            LivesSystem.LockLife();
            Cover(view, () => Unload(() =>
            {
                LivesSystem.LockLife();
                LoadScene(GameConsts.SCENE_GAME);
            }));
            return;
        }

        if (view == null) { LoadMenu(); return; }
        view.ShowAddLivesPanel(received =>
        {
            if (received)
            {
                callback?.Invoke();
                Cover(view, () => Unload(() =>
                {
                    LivesSystem.LockLife();
                    LoadScene(GameConsts.SCENE_GAME);
                }));
            }
            else
            {
                FadeMusic?.Invoke(0.2f, 0.3f);
                Cover(view, () => LoadMenu(() => FadeMusic?.Invoke(1f, 0.3f)));
            }
        });
    }

    /// <summary>The win page's next-level button.</summary>
    public static void NextLevel()
    {
        Cover(instance?.View, () => Unload(() =>
        {
            LivesSystem.LockLife();
            LoadScene(GameConsts.SCENE_GAME);
        }));
    }

    public static void LoadMenu(Action? callback = null)
    {
        Unload(() =>
        {
            LoadScene(GameConsts.SCENE_MENU);
            callback?.Invoke();
        });
    }

    public static void OnCompleteRewardRecieved() => Cover(instance?.View, () => Unload(() => LoadScene(GameConsts.SCENE_MENU)));

    public static void Unload(Action? callback = null)
    {
        PUController.OnLevelEnded();
        SaveController.Save(false, true);
        CloudSaveRequests.SaveCloudSaveNow("scene_unload");
        LevelController.UnloadLevel();
        callback?.Invoke();
    }

    /// <summary>Kept for the level tools; no path of the game calls it.</summary>
    public static void OnLevelFailed()
    {
        LivesSystem.UnlockLife(decrease: true);
        LevelController.InvokeScenario(LevelScenario.LevelFailed);
    }

    private static void Cover(IGameFlowView? view, Action then)
    {
        if (view == null) then();
        else view.ShowOverlay(then);
    }

    // ---- what the level controller asks of the flow ----

    public int DisplayLevelIndex => ActiveSession.Current.DisplayLevelIndex;
    public bool FirstStart => ActiveSession.Current.FirstStart;
    public int GetLevelIndex(int displayLevelIndex) => ActiveSession.Current.GetLevelIndex(displayLevelIndex);
    /// <summary>The selected level skin's catalogue; the content's own without a skin controller.</summary>
    public BlocksVisualsData GetSelectedBlocksVisuals() =>
        Progression.Skins.SkinController.Instance?.GetSelectedSkin<Progression.Skins.LevelSkinDatabase, Progression.Skins.LevelSkinData>()?.blocksVisualsData ?? GameData.Data!.Board!.Visuals;
    public IRecordSource? Records => SaveRecordSource.Instance;
    public LevelRemoteConfigData? GetLevelOverride(string key) => Frame.RemoteConfig.RemoteConfigController.TryGetConfig<LevelRemoteConfigData>(key);
    public void OnLevelStarted(LevelData level)
    {
        ActiveSession.Current.OnLevelStarted(level);
        AnalyticsController.OnLevel(AnalyticsController.LEVEL_STARTED, ActiveSession.Current.DisplayLevelIndex + 1);
    }
    void ILevelFlow.OnLevelCompleted()
    {
        ActiveSession.Current.OnLevelCompleted();
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Forgets the process-wide attempt state (tests).</summary>
    public static void ResetStatic()
    {
        instance = null;
        isGameActivated = isGameFinished = isRevived = false;
        pendingLoseRoutine = null;
    }
}
