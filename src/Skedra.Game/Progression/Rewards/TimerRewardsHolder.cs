using Skedra.Engine.UI;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Rewards;

/// <summary>
/// A free gift on a timer. The wait is measured between UTC instants, so a change of time zone moves
/// nothing; a clock set back before the last claim gives no gift and shows at most the full wait.
/// </summary>
public sealed class TimerRewardsHolder : RewardsHolder
{
    private static RewardsState State => GameContext.Current.Service<RewardsState>();

    public const string SAVE_PREFIX = "TimerProduct_";
    public const string DEFAULT_BUTTON_TEXT = "FREE";
    public const float MIN_TEXT_WIDTH = 270f;

    private SimpleLongSave? save;
    private DateTime lastClaim = DateTime.MinValue;
    private bool clickBound;

    /// <summary>The wall clock; tests set their own.</summary>
    public static Func<DateTime> Clock { get => State.Clock; set => State.Clock = value; }

    public string saveID { get; set; } = "uniqueTimerSaveID";
    public Button? button { get; set; }
    public Text? timerText { get; set; }
    public Image? buttonImage { get; set; }
    public int timerDurationInMinutes { get; set; }
    /// <summary>Keeps the text and button at their laid-out width instead of fitting them to the text.</summary>
    public bool fixedWidth { get; set; }

    public TimeSpan Duration => TimeSpan.FromMinutes(timerDurationInMinutes);

    protected override void Start()
    {
        InitializeComponents();
        save = SaveController.GetSaveObject<SimpleLongSave>(SAVE_PREFIX + saveID);
        lastClaim = save == null || save.Value == 0 ? DateTime.MinValue : LivesSave.FromBinary(save.Value);
        if (button != null && !clickBound)
        {
            button.OnClick.Add(OnClick);
            clickBound = true;
        }
        Refresh();
    }

    /// <summary>Time still to wait: never negative, never above the duration (a clock set back).</summary>
    public TimeSpan Remaining
    {
        get
        {
            var now = Clock();
            if (lastClaim == DateTime.MinValue) return TimeSpan.Zero;
            var elapsed = now - lastClaim;
            if (elapsed < TimeSpan.Zero) return Duration;
            var left = Duration - elapsed;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public bool IsAvailable()
    {
        if (lastClaim == DateTime.MinValue) return true;
        var elapsed = Clock() - lastClaim;
        return elapsed >= TimeSpan.Zero && elapsed > Duration;
    }

    public string TimerLabel => IsAvailable() ? DEFAULT_BUTTON_TEXT : RewardTimeFormat.Countdown(Remaining);

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    private void Refresh()
    {
        var available = IsAvailable();
        if (button != null) button.Interactable = available;
        if (timerText == null) return;
        timerText.Value = TimerLabel;
        if (fixedWidth) return;
        var width = MathF.Max(timerText.PreferredWidth, MIN_TEXT_WIDTH);
        timerText.RectTransform.SizeDelta = timerText.RectTransform.SizeDelta with { X = width + 5f };
        if (buttonImage != null) buttonImage.RectTransform.SizeDelta = buttonImage.RectTransform.SizeDelta with { X = width + 10f };
    }

    /// <summary>The disabled button keeps early presses out; a press that still arrives early is ignored.</summary>
    private void OnClick()
    {
        if (!IsAvailable()) return;
        UISounds.Haptic(UISounds.HAPTIC_HARD);
        UISounds.PlayButton();
        lastClaim = Clock();
        if (save != null) save.Value = LivesSave.ToBinary(lastClaim);
        rewardSet?.ApplyReward();
        SaveController.MarkAsSaveIsRequired();
        Refresh();
    }
}
