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
    public const float FadeOutSeconds = 0.3f;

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

    /// <summary>
    /// Builds the splash under a new root canvas drawn above everything else: the menu's sky with its soft
    /// bubbles, a little board of coloured blocks with one sliding out through its gate, the game's name in the
    /// title lettering, a rounded gold progress bar with its percentage, and the status line.
    /// </summary>
    public static LoadingGraphics Create()
    {
        var root = UiFactory.RootCanvas("[Loading Graphics]", 1000, out _, out var group);
        var graphics = root.AddComponent<LoadingGraphics>();
        graphics.group = group;

        // The sky takes every press while the splash is up: nothing underneath may be pressed yet.
        UiFactory.Gradient(root, "Background", UiFactory.SkyTop, UiFactory.SkyBottom).RaycastTarget = true;
        foreach (var (x, y, d) in new[] { (-420f, 700f, 420f), (460f, 300f, 520f), (-380f, -520f, 600f), (420f, -860f, 380f) })
            UiFactory.Disc(root, "Bubble", Color.White.WithAlpha(0.09f), d, new Vector2(x, y));

        BuildBoardLogo(root, new Vector2(0f, 330f));

        var title = UiFactory.Title(root, "Title", GameTitle.ToUpperInvariant(), 180f);
        title.OutlineWidth = 12f;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 230f));

        graphics.progressBar = UiFactory.Child(root, "Progress Bar");
        UiFactory.RectOf(graphics.progressBar).Place(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(760f, 64f));
        var track = UiFactory.Panel(graphics.progressBar, "Track", new Color(0.1f, 0.08f, 0.25f, 0.35f), 32f);
        track.RectTransform.Stretch();
        graphics.progressFill = UiFactory.Panel(graphics.progressBar, "Fill", UiFactory.Gold, 26f);
        graphics.progressFill.RectTransform.Stretch(6f, 6f, 6f, 6f);
        graphics.progressFill.FillMethod = FillMethod.Horizontal;
        var shine = UiFactory.Panel(graphics.progressFill.SceneObject, "Shine", Color.White.WithAlpha(0.3f), 10f);
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(14f, 14f, 30f, 8f);
        graphics.percentageText = UiFactory.Title(graphics.progressBar, "Percentage", "0%", 44f);
        graphics.percentageText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 56f), new Vector2(400f, 70f));

        graphics.messageText = UiFactory.Label(root, "Status", PreparingResources, 42f, Color.White, bold: true);
        graphics.messageText.OutlineColor = UiFactory.Outline.WithAlpha(0.5f);
        graphics.messageText.OutlineWidth = 3f;
        graphics.messageText.RectTransform.Place(new Vector2(0.5f, 0.22f), new Vector2(0f, -90f), new Vector2(960f, 120f));

        var retry = UiFactory.PillButton(root, "Retry Button", "RETRY", UiFactory.Green, new Vector2(420f, 150f), out _);
        UiFactory.RectOf(retry.SceneObject).Place(new Vector2(0.5f, 0.22f), new Vector2(0f, 70f), new Vector2(420f, 150f));
        retry.OnClick.Add(graphics.PressRetry);
        graphics.retryButton = retry.SceneObject;
        graphics.retryButton.SetActive(false);
        return graphics;
    }

    /// <summary>A cream board of 3 x 3 cells on a rail: five blocks in the game's colours, a gold one leaving through the right-hand gate.</summary>
    private static void BuildBoardLogo(SceneObject root, Vector2 centre)
    {
        const float cell = 132f;
        const float side = cell * 3f + 56f;
        var logo = UiFactory.Child(root, "Logo");
        UiFactory.RectOf(logo).Place(new Vector2(0.5f, 0.5f), centre, new Vector2(side, side));
        logo.Transform.LocalEulerAngles = new Vector3(0f, 0f, -6f);
        var rail = UiFactory.Card(logo, "Rail", new Vector2(side, side), UiFactory.Shade(UiFactory.Purple, 0.62f), 54f);
        rail.RaycastTarget = false;
        rail.RectTransform.Stretch();
        var floor = UiFactory.Panel(logo, "Floor", UiFactory.Cream, 34f);
        floor.RaycastTarget = false;
        floor.RectTransform.Stretch(28f, 28f, 28f, 28f);
        var gate = UiFactory.Panel(logo, "Gate", UiFactory.Gold, 10f);
        gate.RaycastTarget = false;
        gate.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(28f, cell * 0.9f));

        var blocks = new (int X, int Y, int W, int H, Color Color)[]
        {
            (0, 2, 2, 1, UiFactory.Red), (2, 2, 1, 1, UiFactory.Green), (0, 0, 1, 2, UiFactory.Blue),
            (1, 0, 1, 1, UiFactory.Purple), (2, 0, 1, 1, UiFactory.Orange),
        };
        foreach (var (x, y, w, h, color) in blocks)
            LogoBlock(logo, x, y, w, h, color, cell, 0f);
        // The gold block is half-way out of its gate.
        LogoBlock(logo, 2, 1, 1, 1, UiFactory.Gold, cell, cell * 0.55f);
    }

    private static void LogoBlock(SceneObject logo, int x, int y, int w, int h, Color color, float cell, float shift)
    {
        var size = new Vector2(w * cell - 12f, h * cell - 12f);
        var at = new Vector2((x + w * 0.5f - 1.5f) * cell + shift, (y + h * 0.5f - 1.5f) * cell);
        var lip = UiFactory.Panel(logo, "Block", UiFactory.Shade(color, 0.74f), 26f);
        lip.RaycastTarget = false;
        lip.RectTransform.Place(new Vector2(0.5f, 0.5f), at + new Vector2(0f, -7f), size);
        var face = UiFactory.Panel(lip.SceneObject, "Face", color, 26f);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(0f, 0f, 12f, 0f);
        var shine = UiFactory.Panel(face.SceneObject, "Shine", Color.White.WithAlpha(0.25f), 14f);
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(16f, 16f, size.Y - 40f, 8f);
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

    /// <summary>
    /// Fades the screen out over <see cref="FadeOutSeconds"/> of real time, then removes it. Presses already
    /// reach the page underneath while it fades: the player need not wait for the last frames of the splash.
    /// </summary>
    public void FadeOutAndDestroy()
    {
        SetVisible(true);
        group.Interactable = false;
        group.BlocksRaycasts = false;
        StartRoutine(FadeOut());
    }

    /// <summary>Whether the screen takes presses (it does while shown, not while it fades out).</summary>
    public bool BlocksInput => group.BlocksRaycasts;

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
        StartupTimeline.Mark("loading screen gone");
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
