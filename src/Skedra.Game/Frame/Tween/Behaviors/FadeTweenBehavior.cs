/*
 * Supplies TweenBehavior with the reads, writes and tween for a canvas group's opacity.
 */
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Animates its interface group's opacity.</summary>
public sealed class FadeTweenBehavior : TweenBehavior<CanvasGroup, float>
{
    protected override CanvasGroup? FindTarget() => GetComponent<CanvasGroup>();
    protected override float GetValue(CanvasGroup component) => component.Alpha;
    protected override void SetValue(CanvasGroup component, float value) => component.Alpha = value;
    protected override TweenCase StartTween(CanvasGroup component, float end, float duration) => component.DOFade(end, duration);
    /// <summary>
    /// Not clamped here: 0 to 0.5 gives 1 as the next end, and the loop after that gets 1.5.
    /// </summary>
    protected override float Extend(float start, float end) => end + (end - start);
}
