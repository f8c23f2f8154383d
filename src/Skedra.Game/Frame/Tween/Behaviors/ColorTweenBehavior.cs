/*
 * Supplies TweenBehavior with the reads, writes and tween for a graphic's colour.
 */
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Tweening;

/// <summary>Animates its interface graphic's colour.</summary>
public sealed class ColorTweenBehavior : TweenBehavior<Graphic, Color>
{
    protected override Graphic? FindTarget() => GetComponent<Graphic>();
    protected override Color GetValue(Graphic component) => component.Color;
    protected override void SetValue(Graphic component, Color value) => component.Color = value;
    protected override TweenCase StartTween(Graphic component, Color end, float duration) => component.DOColor(end, duration);

    /// <summary>
    /// Each channel, alpha included, moves on by its own step with no clamping here: red going from
    /// 0.5 to 0.8 gets 1.1 as its next end.
    /// </summary>
    protected override Color Extend(Color start, Color end)
        => new(end.R + (end.R - start.R), end.G + (end.G - start.G), end.B + (end.B - start.B), end.A + (end.A - start.A));
}
