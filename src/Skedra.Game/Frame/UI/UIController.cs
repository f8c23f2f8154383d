/*
 * Registers a scene's pages, shows and hides them, and tracks which popups are open. Init must run
 * first: it sets the static instance, collects the child pages and installs the overlay; InitPages
 * then prepares the pages. Showing or hiding starts the page's animation, and the page reports
 * back through OnPageOpened and OnPageClosed, where events are raised, popups are listed and the
 * game is paused or resumed. The static fields live in PagesState, while the page and popup lists
 * belong to the instance.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// The page controller of one scene. Its direct children that carry a <see cref="UIPage"/> are the scene's
/// pages, each with its own root canvas (the controller's object has none, so every page sorts on its own);
/// pages of <see cref="CachedPages"/> are built from templates on first request and, when marked so,
/// destroyed when they close. It tracks open popups and, for pause popups, pauses the game through
/// <see cref="GameTimeScale"/> until the last one closes. Everything is reached statically; misuse is logged.
/// </summary>
[StaticUnload]
public sealed class UIController : Component
{
    private static PagesState State => GameContext.Current.Pages;

    /// <summary>
    /// Pause and Resume must be given this same reason, or the game would stay paused after the
    /// popups close.
    /// </summary>
    public const string PAUSE_REASON = "UIController.PausePopups";
    private const string NOT_INITIALIZED = "[UIController]: Controller is not initialized. Make sure the component exists in the scene and that the Init and InitPages methods have been called!";

    private static UIController? instance { get => State.instance; set => State.instance = value; }
    private static Canvas? mainCanvas { get => State.mainCanvas; set => State.mainCanvas = value; }
    private static CanvasScaler? canvasScaler { get => State.canvasScaler; set => State.canvasScaler = value; }
    private static Camera? mainCamera { get => State.mainCamera; set => State.mainCamera = value; }

    private readonly List<UIPage> pages = new();
    /// <summary>
    /// Keyed by the page's exact runtime type, so one page per type is held and a request for a
    /// base class does not find a derived page. Register and Unregister keep it in step with the
    /// list above.
    /// </summary>
    private readonly Dictionary<Type, UIPage> pagesLink = new();
    private readonly List<IPopupWindow> popupWindows = new();
    /// <summary>
    /// The pausing subset of popupWindows; the game resumes when this list becomes empty, even if
    /// other popups are still open.
    /// </summary>
    private readonly List<IPausePopup> pausePopups = new();
    private bool isTablet;
    private (int Width, int Height) laidOutFor;
    /// <summary>
    /// One slot shared by all pages: Hide fills it, and OnPageClosed takes and empties it.
    /// </summary>
    private SimpleCallback? localPageClosedCallback;

    public FloatingCloud? CurrencyCloud { get; set; }
    public NotchSaveArea? NotchSaveArea { get; set; }
    public CachedPages CachedPages { get; } = new();
    public bool UsePausePopups { get; set; } = true;

    public IReadOnlyList<UIPage> Pages => pages;
    public IReadOnlyList<IPopupWindow> PopupWindows => popupWindows;
    public IReadOnlyList<IPausePopup> PausePopups => pausePopups;

    /// <summary>
    /// A destroyed controller reads as null, so the static members built on this treat it as
    /// absent.
    /// </summary>
    public static UIController? Instance => instance != null && !instance.IsDestroyed ? instance : null;
    public static Canvas? MainCanvas => mainCanvas;
    public static CanvasScaler? CanvasScaler => canvasScaler;
    public static Camera? MainCamera => mainCamera;
    public static float ScaleFactor { get => State.ScaleFactor; private set => State.ScaleFactor = value; }
    public static bool IsTablet => Instance?.isTablet ?? false;
    /// <summary>
    /// Without a controller the count is null, and null &gt; 0 is false.
    /// </summary>
    public static bool IsPopupOpened => Instance?.popupWindows.Count > 0;
    public static bool IsPausePopupOpened => Instance?.pausePopups.Count > 0;

    /// <summary>
    /// The four events store their handlers in PagesState, so subscribers outlive a scene's
    /// controller; OnDestroy leaves them and UnloadStatic drops them.
    /// </summary>
    public static event Action<UIPage, Type>? PageOpened { add => State.PageOpened += value; remove => State.PageOpened -= value; }
    public static event Action<UIPage, Type>? PageClosed { add => State.PageClosed += value; remove => State.PageClosed -= value; }
    public static event Action<IPopupWindow, bool>? PopupOpened { add => State.PopupOpened += value; remove => State.PopupOpened -= value; }
    public static event Action<IPopupWindow, bool>? PopupClosed { add => State.PopupClosed += value; remove => State.PopupClosed -= value; }

    // ---- start ----

    public void Init()
    {
        instance = this;
        mainCanvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        // The order matters: ScreenIsTablet reads mainCamera, and Register below reads isTablet
        // through MatchScreen.
        mainCamera = Camera.Main;
        isTablet = ScreenIsTablet();
        laidOutFor = (Screen.Width, Screen.Height);
        pages.Clear();
        pagesLink.Clear();
        popupWindows.Clear();
        pausePopups.Clear();
        localPageClosedCallback = null;

        IOverlayPanel? overlayPanel = null;
        // Looks at direct children alone. A child with a UIPage is taken as a page and not tested
        // as an overlay; of several overlays the first is used.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<UIPage>() is { } page) Register(page, logDuplicate: true);
            else if (overlayPanel == null && child.GetComponent<IOverlayPanel>() is { } panel) overlayPanel = panel;
        }
        CachedPages.Link(this);

        overlayPanel ??= FallbackOverlayPanel.Create(Transform);
        Overlay.Init(overlayPanel);
        // The remembered flag is read first, so it is spent even when the panel is of another
        // type; such a panel simply starts switched off. Overlay.Init has to come before this,
        // since Overlay.Hide acts on the installed panel.
        if (Overlay.TakeCoveredAtSceneEnd() && overlayPanel is FadeOverlayPanel fade)
        {
            // The previous scene left under the cover: start covered and lift it rather than snapping.
            fade.SetCovered();
            Overlay.Hide(0.3f);
        }
        else
        {
            overlayPanel.SetState(false);
            overlayPanel.SetLoadingState(false);
        }
    }

    public void InitPages()
    {
        // The scale, safe area and coin cloud are set up before the pages, so a page's Init can
        // already use them.
        ScaleFactor = ComputeScaleFactor();
        NotchSaveArea?.Init(new Vector2(Screen.Width, Screen.Height));
        CurrencyCloud?.Init();
        // Loops over a copy, because a page that asks for a cached page during its Init adds to
        // the list, and changing a list while enumerating it throws. The added page is initialised
        // by CreateCachedPage, so missing it here is right.
        foreach (var page in pages.ToArray())
        {
            page.PreparePage();
            page.Init();
        }
    }

    /// <summary>Hides every displayed page at once, without animations.</summary>
    public void ResetPages()
    {
        foreach (var page in pages)
        {
            if (!page.IsPageDisplayed) continue;
            // Skips OnPageClosed, so no closing events are raised, no hide callback runs and no
            // cached page is destroyed. ForgetPopup still resumes the game when the last pause
            // popup goes.
            page.DisableCanvas();
            ForgetPopup(page, raise: false);
        }
    }

    /// <summary>
    /// The limit is 9 / 16: 1080 x 1920 gives exactly 0.5625 and counts as a phone, while 1536 x
    /// 2048 gives 0.75 and counts as a tablet. The screen's own aspect is used when there is no
    /// main camera.
    /// </summary>
    private static bool ScreenIsTablet() => (mainCamera?.Aspect ?? EngineHost.Current.Screen.Aspect) > 0.5625f;

    /// <summary>A window that changes size lays every page out again, as if the scene had started at that size.</summary>
    protected override void Update()
    {
        if (laidOutFor == (Screen.Width, Screen.Height)) return;
        laidOutFor = (Screen.Width, Screen.Height);
        // Must be updated before MatchScreen reads it; the scale factor is read last, after the
        // scalers have their new match.
        isTablet = ScreenIsTablet();
        foreach (var page in pages) MatchScreen(page);
        ScaleFactor = ComputeScaleFactor();
    }

    /// <summary>Phones match the reference width, wider screens its height, so a page always fits.</summary>
    private void MatchScreen(UIPage page)
    {
        if (page.GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = isTablet ? 1f : 0f;
    }

    private float ComputeScaleFactor()
    {
        // Takes the controller's own canvas if it has one, else the first page's canvas, else 1.
        if (mainCanvas != null) return mainCanvas.ScaleFactor;
        foreach (var page in pages)
            if (page.Canvas != null) return page.Canvas.ScaleFactor;
        return 1f;
    }

    /// <summary>
    /// Returns false for a second page of the same type and leaves it unlisted, so InitPages passes
    /// it over; CreateCachedPage destroys such a copy.
    /// </summary>
    private bool Register(UIPage page, bool logDuplicate)
    {
        var type = page.GetType();
        if (pagesLink.ContainsKey(type))
        {
            if (logDuplicate)
                Log.Error(string.Format("[UI Controller] Page {0} is already added to the UIController. Please remove the duplicate object to resolve this issue.", type.Name));
            return false;
        }
        page.CacheComponents();
        MatchScreen(page);
        pagesLink[type] = page;
        pages.Add(page);
        return true;
    }

    private void Unregister(UIPage page)
    {
        pages.Remove(page);
        // The link is removed only if it points to this very page, so another page linked under
        // the same type keeps its entry.
        if (pagesLink.TryGetValue(page.GetType(), out var linked) && linked == page) pagesLink.Remove(page.GetType());
    }

    // ---- lookup ----

    private static UIController? Checked()
    {
        var controller = Instance;
        if (controller == null) Log.Error(NOT_INITIALIZED);
        return controller;
    }

    /// <summary>
    /// Can build the page: a cached type that is not registered yet is instantiated and initialised
    /// here. Null means no controller, an unknown type or an unusable template, and the cause is
    /// logged.
    /// </summary>
    public static T? GetPage<T>() where T : UIPage => Checked()?.FindOrCreate(typeof(T)) as T;

    /// <summary>
    /// Answers without building anything; a cached page counts as soon as its entry names a
    /// template.
    /// </summary>
    public static bool HasPage<T>() where T : UIPage
    {
        var controller = Checked();
        if (controller == null) return false;
        if (controller.pagesLink.ContainsKey(typeof(T))) return true;
        var data = controller.CachedPages.Find(typeof(T));
        return data != null && !string.IsNullOrEmpty(data.PagePrefab);
    }

    /// <summary>
    /// Looks at registered pages alone, so a cached page that has not been built yet is logged and
    /// reported as not displayed.
    /// </summary>
    public static bool IsDisplayed<T>() where T : UIPage
    {
        var controller = Checked();
        if (controller == null) return false;
        if (controller.pagesLink.TryGetValue(typeof(T), out var page)) return page.IsPageDisplayed;
        Log.Error("[UIController]: Page type " + typeof(T).Name + " was not found in the registered pages!");
        return false;
    }

    private UIPage? FindOrCreate(Type type)
    {
        if (pagesLink.TryGetValue(type, out var page)) return page;
        if (CachedPages.Find(type) != null) return CreateCachedPage(type);
        Log.Error($"[UIController]: Page {type.Name} is neither in the scene nor linked as a cached page!");
        return null;
    }

    private UIPage? CreateCachedPage(Type type)
    {
        var data = CachedPages.Find(type);
        if (data == null)
        {
            Log.Warning(string.Format("[UIController]: Cached page {0} was not found. Make sure the UIController is initialized and the page prefab is properly linked!", type.Name));
            return null;
        }
        if (string.IsNullOrEmpty(data.PagePrefab) || !EngineHost.Current.Templates.Contains(data.PagePrefab))
        {
            Log.Warning(string.Format("[UIController]: Cached page {0} has been registered, but the linked prefab reference is missing!", type.Name));
            return null;
        }
        var obj = EngineHost.Current.Templates.Instantiate(data.PagePrefab, Transform);
        var page = obj.GetComponent<UIPage>();
        // The exact type is required because Register links by runtime type; a derived page would
        // be linked under another key, and the next request for this type would not find it.
        if (page == null || page.GetType() != type)
        {
            Log.Warning(string.Format("[UIController]: Cached page {0} has been registered, but the linked prefab reference is missing!", type.Name));
            SceneObject.Destroy(obj);
            return null;
        }
        if (!Register(page, logDuplicate: true))
        {
            SceneObject.Destroy(obj);
            return null;
        }
        // Repeats for one page what InitPages does for the scene's pages, since a page built on
        // request may arrive after that pass.
        page.PreparePage();
        page.Init();
        page.MarkAsCached();
        return page;
    }

    // ---- show and hide ----

    public static void ShowPage<T>() where T : UIPage
    {
        var controller = Checked();
        if (controller?.FindOrCreate(typeof(T)) is { } page) Show(page);
    }

    public static void ShowPage(UIPage? page)
    {
        if (Checked() == null) return;
        if (page == null)
        {
            Log.Error("[UIController]: Provided page reference cannot be null!");
            return;
        }
        Show(page);
    }

    private static void Show(UIPage page)
    {
        // Showing a displayed page does nothing, so its animation is not restarted.
        if (page.IsPageDisplayed) return;
        // Hide switches the raycaster off; without this a page shown a second time would not take
        // presses.
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = true;
        page.PlayShowAnimation();
        page.EnableCanvas();
    }

    public static void HidePage<T>(SimpleCallback? onPageClosed = null) where T : UIPage
    {
        var controller = Checked();
        if (controller == null) return;
        if (!controller.pagesLink.TryGetValue(typeof(T), out var page))
        {
            Log.Error("[UIController]: Page type " + typeof(T).Name + " was not found in the registered pages!");
            return;
        }
        controller.Hide(page, onPageClosed);
    }

    public static void HidePage(UIPage? page, SimpleCallback? onPageClosed = null)
    {
        var controller = Checked();
        if (controller == null) return;
        if (page == null)
        {
            Log.Error("[UIController]: Provided page reference cannot be null!");
            return;
        }
        controller.Hide(page, onPageClosed);
    }

    private void Hide(UIPage page, SimpleCallback? onPageClosed)
    {
        // Nothing will close, so the callback runs at once and a callback waiting for another page
        // stays in its slot.
        if (!page.IsPageDisplayed)
        {
            onPageClosed?.Invoke();
            return;
        }
        // Only the latest request's callback is kept; an earlier one is dropped.
        localPageClosedCallback = onPageClosed;
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = false;
        // The canvas stays on during the animation; the page has to call OnPageClosed at its end,
        // or the callback does not run and a popup stays listed.
        page.PlayHideAnimation();
    }

    // ---- told by pages ----

    public static void OnPageOpened(UIPage page)
    {
        var controller = Checked();
        if (controller == null) return;
        State.PageOpened?.Invoke(page, page.GetType());
        // A repeated report raises PageOpened again but does not list the popup twice or pause
        // again.
        if (page is IPopupWindow popup && !controller.popupWindows.Contains(popup))
        {
            controller.popupWindows.Add(popup);
            if (popup is IPausePopup pausePopup)
            {
                controller.pausePopups.Add(pausePopup);
                // Two open pause popups make two Pause calls under one reason but a single Resume,
                // when the second one closes.
                if (controller.UsePausePopups) GameTimeScale.Pause(PAUSE_REASON);
            }
            State.PopupOpened?.Invoke(popup, true);
        }
    }

    public static void OnPageClosed(UIPage page)
    {
        var controller = Checked();
        if (controller == null) return;
        page.DisableCanvas();
        // Raised while a popup is still listed and the game still paused; PopupClosed follows
        // after both have changed.
        State.PageClosed?.Invoke(page, page.GetType());
        controller.ForgetPopup(page, raise: true);

        var callback = controller.localPageClosedCallback;
        // Emptied before the call, so a callback that hides another page can store its own
        // callback without losing it here.
        controller.localPageClosedCallback = null;
        callback?.Invoke();

        // Destruction comes last, so the event handlers and the callback still receive a live
        // page. Unregistering it lets the next request build a fresh one.
        if (page.IsCached && controller.CachedPages.Find(page.GetType()) is { AutoDestroy: true })
        {
            controller.Unregister(page);
            page.Unload();
            SceneObject.Destroy(page.SceneObject);
        }
    }

    private void ForgetPopup(UIPage page, bool raise)
    {
        // Goes on only if the popup was listed, so a second call for the same popup neither
        // resumes the game nor raises the event.
        if (page is not IPopupWindow popup || !popupWindows.Remove(popup)) return;
        if (popup is IPausePopup pausePopup && pausePopups.Remove(pausePopup) && pausePopups.Count == 0 && UsePausePopups)
            GameTimeScale.Resume(PAUSE_REASON);
        if (raise) State.PopupClosed?.Invoke(popup, false);
    }

    /// <summary>Runs the callback once no pause popup is open: at once when none is, else from a real-time wait.</summary>
    public static TweenCase? WaitForPopupsClose(SimpleCallback callback)
    {
        if (!IsPausePopupOpened)
        {
            callback();
            return null;
        }
        // The wait uses real time because the pause popup it waits for may have stopped game time.
        return Tween.DoWaitForCondition(c => { if (!IsPausePopupOpened) c.Complete(); }, unscaledTime: true).OnComplete(callback);
    }

    protected override void OnDestroy()
    {
        // A newer controller may already have replaced this one; its clouds, overlay and pause
        // must then be left alone.
        if (instance != this) return;
        FloatingCloud.Clear();
        // Records whether the cover was still up, which the next controller's Init reads to start
        // covered.
        Overlay.Clear();
        // Resumes without checking the list, so a scene that ends with a pause popup open does not
        // leave the game paused.
        if (UsePausePopups) GameTimeScale.Resume(PAUSE_REASON);
        instance = null;
        mainCanvas = null;
        canvasScaler = null;
        mainCamera = null;
    }

    /// <summary>Drops the event subscribers and the scene's controller (tests start clean).</summary>
    public static void UnloadStatic()
    {
        // Overlay, FloatingCloud and NotchSaveArea share the same PagesState and reset their own
        // fields in their own UnloadStatic.
        State.PageOpened = null;
        State.PageClosed = null;
        State.PopupOpened = null;
        State.PopupClosed = null;
        instance = null;
        mainCanvas = null;
        canvasScaler = null;
        mainCamera = null;
        ScaleFactor = 1f;
    }
}
