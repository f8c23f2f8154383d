using System.Collections;

namespace Skedra.Engine;

/// <summary>
/// A cooperative routine: an iterator stepped once per frame on the main loop. Yield null for the next
/// frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, <see cref="IWaitable"/>,
/// another <see cref="Routine"/> (waits for it to finish) or a nested iterator (runs inside this one).
/// </summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int resumeFrame;
    internal long resumeFixedStep;
    internal IWaitable? waitable;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        this.owner = owner;
    }

    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    /// <summary>Raised once when the routine ends, by finishing or being stopped.</summary>
    public event Action? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        waitable = null;
        owner?.ForgetRoutine(this);
        owner = null;
        Finished?.Invoke();
    }

    internal bool IsReady(EngineHost host) => waitKind switch
    {
        WaitKind.NextFrame => host.Time.FrameCount >= resumeFrame,
        // Waits are given in float seconds; a few microseconds of slack absorbs their rounding.
        WaitKind.GameTime => host.Time.GameTimeExact + 1e-5 >= resumeAt,
        WaitKind.RealTime => host.Time.RealTimeExact + 1e-5 >= resumeAt,
        WaitKind.FixedStep => host.Time.FixedStepCount >= resumeFixedStep,
        WaitKind.Waitable => waitable!.IsDone,
        _ => true,
    };

    /// <summary>Advances until the next wait; returns false when the routine has ended.</summary>
    internal void Advance(EngineHost host)
    {
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{owner?.Name ?? "host"}' failed: {e}");
                if (host.Options.RethrowExceptions) { Stop(); throw; }
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                continue; // resume the caller right away
            }
            switch (top.Current)
            {
                case null:
                    waitKind = WaitKind.NextFrame;
                    resumeFrame = host.Time.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    waitKind = WaitKind.GameTime;
                    resumeAt = host.Time.GameTimeExact + s.Seconds;
                    return;
                case WaitForRealSeconds r:
                    waitKind = WaitKind.RealTime;
                    resumeAt = host.Time.RealTimeExact + r.Seconds;
                    return;
                case WaitForFixedStep:
                    waitKind = WaitKind.FixedStep;
                    resumeFixedStep = host.Time.FixedStepCount + 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWaitable w:
                    if (w.IsDone) continue;
                    waitKind = WaitKind.Waitable;
                    waitable = w;
                    return;
                default:
                    waitKind = WaitKind.NextFrame;
                    resumeFrame = host.Time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Finish()
    {
        IsRunning = false;
        waitable = null;
        owner?.ForgetRoutine(this);
        owner = null;
        Finished?.Invoke();
    }

    internal enum WaitKind { NextFrame, GameTime, RealTime, FixedStep, Waitable }
}
