using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// One running animation: progress <see cref="State"/> grows from 0 to 1 over <see cref="Duration"/>
/// seconds after an optional delay, is shaped by the ease function and written to one property each
/// pass. Life: created (start value captured) → <see cref="StartTween"/> (registered) → delay → running →
/// completing pass (final value, listeners, killed) → removed at the end of that pass.
/// </summary>
public abstract class TweenCase
{
    protected internal float currentDelay;
    protected internal float delay;
    protected internal float state;
    protected internal int updateMethodIndex;
    protected internal float duration;
    protected internal bool isPaused;
    protected internal bool isUnscaled;
    protected internal bool isCompleted;
    protected internal bool isKilling;
    protected internal IEasingFunction easeFunction = Ease.GetFunction(Ease.Type.Linear);
    protected internal SimpleCallback? tweenCompleted;
    protected internal SceneObject? parentObject;
    protected internal List<CallbackData>? callbackData;

    /// <summary>Slot index in its holder while registered; −1 once removed.</summary>
    public int ActiveID { get; internal set; } = -1;

    /// <summary>Registered and not killed.</summary>
    public bool IsActive { get; internal set; }

    public float CurrentDelay => currentDelay;
    public float Delay => delay;
    public float State => state;
    public UpdateMethod UpdateMethod => (UpdateMethod)updateMethodIndex;
    public int UpdateMethodIndex => updateMethodIndex;
    public float Duration => duration;
    public bool IsPaused => isPaused;
    public bool IsUnscaled => isUnscaled;
    public bool IsCompleted => isCompleted;
    public bool IsKilling => isKilling;
    public IEasingFunction EaseFunction => easeFunction;
    public SceneObject? ParentObject => parentObject;
    public IReadOnlyList<CallbackData>? TimedCallbacks => callbackData;

    /// <summary>Registers the case with the holder of its update phase.</summary>
    public virtual TweenCase StartTween()
    {
        Tween.AddTween(this);
        return this;
    }

    /// <summary>May the case still run? A case whose target is gone is dropped without listeners.</summary>
    public abstract bool Validate();

    /// <summary>Writes the property for the current progress.</summary>
    public abstract void Invoke(float deltaTime);

    /// <summary>Writes the final value.</summary>
    public abstract void DefaultComplete();

    // ---- settings (each returns the case for chaining) ----

    public TweenCase SetDelay(float delay)
    {
        this.delay = delay;
        currentDelay = 0f;
        return this;
    }

    public TweenCase SetDuration(float duration)
    {
        this.duration = duration;
        return this;
    }

    public TweenCase SetUnscaledMode(bool isUnscaled)
    {
        this.isUnscaled = isUnscaled;
        return this;
    }

    /// <summary>Chooses the phase; only meaningful before <see cref="StartTween"/>.</summary>
    public TweenCase SetUpdateMethod(UpdateMethod updateMethod)
    {
        if (ActiveID >= 0)
        {
            Log.Warning("[Tween]: The update method of a running tween can't be changed.");
            return this;
        }
        updateMethodIndex = (int)updateMethod;
        return this;
    }

    public TweenCase SetEasing(Ease.Type ease)
    {
        easeFunction = Ease.GetFunction(ease);
        return this;
    }

    public TweenCase SetCurveEasing(AnimationCurve curve)
    {
        easeFunction = new AnimationCurveEasingFunction(curve);
        return this;
    }

    public TweenCase SetCustomEasing(IEasingFunction function)
    {
        easeFunction = function;
        return this;
    }

    public TweenCase OnComplete(SimpleCallback? callback)
    {
        tweenCompleted += callback;
        return this;
    }

    /// <summary>Fires the callback once, on the first pass whose progress reaches t (never on the completing pass).</summary>
    public TweenCase OnTimeReached(float t, SimpleCallback? callback)
    {
        (callbackData ??= new List<CallbackData>()).Add(new CallbackData(callback, t));
        return this;
    }

    // ---- control ----

    /// <summary>Stops the case at once; no listener fires. Harmless when repeated.</summary>
    public TweenCase Kill()
    {
        if (isKilling) return this;
        IsActive = false;
        Tween.MarkForKilling(this);
        isKilling = true;
        return this;
    }

    /// <summary>Jumps to the end: the holder writes the final value and fires the listeners on its next pass.</summary>
    public TweenCase Complete()
    {
        isPaused = false;
        state = 1f;
        isCompleted = true;
        return this;
    }

    public TweenCase Pause()
    {
        isPaused = true;
        return this;
    }

    public TweenCase Resume()
    {
        isPaused = false;
        return this;
    }

    public TweenCase Reset()
    {
        state = 0f;
        return this;
    }

    public float Interpolate(float p) => easeFunction.Interpolate(p);

    public void InvokeCompleteEvent() => tweenCompleted?.Invoke();

    /// <summary>Advances progress by one step; timed callbacks fire unless this step completes the case.</summary>
    protected internal void UpdateState(float deltaTime)
    {
        var increment = duration > 0f ? deltaTime / duration : (deltaTime > 0f ? 1f : 0f);
        state += MathF.Min(increment, 1f);
        if (state >= 1f)
        {
            isCompleted = true;
            return;
        }
        var list = callbackData;
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (state < entry.T) continue;
            list.RemoveAt(i);
            i--;
            entry.Callback?.Invoke();
        }
    }

    /// <summary>Out of its table (finished or killed, and the pass that ended it is over): only then may it start again.</summary>
    public bool IsIdle => ActiveID < 0;

    /// <summary>Progress and timing back to a fresh start, for a case that is started again once idle.</summary>
    protected void Rearm(float delay, float duration)
    {
        state = 0f;
        currentDelay = 0f;
        this.delay = delay;
        this.duration = duration;
        isPaused = false;
        isCompleted = false;
    }

    /// <summary>Called by the holder when a removed case is started again.</summary>
    internal void PrepareForRestart()
    {
        isKilling = false;
        isCompleted = false;
    }
}
