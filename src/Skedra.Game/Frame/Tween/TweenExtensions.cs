/*
 * Guards Kill and Complete with null and state checks, so a component can call them on a field
 * that was never filled. The bool forms of KillActive and CompleteActive return false when they
 * left the target alone.
 */
namespace Skedra.Game.Frame.Tweening;

/// <summary>Null-safe shortcuts for the cases a component keeps in its fields.</summary>
public static class TweenExtensions
{
    public static bool ExistsAndActive(this TweenCase? tweenCase) => tweenCase != null && tweenCase.IsActive;

    public static bool KillActive(this TweenCase? tweenCase)
    {
        if (tweenCase == null || !tweenCase.IsActive) return false;
        if (!tweenCase.IsKilling) tweenCase.Kill();
        return true;
    }

    public static void KillActive(this TweenCase?[]? tweenCases)
    {
        if (tweenCases == null) return;
        foreach (var tweenCase in tweenCases)
            if (tweenCase != null && tweenCase.IsActive && !tweenCase.IsKilling) tweenCase.Kill();
    }

    /// <summary>
    /// An empty collection counts as complete, so it yields false here.
    /// </summary>
    public static bool KillActive(this TweenCaseCollection? collection)
    {
        if (collection == null || collection.IsComplete()) return false;
        collection.Kill();
        return true;
    }

    /// <summary>
    /// Tests IsCompleted, not IsActive as the array overload does, so a killed case that never
    /// completed is still marked complete and yields true.
    /// </summary>
    public static bool CompleteActive(this TweenCase? tweenCase)
    {
        if (tweenCase == null || tweenCase.IsCompleted) return false;
        tweenCase.Complete();
        return true;
    }

    public static void CompleteActive(this TweenCase?[]? tweenCases)
    {
        if (tweenCases == null) return;
        foreach (var tweenCase in tweenCases)
            if (tweenCase != null && tweenCase.IsActive) tweenCase.Complete();
    }
}
