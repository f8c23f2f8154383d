using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// The scene's full-screen transition cover, reached statically. The scene's <see cref="UIController"/>
/// installs its panel; without one, callers are still called back at once so a flow never hangs.
/// </summary>
[StaticUnload]
public static class Overlay
{
    private static PagesState State => GameContext.Current.Pages;

    private static IOverlayPanel? panel { get => State.panel; set => State.panel = value; }
    private static bool coveredAtSceneEnd { get => State.coveredAtSceneEnd; set => State.coveredAtSceneEnd = value; }

    public static IOverlayPanel? Panel => panel;
    public static bool IsShown { get => State.IsShown; private set => State.IsShown = value; }

    public static void Init(IOverlayPanel overlayPanel)
    {
        panel = overlayPanel;
        overlayPanel.Init();
        IsShown = false;
    }

    public static void Show(float duration, SimpleCallback? onCompleted, bool showLoadingAnimation = false)
    {
        if (panel == null)
        {
            Log.Warning("[Overlay]: No overlay panel is set; continuing without the transition.");
            onCompleted?.Invoke();
            return;
        }
        IsShown = true;
        panel.SetState(true);
        if (showLoadingAnimation) panel.SetLoadingState(true);
        panel.Show(duration, onCompleted);
    }

    public static void Hide(float duration, SimpleCallback? onCompleted = null)
    {
        if (panel == null)
        {
            onCompleted?.Invoke();
            return;
        }
        var hiding = panel;
        hiding.Hide(duration, () =>
        {
            hiding.SetState(false);
            hiding.SetLoadingState(false);
            if (hiding == panel) IsShown = false;
            onCompleted?.Invoke();
        });
    }

    /// <summary>Forgets the panel (its scene is going). A cover still up is remembered so the next scene can lift it.</summary>
    public static void Clear()
    {
        if (panel == null) return;
        coveredAtSceneEnd = IsShown;
        panel.Clear();
        panel = null;
        IsShown = false;
    }

    /// <summary>True once after a scene ended under the cover: the next scene starts covered and fades it away.</summary>
    internal static bool TakeCoveredAtSceneEnd()
    {
        var covered = coveredAtSceneEnd;
        coveredAtSceneEnd = false;
        return covered;
    }

    public static void UnloadStatic()
    {
        panel = null;
        IsShown = false;
        coveredAtSceneEnd = false;
    }
}
