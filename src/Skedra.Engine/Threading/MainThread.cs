namespace Skedra.Engine;

/// <summary>
/// Work handed to the engine's main loop from any thread. Posted actions run in order at the start of the
/// next frame (after input, before the fixed steps), so results of background work and platform messages
/// are seen by game code inside the frame, never on a pool thread. The queue belongs to the current host:
/// background work started by a host's code inherits that host, and so posts back to it.
/// </summary>
public static class MainThread
{
    /// <summary>True on the thread that created the current engine host.</summary>
    public static bool IsCurrent => EngineHost.Exists && Environment.CurrentManagedThreadId == Volatile.Read(ref EngineHost.Current.Registry.MainThreadId);

    /// <summary>Actions waiting for the next frame.</summary>
    public static int PendingCount => EngineHost.Exists ? EngineHost.Current.Registry.MainThreadQueue.Count : 0;

    /// <summary>Queues an action for the current host's next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineHost.Current.Registry.MainThreadQueue.Enqueue(action);
    }

    /// <summary>Called by <see cref="EngineHost.Create"/>: the new host runs its own queue on the creating thread.</summary>
    internal static void Attach(EngineHost host)
    {
        Volatile.Write(ref host.Registry.MainThreadId, Environment.CurrentManagedThreadId);
        host.FrameStarted += () => Pump(host);
    }

    private static void Pump(EngineHost host)
    {
        // Only what was queued before this frame: an action posting another one waits a frame, so a
        // chain of posts cannot hold the frame forever.
        var queue = host.Registry.MainThreadQueue;
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            if (host.Options.RethrowExceptions)
            {
                action();
                continue;
            }
            try { action(); }
            catch (Exception e) { Log.Error($"MainThread: posted work failed: {e}"); }
        }
    }
}
