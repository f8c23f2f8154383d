/*
 * Runs a looping tween on one property, with subclasses saying how to find, read, write and tween
 * it. Awake records the property's value, OnEnable picks the two ends from it and Target, and
 * StartLoop plays one pass. Each pass but the last calls OnLoopComplete, which adjusts the ends
 * and starts the next.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

public enum LoopType
{
    Repeat = 0,
    Yoyo = 1,
    /// <summary>
    /// Each pass starts where the last ended and covers the same distance again.
    /// </summary>
    Increment = 2,
}

public enum TweenBehaviorType
{
    /// <summary>Animate from <c>Target</c> to the value the object had when created.</summary>
    From = 0,
    /// <summary>Animate from the value at creation to <c>Target</c>.</summary>
    To = 1,
}

/// <summary>
/// A designer-placed animation of one property on its own object, started whenever the object is
/// enabled and killed when it is disabled. A loop amount of 0 or less loops for ever.
/// </summary>
public abstract class TweenBehavior<TComponent, TValue> : Component where TComponent : class
{
    private TComponent? targetComponent;
    /// <summary>
    /// Passes started since the object was last enabled, the current one included.
    /// </summary>
    private int loopId;
    private TweenCase? tweenCase;
    private TValue initialValue = default!;
    private TValue startValue = default!;
    private TValue endValue = default!;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease.Type Easing { get; set; } = Ease.Type.Linear;
    public bool HasCustomCurve { get; set; }
    public AnimationCurve? CustomCurve { get; set; }
    public int LoopAmount { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Repeat;
    public TweenBehaviorType Type { get; set; } = TweenBehaviorType.To;
    public TValue Target { get; set; } = default!;

    public TweenCase? TweenCase => tweenCase;
    public TValue InitialValue => initialValue;

    /// <summary>
    /// Looked up on first use and then kept; a missing component throws here, normally from Awake.
    /// </summary>
    protected TComponent TargetComponent => targetComponent ??= FindTarget() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no {typeof(TComponent).Name} to animate.");

    protected abstract TComponent? FindTarget();
    protected abstract TValue GetValue(TComponent component);
    protected abstract void SetValue(TComponent component, TValue value);
    protected abstract TweenCase StartTween(TComponent component, TValue end, float duration);
    /// <summary>end + (end − start), for the increment loop.</summary>
    protected abstract TValue Extend(TValue start, TValue end);

    protected override void Awake() => initialValue = GetValue(TargetComponent);

    /// <summary>
    /// Both ends are worked out afresh, so enabling again restarts the animation from its
    /// beginning, not from where it was stopped.
    /// </summary>
    protected override void OnEnable()
    {
        if (Type == TweenBehaviorType.To)
        {
            startValue = initialValue;
            endValue = Target;
        }
        else
        {
            startValue = Target;
            endValue = initialValue;
        }
        loopId = 0;
        StartLoop(Delay);
    }

    protected override void OnDisable() => tweenCase.KillActive();

    private void StartLoop(float delay)
    {
        // Puts the property at the start of the pass before any delay, so a From animation shows
        // Target while it waits.
        SetValue(TargetComponent, startValue);
        tweenCase = StartTween(TargetComponent, endValue, Duration);
        loopId++;
        tweenCase.SetDelay(delay);
        if (HasCustomCurve && CustomCurve != null) tweenCase.SetCurveEasing(CustomCurve);
        else tweenCase.SetEasing(Easing);
        // With a LoopAmount of 3, passes 1 and 2 get the callback and pass 3 ends the chain.
        if (loopId != LoopAmount) tweenCase.OnComplete(OnLoopComplete);
    }

    private void OnLoopComplete()
    {
        switch (LoopType)
        {
            case LoopType.Increment:
                // The old start is needed for the step length: 0 to 10 becomes 10 to 20, then 20
                // to 30.
                var oldStart = startValue;
                startValue = endValue;
                endValue = Extend(oldStart, endValue);
                break;
            case LoopType.Yoyo:
                (startValue, endValue) = (endValue, startValue);
                break;
        }
        // Delay applies to the first pass only; Repeat arrives here with its ends unchanged.
        StartLoop(0f);
    }
}
