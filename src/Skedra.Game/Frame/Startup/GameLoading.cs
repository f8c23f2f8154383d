using System.Collections;
using Skedra.Engine;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// The start-up sequence of the first scene: remote configuration, the initialisation modules,
/// the start-up tasks, the online start-up flow, then the next scene behind a loading screen
/// that stays up until <see cref="MINIMUM_LOADING_TIME"/> seconds after the launch (and the scene
/// has loaded). The start-up's own work runs inside those seconds rather than before them.
/// </summary>
[StaticUnload]
public sealed class GameLoading : Component
{
    private static StartupState State => GameContext.Current.Startup;

    public const string ObjectName = "[Game Loading]";
    public const float MINIMUM_LOADING_TIME = 2.0f;
    public const float ManualControlReminderSeconds = 10f;
    public const string ConfigErrorText = "Unable to load resources. Please try again.";
    public const string SceneMissingError = "[Loading]: First scene is missing!";
    public const string ManualControlError = "[Loading]: Seems like you forget to call MarkAsReadyToHide method to finish the loading process.";

    private static List<LoadingTask> loadingTasks => State.loadingTasks;
    private static bool isReadyToHide { get => State.isReadyToHide; set => State.isReadyToHide = value; }
    private static string loadingMessage { get => State.loadingMessage; set => State.loadingMessage = value; }
    private static GameLoading? instance { get => State.gameLoadingInstance; set => State.gameLoadingInstance = value; }

    public Initializer? initializer;
    public LoadingGraphics? loadingGraphics;

    /// <summary>Keeps the screen up after the scene load until <see cref="MarkAsReadyToHide"/> is called.</summary>
    public bool useManualControl;

    /// <summary>Kept with the designer settings; the network watchdog does the checking.</summary>
    public bool checkNetworkConnection = true;

    private RemoteConfigHandler? configHandler;
    private Routine? startupRoutine;

    /// <summary>The scenes in build order: the loading scene first.</summary>
    public static IReadOnlyList<string> SceneOrder { get => State.SceneOrder; set => State.SceneOrder = value; }

    /// <summary>The index into <see cref="SceneOrder"/> to load; −1 means the scene after the active one.</summary>
    public static int LoadingSceneBuildIndex { get => State.LoadingSceneBuildIndex; set => State.LoadingSceneBuildIndex = value; }

    /// <summary>The scene to load by name, before <see cref="LoadingSceneBuildIndex"/>; null uses the index.</summary>
    public static string? LoadingSceneName { get => State.LoadingSceneName; set => State.LoadingSceneName = value; }

    /// <summary>The online start-up flow; done already until the online layer provides the real one.</summary>
    public static IOnlineStartup OnlineStartup { get => State.OnlineStartup; set => State.OnlineStartup = value; }

    /// <summary>The online layer's loading view, when there is one.</summary>
    public static ILoadingView? LoadingView { get => State.LoadingView; set => State.LoadingView = value; }

    /// <summary>
    /// Seconds since the player launched the game. The engine's real clock by default (it starts with the host);
    /// the desktop host counts from the process start, so window and runtime start-up are inside the minimum.
    /// </summary>
    public static Func<double> SecondsSinceLaunch { get => State.SecondsSinceLaunch; set => State.SecondsSinceLaunch = value; }

    internal static double DefaultSecondsSinceLaunch() => Time.RealTime;

    /// <summary>The localised text of a key; an unknown key comes back as itself.</summary>
    public static Func<string, string> LocalizedText { get => State.LocalizedText; set => State.LocalizedText = value; }

    public static GameLoading? Instance => instance is { IsDestroyed: false } ? instance : null;

    public static IReadOnlyList<LoadingTask> LoadingTasks => loadingTasks;

    public static bool IsReadyToHide => isReadyToHide;

    public static string LoadingMessage => loadingMessage;

    /// <summary>True once the sequence has handed over to the next scene.</summary>
    public bool IsFinished { get; private set; }

    public bool IsRunning => startupRoutine is { IsRunning: true };

    public static void MarkAsReadyToHide() => isReadyToHide = true;

    public static void AddTask(LoadingTask loadingTask) => loadingTasks.Add(loadingTask);

    public static void UpdateLoading(float progress, string message)
    {
        loadingMessage = message;
        if (LoadingView is { IsOpen: true } view)
        {
            view.SetProgress(progress);
            view.SetStatusText(message);
        }
        else
        {
            Instance?.loadingGraphics?.SetLoadingState(progress, message);
        }
    }

    public static string GetLocalizedLoadingText(string key, string fallback)
    {
        string text = LocalizedText(key);
        return string.IsNullOrEmpty(text) || string.Equals(text, key, StringComparison.Ordinal) ? fallback : text;
    }

    /// <summary>Starts the sequence again after it stopped on an error (the retry button).</summary>
    public static void RetryConnection()
    {
        var loading = Instance;
        if (loading is not null && loading.startupRoutine is not { IsRunning: true } && !loading.IsFinished)
        {
            loading.startupRoutine = loading.StartRoutine(loading.StartupRoutine());
        }
    }

    public static void UnloadStatic()
    {
        loadingTasks.Clear();
        isReadyToHide = false;
        loadingMessage = string.Empty;
        instance = null;
        LoadingSceneBuildIndex = -1;
        LoadingSceneName = null;
        OnlineStartup = CompletedOnlineStartup.Instance;
        LoadingView = null;
        LocalizedText = key => key;
        SecondsSinceLaunch = DefaultSecondsSinceLaunch;
    }

    protected override void Start()
    {
        instance = this;
        SceneObject.DontDestroyOnLoad();
        configHandler = initializer?.GetComponent<RemoteConfigHandler>();
        initializer?.Init();
        loadingGraphics?.Init(this);
        startupRoutine = StartRoutine(StartupRoutine());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator StartupRoutine()
    {
        StartupTimeline.Mark("start-up routine");
        loadingGraphics?.HideErrorMessage();
        if (LoadingView is not null && loadingGraphics is not null)
        {
            LoadingView.BindSceneGraphics(loadingGraphics);
            LoadingView.OpenView();
        }
        UpdateLoading(0.05f, GetLocalizedLoadingText("LoadingStatusInitializing", "Initializing..."));
        UpdateLoading(0.1f, LoadingGraphics.PreparingResources);

        if (configHandler is not null)
        {
            bool loaded = false;
            yield return configHandler.LoadConfig(ok => loaded = ok);
            if (!loaded)
            {
                loadingGraphics?.ShowErrorMessage(ConfigErrorText);
                startupRoutine = null;
                yield break;
            }
        }

        StartupTimeline.Mark("remote configuration");
        initializer?.InitModules();
        initializer?.InitSDKs();

        for (int index = 0; index < loadingTasks.Count;)
        {
            var task = loadingTasks[index];
            if (!task.IsActive)
            {
                task.Activate();
            }
            if (task.IsFinished)
            {
                index++;
            }
            yield return null;
        }

        StartupTimeline.Mark("start-up tasks");
        UpdateLoading(0.16f, GetLocalizedLoadingText("LoadingStatusPreparingLogin", "Preparing login..."));
        if (!OnlineStartup.IsCompleted)
        {
            bool done = false;
            OnlineStartup.Start(() => done = true);
            while (!done)
            {
                yield return null;
            }
        }

        yield return LoadGameScene();
    }

    private IEnumerator LoadGameScene()
    {
        StartupTimeline.Mark("scene load");
        string text = GetLocalizedLoadingText("LoadingStatusEnteringGame", "Entering game...");

        SceneLoadOperation? operation = null;
        int index = LoadingSceneName is { } name ? IndexOfScene(name)
            : LoadingSceneBuildIndex == -1 ? IndexOfScene(Scenes.Active.Name) + 1 : LoadingSceneBuildIndex;
        if (index < 0 || index >= SceneOrder.Count)
        {
            Log.Error(SceneMissingError);
        }
        else
        {
            operation = Scenes.Load(SceneOrder[index]);
        }

        while ((operation is not null && !operation.IsDone) || SecondsSinceLaunch() < MINIMUM_LOADING_TIME)
        {
            float p = operation is null ? 1f : Mathx.Clamp01(operation.Progress / 0.9f);
            UpdateLoading(0.98f + 0.02f * p, text);
            yield return null;
        }
        UpdateLoading(1f, text);

        if (useManualControl)
        {
            StartRoutine(RemindAboutManualControl());
            while (!isReadyToHide)
            {
                yield return null;
            }
        }
        Finish();
    }

    private static IEnumerator RemindAboutManualControl()
    {
        yield return new WaitForSeconds(ManualControlReminderSeconds);
        if (!isReadyToHide)
        {
            Log.Error(ManualControlError);
        }
    }

    private void Finish()
    {
        StartupTimeline.Mark("loading screen fades");
        IsFinished = true;
        startupRoutine = null;
        if (LoadingView is not null)
        {
            LoadingView.UnbindSceneGraphics();
            LoadingView.CloseView();
        }
        loadingGraphics?.FadeOutAndDestroy();
        SceneObject.Destroy(SceneObject);
    }

    private static int IndexOfScene(string name)
    {
        for (int i = 0; i < SceneOrder.Count; i++)
        {
            if (string.Equals(SceneOrder[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
