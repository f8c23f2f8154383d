using Skedra.Engine;

namespace Skedra.Game.Tutorials;

/// <summary>Puts the game scene's tutorials in place: the overlay beside the pages, the registry and the tutorials themselves.</summary>
public static class GameTutorials
{
    public const string HOLDER_NAME = "[TUTORIALS]";

    public static TutorialController Build(Transform pagesRoot)
    {
        TutorialCanvasController.Create(pagesRoot);
        var holder = new SceneObject(HOLDER_NAME);
        var controller = holder.AddComponent<TutorialController>();
        controller.Init();
        Add<FirstLevelTutorial>(holder, "First Level Tutorial").autoInitialise = true;
        // The power-up tutorials wait for the game to call them (once the game screen stands and no popup is open).
        Add<PUExtraTimeTutorial>(holder, "Freeze Tutorial");
        Add<PUMagnetTutorial>(holder, "Magnet Tutorial");
        Add<PUHammerTutorial>(holder, "Hammer Tutorial");
        return controller;
    }

    private static T Add<T>(SceneObject holder, string name) where T : BaseTutorial, new()
    {
        return new SceneObject(name, holder.Transform).AddComponent<T>();
    }
}
