/*
 * Supplies TweenBehavior with the reads, writes and tween for a rectangle's position, packing the
 * anchored x and y and the transform's local z into one vector.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Animates its interface rectangle's anchored position (x, y and the local z).</summary>
public sealed class AnchoredPositionTweenBehavior : TweenBehavior<RectTransform, Vector3>
{
    protected override RectTransform? FindTarget() => GetComponent<RectTransform>();
    protected override Vector3 GetValue(RectTransform component) => new(component.AnchoredPosition, component.Transform.LocalPosition.Z);

    protected override void SetValue(RectTransform component, Vector3 value)
    {
        component.AnchoredPosition = new Vector2(value.X, value.Y);
        // Reads the local position after the anchored one is set, so only z is replaced here.
        component.Transform.LocalPosition = component.Transform.LocalPosition with { Z = value.Z };
    }

    protected override TweenCase StartTween(RectTransform component, Vector3 end, float duration) => component.DOAnchoredPosition(end, duration);
    /// <summary>
    /// From x 0 to 10, the next increment loop ends at 20.
    /// </summary>
    protected override Vector3 Extend(Vector3 start, Vector3 end) => end + (end - start);
}
