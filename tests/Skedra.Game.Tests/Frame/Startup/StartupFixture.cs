using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Tests.Frame.Startup;

/// <summary>A headless engine with an "Init" and a "Menu" scene, a temporary data directory and captured log lines.</summary>
public sealed class StartupFixture : IDisposable
{
    private readonly LogCapture log;

    public StartupFixture()
    {
        Log.ConsoleEnabled = false;
        ResetStatics();
        DataDirectory = Path.Combine(Path.GetTempPath(), "skedra-startup-" + Guid.NewGuid().ToString("N"));
        Storage.Init(DataDirectory);
        Host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        StartupScene.RegisterTemplates(Host);
        Host.Scenes.Register("Menu", _ =>
        {
            MenuLoadedAtRealTime = Host.Time.RealTime;
            new SceneObject("Menu Root");
        });
        log = Log.Capture();
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    public float? MenuLoadedAtRealTime { get; private set; }

    public IEnumerable<string> Errors => log.Errors;

    public IEnumerable<string> Messages => log.Lines.Select(l => l.Message);

    /// <summary>Builds the first scene with the given modules and configuration handler setup.</summary>
    public GameLoading BuildInitScene(IEnumerable<InitModule?> modules, string? remoteConfig = "{}", Action<SceneObject>? configureRoot = null)
    {
        GameLoading? loading = null;
        Host.Scenes.Register("Init", _ =>
        {
            loading = StartupScene.Build(new StartupOptions(), new ProjectInitSettings(modules), remoteConfig);
            configureRoot?.Invoke(loading.initializer!.SceneObject);
        });
        Host.Scenes.LoadSceneImmediate("Init");
        return loading!;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, float delta = 0.1f, int maxFrames = 1000)
    {
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }
            Host.Frame(delta);
        }
        Assert.Fail("the condition did not hold in time");
        return maxFrames;
    }

    /// <summary>Presses and releases the pointer over the middle of the object's rectangle, as a player's tap.</summary>
    public void Tap(SceneObject target)
    {
        var rect = target.GetComponent<Skedra.Engine.UI.RectTransform>()!.ScreenRect;
        Host.Input.MovePointer(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        Host.Input.Press();
        Host.Frame(0.02f);
        Host.Input.Release();
        Host.Frame(0.02f);
    }

    public void Dispose()
    {
        log.Dispose();
        Host.Shutdown();
        ResetStatics();
        Storage.Reset();
        if (Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    private static void ResetStatics()
    {
        SaveController.UnloadStatic();
        GameLoading.UnloadStatic();
        Initializer.UnloadStatic();
        SystemMessage.UnloadStatic();
        RemoteConfigController.UnloadStatic();
        GameTimeScale.UnloadStatic();
        Monetization.UnloadStatic();
        ConsentData.UnloadStatic();
        Network.Reset();
    }
}

/// <summary>Writes its name into a shared journal when started.</summary>
public sealed class JournalModule(string name, List<string> journal) : InitModule
{
    public override string ModuleName => name;

    public override void CreateComponent() => journal.Add(name);
}

/// <summary>A task the test finishes, or that finishes or throws when activated.</summary>
public sealed class ProbeTask(string name, List<string> journal, Func<int> frame, string behaviour = "manual") : LoadingTask
{
    public void Finish() => CompleteTask(CompleteStatus.Completed);

    protected override void OnTaskActivated()
    {
        journal.Add($"{name}@{frame()}");
        if (behaviour == "immediate")
        {
            CompleteTask(CompleteStatus.Completed);
        }
        else if (behaviour == "throw")
        {
            throw new InvalidOperationException("probe failure");
        }
    }
}
