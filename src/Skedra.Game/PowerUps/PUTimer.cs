using System.Globalization;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.PowerUps;

/// <summary>
/// The countdown of a timed power-up: a delayed call that fires the completion after <see cref="Duration"/>.
/// Every listener added with <see cref="OnCompleted"/> hears it (the behaviour and the frost overlay both do).
/// </summary>
public sealed class PUTimer
{
    private readonly List<Action> listeners = [];
    private readonly TweenCase delayedCall;
    private bool fired;

    public PUTimer(float duration)
    {
        Duration = duration;
        StartTime = Skedra.Engine.Time.GameTime;
        IsActive = true;
        delayedCall = Tween.DelayedCall(duration, Fire);
    }

    public float Duration { get; }

    public float StartTime { get; }

    public bool IsActive { get; private set; }

    /// <summary>How far the countdown has gone, 0 to 1.</summary>
    public float State => fired ? 1f : Math.Clamp(delayedCall.State, 0f, 1f);

    /// <summary>Whole seconds left, as the button shows them.</summary>
    public string Seconds => (Duration - Duration * State).ToString("F0", CultureInfo.InvariantCulture);

    public void Pause() => delayedCall.Pause();

    public void Resume() => delayedCall.Resume();

    /// <summary>Adds a listener; one added after the end is called at once.</summary>
    public void OnCompleted(Action callback)
    {
        if (fired) callback();
        else listeners.Add(callback);
    }

    /// <summary>Stops the countdown without telling the listeners.</summary>
    public void Disable()
    {
        IsActive = false;
        listeners.Clear();
        delayedCall.KillActive();
    }

    private void Fire()
    {
        if (!IsActive) return;
        fired = true;
        IsActive = false;
        foreach (var listener in listeners.ToArray()) listener();
        listeners.Clear();
    }
}
