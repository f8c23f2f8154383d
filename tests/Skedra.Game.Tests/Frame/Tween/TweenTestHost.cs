using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Tests.Frame.Tweening;

/// <summary>A fresh engine and tween host per test; exceptions surface and the console stays quiet.</summary>
internal static class TweenTestHost
{
    public static EngineHost Create(int updateCount = 300, int fixedCount = 30, int lateCount = 0)
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        Tween.Init(updateCount, fixedCount, lateCount, false);
        return host;
    }

    public static TweensHolder Holder(UpdateMethod method = UpdateMethod.Update) => Tween.GetHolder(method);

    /// <summary>One pass of the per-frame phase, driven directly so that each call is exactly one pass.</summary>
    public static void Pass(float deltaTime = 0.25f, float? unscaled = null, float timeScale = 1f)
        => Holder().Update(deltaTime, unscaled ?? deltaTime, timeScale);
}

/// <summary>A case that records every pass that ran it and can run a scripted action from inside a pass.</summary>
internal sealed class ProbeCase : TweenCase
{
    public readonly List<int> Runs = new();
    public Action<ProbeCase>? OnInvoke;
    public int Id;

    // Per thread: tests of other classes step their own passes beside this one.
    [ThreadStatic]
    public static int CurrentPass;

    public override bool Validate() => true;

    public override void Invoke(float deltaTime)
    {
        Runs.Add(CurrentPass);
        OnInvoke?.Invoke(this);
    }

    public override void DefaultComplete() { }
}
