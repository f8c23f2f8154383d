using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Tests.Frame.UI;

/// <summary>A fresh engine with tweens, a clean time scale and a scene controller to hang pages under.</summary>
internal static class PageTestKit
{
    public static EngineHost NewHost(int width = 1080, int height = 1920)
    {
        Log.ConsoleEnabled = false;
        UIController.UnloadStatic();
        Overlay.UnloadStatic();
        FloatingCloud.Clear();
        UISounds.UnloadStatic();
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height });
        GameTimeScale.UnloadStatic();
        Tween.Init(300, 30, 0, false);
        return host;
    }

    public static UIController NewController() => new SceneObject("UI").AddComponent<UIController>();

    /// <summary>A page of type T as a child of the controller, with its own canvas.</summary>
    public static T AddPage<T>(UIController controller, string? name = null) where T : UIPage, new()
    {
        var obj = UiFactory.PageObject(controller.Transform, name ?? typeof(T).Name, 0);
        return obj.AddComponent<T>();
    }

    public static void Step(this EngineHost host, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f - 1e-4f);
        host.Frames(frames, 1f / 60f);
    }
}

/// <summary>A page that fades over 0.4 s and counts how often its animations were played.</summary>
internal class FadingPage : UIPage
{
    private UIFadeAnimation? fade;
    public int ShowCount;
    public int HideCount;

    public override void Init() => fade = new UIFadeAnimation(SceneObject);

    public override void PlayShowAnimation()
    {
        ShowCount++;
        fade!.Show(onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        HideCount++;
        fade!.Hide(onCompleted: () => UIController.OnPageClosed(this));
    }
}

internal sealed class OtherPage : FadingPage { }

internal sealed class PausePopupA : FadingPage, IPausePopup
{
    public bool IsOpened => IsPageDisplayed;
}

internal sealed class PausePopupB : FadingPage, IPausePopup
{
    public bool IsOpened => IsPageDisplayed;
}

internal sealed class CachedPopup : FadingPage, IPopupWindow
{
    public bool IsOpened => IsPageDisplayed;
}

/// <summary>A page child that records what its page told it.</summary>
internal sealed class RecordingElement : Component, IUIPageElement
{
    public UIPage? Page;
    public readonly List<bool> States = new();
    public void Init(UIPage page) => Page = page;
    public void OnPageStateChanged(bool state) => States.Add(state);
}
