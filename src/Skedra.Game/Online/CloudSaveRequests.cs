namespace Skedra.Game.Online;

/// <summary>
/// Where game features ask for the cloud copy of the player's progress to be refreshed. The cloud save
/// listens; until it runs the requests are only counted, so features never depend on it being there.
/// </summary>
public static class CloudSaveRequests
{
    public static event Action<string>? DirtyMarked;
    public static event Action<string>? SaveNowRequested;

    /// <summary>The reason of the latest request of either kind (diagnostics and tests).</summary>
    public static string? LastReason { get; private set; }

    public static void MarkCloudSaveDirty(string reason)
    {
        LastReason = reason;
        DirtyMarked?.Invoke(reason);
    }

    public static void SaveCloudSaveNow(string reason)
    {
        LastReason = reason;
        SaveNowRequested?.Invoke(reason);
    }

    public static void UnloadStatic()
    {
        DirtyMarked = null;
        SaveNowRequested = null;
        LastReason = null;
    }
}
