/*
 * Supplies TweenBehavior with the reads, writes and tween for the scale of the object's own
 * transform.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Animates its object's local scale.</summary>
public sealed class ScaleTweenBehavior : TweenBehavior<Transform, Vector3>
{
    protected override Transform? FindTarget() => Transform;
    protected override Vector3 GetValue(Transform component) => component.LocalScale;
    protected override void SetValue(Transform component, Vector3 value) => component.LocalScale = value;
    protected override TweenCase StartTween(Transform component, Vector3 end, float duration) => component.DOScale(end, duration);
    /// <summary>
    /// Growth is by addition, not by ratio: 1 to 1.5 is followed by 2, not 2.25.
    /// </summary>
    protected override Vector3 Extend(Vector3 start, Vector3 end) => end + (end - start);
}
