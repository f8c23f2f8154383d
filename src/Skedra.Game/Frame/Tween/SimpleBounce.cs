/*
 * Plays a scale animation on one Transform by evaluating a curve per axis at the eased progress of
 * a tween case. Init must supply the transform first, since Bounce does nothing without it. Bounce
 * starts a nested case that calls back into Apply as it runs, and keeps it in bounceCase so a
 * later Bounce or Clear can kill it.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// A click or pop effect owned by a component: a value runs from 0 to 1 over
/// <see cref="BounceDuration"/> and the three curves turn it into the local scale.
/// </summary>
public sealed class SimpleBounce
{
    private Transform? transform;
    private TweenCase? bounceCase;

    public float BounceDuration { get; set; } = 0.2f;
    public AnimationCurve BounceScaleX { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve BounceScaleY { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve BounceScaleZ { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    public TweenCase? BounceCase => bounceCase;

    /// <summary>A squash-and-stretch pop: 1 → 1.15 → 0.95 → 1 on every axis.</summary>
    public static SimpleBounce Pop(float duration = 0.25f)
    {
        // At the default 0.25 s the 1.15 peak falls at 0.3 * 0.25 = 0.075 s; all three axes share
        // this one curve object.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.15f), new Keyframe(0.7f, 0.95f), new Keyframe(1f, 1f));
        return new SimpleBounce { BounceDuration = duration, BounceScaleX = curve, BounceScaleY = curve, BounceScaleZ = curve };
    }

    public void Init(Transform transform) => this.transform = transform;

    public void Bounce(SimpleCallback? onComplete = null)
    {
        if (transform == null) return;
        // Two live cases would write the same scale; the killed one's onComplete never fires.
        bounceCase.KillActive();
        bounceCase = new BounceTweenCase(this, transform).SetDuration(BounceDuration).OnComplete(onComplete).StartTween();
        Apply(0f);
    }

    /// <summary>
    /// Leaves the scale as last written, possibly mid-bounce, because a kill writes no final value.
    /// </summary>
    public void Clear()
    {
        bounceCase.KillActive();
        bounceCase = null;
    }

    private void Apply(float v)
    {
        if (transform == null) return;
        transform.LocalScale = new Vector3(BounceScaleX.Evaluate(v), BounceScaleY.Evaluate(v), BounceScaleZ.Evaluate(v));
    }

    private sealed class BounceTweenCase : TweenCase
    {
        private readonly SimpleBounce owner;
        private readonly Transform transform;

        public BounceTweenCase(SimpleBounce owner, Transform transform)
        {
            this.owner = owner;
            this.transform = transform;
            parentObject = transform.SceneObject;
        }

        public override bool Validate() => !transform.SceneObject.IsDestroyed;
        public override void Invoke(float deltaTime) => owner.Apply(Interpolate(state));
        /// <summary>
        /// Progress can overshoot: 0.15 s steps over 0.2 s give 0.75, then 1.5, so the end scale is
        /// taken at exactly 1.
        /// </summary>
        public override void DefaultComplete() => owner.Apply(1f);
    }
}
