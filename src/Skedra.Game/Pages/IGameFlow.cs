using Skedra.Game.Frame;
using Skedra.Engine;
using Skedra.Game.Flow;

namespace Skedra.Game.Pages;

/// <summary>What the pages ask of the game flow. Each call covers the screen itself where it leaves the scene.</summary>
public interface IGameFlow
{
    /// <summary>The menu's play action: the player's level if a life allows it, else the add-lives offer.</summary>
    void Play();

    /// <summary>The lose page's replay.</summary>
    void Replay();

    /// <summary>The win page's next level.</summary>
    void NextLevel();

    /// <summary>Leave the level for the menu (the caller has covered the screen and saved).</summary>
    void LoadMenu();

    /// <summary>Quit the application.</summary>
    void Exit();
}

/// <summary>The flow the pages use; the game's own by default, a fake in tests.</summary>
[StaticUnload]
public static class PageFlow
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public static IGameFlow Current { get => State.Flow; set => State.Flow = value; }

    public static void UnloadStatic() => Current = new GameFlowEntry();
}

/// <summary>The game's flow behind the pages: the menu's and the game scene's controllers.</summary>
public sealed class GameFlowEntry : IGameFlow
{
    public void Play() => MenuController.Play();
    public void Replay() => GameController.Replay();
    public void NextLevel() => GameController.NextLevel();
    public void LoadMenu() => GameController.LoadMenu();
    public void Exit() => EngineHost.Current.Quit();
}
