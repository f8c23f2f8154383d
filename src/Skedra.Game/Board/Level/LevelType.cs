namespace Skedra.Game.Board;

/// <summary>Difficulty class of a level; selects the map marker and label styling.</summary>
public enum LevelType
{
    Normal = 0,
    Hard = 1,
}
