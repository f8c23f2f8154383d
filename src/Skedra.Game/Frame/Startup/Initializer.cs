using Skedra.Engine;
using Skedra.Game.Frame.Analytics;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// The persistent root object of the game: it carries the module list, the SDK initializer, the
/// system message panel and the remote configuration handler, and lives until the process ends.
/// </summary>
[StaticUnload]
public sealed class Initializer : Component
{
    private static StartupState State => GameContext.Current.Startup;

    public const string ObjectName = "[Initializer]";

    private static Initializer? instance { get => State.initializer; set => State.initializer = value; }
    private static bool modulesStarted { get => State.modulesStarted; set => State.modulesStarted = value; }

    public ProjectInitSettings? initSettings;
    public SDKInitializer? sdkInitializer;
    public SystemMessage? systemMessage;

    /// <summary>Optional music that plays across scenes once the modules have started.</summary>
    public AudioSource? globalMusicSource;

    public static Initializer? Instance => instance is { IsDestroyed: false } ? instance : null;

    public static ProjectInitSettings? InitSettings => Instance?.initSettings;

    public static SceneObject? RootObject => Instance?.SceneObject;

    public static Transform? RootTransform => Instance?.Transform;

    public void Init()
    {
        if (Instance is not null)
        {
            // A later start-up (the start scene loaded again, as after a sign-out) builds its own root; the first
            // one's message panel serves, and this one's, never initialised, would cover the screen.
            if (Instance != this && systemMessage is not null) SceneObject.Destroy(systemMessage.SceneObject);
            return;
        }
        instance = this;
        systemMessage?.Init();
        AnalyticsModules.Init();
        SceneObject.DontDestroyOnLoad();
    }

    /// <summary>Starts every module once per process, in list order.</summary>
    public void InitModules()
    {
        if (modulesStarted)
        {
            return;
        }
        modulesStarted = true;
        initSettings?.Init(this);
        if (globalMusicSource is not null)
        {
            globalMusicSource.SceneObject.SetActive(true);
            globalMusicSource.Play();
        }
    }

    public void InitSDKs() => sdkInitializer?.Init();

    public static void UnloadStatic()
    {
        instance = null;
        modulesStarted = false;
    }
}
