using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Font size of interface text (its colour and alpha go through the graphic cases).</summary>
public static class TextTweenCases
{
    public static TweenCase DOFontSize(this Text tweenObject, int resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new FontSize(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class FontSize : ComponentTweenCase<Text, int>
    {
        public FontSize(Text tweenObject, int resultValue) : base(tweenObject, resultValue) => startValue = (int)tweenObject.FontSize;
        // Whole sizes only, truncated toward zero.
        public override void Invoke(float deltaTime) => tweenObject.FontSize = (int)(startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => tweenObject.FontSize = resultValue;
    }
}
