/*
 * Tweens a camera's orthographic size or field of view. Each factory builds a case, whose
 * constructor samples the current value, and passes it to Begin with the timing. Invoke then
 * blends from that sample by eased progress, and DefaultComplete writes the exact target.
 * CameraCase gives both cases their validity test.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

public static class CameraTweenCases
{
    public static TweenCase DOSize(this Camera tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new Size(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOFieldOfView(this Camera tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new FieldOfView(tweenObject, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public abstract class CameraCase : TweenCaseFunction<Camera, float>
    {
        protected CameraCase(Camera tweenObject, float resultValue) : base(tweenObject, resultValue) => parentObject = tweenObject.SceneObject;
        /// <summary>
        /// The camera is tested before its scene object, because a component can be destroyed while
        /// the object that carried it lives on.
        /// </summary>
        public override bool Validate() => !tweenObject.IsDestroyed && base.Validate();
    }

    public sealed class Size : CameraCase
    {
        public Size(Camera tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.OrthographicSize;
        /// <summary>
        /// From 5 to 10 at an eased progress of 0.5 this gives 7.5; an ease that overshoots to 1.1
        /// gives 10.5.
        /// </summary>
        public override void Invoke(float deltaTime) => tweenObject.OrthographicSize = startValue + (resultValue - startValue) * Interpolate(state);
        public override void DefaultComplete() => tweenObject.OrthographicSize = resultValue;
    }

    public sealed class FieldOfView : CameraCase
    {
        public FieldOfView(Camera tweenObject, float resultValue) : base(tweenObject, resultValue) => startValue = tweenObject.FieldOfView;
        public override void Invoke(float deltaTime) => tweenObject.FieldOfView = startValue + (resultValue - startValue) * Interpolate(state);
        public override void DefaultComplete() => tweenObject.FieldOfView = resultValue;
    }
}
