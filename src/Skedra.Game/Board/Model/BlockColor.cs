namespace Skedra.Game.Board;

/// <summary>
/// The one colour enumeration shared by blocks, gates, layers, ropes, scissors and colour obstacles:
/// two things have the same colour exactly when their values are equal.
/// </summary>
public enum BlockColor
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    LightGreen = 3,
    DarkGreen = 4,
    LightTurquoise = 5,
    DarkTurquoise = 6,
    LightBlue = 7,
    Blue = 8,
    Purple = 9,
    Pink = 10,
}
