namespace Skedra.Game.Board;

/// <summary>The player's level progress, kept by the save system. Fresh values are those of a new player.</summary>
public sealed class LevelSave
{
    /// <summary>Highest zero-based level number reached.</summary>
    public int MaxReachedLevelIndex { get; set; }

    /// <summary>Index in the level list of the level being played.</summary>
    public int RealLevelIndex { get; set; }

    /// <summary>The current zero-based level number; shown as "LEVEL {0}" with this value + 1.</summary>
    public int DisplayLevelIndex { get; set; }

    /// <summary>The level number lies past the authored levels and the level was drawn at random.</summary>
    public bool IsPlayingRandomLevel { get; set; }

    /// <summary>Index of the last randomly drawn level; -1 when none.</summary>
    public int LastPlayerLevelIndex { get; set; } = -1;

    /// <summary>Index recorded at the last first-time completion; -1 when none.</summary>
    public int CompletedLevelIndex { get; set; } = -1;

    /// <summary>Set when a new level number is entered, cleared once a level has been built.</summary>
    public bool FirstStart { get; set; } = true;
}
