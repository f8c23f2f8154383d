namespace Skedra.Game.PowerUps;

/// <summary>The power-ups; the numbers are stored (saves, rewards), so they never change.</summary>
public enum PUType
{
    FreezeTimer = 0,
    Hammer = 1,
    Magnet = 2,
}
