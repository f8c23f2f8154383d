namespace Skedra.Game.Frame.Tweening;

/// <summary>Maps linear progress to eased progress.</summary>
public interface IEasingFunction
{
    float Interpolate(float p);
}
