namespace Skedra.Game.Frame.Tweening;

/// <summary>
/// A case that animates one value of one target. The concrete constructor captures the start value
/// from the target when the case is built, not when its delay ends.
/// </summary>
public abstract class TweenCaseFunction<TBaseObject, TValue> : TweenCase where TBaseObject : class
{
    protected internal TBaseObject tweenObject;
    protected internal TValue startValue = default!;
    protected internal TValue resultValue;

    protected TweenCaseFunction(TBaseObject tweenObject, TValue resultValue)
    {
        this.tweenObject = tweenObject;
        this.resultValue = resultValue;
    }

    public TBaseObject TweenObject => tweenObject;
    public TValue StartValue => startValue;
    public TValue ResultValue => resultValue;

    /// <summary>Valid while the target's scene object exists.</summary>
    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;
}
