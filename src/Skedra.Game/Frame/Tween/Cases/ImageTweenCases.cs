/*
 * Tweens an image's fill amount from its value at creation to a given one, blending by eased
 * progress and ending on the exact target.
 */
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

public static class ImageTweenCases
{
    public static TweenCase DOFillAmount(this Image tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new FillAmount(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class FillAmount : ComponentTweenCase<Image, float>
    {
        public FillAmount(Image tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.FillAmount;
        /// <summary>
        /// The blend is not clamped here, so an overshooting ease passes values beyond the target
        /// to the image.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.FillAmount = startValue + (resultValue - startValue) * Interpolate(state);
        public override void DefaultComplete() => tweenObject.FillAmount = resultValue;
    }
}
