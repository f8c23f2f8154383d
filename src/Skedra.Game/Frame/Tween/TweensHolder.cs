using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// The running cases of one update phase in a pre-sized slot table. Cases killed during a pass stay
/// in their slots until the end of the pass; the table is compacted (order kept) only when a slot was
/// freed, from the lowest freed slot on, so a steady pass allocates nothing.
/// </summary>
public sealed class TweensHolder
{
    public const int GROWTH_STEP = 50;

    private TweenCase?[] tweens;
    private int tweensCount;
    private bool hasActiveTweens;
    private bool requiresActiveReorganization;
    private int reorganizeFromID = -1;
    private int maxActiveLookupID = -1;
    private readonly List<TweenCase> killingTweens;

    public TweensHolder(UpdateMethod updateMethod, int capacity)
    {
        UpdateMethod = updateMethod;
        tweens = new TweenCase?[Math.Max(0, capacity)];
        killingTweens = new List<TweenCase>(Math.Max(16, capacity));
    }

    public UpdateMethod UpdateMethod { get; }
    public int TweensCount => tweensCount;
    public int Capacity => tweens.Length;
    public bool HasActiveTweens => hasActiveTweens;
    public bool RequiresActiveReorganization => requiresActiveReorganization;
    public int ReorganizeFromID => reorganizeFromID;
    public int MaxActiveLookupID => maxActiveLookupID;
    internal TweenCase? SlotAt(int index) => tweens[index];

    public void AddTween(TweenCase tween)
    {
        if (tween.ActiveID >= 0) return; // already registered: a second start must not run it twice
        if (tween.isKilling) tween.PrepareForRestart();

        if (tweensCount == tweens.Length)
        {
            Array.Resize(ref tweens, tweens.Length + GROWTH_STEP);
            Log.Warning("[Tween]: The amount of the tweens (update) was adjusted. Current size - " + tweens.Length + ". Change the default amount to prevent performance leak!");
        }

        if (requiresActiveReorganization) ReorganizeUpdateActiveTweens();

        tween.IsActive = true;
        tweens[tweensCount] = tween;
        tween.ActiveID = maxActiveLookupID = tweensCount;
        tweensCount++;
        hasActiveTweens = true;
    }

    public void MarkForKilling(TweenCase tween) => killingTweens.Add(tween);

    /// <summary>One pass of this phase: every case advances by its step; killed cases leave at the end.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime, float timeScale = 1f)
    {
        if (!hasActiveTweens)
        {
            if (killingTweens.Count > 0) killingTweens.Clear();
            return;
        }

        if (requiresActiveReorganization) ReorganizeUpdateActiveTweens();

        // tweensCount and the table are re-read every step: cases started by listeners join this pass.
        for (var i = 0; i < tweensCount; i++)
        {
            var tween = tweens[i];
            if (tween == null) continue;
            try
            {
                if (!tween.Validate())
                {
                    tween.Kill();
                    continue;
                }
                if (!tween.IsActive || tween.isPaused) continue;

                float step;
                if (tween.isUnscaled) step = unscaledDeltaTime;
                else
                {
                    if (timeScale == 0f) continue;
                    step = deltaTime;
                }

                if (tween.delay > 0f && tween.delay > tween.currentDelay)
                {
                    tween.currentDelay += step;
                }
                else
                {
                    tween.UpdateState(step);
                    tween.Invoke(step);
                }

                if (tween.isCompleted)
                {
                    tween.DefaultComplete();
                    tween.InvokeCompleteEvent();
                    if (!tween.isKilling) tween.Kill();
                }
            }
            catch (Exception e)
            {
                // A faulty listener must not stall every other animation of the phase.
                Log.Error($"[Tween]: A tween of type {tween.GetType().Name} failed and was stopped: {e}");
                tween.Kill();
            }
        }

        RemoveKilledTweens();
    }

    private void RemoveKilledTweens()
    {
        if (killingTweens.Count == 0) return;
        for (var k = killingTweens.Count - 1; k >= 0; k--)
        {
            var tween = killingTweens[k];
            var id = tween.ActiveID;
            if (id < 0 || id >= tweens.Length || tweens[id] != tween) continue; // never started, or already gone
            tween.ActiveID = -1;
            tweens[id] = null;
            tweensCount--;
            requiresActiveReorganization = true;
            if (reorganizeFromID == -1 || id < reorganizeFromID) reorganizeFromID = id;
        }
        hasActiveTweens = tweensCount > 0;
        killingTweens.Clear();
    }

    /// <summary>Moves the cases after the lowest freed slot down over the gaps, keeping their order.</summary>
    public void ReorganizeUpdateActiveTweens()
    {
        if (tweensCount <= 0)
        {
            reorganizeFromID = -1;
            maxActiveLookupID = -1;
        }
        else if (reorganizeFromID == maxActiveLookupID)
        {
            maxActiveLookupID--;
        }
        else if (reorganizeFromID >= 0)
        {
            var write = reorganizeFromID;
            for (var read = reorganizeFromID + 1; read <= maxActiveLookupID; read++)
            {
                var tween = tweens[read];
                if (tween == null) continue;
                tweens[write] = tween;
                tweens[read] = null;
                tween.ActiveID = write;
                write++;
            }
            maxActiveLookupID = write - 1;
        }

        requiresActiveReorganization = false;
        reorganizeFromID = -1;
    }

    /// <summary>Every registered case, in slot order (for pause, resume and kill of the whole phase).</summary>
    internal void ForEach(Action<TweenCase> action)
    {
        for (var i = 0; i < tweens.Length; i++)
        {
            var tween = tweens[i];
            if (tween != null) action(tween);
        }
    }

    /// <summary>Forgets every case (scene-independent shutdown and tests).</summary>
    public void Unload()
    {
        for (var i = 0; i < tweens.Length; i++)
        {
            var tween = tweens[i];
            if (tween == null) continue;
            tween.IsActive = false;
            tween.ActiveID = -1;
            tweens[i] = null;
        }
        tweensCount = 0;
        hasActiveTweens = false;
        requiresActiveReorganization = false;
        reorganizeFromID = -1;
        maxActiveLookupID = -1;
        killingTweens.Clear();
    }
}
