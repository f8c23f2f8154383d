/*
 * Keeps an object at a moving target's position plus an offset: Activate stores both and restarts
 * the pop-up scale, and LateUpdate repeats the placement until Unload or the target's destruction
 * clears the target.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>Pops up and then stays at a target's position plus an offset, every frame.</summary>
public sealed class FollowingTextBehavior : Component
{
    private Vector3 defaultScale = Vector3.One;
    private Transform? target;
    private Vector3 offset;
    private TweenCase? scaleCase;

    public float ScaleTime { get; set; } = 0.25f;
    public AnimationCurve ScaleAnimationCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected override void Awake() => defaultScale = Transform.LocalScale;

    public void Activate(Transform target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
        scaleCase.KillActive();
        Transform.LocalScale = Vector3.Zero;
        scaleCase = Transform.DOScale(defaultScale, ScaleTime).SetCurveEasing(ScaleAnimationCurve);
        // Placed at once, so the text does not wait for the next LateUpdate at its old position.
        Transform.Position = target.Position + offset;
    }

    /// <summary>
    /// Only stops the following; the object stays visible where it is.
    /// </summary>
    public void Unload() => target = null;

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (target.SceneObject.IsDestroyed) { target = null; return; }
        Transform.Position = target.Position + offset;
    }
}
