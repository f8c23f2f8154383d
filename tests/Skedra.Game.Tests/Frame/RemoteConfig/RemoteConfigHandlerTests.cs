/*
 * Exercises the handler coroutine that waits for a configuration and reports the outcome through a
 * callback. Frames of 0.1 seconds are stepped by hand to just before and just after each deadline,
 * so no test really waits. The static controller is cleared around each test.
 */
using Skedra.Engine;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Tests.Frame.RemoteConfig;

public class RemoteConfigHandlerTests : IDisposable
{
    /// <summary>
    /// Supplies no configuration, so its wait can only end in the timeout, which it counts.
    /// </summary>
    private sealed class NeverLoadingHandler : RemoteConfigHandler
    {
        public int Timeouts;

        public override void OnTimeout() => Timeouts++;
    }

    private readonly EngineHost host;

    public RemoteConfigHandlerTests()
    {
        Log.ConsoleEnabled = false;
        RemoteConfigController.UnloadStatic();
        host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
    }

    public void Dispose()
    {
        host.Shutdown();
        RemoteConfigController.UnloadStatic();
    }

    [Fact]
    public void TheDesignersTextIsInstalledAfterHalfASecondOfRealTime()
    {
        var handler = new SceneObject("Root").AddComponent<RemoteConfigDebugHandler>();
        handler.debugConfig = "{\"lives\":{\"maxCount\":8}}";
        // Null means the callback has not run yet, which differs from a reported false.
        bool? result = null;

        // Game time standing still must not hold the configuration back.
        host.Time.TimeScale = 0f;
        handler.StartRoutine(handler.LoadConfig(ok => result = ok));
        host.Frames(4, 0.1f);
        Assert.Null(result);
        Assert.False(RemoteConfigController.HasConfig);

        // 0.4 seconds have passed so far; two more frames make 0.6 and cross the half second.
        host.Frames(2, 0.1f);
        Assert.True(result);
        Assert.Equal(8, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    [Fact]
    public void AHandlerThatNeverLoadsTimesOutAfterTwentySeconds()
    {
        var handler = new SceneObject("Root").AddComponent<NeverLoadingHandler>();
        bool? result = null;

        handler.StartRoutine(handler.LoadConfig(ok => result = ok));
        // 195 frames are 19.5 seconds, still short of the limit; the next ten reach 20.5.
        host.Frames(195, 0.1f);
        Assert.Null(result);
        host.Frames(10, 0.1f);

        Assert.False(result);
        Assert.Equal(1, handler.Timeouts);
        Assert.False(RemoteConfigController.HasConfig);
    }
}
