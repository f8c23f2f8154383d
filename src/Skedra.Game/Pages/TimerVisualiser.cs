using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.PowerUps.Freeze;

namespace Skedra.Game.Pages;

/// <summary>
/// The level clock of the game page: a pill with a stopwatch and the time left as mm:ss (whole seconds, rounded
/// down), redrawn when the timer's reading changes. A fill bar across the pill shows what is left of a freeze.
/// In the last 10 seconds the stopwatch and the digits turn red and the stopwatch ticks with a small swell.
/// </summary>
public sealed class TimerVisualiser : Component, IFreezeFillView
{
    public const float WARNING_SECONDS = 10f;
    public static readonly Color WarningColor = UiFactory.Red;
    public static readonly Color FreezeColor = Color.FromBytes(0x7F, 0xD8, 0xFF).WithAlpha(0.55f);

    private Image? rim;
    private SceneObject? clock;
    private Color normalRim = UiFactory.Blue;

    public Text? timerText;
    public GameplayTimer? timer;
    /// <summary>The freeze power-up's bar: full when a freeze starts, empty when it ends.</summary>
    public Image? fillImage;

    public bool IsWarning { get; private set; }

    public static TimerVisualiser Create(SceneObject parent, string name)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).SizeDelta = new Vector2(330f, 110f);
        var back = UiFactory.Panel(root, "Back", new Color(0.1f, 0.08f, 0.25f, 0.5f), 55f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch(40f, 0f, 6f, 6f);
        var view = root.AddComponent<TimerVisualiser>();
        view.fillImage = UiFactory.Panel(root, "Freeze Fill", FreezeColor, 49f);
        view.fillImage.RaycastTarget = false;
        view.fillImage.RectTransform.Stretch(46f, 6f, 12f, 12f);
        view.fillImage.FillMethod = FillMethod.Horizontal;
        view.SetFreezeFillAmount(0f);
        view.clock = UiFactory.ClockIcon(root, "Clock", 120f, view.normalRim, out view.rim);
        UiFactory.RectOf(view.clock).PlaceAt(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(120f, 120f));
        view.timerText = UiFactory.Title(root, "Time", "00:00", 64f);
        view.timerText.RectTransform.Stretch(120f, 20f, 0f, 0f);
        return view;
    }

    /// <summary>Shows the clock for a timer (the level's) and follows it until <see cref="Hide"/>.</summary>
    public void Show(GameplayTimer gameplayTimer)
    {
        Unsubscribe();
        timer = gameplayTimer;
        timer.OnTimeSpanChanged.Add(OnTimeChanged);
        SceneObject.SetActive(true);
        OnTimeChanged(timer.CurrentTimeSpan);
    }

    public void Hide()
    {
        Unsubscribe();
        SceneObject.SetActive(false);
    }

    /// <summary>The fill of the freeze bar, 0 (hidden) to 1.</summary>
    public void SetFreezeFillAmount(float amount)
    {
        if (fillImage == null) return;
        fillImage.FillAmount = Mathx.Clamp01(amount);
        fillImage.Enabled = fillImage.FillAmount > 0f;
    }

    public void OnTimeChanged(TimeSpan span)
    {
        if (timerText == null) return;
        timerText.Value = GameplayTimer.Format(span);
        var warning = timer != null && timer.MaxTime > 0f && span.TotalSeconds < WARNING_SECONDS + 1;
        IsWarning = warning;
        timerText.Color = warning ? UiFactory.Tint(WarningColor, 0.2f) : Color.White;
        if (rim != null) rim.Color = warning ? WarningColor : normalRim;
    }

    private void Unsubscribe() => timer?.OnTimeSpanChanged.Remove(OnTimeChanged);

    protected override void Update()
    {
        if (clock == null) return;
        // A tick on every whole second while the clock is in its last seconds.
        var swell = 1f;
        if (IsWarning && timer != null && timer.IsActive)
        {
            var f = timer.CurrentTime - MathF.Floor(timer.CurrentTime);
            swell = 1f + 0.15f * MathF.Max(0f, (f - 0.75f) / 0.25f);
        }
        clock.Transform.LocalScale = new Vector3(swell, swell, 1f);
    }

    protected override void OnDestroy() => Unsubscribe();
}
