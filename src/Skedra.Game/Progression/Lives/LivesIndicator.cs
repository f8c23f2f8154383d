/*
 * Shows the lives state on a menu page and keeps it current while that page is open. Create builds
 * the objects and hands the parts to the component, Init wires the add button and draws once, and
 * OnPageStateChanged subscribes to or leaves LivesSystem.StatusChanged as the page opens and
 * closes. Nothing here counts time: the service raises the event about every quarter second while
 * a countdown runs, and each event makes Redraw work out the remaining time afresh.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.Lives;

/// <summary>
/// The menu's lives widget: a heart with the count and, beside it, the time to the next life or "FULL!". In
/// infinite mode the heart shows the infinity mark and the time left. Its add button (only when the add-lives
/// page exists) opens the offer. It fades in and out with its page.
/// </summary>
public sealed class LivesIndicator : Component, IUIPageElement
{
    public const string FULL_TEXT = "FULL!";

    private UIFadeAnimation? fade;
    private bool subscribed;

    public Text? CountText { get; set; }
    public Text? TimeText { get; set; }
    public SceneObject? InfinityMark { get; set; }
    public Button? AddButton { get; set; }

    public static LivesIndicator Create(SceneObject parent, string name)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).SizeDelta = new Vector2(340f, 104f);
        var back = UiFactory.Panel(root, "Back", new Color(0.1f, 0.08f, 0.25f, 0.45f), 52f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch(30f, 0f, 8f, 8f);
        var heart = UiFactory.HeartIcon(root, "Heart", 112f);
        UiFactory.RectOf(heart).PlaceAt(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(112f, 112f));
        var count = UiFactory.Title(heart, "Count", "5", 54f);
        count.RectTransform.Stretch(0f, 0f, 14f, 0f);
        var infinity = UiFactory.Child(heart, "Infinity");
        UiFactory.RectOf(infinity).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(70f, 40f));
        // Two white discs 38 wide at -16 and 16 span -35 to 35, the full 70 of the mark, and
        // overlap by 6 in the middle. The holes are smaller discs in HeartRed laid on top, not
        // real openings, so they must match the heart's colour.
        foreach (var x in new[] { -16f, 16f })
        {
            UiFactory.Disc(infinity, "Ring", Color.White, 38f, new Vector2(x, 0f));
            UiFactory.Disc(infinity, "Hole", UiFactory.HeartRed, 18f, new Vector2(x, 0f));
        }
        var time = UiFactory.Title(root, "Time", FULL_TEXT, 44f);
        time.RectTransform.Stretch(112f, 84f, 0f, 0f);
        var add = UiFactory.RoundButton(root, "Add", UiFactory.Green, 76f, out var face);
        UiFactory.RectOf(add.SceneObject).PlaceAt(new Vector2(1f, 0.5f), new Vector2(-46f, 0f), new Vector2(76f, 76f));
        UiFactory.RectOf(UiFactory.PlusIcon(face.SceneObject, "Plus", 38f, Color.White)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f));
        var indicator = root.AddComponent<LivesIndicator>();
        indicator.AddButton = add;
        indicator.CountText = count;
        indicator.TimeText = time;
        indicator.InfinityMark = infinity;
        return indicator;
    }

    /// <summary>Time from now to a due time, formatted as the lives system formats it; never negative.</summary>
    public static string TimeLeft(DateTime due)
    {
        // Reads the service's clock, not the system's, so a clock replaced by a test also governs
        // the text.
        var left = due - LivesSystem.Clock();
        // A due time can pass shortly before the timer's next step. The custom format drops the
        // minus sign, so without the clamp 5 seconds overdue would read "00:05" instead of
        // "00:00".
        return LivesSystem.GetFormatedTime(left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }

    public void Init(UIPage page)
    {
        fade = new UIFadeAnimation(SceneObject);
        if (AddButton != null)
        {
            // Without the add-lives page the button has nothing to open, and the time takes its room.
            var exists = UIAddLivesPanel.Exists;
            AddButton.SceneObject.SetActive(exists);
            if (!exists && TimeText != null) TimeText.RectTransform.Stretch(112f, 20f, 0f, 0f);
            AddButton.OnClick.Add(() =>
            {
                UISounds.PlayButton();
                // No callback is needed: a refill reaches this widget through StatusChanged.
                UIAddLivesPanel.Show(null);
            });
        }
        Redraw(LivesSystem.Status);
    }

    public void OnPageStateChanged(bool state)
    {
        if (state)
        {
            Subscribe();
            // Changes made while the page was closed raised no redraw here, so the current state
            // is drawn before the fade starts.
            Redraw(LivesSystem.Status);
            fade?.Show(0.3f);
        }
        else
        {
            Unsubscribe();
            fade?.Hide(0.3f, immediately: true);
        }
    }

    /// <summary>
    /// Infinite mode is tested first and wins over the count. With a maximum of 5, 3 lives and a
    /// running timer show the countdown, while 5 lives show FULL_TEXT, as does any state without a
    /// timer.
    /// </summary>
    public void Redraw(LivesStatus status)
    {
        var infinite = status.InfiniteMode;
        InfinityMark?.SetActive(infinite);
        if (CountText != null)
        {
            CountText.Enabled = !infinite;
            CountText.Value = status.LivesCount.ToString(CultureInfo.InvariantCulture);
        }
        if (TimeText == null) return;
        // Works from the due date, since the stored InfiniteModeTime is only as fresh as the
        // service's last step.
        if (infinite) TimeText.Value = TimeLeft(status.InfiniteModeDate);
        else if (status.NewLifeTimerEnabled && status.LivesCount < LivesSystem.MaxLivesCount) TimeText.Value = TimeLeft(status.NewLifeDate);
        else TimeText.Value = FULL_TEXT;
    }

    private void OnStatusChanged(LivesStatus status) => Redraw(status);

    /// <summary>
    /// The flag keeps it to one handler however often the page reports the same state; a doubled
    /// handler would redraw twice and outlive a single removal.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed) return;
        LivesSystem.StatusChanged += OnStatusChanged;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        LivesSystem.StatusChanged -= OnStatusChanged;
        subscribed = false;
    }

    /// <summary>
    /// A widget destroyed with its page still open would otherwise stay referenced by the service's
    /// event and be redrawn.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();
}
