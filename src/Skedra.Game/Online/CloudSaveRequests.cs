using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// Where game features ask for the cloud copy of the player's progress to be refreshed. The cloud save
/// listens; until it runs the requests are only counted, so features never depend on it being there.
/// </summary>
public static class CloudSaveRequests
{
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public static event Action<string>? DirtyMarked { add => State.DirtyMarked += value; remove => State.DirtyMarked -= value; }
    public static event Action<string>? SaveNowRequested { add => State.SaveNowRequested += value; remove => State.SaveNowRequested -= value; }

    /// <summary>The reason of the latest request of either kind (diagnostics and tests).</summary>
    public static string? LastReason { get => State.LastReason; private set => State.LastReason = value; }

    public static void MarkCloudSaveDirty(string reason)
    {
        LastReason = reason;
        State.DirtyMarked?.Invoke(reason);
    }

    public static void SaveCloudSaveNow(string reason)
    {
        LastReason = reason;
        State.SaveNowRequested?.Invoke(reason);
    }

    public static void UnloadStatic()
    {
        State.DirtyMarked = null;
        State.SaveNowRequested = null;
        LastReason = null;
    }
}
