using Skedra.Engine;
using Skedra.Game.Flow;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Tutorials;

/// <summary>
/// The registry of the scene's tutorials. The registry is process-wide (one scene plays at a time); the
/// controller object belongs to the game scene, and destroying it unloads every tutorial, so nothing of an
/// old attempt keeps listening to the process-wide events. It also stops a running tutorial when the level
/// ends, so the win and lose pages are never covered.
/// </summary>
[StaticUnload]
public sealed class TutorialController : Component
{
    private static TutorialState State => GameContext.Current.Service<TutorialState>();

    /// <summary>The power-up tutorials the game starts, in this order, once its screen stands with no popup open.</summary>
    public static readonly TutorialID[] PowerUpTutorialOrder = [TutorialID.PUExtraTime, TutorialID.PUMagnet, TutorialID.PUHammer];

    private bool levelEnded;
    private bool powerUpTutorialsActivated;

    public static TutorialController? Instance => State.controller;

    public static IReadOnlyList<ITutorial> RegisteredTutorials => State.registeredTutorials;

    /// <summary>The power-up tutorial on screen now, if any: only one runs at a time.</summary>
    public static ITutorial? RunningPowerUpTutorial => State.registeredTutorials.FirstOrDefault(t => t.IsActive && t is BaseTutorial { IsPowerUpTutorial: true });

    public static void UnloadStatic()
    {
        var state = State;
        state.controller = null;
        state.registeredTutorials.Clear();
        state.canvas = null;
        state.messageBox = null;
    }

    public void Init() => State.controller = this;

    public static void RegisterTutorial(ITutorial tutorial)
    {
        var list = State.registeredTutorials;
        if (list.Any(t => t.TutorialID == tutorial.TutorialID)) return;
        list.Add(tutorial);
    }

    public static void RemoveTutorial(ITutorial tutorial) => State.registeredTutorials.RemoveAll(t => t.TutorialID == tutorial.TutorialID);

    /// <summary>The registered tutorial with that id, initialised first; none when it is not registered.</summary>
    public static ITutorial? GetTutorial(TutorialID id)
    {
        var tutorial = State.registeredTutorials.FirstOrDefault(t => t.TutorialID == id);
        if (tutorial is { IsInitialised: false }) tutorial.Init();
        return tutorial;
    }

    public static void ActivateTutorial(ITutorial tutorial)
    {
        if (!tutorial.IsInitialised) tutorial.Init();
    }

    /// <summary>A power-up tutorial ended: one that waited for it may start now.</summary>
    internal static void OnPowerUpTutorialEnded()
    {
        foreach (var waiting in State.registeredTutorials.OfType<BaseTutorial>().Where(t => t.IsPowerUpTutorial).ToArray())
        {
            if (RunningPowerUpTutorial != null) return;
            waiting.StartIfWaiting();
        }
    }

    /// <summary>The game screen stands: the power-up tutorials may begin.</summary>
    public static void ActivatePowerUpTutorials()
    {
        foreach (var id in PowerUpTutorialOrder)
        {
            if (State.registeredTutorials.FirstOrDefault(t => t.TutorialID == id) is { } tutorial) ActivateTutorial(tutorial);
        }
    }

    protected override void Update()
    {
        if (!powerUpTutorialsActivated && LevelController.IsLevelLoaded && !GameController.IsGameFinished
            && PowerUps.PUController.PowerUpsUIController != null && !UIController.IsPopupOpened && !Overlay.IsShown)
        {
            powerUpTutorialsActivated = true;
            ActivatePowerUpTutorials();
        }
        var finished = GameController.IsGameFinished;
        if (finished == levelEnded) return;
        levelEnded = finished;
        foreach (var tutorial in State.registeredTutorials.OfType<BaseTutorial>().ToArray())
        {
            if (finished) tutorial.OnLevelEnded();
            else tutorial.OnLevelResumed();
        }
    }

    protected override void OnDestroy()
    {
        var state = State;
        foreach (var tutorial in state.registeredTutorials.ToArray())
        {
            if (tutorial.IsInitialised) tutorial.Unload();
        }
        state.registeredTutorials.Clear();
        if (state.controller == this) state.controller = null;
    }
}
