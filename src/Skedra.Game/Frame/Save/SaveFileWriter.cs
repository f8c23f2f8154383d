namespace Skedra.Game.Frame.Save;

/// <summary>
/// Writes encoded saves off the main thread, one write at a time. A snapshot that arrives while a
/// write runs waits in a single slot; a newer snapshot replaces a waiting one (it holds all of its
/// state), and a snapshot never overwrites a newer one already on disk.
/// </summary>
internal sealed class SaveFileWriter
{
    // Every game in the process has its own writer; the process exit waits for each of them.
    private static readonly List<WeakReference<SaveFileWriter>> writers = [];

    static SaveFileWriter()
    {
        // Writer threads are background threads; a process that ends without the engine's quit
        // call still lets a running write reach its rename.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForAll(SaveController.ExitWriteTimeout);
    }

    public SaveFileWriter()
    {
        lock (writers)
        {
            writers.RemoveAll(w => !w.TryGetTarget(out _));
            writers.Add(new WeakReference<SaveFileWriter>(this));
        }
    }

    private static void WaitForAll(TimeSpan timeout)
    {
        WeakReference<SaveFileWriter>[] all;
        lock (writers)
        {
            all = [.. writers];
        }
        foreach (var reference in all)
        {
            if (reference.TryGetTarget(out var writer))
            {
                writer.WaitUntilIdle(timeout);
            }
        }
    }

    private readonly object gate = new();
    private readonly object fileGate = new();
    private readonly Dictionary<string, long> lastWrittenSequence = new(StringComparer.Ordinal);

    private Snapshot? waiting;
    private bool workerRunning;
    private long nextSequence;

    /// <summary>Raised on the worker after a background write fails (the save must be retried).</summary>
    public event Action<string, Exception>? WriteFailed;

    /// <summary>Raised on the writing thread after a write lands; carries the file name and the snapshot's sequence number.</summary>
    public event Action<string, long>? WriteSucceeded;

    public bool IsBusy
    {
        get
        {
            lock (gate)
            {
                return workerRunning;
            }
        }
    }

    public long Enqueue(BaseSaveWrapper backend, byte[] encoded, string fileName)
    {
        lock (gate)
        {
            var snapshot = new Snapshot(backend, encoded, fileName, Interlocked.Increment(ref nextSequence));
            waiting = snapshot;
            if (!workerRunning)
            {
                workerRunning = true;
                var thread = new Thread(RunWorker) { IsBackground = true, Name = "Save writer" };
                thread.Start();
            }
            return snapshot.Sequence;
        }
    }

    /// <summary>Writes on the calling thread, after any write in progress; an older waiting snapshot is dropped.</summary>
    public void WriteNow(BaseSaveWrapper backend, byte[] encoded, string fileName)
    {
        Snapshot snapshot;
        lock (gate)
        {
            snapshot = new Snapshot(backend, encoded, fileName, Interlocked.Increment(ref nextSequence));
            if (waiting?.FileName == fileName)
            {
                waiting = null;
            }
        }
        Write(snapshot);
    }

    /// <summary>Drops a waiting snapshot and waits out a running write (used before deleting the file).</summary>
    public void CancelWaiting(string fileName)
    {
        lock (gate)
        {
            if (waiting?.FileName == fileName)
            {
                waiting = null;
            }
        }
        lock (fileGate)
        {
            // Whatever was taken from the slot before it was cleared must not land after this point.
            lastWrittenSequence[fileName] = Interlocked.Increment(ref nextSequence);
        }
    }

    /// <summary>Blocks until no write is running or waiting, at most <paramref name="timeout"/>.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (workerRunning)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void RunWorker()
    {
        while (true)
        {
            Snapshot? next;
            lock (gate)
            {
                next = waiting;
                waiting = null;
                if (next is null)
                {
                    workerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }

            try
            {
                Write(next);
            }
            catch (Exception e)
            {
                WriteFailed?.Invoke(next.FileName, e);
            }
        }
    }

    private void Write(Snapshot snapshot)
    {
        lock (fileGate)
        {
            if (lastWrittenSequence.TryGetValue(snapshot.FileName, out long written) && written > snapshot.Sequence)
            {
                return;
            }
            snapshot.Backend.Write(snapshot.Encoded, snapshot.FileName);
            lastWrittenSequence[snapshot.FileName] = snapshot.Sequence;
        }
        WriteSucceeded?.Invoke(snapshot.FileName, snapshot.Sequence);
    }

    private sealed record Snapshot(BaseSaveWrapper Backend, byte[] Encoded, string FileName, long Sequence);
}
