using System.Collections;
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// The loading screen: the game's name, a progress bar with its percentage and a status line, and
/// a retry button shown with an error. The shown progress runs toward the target at
/// <see cref="ProgressAnimationSpeed"/> per second of real time.
/// </summary>
public sealed class LoadingGraphics : Component
{
    public const string GameTitle = "Skedra";
    public const string PreparingResources = "Preparing resources...";
    public const float ProgressAnimationSpeed = 0.9f;
    public const float FadeOutSeconds = 0.6f;

    private CanvasGroup group = null!;
    private SceneObject progressBar = null!;
    private Image progressFill = null!;
    private Text percentageText = null!;
    private Text messageText = null!;
    private SceneObject retryButton = null!;
    private float displayed;
    private float target;

    public float DisplayedProgress => displayed;

    public float TargetProgress => target;

    public string Message => messageText.Value;

    public string PercentageText => percentageText.Value;

    public bool IsRetryShown => retryButton.ActiveSelf;

    public bool IsProgressBarShown => progressBar.ActiveSelf;

    public bool IsVisible => group.Alpha > 0f;

    public float Alpha => group.Alpha;

    internal SceneObject RetryButton => retryButton;

    /// <summary>Builds the screen's objects under a new root canvas drawn above everything else.</summary>
    public static LoadingGraphics Create()
    {
        var root = UiFactory.RootCanvas("[Loading Graphics]", 1000, out _, out var group);
        var graphics = root.AddComponent<LoadingGraphics>();
        graphics.group = group;

        var background = UiFactory.Panel(root, "Background", new Color(0.96f, 0.97f, 1f));
        background.RectTransform.Stretch();
        var glow = UiFactory.Panel(root, "Glow", new Color(0.9f, 0.93f, 1f), 330f);
        glow.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(660f, 660f));
        glow.RaycastTarget = false;

        var title = UiFactory.Label(root, "Title", GameTitle, 150f, UiFactory.Ink, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 220f));
        title.ShadowColor = UiFactory.Shadow;
        title.ShadowOffset = new Vector2(0f, -8f);

        graphics.progressBar = UiFactory.Child(root, "Progress Bar");
        UiFactory.RectOf(graphics.progressBar).Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(760f, 44f));
        var track = UiFactory.Panel(graphics.progressBar, "Track", new Color(0.84f, 0.87f, 0.94f), 22f);
        track.RectTransform.Stretch();
        graphics.progressFill = UiFactory.Panel(graphics.progressBar, "Fill", UiFactory.Accent, 22f);
        graphics.progressFill.RectTransform.Stretch();
        graphics.progressFill.FillMethod = FillMethod.Horizontal;
        graphics.percentageText = UiFactory.Label(graphics.progressBar, "Percentage", "0%", 38f, UiFactory.Ink, bold: true);
        graphics.percentageText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 52f), new Vector2(400f, 60f));

        graphics.messageText = UiFactory.Label(root, "Status", PreparingResources, 40f, new Color(0.35f, 0.38f, 0.48f));
        graphics.messageText.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0f, -90f), new Vector2(960f, 120f));

        var retry = UiFactory.Pill(root, "Retry Button", "Retry", UiFactory.Accent, new Vector2(420f, 130f), graphics.PressRetry);
        retry.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0f, 60f), new Vector2(420f, 130f));
        graphics.retryButton = retry.SceneObject;
        graphics.retryButton.SetActive(false);
        return graphics;
    }

    public void Init(GameLoading loading)
    {
        SceneObject.DontDestroyOnLoad();
        SetVisible(true);
        retryButton.SetActive(false);
        progressBar.SetActive(true);
        displayed = target = 0f;
        messageText.Value = PreparingResources;
        Redraw();
    }

    /// <summary>What the retry button does when pressed.</summary>
    public void PressRetry() => GameLoading.RetryConnection();

    public void SetLoadingState(float state, string message)
    {
        target = Mathx.Clamp01(state);
        messageText.Value = message;
        Redraw();
    }

    public void ShowErrorMessage(string message)
    {
        SetVisible(true);
        progressBar.SetActive(false);
        retryButton.SetActive(true);
        messageText.Value = message;
    }

    public void HideErrorMessage()
    {
        SetVisible(true);
        progressBar.SetActive(true);
        retryButton.SetActive(false);
        messageText.Value = PreparingResources;
    }

    public void SetVisible(bool state)
    {
        group.Alpha = state ? 1f : 0f;
        group.Interactable = state;
        group.BlocksRaycasts = state;
    }

    /// <summary>Shows the screen, fades it out over <see cref="FadeOutSeconds"/> of real time, then removes it.</summary>
    public void FadeOutAndDestroy()
    {
        SetVisible(true);
        StartRoutine(FadeOut());
    }

    protected override void Update()
    {
        if (IsApproximately(displayed, target))
        {
            return;
        }
        float step = ProgressAnimationSpeed * Time.UnscaledDeltaTime;
        displayed = MathF.Abs(target - displayed) <= step ? target : displayed + MathF.Sign(target - displayed) * step;
        Redraw();
    }

    private IEnumerator FadeOut()
    {
        float start = Time.RealTime;
        while (true)
        {
            float t = (Time.RealTime - start) / FadeOutSeconds;
            group.Alpha = 1f - Mathx.Clamp01(t);
            if (t >= 1f)
            {
                break;
            }
            yield return null;
        }
        SceneObject.Destroy(SceneObject);
    }

    private void Redraw()
    {
        progressFill.FillAmount = displayed;
        percentageText.Value = string.Format(CultureInfo.InvariantCulture, "{0:0}%", displayed * 100f);
    }

    // Equal within a relative millionth, or both next to zero.
    private static bool IsApproximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
