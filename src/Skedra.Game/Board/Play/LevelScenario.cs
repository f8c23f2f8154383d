namespace Skedra.Game.Board;

/// <summary>Level events announced by the level controller.</summary>
public enum LevelScenario
{
    LevelStarted = 0,
    LevelCompleted = 1,
    LevelFailed = 2,
    LevelQuit = 3,
}
