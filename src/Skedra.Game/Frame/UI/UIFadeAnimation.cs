/*
 * Fades one object's canvas group between alpha 0 and 1. Show and Hide both go through Fade, which
 * stops the tween held from the previous call before it starts another. An immediate call sets the
 * end alpha and runs the callback before returning.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>A reusable fade of one object's canvas group (added when missing), in real time.</summary>
public sealed class UIFadeAnimation
{
    private readonly CanvasGroup? canvasGroup;
    private TweenCase? fadeCase;

    public UIFadeAnimation(SceneObject? target)
    {
        if (target != null) canvasGroup = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
    }

    public CanvasGroup? CanvasGroup => canvasGroup;
    public TweenCase? FadeCase => fadeCase;

    public void Show(float duration = 0.4f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
        => Fade(0f, 1f, duration, delay, immediately, onCompleted);

    public void Hide(float duration = 0.4f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
        => Fade(1f, 0f, duration, delay, immediately, onCompleted);

    private void Fade(float from, float to, float duration, float delay, bool immediately, SimpleCallback? onCompleted)
    {
        // Reached when the constructor was given a null target; the callback still runs, so a
        // caller waiting on it carries on.
        if (canvasGroup == null)
        {
            Log.Error("[UIFadeAnimation]: The target has no canvas group to fade.");
            onCompleted?.Invoke();
            return;
        }
        fadeCase.KillActive();
        if (immediately)
        {
            canvasGroup.Alpha = to;
            onCompleted?.Invoke();
            return;
        }
        // The start alpha is set at once, even with a delay, so Hide on a half-faded object jumps
        // to 1 first.
        canvasGroup.Alpha = from;
        fadeCase = canvasGroup.DOFade(to, duration, delay, unscaledTime: true).OnComplete(onCompleted);
    }

    public void Unload() => fadeCase.KillActive();
}
