/*
 * Checks that game state belongs to its own context and not to the whole process. One test runs
 * two games in parallel tasks and compares what each reads back; the other builds a game inside a
 * task and reaches it from outside by stepping its host.
 */
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Tests.Frame;

public class GameContextTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public async Task TwoGamesRunningAtOnceEachSeeOnlyTheirOwnState()
    {
        Log.ConsoleEnabled = false;
        // Holds both games until each has written its state. Without it one could finish before
        // the other began, and a leak would go unseen.
        using var bothStarted = new Barrier(2);
        Task<(string Reasons, bool HasConfig, int Counter)> Play(int game) => Task.Run(() =>
        {
            var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
            GameContext.Start();
            GameTimeScale.Pause("game " + game);
            if (game == 1) RemoteConfigController.Init("{\"lives\":{}}");
            // A counter shared by both games would end at 1 + 2 = 3.
            GameContext.Current.Service<Counter>().Value += game;
            bothStarted.SignalAndWait();
            host.Frames(3);
            return (string.Join(",", GameTimeScale.Reasons), RemoteConfigController.HasConfig, GameContext.Current.Service<Counter>().Value);
        });

        var results = await Task.WhenAll(Play(1), Play(2));

        Assert.Equal(("game 1", true, 1), results[0]);
        Assert.Equal(("game 2", false, 2), results[1]);
    }

    [Fact]
    public async Task AGameBuiltInAnAsyncSetUpIsFoundThroughItsHostOnceTheHostIsStepped()
    {
        (EngineHost Host, GameContext Game) built = await Task.Run(() =>
        {
            var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
            return (host, GameContext.Start());
        });
        // What the task made current does not flow back to its caller.
        Assert.False(EngineHost.Exists);

        built.Host.Frame(0.02f);

        Assert.Same(built.Game, GameContext.Current);
        Assert.Same(built.Game.Service<Counter>(), GameContext.Current.Service<Counter>());
    }
}
