using Skedra.Game.Frame;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Online;

/// <summary>
/// Start-up progress of the online layer: on the first scene's loading screen while one is bound, else on
/// the system loading panel.
/// </summary>
[StaticUnload]
public static class LoadingView
{
    private static OnlineState State => GameContext.Current.Service<OnlineState>();

    public static LoadingViewProxy? Instance { get => State.Instance; private set => State.Instance = value; }

    public static LoadingGraphics? SceneLoadingGraphics { get => State.SceneLoadingGraphics; private set => State.SceneLoadingGraphics = value; }

    /// <summary>Every refresh of the open view, with its progress and status (diagnostics and tests).</summary>
    public static event Action<float, string>? Refreshed;

    internal static void RaiseRefreshed(float progress, string status) => Refreshed?.Invoke(progress, status);

    /// <summary>The loading sequence's view of this class.</summary>
    public static ILoadingView Binding { get; } = new LoadingViewBinding();

    public static void OpenView()
    {
        Instance ??= new LoadingViewProxy { title = LoadingViewProxy.DefaultTitle };
        if (SceneLoadingGraphics is { IsDestroyed: false } screen) screen.SetVisible(true);
        else SystemMessage.ShowLoadingPanel();
        Instance.SetProgress(0f);
        Instance.SetStatusText("");
    }

    public static void CloseView()
    {
        if (SceneLoadingGraphics is { IsDestroyed: false } screen) screen.SetVisible(false);
        // The panel too: it was shown while no screen was bound (between a scene's end and the next one's start).
        SystemMessage.HideLoadingPanel();
        Instance = null;
    }

    public static void BindSceneGraphics(LoadingGraphics screen)
    {
        SceneLoadingGraphics = screen;
        Instance?.Refresh();
    }

    public static void UnbindSceneGraphics(LoadingGraphics screen)
    {
        if (ReferenceEquals(SceneLoadingGraphics, screen)) SceneLoadingGraphics = null;
    }

    public static void UnloadStatic()
    {
        Refreshed = null;
        Instance = null;
        SceneLoadingGraphics = null;
    }

    private sealed class LoadingViewBinding : ILoadingView
    {
        public bool IsOpen => Instance != null;

        public void BindSceneGraphics(LoadingGraphics graphics) => LoadingView.BindSceneGraphics(graphics);

        public void OpenView() => LoadingView.OpenView();

        public void SetProgress(float progress) => Instance?.SetProgress(progress);

        public void SetStatusText(string text) => Instance?.SetStatusText(text);

        public void UnbindSceneGraphics()
        {
            if (SceneLoadingGraphics != null) LoadingView.UnbindSceneGraphics(SceneLoadingGraphics);
        }

        public void CloseView() => LoadingView.CloseView();
    }
}
