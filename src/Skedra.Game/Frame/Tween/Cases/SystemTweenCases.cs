/*
 * Provides tweens that act through callbacks or only wait, instead of changing a scene object.
 * Float and ColorCase pass a blended value to their callback; Condition, NextFrameCase and
 * AsyncOperationCase are polled on each pass until something calls Complete. With no target that
 * could vanish, Validate returns true throughout, so a callback that uses scene objects has to
 * check them itself.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Cases without a scene target: delayed calls, float and colour values, waits. Always valid.</summary>
public static class SystemTweenCases
{
    public delegate void FloatCallback(float value);
    public delegate void ColorCallback(Color value);
    /// <summary>
    /// Receives the running case so that the callback can complete it.
    /// </summary>
    public delegate void ConditionCallback(TweenCase tweenCase);

    /// <summary>Does nothing itself; its completion listeners are the point (delayed calls).</summary>
    public sealed class Default : TweenCase
    {
        public override bool Validate() => true;
        public override void Invoke(float deltaTime) { }
        public override void DefaultComplete() { }
    }

    public sealed class Float : TweenCase
    {
        private readonly float startValue;
        private readonly float resultValue;
        private readonly FloatCallback callback;

        public Float(float startValue, float resultValue, FloatCallback callback)
        {
            this.startValue = startValue;
            this.resultValue = resultValue;
            this.callback = callback;
        }

        public override bool Validate() => true;
        /// <summary>
        /// From 0 to 200 at an eased progress of 0.25 the callback gets 50.
        /// </summary>
        public override void Invoke(float deltaTime) => callback(startValue + (resultValue - startValue) * Interpolate(state));
        /// <summary>
        /// Completion passes the exact end value in a further call, so the callback must accept
        /// getting it more than once.
        /// </summary>
        public override void DefaultComplete() => callback(resultValue);
    }

    public sealed class ColorCase : TweenCase
    {
        private readonly Color startValue;
        private readonly Color resultValue;
        private readonly ColorCallback callback;

        public ColorCase(Color startValue, Color resultValue, ColorCallback callback)
        {
            this.startValue = startValue;
            this.resultValue = resultValue;
            this.callback = callback;
        }

        public override bool Validate() => true;
        public override void Invoke(float deltaTime) => callback(Color.LerpUnclamped(startValue, resultValue, Interpolate(state)));
        public override void DefaultComplete() => callback(resultValue);
    }

    /// <summary>Endless; the callback decides when it is over.</summary>
    public sealed class Condition : TweenCase
    {
        private readonly ConditionCallback callback;

        public Condition(ConditionCallback callback) => this.callback = callback;

        public override bool Validate() => true;
        public override void Invoke(float deltaTime) => callback(this);
        public override void DefaultComplete() { }
    }

    /// <summary>Counts passes of its phase and calls back on the last one.</summary>
    public sealed class NextFrameCase : TweenCase
    {
        private readonly SimpleCallback callback;
        private int framesLeft;

        public NextFrameCase(SimpleCallback callback, int framesOffset)
        {
            this.callback = callback;
            // The extra one counts the first pass: an offset of 0 calls back on the first pass, an
            // offset of 2 on the third.
            framesLeft = framesOffset + 1;
        }

        public override bool Validate() => true;

        public override void Invoke(float deltaTime)
        {
            framesLeft--;
            // Testing for zero or less lets a negative offset complete on the first pass as well.
            if (framesLeft <= 0) Complete();
        }

        /// <summary>
        /// The callback sits here rather than in Invoke, so completing the case by hand calls it
        /// too.
        /// </summary>
        public override void DefaultComplete() => callback();
    }

    /// <summary>Completes when the engine operation (a scene load) reports full progress.</summary>
    public sealed class AsyncOperationCase : TweenCase
    {
        private readonly SceneLoadOperation operation;

        public AsyncOperationCase(SceneLoadOperation operation) => this.operation = operation;

        public override bool Validate() => true;

        public override void Invoke(float deltaTime)
        {
            if (operation.Progress >= 1f) Complete();
        }

        /// <summary>
        /// There is nothing to write at the end, as the listener attached by OnCompleted does the
        /// work.
        /// </summary>
        public override void DefaultComplete() { }
    }

    /// <summary>Calls back once the operation has finished; unscaled, with no time limit.</summary>
    public static TweenCase OnCompleted(this SceneLoadOperation operation, SimpleCallback callback)
        => new AsyncOperationCase(operation).SetDuration(float.MaxValue).SetUnscaledMode(true).OnComplete(callback).StartTween();
}
