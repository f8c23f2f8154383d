namespace Skedra.Game.Flow;

/// <summary>What the game flow shows around a level: its pages, the transition overlay and the add-lives offer.</summary>
public interface IGameFlowView
{
    void ShowGamePage();
    void ShowWinPage();
    void ShowLosePage(bool allowRevive);
    void HideLosePage();

    /// <summary>Runs the callback once no pause popup is open (at once when none is).</summary>
    void WaitForPopupsClose(Action callback);

    /// <summary>Covers the screen with the 0.3 s overlay and runs the callback once it is in place.</summary>
    void ShowOverlay(Action onCovered);

    /// <summary>Opens the add-lives panel; the callback tells whether lives were received. False at once without the panel.</summary>
    void ShowAddLivesPanel(Action<bool> onClosed);

    /// <summary>Shows the feature-announcement popup when features were registered.</summary>
    void ShowFeatureAnnouncements();
}
