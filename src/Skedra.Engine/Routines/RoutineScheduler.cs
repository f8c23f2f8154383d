using System.Collections;

namespace Skedra.Engine;

/// <summary>Steps every running routine once per frame, after Update, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineHost host;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool stepping;

    internal RoutineScheduler(EngineHost host) => this.host = host;

    public int Count => running.Count + added.Count;

    /// <summary>Starts a routine that no component owns (it lives until it ends or is stopped).</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        var r = new Routine(body, owner);
        r.Advance(host);
        if (r.IsRunning)
        {
            if (stepping) added.Add(r); else running.Add(r);
        }
        return r;
    }

    internal void Step()
    {
        stepping = true;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.IsReady(host)) r.Advance(host);
        }
        stepping = false;
        running.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    public void StopAll()
    {
        foreach (var r in running.ToArray()) r.Stop();
        foreach (var r in added.ToArray()) r.Stop();
        running.Clear();
        added.Clear();
    }
}

/// <summary>Static access to host-owned routines.</summary>
public static class Routines
{
    public static Routine Start(IEnumerator body) => EngineHost.Current.Routines.Start(body);
}
