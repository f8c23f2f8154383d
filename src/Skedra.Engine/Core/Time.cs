namespace Skedra.Engine;

/// <summary>Clock of the host: game time follows the time scale, real time does not.</summary>
public sealed class TimeState
{
    private double gameTime;
    private double realTime;
    private double fixedTime;
    private float timeScale = 1f;

    /// <summary>Longest game-time delta of one frame, so a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public long FixedStepCount { get; private set; }

    /// <summary>Game-time delta: the fixed step inside a fixed update, else this frame's scaled delta.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float GameTime => (float)(InFixedStep ? fixedTime : gameTime);
    public double GameTimeExact => InFixedStep ? fixedTime : gameTime;
    public float RealTime => (float)realTime;
    public double RealTimeExact => realTime;
    public float FixedTime => (float)fixedTime;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        realTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        gameTime += FrameDeltaTime;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        fixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

/// <summary>Static access to the current host's clock.</summary>
public static class Time
{
    private static TimeState State => EngineHost.Current.Time;
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime => State.FixedDeltaTime;
    public static float GameTime => State.GameTime;
    public static float RealTime => State.RealTime;
    public static int FrameCount => State.FrameCount;
    public static long FixedStepCount => State.FixedStepCount;
    public static bool InFixedStep => State.InFixedStep;
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
}
