/*
 * Fades an audio source's volume from its value when the tween is created to a given one, with
 * Volume blending by eased progress in Invoke.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

public static class AudioTweenCases
{
    public static TweenCase DOVolume(this AudioSource tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Volume(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class Volume : ComponentTweenCase<AudioSource, float>
    {
        public Volume(AudioSource tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.Volume;
        public override void Invoke(float deltaTime) => tweenObject.Volume = startValue + (resultValue - startValue) * Interpolate(state);
        /// <summary>
        /// Writes the target exactly, since the last blended pass need not have landed on it.
        /// </summary>
        public override void DefaultComplete() => tweenObject.Volume = resultValue;
    }
}
