/*
 * Tweens the colour or only the alpha of interface graphics. Both cases take their start value in
 * the constructor, so a colour changed during the delay is not picked up as the start.
 * GraphicColor replaces the whole colour on each pass, while GraphicFade keeps the current
 * channels and replaces the alpha.
 */
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Colour and alpha of interface graphics (images, texts).</summary>
public static class GraphicTweenCases
{
    public static TweenCase DOColor(this Graphic tweenObject, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new GraphicColor(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    /// <summary>Only the alpha; the colour channels are read live each pass.</summary>
    public static TweenCase DOFade(this Graphic tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new GraphicFade(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class GraphicColor : ComponentTweenCase<Graphic, Color>
    {
        public GraphicColor(Graphic tweenObject, Color resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.Color;
        /// <summary>
        /// Alpha is blended along with the other channels, so next to a running DOFade the case
        /// that runs later in the pass decides the alpha.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Color = Color.LerpUnclamped(startValue, resultValue, Interpolate(state));
        public override void DefaultComplete() => tweenObject.Color = resultValue;
    }

    public sealed class GraphicFade : ComponentTweenCase<Graphic, float>
    {
        public GraphicFade(Graphic tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.Color.A;
        /// <summary>
        /// Going from alpha 1 to 0 gives 0.75 at an eased progress of 0.25.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.Color = tweenObject.Color.WithAlpha(startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => tweenObject.Color = tweenObject.Color.WithAlpha(resultValue);
    }
}
