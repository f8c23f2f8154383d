using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// Whether the game server answered its last request. A request that gets no answer at all (time-out,
/// refused connection) after the start-up tells the player once that the game goes on offline; play never
/// waits on it. The next answer of any kind ends the outage, so a later one is told again.
/// </summary>
public static class ServerReachability
{
    public const string OfflineToast = "The game server is not answering. You can keep playing; online features will return when it answers again.";

    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public static bool IsAnswering => !State.serverSilent;

    /// <summary>Takes the outcome of one request: <paramref name="answered"/> is false when nothing came back.</summary>
    public static void Report(bool answered, string path)
    {
        var state = State;
        if (answered)
        {
            if (!state.serverSilent) return;
            state.serverSilent = false;
            Log.Info($"ServerReachability: the game server answers again. path={path}");
            return;
        }
        if (state.serverSilent) return;
        state.serverSilent = true;
        Log.Warning($"ServerReachability: the game server did not answer; playing offline. path={path}");
        // During the start-up the loading and login screens say what failed themselves.
        if (GoogleSdkRuntime.IsBootstrapCompleted) TopLayerView.FloatingTextRaw(OfflineToast);
    }
}
