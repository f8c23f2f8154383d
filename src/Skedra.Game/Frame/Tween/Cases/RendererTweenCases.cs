/*
 * Tweens a named colour or float in a mesh renderer's own property set, leaving its material
 * unchanged. The constructors read the current value as the start, and Invoke and DefaultComplete
 * write back under the same name. Both cases derive from TweenCaseFunction directly, so they set
 * parentObject and test the renderer for destruction themselves.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Per-renderer shader values; the renderer owns its property block, so the block is written in place.</summary>
public static class RendererTweenCases
{
    public static TweenCase DOPropertyBlockColor(this MeshRenderer tweenObject, string propertyName, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new PropertyBlockColor(tweenObject, propertyName, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public static TweenCase DOPropertyBlockFloat(this MeshRenderer tweenObject, string propertyName, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new PropertyBlockFloat(tweenObject, propertyName, resultValue).Begin(delay, time, unscaledTime, updateMethod);

    public sealed class PropertyBlockColor : TweenCaseFunction<MeshRenderer, Color>
    {
        private readonly string propertyName;

        public PropertyBlockColor(MeshRenderer tweenObject, string propertyName, Color resultValue) : base(tweenObject, resultValue)
        {
            this.propertyName = propertyName;
            parentObject = tweenObject.SceneObject;
            // A property not set yet needs a matching start: the material's colour, or white
            // without a material, so that a first tween on a red object starts from red instead of
            // jumping.
            var fallback = (tweenObject.Material?.Color ?? Color.White).ToVector4();
            var v = tweenObject.Properties.GetVector(propertyName, fallback);
            // Components map in the order x, y, z, w to r, g, b, a, and Write must use the same
            // order.
            startValue = new Color(v.X, v.Y, v.Z, v.W);
        }

        public override bool Validate() => !tweenObject.IsDestroyed && base.Validate();
        public override void Invoke(float deltaTime) => Write(Color.LerpUnclamped(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => Write(resultValue);
        private void Write(Color c) => tweenObject.Properties.SetVector(propertyName, new Vector4(c.R, c.G, c.B, c.A));
    }

    public sealed class PropertyBlockFloat : TweenCaseFunction<MeshRenderer, float>
    {
        private readonly string propertyName;

        public PropertyBlockFloat(MeshRenderer tweenObject, string propertyName, float resultValue) : base(tweenObject, resultValue)
        {
            this.propertyName = propertyName;
            parentObject = tweenObject.SceneObject;
            // No fallback is passed here, so for an unset property the start is whatever GetFloat
            // returns by default.
            startValue = tweenObject.Properties.GetFloat(propertyName);
        }

        public override bool Validate() => !tweenObject.IsDestroyed && base.Validate();
        public override void Invoke(float deltaTime) => tweenObject.Properties.SetFloat(propertyName, startValue + (resultValue - startValue) * Interpolate(state));
        public override void DefaultComplete() => tweenObject.Properties.SetFloat(propertyName, resultValue);
    }
}
