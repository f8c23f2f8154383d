namespace Skedra.Game.Board;

/// <summary>Effects attached to one gate. Stored in level data by value.</summary>
public enum GateEffectType
{
    None = 0,
    Stars = 1,
    Doors = 2,
    Chains = 3,
    Ice = 4,
}
