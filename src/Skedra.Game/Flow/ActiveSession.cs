using Skedra.Game.Board;
using Skedra.Game.Frame.Save;
using Skedra.Game.Online;
using Skedra.Game.Frame;

namespace Skedra.Game.Flow;

/// <summary>
/// The player's level progress: which level number they are on, the highest reached, and which level of
/// the list a number plays (authored levels in order, then random flagged ones kept for their number until won).
/// </summary>
public sealed class ActiveSession
{
    private static SessionState State => GameContext.Current.Service<SessionState>();

    private static ActiveSession? current { get => State.activeSession; set => State.activeSession = value; }

    private ActiveSession(LevelSave save) => Save = save;

    /// <summary>Created on first use from the save system's "Vornet.LevelSave" record.</summary>
    public static ActiveSession Current => current ??= new ActiveSession(SaveController.GetSaveObject<LevelSave>() ?? new LevelSave());

    public LevelSave Save { get; }
    public LevelData? LevelData { get; private set; }
    public int DisplayLevelIndex => Save.DisplayLevelIndex;
    public int LevelIndex => Save.RealLevelIndex;
    public int MaxReachedLevelIndex => Save.MaxReachedLevelIndex;
    public bool FirstStart => Save.FirstStart;
    public bool FirstTimeCompletedLevel => Save.CompletedLevelIndex < Save.DisplayLevelIndex;

    /// <summary>The level database the numbers are drawn from (the game data's).</summary>
    public static LevelDatabase? Levels { get => State.levels; set => State.levels = value; }

    public void SetLevelIndex(int levelNumber)
    {
        if (levelNumber != Save.DisplayLevelIndex) Save.IsPlayingRandomLevel = false;
        Save.DisplayLevelIndex = levelNumber;
        Save.FirstStart = true;
        if (Save.MaxReachedLevelIndex < levelNumber)
        {
            Save.MaxReachedLevelIndex = levelNumber;
            CloudSaveRequests.MarkCloudSaveDirty("level");
        }
        SaveController.MarkAsSaveIsRequired();
    }

    public int GetLevelIndex(int levelNumber)
    {
        if (Save.IsPlayingRandomLevel && levelNumber == Save.DisplayLevelIndex && Save.RealLevelIndex != -1)
            return Save.RealLevelIndex;

        var index = Levels?.GetRandomLevelIndex(levelNumber, Save.LastPlayerLevelIndex, false) ?? levelNumber;
        Save.LastPlayerLevelIndex = index;
        Save.RealLevelIndex = index;
        if (index != levelNumber) Save.IsPlayingRandomLevel = true;
        SaveController.MarkAsSaveIsRequired();
        return index;
    }

    public void OnLevelStarted(LevelData levelData)
    {
        LevelData = levelData;
        Save.FirstStart = false;
    }

    public void OnLevelCompleted()
    {
        Save.IsPlayingRandomLevel = false;
        Save.LastPlayerLevelIndex = -1;
        if (Save.CompletedLevelIndex < Save.DisplayLevelIndex) Save.CompletedLevelIndex = Save.RealLevelIndex;
        SaveController.MarkAsSaveIsRequired();
    }

    public void SetEditorLevelIndex(int levelNumber) => SetLevelIndex(levelNumber);

    /// <summary>Forgets the session (a new save was loaded, or tests start clean).</summary>
    public static void UnloadStatic() => current = null;
}
