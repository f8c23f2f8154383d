namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// A group of cases with one completion event, fired once when every member has completed. A member
/// that is killed never completes, so the event of such a collection never fires.
/// </summary>
public sealed class TweenCaseCollection
{
    private readonly List<TweenCase> tweenCases = new();
    private SimpleCallback? tweensCompleted;
    private int finishedCount;
    private bool completedFired;

    public IReadOnlyList<TweenCase> TweenCases => tweenCases;

    public void AddTween(TweenCase tweenCase)
    {
        tweenCase.OnComplete(OnTweenCaseCompleted);
        tweenCases.Add(tweenCase);
    }

    public bool IsComplete()
    {
        foreach (var tweenCase in tweenCases)
            if (!tweenCase.IsCompleted) return false;
        return true;
    }

    public void Complete()
    {
        foreach (var tweenCase in tweenCases) tweenCase.Complete();
    }

    public void Kill()
    {
        foreach (var tweenCase in tweenCases)
            if (!tweenCase.IsKilling) tweenCase.Kill();
    }

    public TweenCaseCollection OnComplete(SimpleCallback callback)
    {
        tweensCompleted += callback;
        return this;
    }

    // Counting finished members (rather than only reading their flags) keeps the event from firing
    // while a member that was told to complete has not yet written its final value.
    private void OnTweenCaseCompleted()
    {
        finishedCount++;
        if (completedFired || finishedCount < tweenCases.Count || !IsComplete()) return;
        completedFired = true;
        tweensCompleted?.Invoke();
    }

    public static TweenCaseCollection operator +(TweenCaseCollection? collection, TweenCase tweenCase)
    {
        collection ??= new TweenCaseCollection();
        collection.AddTween(tweenCase);
        return collection;
    }
}
