using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>The tween engine of one game: the live runner, its per-update-method holders and the collection being recorded.</summary>
public sealed class TweensState
{
    // Tween
    internal Tween? instance;
    internal TweensHolder[]? tweens;
    internal TweenCaseCollection? activeTweenCaseCollection;
    internal bool isActiveTweenCaseCollectionEnabled;
    internal bool systemLogs;

    // Ease
    internal CustomEasingFunction[] customEasingFunctions = Array.Empty<CustomEasingFunction>();
    internal Dictionary<int, int> customEasingFunctionsLink = new();
    internal CustomEasingFunction defaultEasingFunction = Ease.CreateDefault();
}
