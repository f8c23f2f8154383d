using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>A one-off curve given to a single case; its length is read once, at construction.</summary>
public sealed class AnimationCurveEasingFunction : IEasingFunction
{
    private readonly AnimationCurve easingCurve;
    private readonly float totalEasingTime;

    public AnimationCurveEasingFunction(AnimationCurve easingCurve)
    {
        this.easingCurve = easingCurve;
        var keys = easingCurve.Keys;
        totalEasingTime = keys.Count > 0 ? keys[keys.Count - 1].Time : 0f;
    }

    public float Interpolate(float p) => easingCurve.Evaluate(p * totalEasingTime);
}
