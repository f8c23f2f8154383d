using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// The cover used when a scene's controller has no overlay of its own: a child "[TEMP OVERLAY]" with its own
/// canvas at sorting order 999, an input receiver and a full-screen image that fades. It has no loading indicator.
/// </summary>
public sealed class FallbackOverlayPanel : Component, IOverlayPanel
{
    public const string OBJECT_NAME = "[TEMP OVERLAY]";

    private Canvas? canvas;
    private CanvasGroup? group;
    private Image? image;
    private TweenCase? fadeCase;

    public Image? Image => image;

    public static FallbackOverlayPanel Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, OBJECT_NAME, FadeOverlayPanel.SORTING_ORDER);
        obj.AddComponent<GraphicRaycaster>();
        var panel = obj.AddComponent<FallbackOverlayPanel>();
        panel.image = obj.AddComponent<Image>();
        panel.image.Color = new Color(0.08f, 0.07f, 0.18f, 0f);
        return panel;
    }

    public void Init()
    {
        canvas = GetComponent<Canvas>();
        group = GetComponent<CanvasGroup>();
        image ??= GetComponent<Image>();
    }

    public void Clear() => fadeCase.KillActive();

    public void Show(float duration, SimpleCallback? onCompleted) => Fade(1f, duration, onCompleted);

    public void Hide(float duration, SimpleCallback? onCompleted) => Fade(0f, duration, onCompleted);

    private void Fade(float to, float duration, SimpleCallback? onCompleted)
    {
        fadeCase.KillActive();
        if (image == null)
        {
            onCompleted?.Invoke();
            return;
        }
        fadeCase = image.DOFade(to, duration, unscaledTime: true).OnComplete(onCompleted);
    }

    public void SetState(bool state)
    {
        if (canvas != null) canvas.Enabled = state;
        if (group != null) group.BlocksRaycasts = state;
    }

    public void SetLoadingState(bool state) { }
}
