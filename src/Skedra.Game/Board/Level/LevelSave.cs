using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>
/// The player's level progress, the record the save system keeps for this type ("Vornet.LevelSave").
/// Fields, in their stored order, hold the values of a new player.
/// </summary>
public sealed class LevelSave : ISaveObject
{
    /// <summary>Highest zero-based level number reached.</summary>
    public int MaxReachedLevelIndex;

    /// <summary>Index in the level list of the level being played.</summary>
    public int RealLevelIndex;

    /// <summary>The current zero-based level number; shown as "LEVEL {0}" with this value + 1.</summary>
    public int DisplayLevelIndex;

    /// <summary>The level number lies past the authored levels and the level was drawn at random.</summary>
    public bool IsPlayingRandomLevel;

    /// <summary>Index of the last randomly drawn level; -1 when none.</summary>
    public int LastPlayerLevelIndex = -1;

    /// <summary>Index recorded at the last first-time completion; -1 when none.</summary>
    public int CompletedLevelIndex = -1;

    /// <summary>Set when a new level number is entered, cleared once a level has been built.</summary>
    public bool FirstStart = true;

    public void Flush() { }
}
