namespace Skedra.Game.Frame.Tweening;

/// <summary>A callback that fires once, on the first pass whose progress reaches <see cref="T"/>.</summary>
public sealed class CallbackData
{
    public CallbackData(SimpleCallback? callback, float t)
    {
        Callback = callback;
        T = t;
    }

    public SimpleCallback? Callback { get; }
    public float T { get; }
}
