/*
 * Tweens the anchored position and size of interface rectangles, and shakes them. Each factory
 * builds a case, which samples its start value in the constructor, and hands it to Begin with the
 * timing. Invoke recomputes the value from that fixed start on every pass, so nothing accumulates,
 * and anything else that changes the same property meanwhile is overwritten. The overloads for a
 * Graphic forward to its RectTransform, which then is the tweened object.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Anchored positions and sizes of interface rectangles.</summary>
public static class RectTransformTweenCases
{
    public static TweenCase DOAnchoredPosition(this RectTransform tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new AnchoredPosition(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>The 3D form: x and y of the anchored position, z of the local position.</summary>
    public static TweenCase DOAnchoredPosition(this RectTransform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new AnchoredPosition3D(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>
    /// The case targets the rectangle, not the graphic, so validity follows the RectTransform
    /// component.
    /// </summary>
    public static TweenCase DOAnchoredPosition(this Graphic tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => tweenObject.RectTransform.DOAnchoredPosition(resultValue, time, delay, unscaledTime, updateMethod);

    public static TweenCase DOAnchoredPosition(this Graphic tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => tweenObject.RectTransform.DOAnchoredPosition(resultValue, time, delay, unscaledTime, updateMethod);

    /// <summary>
    /// The size meant is SizeDelta, which is what the case samples and writes.
    /// </summary>
    public static TweenCase DOSize(this RectTransform tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Size(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>From the current size to the current size × factor.</summary>
    public static TweenCase DOSizeScale(this RectTransform tweenObject, float factor, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Size(tweenObject, tweenObject.SizeDelta * factor).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Jitters inside a disc around the anchored position at creation and ends there.</summary>
    public static TweenCase DOAnchoredPositionShake(this RectTransform tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new AnchoredPositionShake(tweenObject, magnitude).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class AnchoredPosition : ComponentTweenCase<RectTransform, Vector2>
    {
        public AnchoredPosition(RectTransform tweenObject, Vector2 resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.AnchoredPosition;
        /// <summary>
        /// System.Numerics does not clamp the amount in Lerp, so an ease that goes past 1 carries
        /// the rectangle past the target before DefaultComplete puts it there.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.AnchoredPosition = Vector2.Lerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.AnchoredPosition = resultValue;
    }

    public sealed class AnchoredPosition3D : ComponentTweenCase<RectTransform, Vector3>
    {
        public AnchoredPosition3D(RectTransform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
            => startValue = new Vector3(tweenObject.AnchoredPosition, tweenObject.Transform.LocalPosition.Z);

        public override void Invoke(float deltaTime) => Write(Vector3.Lerp(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(Vector3 value)
        {
            // The anchored position goes first and the local position is read after it, so the x
            // and y written back below are the ones this assignment left behind.
            tweenObject.AnchoredPosition = new Vector2(value.X, value.Y);
            var local = tweenObject.Transform.LocalPosition;
            // A flat move keeps z equal, and then the local position is not assigned at all.
            if (local.Z != value.Z) tweenObject.Transform.LocalPosition = local with { Z = value.Z };
        }
    }

    public sealed class Size : ComponentTweenCase<RectTransform, Vector2>
    {
        public Size(RectTransform tweenObject, Vector2 resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.SizeDelta;
        /// <summary>
        /// A size of (100, 50) going to (200, 50) is (150, 50) at half progress.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.SizeDelta = Vector2.Lerp(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.SizeDelta = resultValue;
    }

    public sealed class AnchoredPositionShake : ComponentTweenCase<RectTransform, Vector2>
    {
        private readonly float magnitude;

        /// <summary>
        /// The base needs a result value, so it gets the current position, which is also where the
        /// shake ends.
        /// </summary>
        public AnchoredPositionShake(RectTransform tweenObject, float magnitude) : base(tweenObject, tweenObject.AnchoredPosition)
        {
            startValue = tweenObject.AnchoredPosition;
            this.magnitude = magnitude;
        }

        /// <summary>
        /// The radius is magnitude times eased progress: with magnitude 10 and a linear ease the
        /// offsets stay within 5 at half time and within 10 near the end. A new random point is
        /// taken on each pass around the fixed start, so the offsets do not add up.
        /// </summary>
        public override void Invoke(float deltaTime)
            => tweenObject.AnchoredPosition = startValue + TransformTweenCases.InsideUnitCircle() * (magnitude * Interpolate(state));

        public override void DefaultComplete() => tweenObject.AnchoredPosition = startValue;
    }
}
