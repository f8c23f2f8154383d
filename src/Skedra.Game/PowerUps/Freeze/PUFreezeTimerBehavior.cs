using Skedra.Game.Board;

namespace Skedra.Game.PowerUps.Freeze;

/// <summary>
/// The freeze: pressing its button holds the level clock for the settings' duration. While it runs the button
/// counts down and the clock's freeze bar shrinks; presses meanwhile do nothing, so freezes never stack.
/// </summary>
public sealed class PUFreezeTimerBehavior : PUBehavior
{
    public const string TIMER_UNIQUE_NAME = "freezeTime";

    private PUFreezeTimerSettings? timerSettings;
    private PUTimer? timer;

    /// <summary>The clock's freeze bar of the game page; none without a page.</summary>
    public IFreezeFillView? TimerVisualiser => PUController.PowerUpsUIController?.FreezeFill;

    public override void Init()
    {
        timerSettings = Settings as PUFreezeTimerSettings;
        timer = null;
    }

    public override bool IsSelectable => false;

    public override bool Activate()
    {
        IsBusy = true;
        LevelController.GameplayTimer.Pause(TIMER_UNIQUE_NAME);
        var started = new PUTimer(timerSettings?.timeFreezeDuration ?? 10f);
        timer = started;
        started.OnCompleted(() =>
        {
            if (timer == started) timer = null;
            IsBusy = false;
            LevelController.GameplayTimer.Resume(TIMER_UNIQUE_NAME);
            TimerVisualiser?.SetFreezeFillAmount(0f);
        });
        return true;
    }

    public override PUTimer? GetTimer() => timer;

    public override void OnTimerTick() => TimerVisualiser?.SetFreezeFillAmount(timer == null ? 0f : 1f - timer.State);

    public override void OnLevelLoaded() => TimerVisualiser?.SetFreezeFillAmount(0f);

    public override void OnLevelEnded() => TimerVisualiser?.SetFreezeFillAmount(0f);

    /// <summary>
    /// The level finished mid-freeze: the countdown stops without its completion. The freeze's hold is let go
    /// (the end of the game holds the clock by its own reason), so nothing could keep a revived clock stopped.
    /// </summary>
    public override void ResetBehavior()
    {
        if (timer != null)
        {
            timer.Disable();
            timer = null;
            LevelController.GameplayTimer.Resume(TIMER_UNIQUE_NAME);
        }
        IsBusy = false;
    }

    protected override void OnDestroy()
    {
        timer?.Disable();
        timer = null;
    }
}
