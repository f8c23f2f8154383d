namespace Skedra.Game.Tutorials;

/// <summary>The tutorials of one game: the registry, the overlay and the game page's message box of the current scene.</summary>
public sealed class TutorialState
{
    internal TutorialController? controller;
    internal readonly List<ITutorial> registeredTutorials = [];
    internal TutorialCanvasController? canvas;
    internal MessageBox? messageBox;
}
