using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// A countdown that any number of named reasons can hold at once. The level owns one, each bomb owns
/// its own. The owner calls <see cref="Update"/> once per frame with the frame's elapsed time.
/// </summary>
public sealed class GameplayTimer
{
    public const string REASON_DEFAULT = "default";
    public const string REASON_FREEZE_TIME = "freezeTime";
    public const string REASON_HAMMER = "hammer";
    public const string REASON_MAGNET = "magnet";

    private readonly Dictionary<string, int> pauseReasons = new(StringComparer.Ordinal);

    public float MaxTime { get; private set; }

    public float CurrentTime { get; private set; }

    /// <summary>Time left, rounded to whole milliseconds.</summary>
    public TimeSpan CurrentTimeSpan { get; private set; }

    public bool IsActive { get; private set; }

    public Notification OnTimerFinished { get; } = new();

    public Notification OnPaused { get; } = new();

    public Notification OnResumed { get; } = new();

    /// <summary>The whole-second reading changed while counting down.</summary>
    public Notification<TimeSpan> OnTimeSpanChanged { get; } = new();

    public IReadOnlyDictionary<string, int> PauseReasons => pauseReasons;

    public void SetMaxTime(float seconds)
    {
        MaxTime = seconds;
        CurrentTime = seconds;
        CurrentTimeSpan = ToSpan(seconds);
    }

    public void Start()
    {
        IsActive = true;
        CurrentTime = MaxTime;
        CurrentTimeSpan = ToSpan(CurrentTime);
    }

    public void Reset()
    {
        IsActive = false;
        CurrentTime = MaxTime;
        CurrentTimeSpan = ToSpan(CurrentTime);
    }

    /// <summary>Adds (or with a negative value removes) time; neither starts nor stops the clock and raises nothing.</summary>
    public void AdjustTime(float seconds)
    {
        CurrentTime += seconds;
        CurrentTimeSpan = ToSpan(CurrentTime);
    }

    public void Update(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        CurrentTime -= deltaTime;
        if (CurrentTime <= 0f)
        {
            IsActive = false;
            CurrentTime = 0f;
            CurrentTimeSpan = TimeSpan.Zero;
            OnTimerFinished.Raise();
            return;
        }

        int previousSeconds = CurrentTimeSpan.Seconds;
        CurrentTimeSpan = ToSpan(CurrentTime);
        if (CurrentTimeSpan.Seconds != previousSeconds)
        {
            OnTimeSpanChanged.Raise(CurrentTimeSpan);
        }
    }

    public void Pause(string reason)
    {
        pauseReasons[reason] = pauseReasons.TryGetValue(reason, out int count) ? count + 1 : 1;
        UpdateActivity();
    }

    public void Resume(string reason)
    {
        if (!pauseReasons.TryGetValue(reason, out int count))
        {
            return;
        }

        if (count < 2)
        {
            pauseReasons.Remove(reason);
        }
        else
        {
            pauseReasons[reason] = count - 1;
        }

        UpdateActivity();
    }

    /// <summary>"mm:ss" of a reading: minutes and seconds fields only, hours are not shown.</summary>
    public static string Format(TimeSpan span) => span.ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);

    private void UpdateActivity()
    {
        bool held = pauseReasons.Count > 0;
        if (held && IsActive)
        {
            IsActive = false;
            OnPaused.Raise();
        }
        else if (!held && !IsActive)
        {
            // Removing the last hold always sets the clock running, started before or not.
            IsActive = true;
            OnResumed.Raise();
        }
    }

    private static TimeSpan ToSpan(float seconds) => TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
}
