using Skedra.Engine;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Flow;

/// <summary>
/// Starts the game past the menu: the usual start-up, then the game scene at a chosen level, the same
/// attempt as the menu's play button starts (a life held, the pages, coins and clock). On a scratch copy
/// of the save, so trying a level leaves the player's progress as it was.
/// </summary>
public sealed class DirectStart : LoadingTask
{
    private readonly int? levelNumber;

    private DirectStart(int? levelNumber) => this.levelNumber = levelNumber;

    /// <summary>Makes the start-up end in the game scene at a level counted from 1, or at the highest level reached.</summary>
    public static void Apply(StartupOptions options, int? levelNumber, params LoadingTask[] more)
    {
        options.ScratchSave = true;
        options.NextScene = GameConsts.SCENE_GAME;
        options.Tasks = [.. options.Tasks, new DirectStart(levelNumber), .. more];
    }

    protected override void OnTaskActivated()
    {
        var session = ActiveSession.Current;
        if (levelNumber is < 1) Log.Warning($"There is no level {levelNumber}; playing level 1.");
        var index = levelNumber is { } n ? Math.Max(0, n - 1) : session.MaxReachedLevelIndex;
        LivesSystem.LockLife();
        session.SetLevelIndex(index);
        CompleteTask(CompleteStatus.Completed);
    }
}
