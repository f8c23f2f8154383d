namespace Skedra.Game.Frame.Startup;

/// <summary>The online layer's loading view; when open it takes the progress and status and forwards them to the bound screen.</summary>
public interface ILoadingView
{
    bool IsOpen { get; }

    void BindSceneGraphics(LoadingGraphics graphics);

    void OpenView();

    void SetProgress(float progress);

    void SetStatusText(string text);

    void UnbindSceneGraphics();

    void CloseView();
}
