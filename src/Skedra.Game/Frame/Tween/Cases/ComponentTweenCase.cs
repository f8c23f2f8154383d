using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

/// <summary>A case on a component: valid while the component and its scene object exist.</summary>
public abstract class ComponentTweenCase<TComponent, TValue> : TweenCaseFunction<TComponent, TValue> where TComponent : Component
{
    protected ComponentTweenCase(TComponent tweenObject, TValue resultValue) : base(tweenObject, resultValue)
        => parentObject = tweenObject.SceneObject;

    public override bool Validate() => !tweenObject.IsDestroyed && base.Validate();
}
