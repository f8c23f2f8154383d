using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;

namespace Skedra.Game.Pages;

/// <summary>
/// The level clock: a pill with a stopwatch and the time left. In the last 10 seconds the stopwatch and the
/// digits turn red and the stopwatch ticks with a small swell each second.
/// </summary>
public sealed class TimerView : Component
{
    public const float WARNING_SECONDS = 10f;
    public static readonly Color WarningColor = UiFactory.Red;

    private GameplayTimer? timer;
    private Image? rim;
    private SceneObject? clock;
    private Color normalRim = UiFactory.Blue;
    private float shownSeconds = -1f;

    public Text? TimeText { get; set; }
    public bool IsWarning { get; private set; }
    public GameplayTimer? Timer => timer;

    public static TimerView Create(SceneObject parent, string name)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).SizeDelta = new Vector2(330f, 110f);
        var back = UiFactory.Panel(root, "Back", new Color(0.1f, 0.08f, 0.25f, 0.5f), 55f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch(40f, 0f, 6f, 6f);
        var view = root.AddComponent<TimerView>();
        view.clock = UiFactory.ClockIcon(root, "Clock", 120f, view.normalRim, out view.rim);
        UiFactory.RectOf(view.clock).PlaceAt(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(120f, 120f));
        view.TimeText = UiFactory.Title(root, "Time", "00:00", 64f);
        view.TimeText.RectTransform.Stretch(120f, 20f, 0f, 0f);
        return view;
    }

    /// <summary>Follows a timer (the level's) until <see cref="Stop"/>.</summary>
    public void Begin(GameplayTimer gameplayTimer)
    {
        Stop();
        timer = gameplayTimer;
        timer.OnTimeSpanChanged.Add(OnTimeChanged);
        SceneObject.SetActive(true);
        Redraw();
    }

    public void Stop()
    {
        timer?.OnTimeSpanChanged.Remove(OnTimeChanged);
        timer = null;
    }

    public void Hide()
    {
        Stop();
        SceneObject.SetActive(false);
    }

    private void OnTimeChanged(TimeSpan _) => Redraw();

    public void Redraw()
    {
        if (timer == null || TimeText == null) return;
        var seconds = timer.CurrentTime;
        shownSeconds = MathF.Ceiling(MathF.Max(0f, seconds));
        TimeText.Value = GameplayTimer.Format(TimeSpan.FromSeconds(MathF.Ceiling(MathF.Max(0f, seconds))));
        var warning = seconds <= WARNING_SECONDS && timer.MaxTime > 0f;
        IsWarning = warning;
        TimeText.Color = warning ? UiFactory.Tint(WarningColor, 0.2f) : Color.White;
        if (rim != null) rim.Color = warning ? WarningColor : normalRim;
    }

    protected override void Update()
    {
        // The timer raises its change only between whole seconds, not when it is reset or runs out.
        if (timer != null && MathF.Ceiling(MathF.Max(0f, timer.CurrentTime)) != shownSeconds) Redraw();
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

    protected override void OnDestroy() => Stop();
}
