namespace Skedra.Game.Frame.Tweening;

internal static class TweenFactory
{
    /// <summary>The common tail of every factory: delay, duration, time mode, phase, then register.</summary>
    public static TweenCase Begin(this TweenCase tweenCase, float delay, float time, bool unscaledTime, UpdateMethod updateMethod)
        => tweenCase.SetDelay(delay).SetDuration(time).SetUnscaledMode(unscaledTime).SetUpdateMethod(updateMethod).StartTween();
}
