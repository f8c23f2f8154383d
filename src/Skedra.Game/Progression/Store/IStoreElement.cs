using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Progression.Store;

/// <summary>One offer of the coin store's list: it pops in when the store opens.</summary>
public interface IStoreElement
{
    bool IsActive { get; }

    float Height { get; }

    void Init();

    /// <summary>Pops in with a delay of <paramref name="elementIndex"/> × <see cref="StoreElementAnimation.DelayStep"/>.</summary>
    void PlayAnimation(int elementIndex);

    void OnComplete(Action callback);

    void KillTweenCases();
}

/// <summary>The pop shared by the store's elements: scale 0 → 1 in 0.3 s after index × 0.05 s, real time, circular ease-out.</summary>
public static class StoreElementAnimation
{
    public const float Duration = 0.3f;
    public const float DelayStep = 0.05f;

    public static TweenCase Pop(Transform target, int elementIndex)
    {
        target.LocalScale = Vector3.Zero;
        return target.DOScale(1f, Duration, elementIndex * DelayStep, unscaledTime: true).SetEasing(Ease.Type.CircOut);
    }
}

/// <summary>Any plain child of the store's list.</summary>
public sealed class DefaultStoreElement(SceneObject target) : IStoreElement
{
    private TweenCase? tween;

    public bool IsActive => target.ActiveSelf;

    public float Height => target.GetComponent<Skedra.Engine.UI.RectTransform>()?.SizeDelta.Y ?? 0f;

    public void Init() { }

    public void PlayAnimation(int elementIndex)
    {
        KillTweenCases();
        tween = StoreElementAnimation.Pop(target.Transform, elementIndex);
    }

    public void OnComplete(Action callback)
    {
        if (tween is { IsActive: true }) tween.OnComplete(() => callback());
        else callback();
    }

    public void KillTweenCases() => tween.KillActive();
}

/// <summary>A child of the store's list whose own children pop in together, with the element's delay; done when its last child is.</summary>
public sealed class GroupStoreElement : Component, IStoreElement
{
    private readonly List<TweenCase> tweens = new();

    public bool IsActive => SceneObject.ActiveSelf;

    public float Height => SceneObject.GetComponent<Skedra.Engine.UI.RectTransform>()?.SizeDelta.Y ?? 0f;

    public void Init() { }

    public void PlayAnimation(int elementIndex)
    {
        KillTweenCases();
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf) tweens.Add(StoreElementAnimation.Pop(child, elementIndex));
        }
    }

    public void OnComplete(Action callback)
    {
        if (tweens.Count > 0 && tweens[^1] is { IsActive: true } last) last.OnComplete(() => callback());
        else callback();
    }

    public void KillTweenCases()
    {
        foreach (var t in tweens) t.KillActive();
        tweens.Clear();
    }
}
