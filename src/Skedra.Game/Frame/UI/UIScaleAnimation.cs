/*
 * Pops one transform's scale in two tweened steps. Show and Hide both pass Check, stop the tween
 * held from the last call, then either set the end scale directly or keep a new tween in
 * scaleCase.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// A reusable pop of one object's scale in real time: in, it overshoots to the multiplier then settles at 1;
/// out, it swells to the multiplier then shrinks to 0.
/// </summary>
public sealed class UIScaleAnimation
{
    private readonly Transform? transform;
    private TweenCase? scaleCase;

    public UIScaleAnimation(Transform? target) => transform = target;

    public Transform? Transform => transform;
    public TweenCase? ScaleCase => scaleCase;

    public void Show(float scaleMultiplier = 1.1f, float duration = 0.5f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
    {
        if (!Check(onCompleted)) return;
        scaleCase.KillActive();
        if (immediately)
        {
            transform!.LocalScale = Vector3.One;
            onCompleted?.Invoke();
            return;
        }
        transform!.LocalScale = Vector3.Zero;
        // With the default 0.5 s, the scale takes 0.32 s to reach 1.1 and 0.18 s to settle at 1.
        scaleCase = transform.DOPushScale(scaleMultiplier, 1f, 0.64f * duration, 0.36f * duration, Ease.Type.CubicOut, Ease.Type.CubicIn, delay, unscaledTime: true)
            .OnComplete(onCompleted);
    }

    public void Hide(float scaleMultiplier = 1.1f, float duration = 0.5f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
    {
        if (!Check(onCompleted)) return;
        scaleCase.KillActive();
        if (immediately)
        {
            transform!.LocalScale = Vector3.Zero;
            onCompleted?.Invoke();
            return;
        }
        // No start scale is set here, so the swell begins from the current scale; the time split
        // is the reverse of Show's, 0.18 s up and 0.32 s down by default.
        scaleCase = transform!.DOPushScale(scaleMultiplier, 0f, 0.36f * duration, 0.64f * duration, Ease.Type.CubicOut, Ease.Type.CubicIn, delay, unscaledTime: true)
            .OnComplete(onCompleted);
    }

    public void Unload() => scaleCase.KillActive();

    /// <summary>
    /// On false the callback has already run, so callers must return without invoking it again.
    /// </summary>
    private bool Check(SimpleCallback? onCompleted)
    {
        if (transform != null) return true;
        Log.Error("[UIScaleAnimation]: The target has no transform to scale.");
        onCompleted?.Invoke();
        return false;
    }
}
