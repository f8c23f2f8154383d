namespace Skedra.Game.Mechanics;

/// <summary>Which rope model a slot takes: across one, two or three cells.</summary>
public enum RopeType
{
    SingleBlock = 0,
    DoubleBlock = 1,
    TripleBlock = 2,
}
