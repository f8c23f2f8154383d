using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// A full-screen group that fades in and out in real time, with its own ease for each direction and an
/// optional loading indicator (three dots that bob in turn).
/// </summary>
public sealed class FadeOverlayPanel : Component, IOverlayPanel
{
    public const int SORTING_ORDER = 999;

    private Canvas? canvas;
    private CanvasGroup? group;
    private TweenCase? fadeCase;
    private SceneObject? loadingIndicator;
    private readonly List<RectTransform> dots = new();

    public Ease.Type ShowEase { get; set; } = Ease.Type.QuadOut;
    public Ease.Type HideEase { get; set; } = Ease.Type.QuadIn;
    public SceneObject? LoadingIndicator { get => loadingIndicator; set => loadingIndicator = value; }
    public float Alpha => group?.Alpha ?? 0f;

    /// <summary>Builds the panel as a child of the controller: a dark gradient cover and the loading dots.</summary>
    public static FadeOverlayPanel Create(Transform parent, Color top, Color bottom)
    {
        var obj = UiFactory.PageObject(parent, "[OVERLAY]", SORTING_ORDER);
        var panel = obj.AddComponent<FadeOverlayPanel>();
        var backdrop = UiFactory.Gradient(obj, "Backdrop", top, bottom);
        backdrop.RaycastTarget = true;
        var indicator = UiFactory.Child(obj, "Loading");
        UiFactory.Place(indicator, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(240f, 60f));
        for (var i = 0; i < 3; i++)
        {
            var dot = UiFactory.Disc(indicator, "Dot" + i, Color.White.WithAlpha(0.9f), 40f, new Vector2((i - 1) * 80f, 0f));
            panel.dots.Add(dot.RectTransform);
        }
        panel.loadingIndicator = indicator;
        return panel;
    }

    public void Init()
    {
        canvas = GetComponent<Canvas>();
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = 0f;
    }

    public void Clear() => fadeCase.KillActive();

    public void Show(float duration, SimpleCallback? onCompleted) => Fade(1f, duration, ShowEase, onCompleted);

    public void Hide(float duration, SimpleCallback? onCompleted) => Fade(0f, duration, HideEase, onCompleted);

    private void Fade(float to, float duration, Ease.Type ease, SimpleCallback? onCompleted)
    {
        fadeCase.KillActive();
        if (group == null) Init();
        fadeCase = group!.DOFade(to, duration, unscaledTime: true).SetEasing(ease).OnComplete(onCompleted);
    }

    /// <summary>On: drawn and blocking every press beneath. Off: not drawn.</summary>
    public void SetState(bool state)
    {
        if (group == null) Init();
        if (canvas != null) canvas.Enabled = state;
        group!.BlocksRaycasts = state;
    }

    /// <summary>Sets the cover fully shown at once (a scene that starts under the previous scene's cover).</summary>
    public void SetCovered()
    {
        fadeCase.KillActive();
        SetState(true);
        group!.Alpha = 1f;
    }

    public void SetLoadingState(bool state) => loadingIndicator?.SetActive(state);

    protected override void Update()
    {
        if (loadingIndicator == null || !loadingIndicator.ActiveInHierarchy) return;
        var t = Time.RealTime;
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = MathF.Max(0f, MathF.Sin((t * 2.2f - i * 0.25f) * MathF.Tau));
            var p = dots[i].AnchoredPosition;
            dots[i].AnchoredPosition = new Vector2(p.X, phase * 24f);
        }
    }
}
