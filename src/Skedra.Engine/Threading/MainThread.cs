using System.Collections.Concurrent;

namespace Skedra.Engine;

/// <summary>
/// Work handed to the engine's main loop from any thread. Posted actions run in order at the start of the
/// next frame (after input, before the fixed steps), so results of background work and platform messages
/// are seen by game code inside the frame, never on a pool thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static EngineHost? host;
    private static int mainThreadId = -1;

    /// <summary>True on the thread that created the current engine host.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Actions waiting for the next frame.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>Queues an action for the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Called by <see cref="EngineHost.Create"/>: the new host runs the queue; work left for an old host is dropped.</summary>
    internal static void Attach(EngineHost newHost)
    {
        if (host != null) host.FrameStarted -= Pump;
        queue.Clear();
        host = newHost;
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        newHost.FrameStarted += Pump;
    }

    private static void Pump()
    {
        // Only what was queued before this frame: an action posting another one waits a frame, so a
        // chain of posts cannot hold the frame forever.
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            if (host?.Options.RethrowExceptions == true)
            {
                action();
                continue;
            }
            try { action(); }
            catch (Exception e) { Log.Error($"MainThread: posted work failed: {e}"); }
        }
    }
}
