/*
 * Drives the static page controller, the overlay and the safe-area panels through a fresh engine
 * host whose time moves only when a test steps it. A typical test hangs pages under a controller,
 * calls Init and then InitPages, and from there works through the static UIController calls.
 * Showing or hiding starts a fade, and the fade's completion reports back to the controller, so
 * state that depends on the end of a fade is read after a step of 0.5 s. Checks made without a
 * step in between show what has to happen inside the call itself.
 */
using Skedra.Engine;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Tests.Frame.UI;

public class UIControllerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer runs before each
    /// one and clears the static controller, overlay and time scale that the previous test used.
    /// </summary>
    private readonly EngineHost host = PageTestKit.NewHost();

    /// <summary>
    /// The page is added before Init and InitPages, so that it is among the controller's pages by
    /// the time a test asks for it by type.
    /// </summary>
    private (UIController, FadingPage) OnePage()
    {
        var controller = PageTestKit.NewController();
        var page = PageTestKit.AddPage<FadingPage>(controller);
        controller.Init();
        controller.InitPages();
        return (controller, page);
    }

    [Fact]
    public void ShowingAShownPageAndHidingAHiddenPageReplayNothingButTheCloseCallbackRuns()
    {
        var (_, page) = OnePage();
        Assert.False(page.Canvas!.Enabled);

        var hiddenCallbacks = 0;
        // No frame passes between this call and the check, so the callback for a page that is
        // already hidden has to run inside HidePage.
        UIController.HidePage<FadingPage>(() => hiddenCallbacks++);
        Assert.Equal(1, hiddenCallbacks);
        Assert.Equal(0, page.HideCount);

        UIController.ShowPage<FadingPage>();
        // This repeat comes before the fade has had a frame, and the call by reference below comes
        // after the fade has ended. ShowCount stays at 1 through both, so neither restarts the
        // animation.
        UIController.ShowPage<FadingPage>();
        host.Step(0.5f);
        UIController.ShowPage(page);
        Assert.Equal(1, page.ShowCount);
        Assert.True(page.IsPageDisplayed);
        Assert.True(page.Canvas.Enabled);

        var closed = 0;
        UIController.HidePage<FadingPage>(() => closed++);
        // 0.5 s is 30 frames, more than the 24 of a 0.4 s fade, so the fade has completed and
        // OnPageClosed has been reached.
        host.Step(0.5f);
        Assert.Equal(1, closed);
        Assert.False(page.IsPageDisplayed);
        Assert.False(page.Canvas.Enabled);

        // The overload that takes the page follows the same rule: closed goes from 1 to 2 at once,
        // while HideCount stays at 1.
        UIController.HidePage(page, () => closed++);
        Assert.Equal(2, closed);
        Assert.Equal(1, page.HideCount);
    }

    [Fact]
    public void TwoHidesBeforeTheCloseRunOnlyTheSecondCallback()
    {
        var (_, page) = OnePage();
        UIController.ShowPage<FadingPage>();
        host.Step(0.5f);

        var calls = new List<string>();
        UIController.HidePage<FadingPage>(() => calls.Add("first"));
        host.Step(0.1f);
        // Only 6 frames of the fade have run, so the page is still closing. The new callback takes
        // the place of the waiting one and is itself held back until the close, which is why the
        // list is still empty on the next line.
        UIController.HidePage<FadingPage>(() => calls.Add("second"));
        Assert.Empty(calls);
        host.Step(0.5f);

        Assert.Equal(new[] { "second" }, calls);
        Assert.False(page.IsPageDisplayed);
    }

    [Fact]
    public void NestedPausePopupsKeepTheGameStoppedUntilBothClose()
    {
        var controller = PageTestKit.NewController();
        PageTestKit.AddPage<PausePopupA>(controller);
        PageTestKit.AddPage<PausePopupB>(controller);
        controller.Init();
        controller.InitPages();
        var opened = new List<(IPopupWindow, bool)>();
        UIController.PopupOpened += (p, s) => opened.Add((p, s));

        UIController.ShowPage<PausePopupA>();
        host.Step(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        UIController.ShowPage<PausePopupB>();
        host.Step(0.5f);
        Assert.Equal(2, opened.Count);
        Assert.True(UIController.IsPausePopupOpened);

        // The popup opened first is closed first, so the pause must depend on whether any pause
        // popup is still open and not on the order of closing.
        UIController.HidePage<PausePopupA>();
        host.Step(0.5f);
        Assert.False(UIController.IsDisplayed<PausePopupA>());
        Assert.Equal(0f, Time.TimeScale);

        var waited = false;
        // Registered while the second popup is still open, so the callback has something to wait
        // for.
        UIController.WaitForPopupsClose(() => waited = true);
        UIController.HidePage<PausePopupB>();
        host.Step(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UIController.IsPopupOpened);
        // Three more frames are allowed before the check, so the callback may arrive slightly
        // after the popup has closed and time runs again.
        host.Step(0.05f);
        Assert.True(waited);
    }

    [Fact]
    public void ClosingAPausePopupDoesNotLiftAnotherOwnersPause()
    {
        var controller = PageTestKit.NewController();
        PageTestKit.AddPage<PausePopupA>(controller);
        controller.Init();
        controller.InitPages();
        // Pauses are held by key. The popup's own pause comes and goes while this one stays, so
        // the time scale remains 0 until "network" itself is resumed.
        GameTimeScale.Pause("network");

        UIController.ShowPage<PausePopupA>();
        host.Step(0.5f);
        UIController.HidePage<PausePopupA>();
        host.Step(0.5f);

        Assert.Equal(0f, Time.TimeScale);
        GameTimeScale.Resume("network");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AnAutoDestroyCachedPageIsBuiltAgainOnTheNextRequest()
    {
        // The page is not placed under the controller. It is registered as a template, and the
        // name here must match the one given to CachedPages below.
        host.Templates.Register("CachedPopup", obj =>
        {
            obj.AddComponent<Skedra.Engine.UI.Canvas>();
            obj.AddComponent<CachedPopup>();
        });
        var controller = PageTestKit.NewController();
        controller.CachedPages.Add<CachedPopup>("CachedPopup");
        controller.Init();
        controller.InitPages();

        Assert.True(UIController.HasPage<CachedPopup>());
        var first = UIController.GetPage<CachedPopup>()!;
        Assert.True(first.IsCached);
        UIController.ShowPage<CachedPopup>();
        host.Step(0.5f);
        Assert.True(UIController.IsPopupOpened);
        UIController.HidePage<CachedPopup>();
        host.Step(0.5f);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(UIController.IsPopupOpened);

        // The first object was destroyed when its fade ended, so the request has to build another
        // from the template. A reference kept from before the close points to a dead page.
        var second = UIController.GetPage<CachedPopup>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void MisuseIsLoggedAndIgnored()
    {
        using var log = Log.Capture();
        // No controller exists yet. The host rethrows exceptions, so an exception here would fail
        // the test; the call must log and return.
        UIController.ShowPage<FadingPage>();
        Assert.Contains(log.Errors, e => e.StartsWith("[UIController]: Controller is not initialized.", StringComparison.Ordinal));

        var controller = PageTestKit.NewController();
        var page = PageTestKit.AddPage<FadingPage>(controller);
        // Pages are told apart by type, not by object name, so this second FadingPage is rejected
        // although it is called "Duplicate". The first one stays registered.
        var duplicate = PageTestKit.AddPage<FadingPage>(controller, "Duplicate");
        var element = page.SceneObject.AddComponent<RecordingElement>();
        page.RegisteredElements.Add(element);
        // The list now holds a valid element at index 0, a null at index 1 and an object of the
        // wrong type at index 2. Each bad entry gets its own warning, and the valid one is still
        // given its page.
        page.RegisteredElements.Add(null);
        page.RegisteredElements.Add("not an element");
        controller.Init();
        controller.InitPages();

        Assert.Contains("[UI Controller] Page FadingPage is already added to the UIController. Please remove the duplicate object to resolve this issue.", log.Errors);
        Assert.Contains("[UIPage] Missing registered element on page 'FadingPage'. Index: 1", log.Warnings);
        Assert.Contains("[UIPage] Registered element 'not an element' on page 'FadingPage' does not implement IUIPageElement.", log.Warnings);
        Assert.Same(page, element.Page);
        Assert.Single(controller.Pages);
        Assert.False(duplicate.IsPageDisplayed);

        UIController.ShowPage(null);
        Assert.Contains("[UIController]: Provided page reference cannot be null!", log.Errors);
        UIController.HidePage<OtherPage>();
        Assert.Contains("[UIController]: Page type OtherPage was not found in the registered pages!", log.Errors);
        Assert.Null(UIController.GetPage<OtherPage>());

        UIController.ShowPage<FadingPage>();
        host.Step(0.5f);
        UIController.HidePage<FadingPage>();
        host.Step(0.5f);
        // Comparing the whole list checks the order as well as the count: one true for the show,
        // one false for the hide.
        Assert.Equal(new[] { true, false }, element.States);
    }

    [Fact]
    public void AHidingPageTakesNoPressesAndResetHidesEverythingAtOnce()
    {
        var controller = PageTestKit.NewController();
        var popup = PageTestKit.AddPage<PausePopupA>(controller);
        controller.Init();
        controller.InitPages();
        UIController.ShowPage<PausePopupA>();
        host.Step(0.5f);
        Assert.True(popup.GraphicRaycaster!.Enabled);

        UIController.HidePage<PausePopupA>();
        // Checked before any frame passes: presses are shut off at the start of the fade-out, not
        // at its end, so a popup that is still visible cannot be pressed.
        Assert.False(popup.GraphicRaycaster.Enabled);
        Assert.False(popup.GetComponent<Skedra.Engine.UI.CanvasGroup>()!.BlocksRaycasts);

        UIController.ShowPage<PausePopupA>();
        // The page has just been shown again and no frame is stepped, so the reset cannot rely on
        // a fade to hide the canvas or to lift the popup's pause.
        controller.ResetPages();
        Assert.False(popup.IsPageDisplayed);
        Assert.False(popup.Canvas!.Enabled);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheOverlayCoversAndUncoversInRealTimeAndFallsBackWithoutAPanel()
    {
        var controller = PageTestKit.NewController();
        controller.Init();
        Assert.IsType<FallbackOverlayPanel>(Overlay.Panel);
        Assert.NotNull(controller.Transform.Find(FallbackOverlayPanel.OBJECT_NAME));

        // With the game paused, the overlay can only finish if it runs on unscaled time. The steps
        // of 0.2 s and 0.15 s fall on either side of its 0.3 s.
        GameTimeScale.Pause("test");
        var covered = false;
        Overlay.Show(0.3f, () => covered = true);
        host.Step(0.2f);
        Assert.False(covered);
        host.Step(0.15f);
        Assert.True(covered);
        var uncovered = false;
        Overlay.Hide(0.3f, () => uncovered = true);
        host.Step(0.35f);
        Assert.True(uncovered);
        Assert.False(Overlay.IsShown);
    }

    [Fact]
    public void SafeAreaPanelsFollowTheScreensSafeAreaWhenItChanges()
    {
        // PageTestKit.NewHost does not reset this class, so the test clears its static state here
        // and again at the end.
        NotchSaveArea.UnloadStatic();
        var controller = PageTestKit.NewController();
        var page = PageTestKit.AddPage<FadingPage>(controller);
        var panel = new SceneObject("Safe", page.Transform).AddComponent<Skedra.Engine.UI.RectTransform>().Stretch();
        var notch = controller.SceneObject.AddComponent<NotchSaveArea>();
        // Leaves the horizontal anchors at 0 and 1, even though the safe area set later starts 40
        // pixels in.
        notch.ConformX = false;
        notch.SafePanels.Add(panel);
        controller.NotchSaveArea = notch;
        controller.Init();
        controller.InitPages();
        Assert.Equal(System.Numerics.Vector2.Zero, panel.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, panel.AnchorMax);

        host.Screen.SafeArea = new Rect(40, 60, 1000, 1760);
        // The panel follows the change on a frame, so one has to pass before the anchors are read.
        host.Frame(1f / 60f);

        // The safe area runs from y = 60 to 60 + 1760 = 1820 on a screen 1920 high. Those become
        // the vertical anchors, and the 100 pixels left above it are the top offset.
        Assert.Equal(new System.Numerics.Vector2(0f, 60f / 1920f), panel.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(1f, 1820f / 1920f), panel.AnchorMax);
        Assert.Equal(100f, NotchSaveArea.TopOffset);
        NotchSaveArea.UnloadStatic();
    }
}
