/*
 * Tests how the active session maps level numbers to levels and keeps progress across a restart.
 * The constructor sets up the engine and save system, clears the static session and installs ten
 * levels with a seeded random source, so draws repeat from run to run. Session and levels are
 * static, so Dispose must clear both or they would leak into later tests.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Save;
using Skedra.Game.Tests.Frame.Save;

namespace Skedra.Game.Tests.Flow;

public class ActiveSessionTests : IDisposable
{
    private readonly SaveTestEnvironment env;

    public ActiveSessionTests()
    {
        EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        env = new SaveTestEnvironment();
        SaveController.Init(0f);
        ActiveSession.UnloadStatic();
        // Ten authored levels; the even ones may be drawn at random past the end.
        ActiveSession.Levels = new LevelDatabase
        {
            Levels = Enumerable.Range(0, 10).Select(i => new LevelData { UseInRandomizer = i % 2 == 0 }).ToList(),
            Random = new Random(7),
        };
    }

    public void Dispose()
    {
        ActiveSession.UnloadStatic();
        ActiveSession.Levels = null;
        env.Dispose();
    }

    [Fact]
    public void AuthoredNumbersPlayInOrderThenRandomLevelsStayWithTheirNumberUntilWon()
    {
        var session = ActiveSession.Current;
        session.SetLevelIndex(4);
        Assert.Equal(4, session.GetLevelIndex(4));
        Assert.False(session.Save.IsPlayingRandomLevel);

        // Levels 0 to 9 are authored, so 10 is the first number past the end and gets a drawn
        // level, one of 0, 2, 4, 6 or 8.
        session.SetLevelIndex(10);
        var drawn = session.GetLevelIndex(10);
        Assert.True(session.Save.IsPlayingRandomLevel);
        Assert.Equal(0, drawn % 2);                          // only flagged levels are drawn
        Assert.Equal(drawn, session.GetLevelIndex(10));      // a replay plays the same level
        session.SetLevelIndex(10);                            // re-entering the same number keeps it too
        Assert.Equal(drawn, session.GetLevelIndex(10));

        // Winning releases the drawn level; until then it stays tied to number 10.
        session.OnLevelCompleted();
        session.SetLevelIndex(11);
        Assert.False(session.Save.IsPlayingRandomLevel);
        var next = session.GetLevelIndex(11);
        Assert.NotEqual(drawn, next);                         // the last level is never drawn again at once
        Assert.Equal(11, session.MaxReachedLevelIndex);
    }

    [Fact]
    public void ProgressSurvivesARestart()
    {
        ActiveSession.Current.SetLevelIndex(3);
        ActiveSession.Current.GetLevelIndex(3);
        // The save is forced and kept off threads so that it has finished before the restart.
        SaveController.Save(forceSave: true, useThreads: false);

        // Dropping the static session first makes Current build a new one from the saved data.
        ActiveSession.UnloadStatic();
        env.Restart();
        var session = ActiveSession.Current;
        Assert.Equal(3, session.DisplayLevelIndex);
        Assert.Equal(3, session.MaxReachedLevelIndex);
        Assert.Equal(3, session.LevelIndex);
        Assert.True(session.FirstTimeCompletedLevel);
    }
}
