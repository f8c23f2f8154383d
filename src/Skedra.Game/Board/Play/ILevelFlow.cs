using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>
/// What the level controller needs from the game flow around it: which level to play, the selected
/// skin's visuals, remote level overrides, and where to report start, completion, win and loss.
/// </summary>
public interface ILevelFlow
{
    /// <summary>The player's current level number, zero-based.</summary>
    int DisplayLevelIndex { get; }

    bool FirstStart { get; }

    /// <summary>The index in the level list that a level number plays.</summary>
    int GetLevelIndex(int displayLevelIndex);

    /// <summary>The visual catalogue of the selected level skin.</summary>
    BlocksVisualsData GetSelectedBlocksVisuals();

    /// <summary>Where registry entries get their save records; null in tools.</summary>
    IRecordSource? Records { get; }

    /// <summary>The remote override stored under a key such as "level3", if any.</summary>
    LevelRemoteConfigData? GetLevelOverride(string key);

    void OnLevelStarted(LevelData level);

    /// <summary>The level was won: record it and ask for a save.</summary>
    void OnLevelCompleted();

    /// <summary>The last block has finished leaving.</summary>
    void GameComplete();

    /// <summary>The level is lost.</summary>
    void GameOver(bool allowRevive, float uiDelay);
}
