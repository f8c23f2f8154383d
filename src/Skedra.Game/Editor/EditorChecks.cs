using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>The checks' answer for one revision of the level: the validator's messages, and the solver's answer when there were none.</summary>
public sealed record EditorCheckReport(int Revision, IReadOnlyList<string> Problems, SolveSummary? Solve);

/// <summary>
/// Checks the level as it is edited. The validator runs at once; the solver runs on a worker thread, one
/// search at a time, always on the newest revision asked for (older requests still waiting are dropped).
/// </summary>
public sealed class EditorChecks : IDisposable
{
    private readonly Func<LevelData, SolveSummary> solve;
    private readonly object gate = new();
    private (LevelData Level, int Revision, IReadOnlyList<string> Problems)? pending;
    private bool running;
    private bool disposed;
    private volatile EditorCheckReport? latest;

    public EditorChecks(Func<LevelData, SolveSummary> solve) => this.solve = solve;

    /// <summary>The newest finished answer; compare its revision with the editor's to know whether it is current.</summary>
    public EditorCheckReport? Latest => latest;

    /// <summary>Checks this revision of the level; the level is copied, so editing may go on at once.</summary>
    public void Request(LevelEditor editor)
    {
        var problems = LevelValidator.Validate(editor.Level, editor.Figures);
        if (problems.Count > 0)
        {
            lock (gate)
            {
                latest = new EditorCheckReport(editor.Revision, problems, null);
                pending = null;
            }

            return;
        }

        lock (gate)
        {
            pending = (LevelSnapshot.Copy(editor.Level), editor.Revision, problems);
            if (running || disposed)
            {
                return;
            }

            running = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    /// <summary>Waits until the answer for at least this revision is in (tests and scripted runs).</summary>
    public EditorCheckReport? WaitFor(int revision, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (latest is { } report && report.Revision >= revision)
            {
                return report;
            }

            Thread.Sleep(5);
        }

        return null;
    }

    private void Work()
    {
        while (true)
        {
            (LevelData Level, int Revision, IReadOnlyList<string> Problems) job;
            lock (gate)
            {
                if (pending is null || disposed)
                {
                    running = false;
                    return;
                }

                job = pending.Value;
                pending = null;
            }

            SolveSummary answer;
            try
            {
                answer = solve(job.Level);
            }
            catch (Exception ex)
            {
                answer = new SolveSummary(false, false, -1, 0, $"the solver failed: {ex.Message}", []);
            }

            lock (gate)
            {
                // A validator answer for a newer revision must not be replaced by this older search.
                if (latest is not { } current || current.Revision <= job.Revision)
                {
                    latest = new EditorCheckReport(job.Revision, job.Problems, answer);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            pending = null;
        }
    }
}
