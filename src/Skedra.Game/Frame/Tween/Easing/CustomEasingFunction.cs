using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>A named, designer-made ease curve; progress 0..1 is stretched over the curve's length.</summary>
public sealed class CustomEasingFunction : IEasingFunction
{
    private float totalEasingTime = 1f;

    public CustomEasingFunction(string name, AnimationCurve easingCurve)
    {
        Name = name;
        EasingCurve = easingCurve;
    }

    public string Name { get; }
    public AnimationCurve EasingCurve { get; }
    public float TotalEasingTime => totalEasingTime;

    /// <summary>Takes the curve's length from its last key.</summary>
    public void Init()
    {
        var keys = EasingCurve.Keys;
        totalEasingTime = keys.Count > 0 ? keys[keys.Count - 1].Time : 0f;
    }

    public float Interpolate(float p) => EasingCurve.Evaluate(p * totalEasingTime);
}
