using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>
/// The smallest game flow that plays one level on its own: the clock starts at the first touch, a win or
/// a loss ends the game. Used to play a board straight from the command line and by the board's tests.
/// </summary>
public sealed class StandaloneLevelFlow : ILevelFlow
{
    private readonly BlocksVisualsData visuals;
    private readonly Dictionary<string, LevelRemoteConfigData> overrides = new(StringComparer.Ordinal);
    // Made once: taking the method group again at the first touch would allocate a delegate then.
    private readonly Action<IClickableObject> firstTouch;

    public StandaloneLevelFlow(BlocksVisualsData visuals, int displayLevelIndex)
    {
        this.visuals = visuals;
        DisplayLevelIndex = displayLevelIndex;
        firstTouch = OnFirstTouch;
    }

    public int DisplayLevelIndex { get; }

    public bool FirstStart => true;

    public IRecordSource? Records => null;

    public bool IsGameActivated { get; private set; }

    public bool IsGameFinished { get; private set; }

    public bool IsWon { get; private set; }

    public int GameOverCount { get; private set; }

    public LevelData? StartedLevel { get; private set; }

    /// <summary>Raised when the game ends: true for a win.</summary>
    public Notification<bool> GameEnded { get; } = new();

    public void SetOverride(string key, LevelRemoteConfigData data) => overrides[key] = data;

    /// <summary>Starts the clock at the first touch on a block.</summary>
    public void Attach() => RaycastController.OnObjectTouched.Add(firstTouch);

    public int GetLevelIndex(int displayLevelIndex) => displayLevelIndex;

    public BlocksVisualsData GetSelectedBlocksVisuals() => visuals;

    public LevelRemoteConfigData? GetLevelOverride(string key) => overrides.GetValueOrDefault(key);

    public void OnLevelStarted(LevelData level) => StartedLevel = level;

    public void OnLevelCompleted() { }

    public void ActivateGame()
    {
        if (IsGameActivated)
        {
            return;
        }

        IsGameActivated = true;
        LevelController.OnGameActivated();
    }

    public void GameComplete()
    {
        if (IsGameFinished)
        {
            return;
        }

        IsGameFinished = true;
        IsWon = true;
        LevelController.HandleGameEnd();
        LevelController.OnGameCompleted();
        GameEnded.Raise(true);
    }

    public void GameOver(bool allowRevive, float uiDelay)
    {
        GameOverCount++;
        if (IsGameFinished)
        {
            return;
        }

        IsGameFinished = true;
        LevelController.OnLevelFailed();
        LevelController.HandleGameEnd();
        GameEnded.Raise(false);
    }

    private void OnFirstTouch(IClickableObject _)
    {
        RaycastController.OnObjectTouched.Remove(firstTouch);
        ActivateGame();
    }
}
