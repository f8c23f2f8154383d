using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// The tween host: one persistent scene object whose component runs the three holders in the
/// per-frame, fixed-step and late-frame phases. Everything is reached statically.
/// </summary>
public sealed class Tween : Component
{
    private static TweensState State => GameContext.Current.Tweens;

    public const int DEFAULT_UPDATE_COUNT = 300;
    public const int DEFAULT_FIXED_UPDATE_COUNT = 30;
    public const int DEFAULT_LATE_UPDATE_COUNT = 0;
    public const string HOST_OBJECT_NAME = "[TWEEN]";

    private static Tween? instance { get => State.instance; set => State.instance = value; }
    private static TweensHolder[]? tweens { get => State.tweens; set => State.tweens = value; }
    private static TweenCaseCollection? activeTweenCaseCollection { get => State.activeTweenCaseCollection; set => State.activeTweenCaseCollection = value; }
    private static bool isActiveTweenCaseCollectionEnabled { get => State.isActiveTweenCaseCollectionEnabled; set => State.isActiveTweenCaseCollectionEnabled = value; }
    private static bool systemLogs { get => State.systemLogs; set => State.systemLogs = value; }

    public static Tween? Instance => instance != null && !instance.IsDestroyed ? instance : null;
    public static bool IsInitialized => tweens != null && Instance != null;
    public static bool SystemLogs => systemLogs;
    public static TweenCaseCollection? ActiveTweenCaseCollection => activeTweenCaseCollection;
    public static bool IsActiveTweenCaseCollectionEnabled => isActiveTweenCaseCollectionEnabled;

    /// <summary>The holder of one phase (tests and diagnostics).</summary>
    public static TweensHolder GetHolder(UpdateMethod method) => Holders[(int)method];

    private static TweensHolder[] Holders
    {
        get
        {
            if (tweens == null || Instance == null) EnsureHost();
            return tweens!;
        }
    }

    /// <summary>Creates the host object (kept across scene loads) and the three slot tables.</summary>
    public static void Init(int tweensUpdateCount, int tweensFixedUpdateCount, int tweensLateUpdateCount, bool systemLogs)
    {
        UnloadStatic();
        Tween.systemLogs = systemLogs;
        if (Instance == null)
        {
            var host = new SceneObject(HOST_OBJECT_NAME);
            host.DontDestroyOnLoad();
            instance = host.AddComponent<Tween>();
        }
        tweens = new[]
        {
            new TweensHolder(UpdateMethod.Update, tweensUpdateCount),
            new TweensHolder(UpdateMethod.FixedUpdate, tweensFixedUpdateCount),
            new TweensHolder(UpdateMethod.LateUpdate, tweensLateUpdateCount),
        };
    }

    // A case started before start-up (or after the engine host was replaced, as in tests) gets a
    // host with the default sizes rather than being lost.
    private static void EnsureHost() => Init(DEFAULT_UPDATE_COUNT, DEFAULT_FIXED_UPDATE_COUNT, DEFAULT_LATE_UPDATE_COUNT, systemLogs);

    public static void AddTween(TweenCase tween)
    {
        var holders = Holders;
        var index = tween.updateMethodIndex;
        if ((uint)index >= (uint)holders.Length) index = 0;
        holders[index].AddTween(tween);
        if (isActiveTweenCaseCollectionEnabled) activeTweenCaseCollection?.AddTween(tween);
    }

    public static void MarkForKilling(TweenCase tween)
    {
        if (tweens == null) return;
        var index = tween.updateMethodIndex;
        if ((uint)index >= (uint)tweens.Length) index = 0;
        tweens[index].MarkForKilling(tween);
    }

    public static void Pause(UpdateMethod method) => tweens?[(int)method].ForEach(static t => t.Pause());
    public static void Resume(UpdateMethod method) => tweens?[(int)method].ForEach(static t => t.Resume());
    public static void Remove(UpdateMethod method) => tweens?[(int)method].ForEach(static t => t.Kill());

    public static void PauseAll()
    {
        Pause(UpdateMethod.Update);
        Pause(UpdateMethod.FixedUpdate);
        Pause(UpdateMethod.LateUpdate);
    }

    public static void ResumeAll()
    {
        Resume(UpdateMethod.Update);
        Resume(UpdateMethod.FixedUpdate);
        Resume(UpdateMethod.LateUpdate);
    }

    public static void RemoveAll()
    {
        Remove(UpdateMethod.Update);
        Remove(UpdateMethod.FixedUpdate);
        Remove(UpdateMethod.LateUpdate);
    }

    /// <summary>Every case started until <see cref="EndTweenCaseCollection"/> joins the returned collection.</summary>
    public static TweenCaseCollection BeginTweenCaseCollection()
    {
        isActiveTweenCaseCollectionEnabled = true;
        activeTweenCaseCollection = new TweenCaseCollection();
        return activeTweenCaseCollection;
    }

    public static void EndTweenCaseCollection()
    {
        isActiveTweenCaseCollectionEnabled = false;
        activeTweenCaseCollection = null;
    }

    /// <summary>Starts a multi-frame routine on the host object; without a host there is no handle.</summary>
    public static Routine? BeginRoutine(IEnumerator routine)
    {
        var host = Instance;
        if (host == null || !host.SceneObject.ActiveInHierarchy) return null;
        return host.StartRoutine(routine);
    }

    public static void EndRoutine(Routine? routine)
    {
        var host = Instance;
        if (host == null || routine == null) return;
        host.StopRoutine(routine);
    }

    /// <summary>Stops the host's routines and drops every case.</summary>
    public static void DestroyObject()
    {
        Instance?.StopAllRoutines();
        UnloadStatic();
    }

    public static void UnloadStatic()
    {
        if (tweens != null)
            foreach (var holder in tweens) holder.Unload();
        tweens = null;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    // ---- host factories (delayed calls, floats, colours, waits) ----

    /// <summary>Calls back after <paramref name="delay"/> seconds (a delay of 0 fires on the next pass).</summary>
    public static TweenCase DelayedCall(float delay, SimpleCallback callback, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update)
        => new SystemTweenCases.Default().SetDuration(delay).SetUnscaledMode(unscaledTime).SetUpdateMethod(tweenType).OnComplete(callback).StartTween();

    public static TweenCase DoFloat(float startValue, float resultValue, float time, SystemTweenCases.FloatCallback callback, float delay = 0f, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update)
        => new SystemTweenCases.Float(startValue, resultValue, callback).SetDelay(delay).SetDuration(time).SetUnscaledMode(unscaledTime).SetUpdateMethod(tweenType).StartTween();

    public static TweenCase DoColor(Color startValue, Color resultValue, float time, SystemTweenCases.ColorCallback callback, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update)
        => new SystemTweenCases.ColorCase(startValue, resultValue, callback).SetDuration(time).SetUnscaledMode(unscaledTime).SetUpdateMethod(tweenType).StartTween();

    /// <summary>Calls back with the case every pass until the callback completes or kills it.</summary>
    public static TweenCase DoWaitForCondition(SystemTweenCases.ConditionCallback callback, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update)
        => new SystemTweenCases.Condition(callback).SetDuration(float.MaxValue).SetUnscaledMode(unscaledTime).SetUpdateMethod(tweenType).StartTween();

    /// <summary>Calls back on the pass <paramref name="framesOffset"/> + 1 of its phase (a pass in progress counts as the first).</summary>
    public static TweenCase NextFrame(SimpleCallback callback, int framesOffset = 1, bool unscaledTime = true, UpdateMethod updateMethod = UpdateMethod.Update)
        => new SystemTweenCases.NextFrameCase(callback, framesOffset).SetDuration(float.MaxValue).SetUnscaledMode(unscaledTime).SetUpdateMethod(updateMethod).StartTween();

    // ---- frame hooks ----

    protected override void Update()
    {
        if (tweens == null) return;
        tweens[0].Update(Time.DeltaTime, Time.UnscaledDeltaTime, Time.TimeScale);
    }

    protected override void FixedUpdate()
    {
        if (tweens == null) return;
        // The real time one fixed step stands for; fixed steps do not run while time stands still.
        var scale = Time.TimeScale;
        var step = Time.FixedDeltaTime;
        tweens[1].Update(step, scale > 0f ? step / scale : step, scale);
    }

    protected override void LateUpdate()
    {
        if (tweens == null) return;
        tweens[2].Update(Time.DeltaTime, Time.UnscaledDeltaTime, Time.TimeScale);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
