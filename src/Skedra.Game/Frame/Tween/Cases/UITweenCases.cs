/*
 * Builds and starts tweens for a canvas group's opacity and for one axis of a scroll rect. Each
 * extension method creates a case and passes it to Begin, which applies the timing settings and
 * starts it. The constructor reads the start value before Begin sets the delay, so changes made to
 * the target during the delay are not picked up here. Invoke blends from start to target by the
 * eased progress, and DefaultComplete writes the target itself.
 */
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Group opacity and scroll positions.</summary>
public static class UITweenCases
{
    public static TweenCase DOFade(this CanvasGroup tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new GroupFade(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOHorizontalNormalizedPos(this ScrollRect tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new NormalizedPosition(tweenObject, resultValue, horizontal: true).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOVerticalNormalizedPos(this ScrollRect tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new NormalizedPosition(tweenObject, resultValue, horizontal: false).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class GroupFade : ComponentTweenCase<CanvasGroup, float>
    {
        public GroupFade(CanvasGroup tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.Alpha;
        /// <summary>
        /// The blend is not clamped: fading from 1 to 0, an eased 0.25 writes 0.75, and an eased
        /// 1.1 writes -0.1.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Alpha = startValue + (resultValue - startValue) * Interpolate(state);
        public override void DefaultComplete() => tweenObject.Alpha = resultValue;
    }

    public sealed class NormalizedPosition : ComponentTweenCase<ScrollRect, float>
    {
        private readonly bool horizontal;

        public NormalizedPosition(ScrollRect tweenObject, float resultValue, bool horizontal) : base(tweenObject, resultValue)
        {
            this.horizontal = horizontal;
            var p = tweenObject.NormalizedPosition;
            startValue = horizontal ? p.X : p.Y;
        }

        public override void Invoke(float deltaTime) => Write(startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => Write(resultValue);

        private void Write(float value)
        {
            // Position is read afresh on each write and only one component replaced, so a
            // horizontal and a vertical tween can run together on one rect.
            var p = tweenObject.NormalizedPosition;
            tweenObject.NormalizedPosition = horizontal ? p with { X = value } : p with { Y = value };
        }
    }
}
