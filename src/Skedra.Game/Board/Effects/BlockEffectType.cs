namespace Skedra.Game.Board;

/// <summary>Effects attached to one block. Stored in level data by value.</summary>
public enum BlockEffectType
{
    None = 0,
    FixedDirection = 1,
    Layered = 2,
    Ice = 3,
    Stars = 4,
    Chain = 5,
    Key = 6,
    Combines = 7,
    Bomb = 8,
    Ropes = 9,
    Scissors = 10,
}
