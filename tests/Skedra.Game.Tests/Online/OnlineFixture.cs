using System.Collections;
using Skedra.Engine;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>
/// A headless engine with a task host, a temporary data directory, a settable clock and captured log lines.
/// It resets the process's credential bridges and native bridge, so a class that uses it joins <see cref="ProcessServices"/>.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    private readonly LogCapture log;

    public OnlineFixture()
    {
        Log.ConsoleEnabled = false;
        ResetStatics();
        DataDirectory = Path.Combine(Path.GetTempPath(), "skedra-online-" + Guid.NewGuid().ToString("N"));
        Storage.Init(DataDirectory);
        Host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        OnlineTime.Provider = Clock;
        TaskHost = new SceneObject("Online Tasks").AddComponent<TaskHost>();
        log = Log.Capture();
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    public ManualClock Clock { get; } = new(1_700_000_000);

    public TaskHost TaskHost { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => log.Lines;

    public static GoogleSdkLocalConfig Config(string baseUrl = "http://127.0.0.1:5080") => new()
    {
        gameServerBaseUrl = baseUrl,
        appId = "com.example.game",
        appSecret = "s3cret",
        timeoutSeconds = 12,
        googleWebClientId = "skedra-desktop-client.apps.example",
    };

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Frame(delta);
        }
        Assert.Fail("the condition did not hold in time");
    }

    /// <summary>Steps frames while real time passes, for work off the main thread (HTTP); fails after <paramref name="seconds"/>.</summary>
    public void StepUntilReal(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("the condition did not hold in time");
            Thread.Sleep(5);
            Host.Frame(0.005f);
        }
    }

    public void Dispose()
    {
        log.Dispose();
        Host.Shutdown();
        ResetStatics();
        Storage.Reset();
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }

    private static void ResetStatics()
    {
        OnlineTime.UnloadStatic();
        GoogleSdkLocalConfig.UnloadStatic();
        GoogleSdkRuntime.UnloadStatic();
        GoogleIdSignInBridge.UnloadStatic();
        CredentialBridgeRegistry.UnloadStatic();
        LoadingView.UnloadStatic();
        GoogleSdkBootstrapFlow.UnloadStatic();
        Skedra.Game.Frame.Startup.SystemMessage.UnloadStatic();
        NativeBridge.Reset();
        Network.Reset();
    }
}

public sealed class TaskHost : Component
{
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(long unixSeconds) : TimeProvider
{
    public long UnixSeconds { get; set; } = unixSeconds;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds);
}

/// <summary>A transport that records each request and answers with what the test queued (null: no response object).</summary>
public sealed class FakeNetworkClient : INetworkClient
{
    private readonly Queue<NetworkResponse?> answers = new();

    public List<NetworkRequest> Sent { get; } = new();

    /// <summary>Runs just before the answer is delivered (to look at state the way the callback would find it).</summary>
    public Action? BeforeAnswer { get; set; }

    /// <summary>Frames the transfer takes.</summary>
    public int Frames { get; set; } = 1;

    public FakeNetworkClient Answer(NetworkResponse? response)
    {
        answers.Enqueue(response);
        return this;
    }

    public FakeNetworkClient Answer(long status, string body, string error = "") =>
        Answer(new NetworkResponse { Success = status is >= 200 and < 300, StatusCode = status, Body = body, ErrorMessage = error });

    public IEnumerator Send(NetworkRequest request, Action<NetworkResponse?> callback)
    {
        Sent.Add(request);
        for (var i = 0; i < Frames; i++) yield return null;
        BeforeAnswer?.Invoke();
        callback(answers.Count > 0 ? answers.Dequeue() : new NetworkResponse { StatusCode = 0, ErrorMessage = "no answer queued" });
    }
}
