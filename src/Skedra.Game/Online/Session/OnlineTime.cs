using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>The online layer's clock: Unix time in whole seconds, UTC. Tests swap the provider.</summary>
[StaticUnload]
public static class OnlineTime
{
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public static TimeProvider Provider { get => State.Provider; set => State.Provider = value; }

    public static long UnixNow() => Provider.GetUtcNow().ToUnixTimeSeconds();

    public static void UnloadStatic() => Provider = TimeProvider.System;
}
