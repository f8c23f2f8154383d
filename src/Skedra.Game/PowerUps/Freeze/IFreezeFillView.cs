namespace Skedra.Game.PowerUps.Freeze;

/// <summary>The level clock's freeze bar, as the freeze power-up sees it: 1 when a freeze starts, 0 when it ends.</summary>
public interface IFreezeFillView
{
    void SetFreezeFillAmount(float amount);
}
