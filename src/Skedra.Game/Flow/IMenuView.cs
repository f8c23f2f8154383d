namespace Skedra.Game.Flow;

/// <summary>What the menu flow shows: the main menu, the overlay before a level, the add-lives offer.</summary>
public interface IMenuView
{
    void ShowMainMenu();

    /// <summary>Covers the screen for 0.3 s, with the loading indicator, and runs the callback once it is in place.</summary>
    void ShowLoadingOverlay(Action onCovered);

    /// <summary>Opens the add-lives panel; the callback tells whether lives were received.</summary>
    void ShowAddLivesPanel(Action<bool> onClosed);
}
