/*
 * Waits for an animation player to stop, as a tween whose progress is not used: Invoke polls the
 * player on each pass and calls Complete itself.
 */
using Skedra.Engine.Animation;

namespace Skedra.Game.Frame.Tweening;

public static class AnimationTweenCases
{
    /// <summary>Completes when the player stops playing; always valid.</summary>
    public static TweenCase WaitForEnd(this AnimationPlayer tweenObject, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new AnimationWaitCase(tweenObject).Begin(delay, float.MaxValue, unscaledTime, updateMethod);

    public sealed class AnimationWaitCase : TweenCaseFunction<AnimationPlayer, bool>
    {
        public AnimationWaitCase(AnimationPlayer tweenObject) : base(tweenObject, false) => startValue = true;

        public override bool Validate() => true;

        public override void Invoke(float deltaTime)
        {
            // A destroyed player counts as finished, and testing that first keeps IsPlaying from
            // being called on one.
            if (tweenObject.IsDestroyed || !tweenObject.IsPlaying()) Complete();
        }

        public override void DefaultComplete() { }
    }
}
