using System.Globalization;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Content;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Builds the first scene ("Init"): the persistent root object with the module list, the SDK
/// initializer and its tasks, the system message panel and the remote configuration handler, and
/// the loading object with its screen. The host registers it and loads it first.
/// </summary>
public static class StartupScene
{
    public const string SceneName = "Init";
    public const string DesignerConfigFile = "remote-config.json";

    /// <summary>Registers the "Init" scene and the templates the start-up instantiates.</summary>
    public static void Register(EngineHost host, StartupOptions? options = null)
    {
        options ??= new StartupOptions();
        host.Scenes.Register(SceneName, _ => Build(options, ProjectInitSettingsLoader.LoadFromContent(), LoadConfigText(options)));
        RegisterTemplates(host);
    }

    public static void RegisterTemplates(EngineHost host) =>
        host.Templates.Register(NetworkCheckPopup.TemplateName, root => NetworkCheckPopup.Create(root));

    /// <summary>
    /// Creates the scene's objects in the active scene; the sequence starts on the next frame.
    /// Without a configuration text there is no configuration handler and the modules start at once.
    /// </summary>
    public static GameLoading Build(StartupOptions options, ProjectInitSettings settings, string? remoteConfigText)
    {
        // Numbers are written and read the same way on every machine, whatever its locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        SaveInitModule.ForceCleanStart = options.CleanSave;
        if (options.ScratchSave)
        {
            GameLoading.AddTask(ScratchSave.Use());
        }
        foreach (var task in options.Tasks)
        {
            GameLoading.AddTask(task);
        }
        if (options.NextScene is { } next)
        {
            GameLoading.LoadingSceneName = next;
        }
        if (options.DevPanel) DevPanel.DevPanelEnabler.ForceEnabled = true;
        if (options.EventLog && !Analytics.AnalyticsModules.Modules.OfType<Analytics.LocalEventLogModule>().Any())
        {
            // An unusable data directory must not stop the start-up: the save module tells the player.
            if (Storage.FindProblem() is { } problem)
                Log.Warning($"[Analytics]: no local event log: {problem}.");
            else
                Analytics.AnalyticsModules.Register(new Analytics.LocalEventLogModule(Path.Combine(Storage.PersistentDataPath, Analytics.LocalEventLogModule.FOLDER)));
        }

        var root = new SceneObject(Initializer.ObjectName);
        var initializer = root.AddComponent<Initializer>();
        if (SceneObject.FindFirstObjectOfType<EventSystem>() is null)
        {
            // The interface takes a touch before the board does; one event system for the whole run.
            root.AddComponent<EventSystem>();
        }
        initializer.initSettings = settings;
        initializer.sdkInitializer = root.AddComponent<SDKInitializer>();
        root.AddComponent<ATTTaskBehavior>();
        root.AddComponent<UMPTaskBehavior>();
        root.AddComponent<MonetizationSDKBehavior>();
        if (remoteConfigText is not null)
        {
            root.AddComponent<RemoteConfigDebugHandler>().debugConfig = remoteConfigText;
        }
        initializer.systemMessage = SystemMessage.Create(root.Transform);

        var loadingObject = new SceneObject(GameLoading.ObjectName);
        var loading = loadingObject.AddComponent<GameLoading>();
        loading.initializer = initializer;
        loading.loadingGraphics = LoadingGraphics.Create();
        return loading;
    }

    /// <summary>The configuration text: the file given on the command line, else the designers' file.</summary>
    public static string? LoadConfigText(StartupOptions options)
    {
        if (!string.IsNullOrEmpty(options.RemoteConfigPath))
        {
            string? text = RemoteConfigFile.TryRead(options.RemoteConfigPath);
            if (text is not null)
            {
                return text;
            }
            Log.Warning("[Remote Config] Falling back to the designers' remote config.");
        }
        string? root = ContentPaths.Root;
        return root is null ? null : RemoteConfigFile.TryRead(Path.Combine(root, DesignerConfigFile));
    }
}
