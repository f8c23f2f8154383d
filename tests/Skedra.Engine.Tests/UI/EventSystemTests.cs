/*
 * Checks how pointer input is shared between canvas elements and a game component that listens to
 * the same press. Most tests start from BoardScene, add canvases and handlers, run one frame and
 * then drive the pointer through the Pointer helpers, which run a frame per step. BoardProbe
 * counts the presses that the interface left alone, so a count of 0 after a tap means an element
 * took it. Click counters, the handler journal and the flags on host.Input show where the press
 * went. The last class builds its own scene to check pages that are canvases nested in a main
 * canvas.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

/// <summary>The board of a game, reduced to what matters here: it ray-casts the world's "Click".</summary>
internal sealed class BoardProbe : Component
{
    public readonly List<SceneObject> Hits = new();
    /// <summary>
    /// Counted before the ray-cast, so it also works in a scene with nothing to hit, where Hits
    /// stays empty.
    /// </summary>
    public int Presses;
    private InputAction? click;

    protected internal override void Start()
    {
        click = Input.Actions.FindAction("Click");
        click!.Enable();
    }

    protected internal override void Update()
    {
        // The action is null until Start has looked it up. It does not report a press that the
        // interface took, and the tests rely on this to see who received it.
        if (click == null || !click.WasPressedThisFrame()) return;
        Presses++;
        var ray = Camera.Main!.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray, out var hit)) Hits.Add(hit.SceneObject);
    }
}

/// <summary>
/// Implements all the pointer and drag handlers on one component and writes to one list, so a test
/// can compare the order of calls across the interfaces.
/// </summary>
internal sealed class HandlerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Calls = new();
    public void OnPointerDown(PointerEventData e) => Calls.Add("down");
    public void OnPointerUp(PointerEventData e) => Calls.Add("up");
    public void OnPointerClick(PointerEventData e) => Calls.Add("click");
    public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
    /// <summary>
    /// The delta is rounded to a whole number so that the text can be compared exactly.
    /// </summary>
    public void OnDrag(PointerEventData e) => Calls.Add($"drag {e.Delta.X:0}");
    public void OnEndDrag(PointerEventData e) => Calls.Add("end");
}

/// <summary>
/// Each step sets the pointer position before the button changes and then runs one frame, so that
/// the frame sees both together. A tap therefore spans two frames, with the press and the release
/// seen separately.
/// </summary>
internal static class Pointer
{
    public static void Press(EngineHost host, Vector2 at) { host.Input.MovePointer(at); host.Input.Press(); host.Frame(1f / 60f); }
    public static void Move(EngineHost host, Vector2 to) { host.Input.MovePointer(to); host.Frame(1f / 60f); }
    public static void Release(EngineHost host, Vector2 at) { host.Input.MovePointer(at); host.Input.Release(); host.Frame(1f / 60f); }
    public static void Tap(EngineHost host, Vector2 at) { Press(host, at); Release(host, at); }
}

public class EventSystemTests
{
    /// <summary>
    /// The middle of the 540 x 960 screen that the scene creates; the two must change together.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(270, 480);

    private static (EngineHost host, BoardProbe board, SceneObject ground) BoardScene()
    {
        var host = TestHost.Create(540, 960);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        // The camera hangs 10 units above the origin and is pitched 90 degrees to look straight
        // down, so rays from the screen meet the ground plane.
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Mathx.Euler(90, 0, 0);
        var ground = new SceneObject("Board") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<PlaneCollider>();
        var board = new SceneObject("Board Input").AddComponent<BoardProbe>();
        var root = new SceneObject("Persistent Root");
        root.DontDestroyOnLoad();
        root.AddComponent<EventSystem>();
        return (host, board, ground);
    }

    private static Button NewButton(Canvas canvas, string name, Vector2 position, Vector2 size)
    {
        var obj = UIKit.Child(canvas, name, UIKit.Centre, position, size);
        // The image is what gets drawn and hit, and it serves as the button's TargetGraphic, whose
        // tint shows the button's state.
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    [Fact]
    public void ButtonOnTheHigherCanvasTakesThePressAndTheBoardGetsNothing()
    {
        var (host, board, ground) = BoardScene();
        var over = UIKit.NewCanvas("Popup", sortingOrder: 10);
        var under = UIKit.NewCanvas("Hud", sortingOrder: 0);     // created later, still drawn and hit below
        // At half scale the top button reaches 75 pixels to each side of the centre and the bottom
        // one 150, so a tap 120 pixels to the right meets only the bottom one.
        var top = NewButton(over, "Close", Vector2.Zero, new Vector2(300, 200));
        var bottom = NewButton(under, "Play", Vector2.Zero, new Vector2(600, 400));
        int topClicks = 0, bottomClicks = 0;
        top.OnClick.Add(() => topClicks++);
        bottom.OnClick.Add(() => bottomClicks++);
        new SceneObject("Stray EventSystem").AddComponent<EventSystem>();   // only one may route, or clicks would double
        // A frame passes before the first press so that BoardProbe has started and holds its
        // action; until then its Update returns early.
        host.Frame(1f / 60f);

        // Press and release are separate calls here so that the flags and the button state can be
        // read while the pointer is held.
        Pointer.Press(host, ScreenCentre);
        Assert.True(host.Input.PressTakenByInterface);
        Assert.True(host.Input.PointerOverInterface);
        Assert.Equal(SelectionState.Pressed, top.CurrentState);
        Pointer.Release(host, ScreenCentre);
        Assert.Equal((1, 0), (topClicks, bottomClicks));
        Assert.Equal(0, board.Presses);

        // Off the top button but on the one below: the lower canvas takes it.
        Pointer.Tap(host, ScreenCentre + new Vector2(120, 0));
        Assert.Equal((1, 1), (topClicks, bottomClicks));
        Assert.Equal(0, board.Presses);

        // Off every element: the board sees the press and ray-casts the ground.
        Pointer.Tap(host, new Vector2(20, 20));
        // The larger button covers x 120 to 420 and y 380 to 580, so (20, 20) lies outside both.
        Assert.False(host.Input.PointerOverInterface);
        Assert.Equal(1, board.Presses);
        Assert.Equal(new[] { ground }, board.Hits);
    }

    /// <summary>
    /// The board's share is the opposite of blocksRaycasts in each row, whatever interactable says.
    /// No row switches both flags on, so the button is never clicked.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]   // invisible and not blocking: the press goes through to the board
    [InlineData(true, false, false)]   // invisible but blocking: a press catcher
    [InlineData(false, true, true)]    // raycasts off, interaction on: still passes through
    public void CanvasGroupDecidesWhetherAPressFallsThrough(bool blocksRaycasts, bool interactable, bool boardGetsIt)
    {
        var (host, board, _) = BoardScene();
        var canvas = UIKit.NewCanvas("Hud", sortingOrder: 5);
        var button = NewButton(canvas, "Shop", Vector2.Zero, new Vector2(400, 400));
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        // Zero alpha hides the button but does not by itself let presses through: in the second
        // row nothing is drawn and the press is still taken.
        group.Alpha = 0f;
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        host.Frame(1f / 60f);

        Pointer.Tap(host, ScreenCentre);
        Assert.Equal(boardGetsIt ? 1 : 0, board.Presses);
        Assert.Equal(!boardGetsIt, host.Input.PointerOverInterface);
        Assert.Equal(0, clicks);
        Assert.Empty(new UIDrawList().Build().Commands);          // alpha 0 draws nothing
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameInteractableElement()
    {
        var (host, board, _) = BoardScene();
        var canvas = UIKit.NewCanvas();
        var left = NewButton(canvas, "Left", new Vector2(-150, 0), new Vector2(200, 200));
        var right = NewButton(canvas, "Right", new Vector2(150, 0), new Vector2(200, 200));
        var overlap = NewButton(canvas, "Overlap", new Vector2(150, 0), new Vector2(100, 100)); // later sibling: on top
        var clicks = new List<string>();
        left.OnClick.Add(() => clicks.Add("left"));
        right.OnClick.Add(() => clicks.Add("right"));
        overlap.OnClick.Add(() => clicks.Add("overlap"));
        host.Frame(1f / 60f);
        // Converts canvas units to pixels: at scale 0.5, At(-150) is x = 270 - 75 = 195.
        var k = canvas.ScaleFactor;
        Vector2 At(float x) => ScreenCentre + new Vector2(x * k, 0);

        Pointer.Press(host, At(-150));
        Pointer.Release(host, At(150));                    // slid off onto another button
        // The right button spans 50 to 250 units and the overlapping one 100 to 200, so 230 meets
        // only the right one.
        host.Input.MovePointer(At(230));
        host.Input.Click();                                // press and release within one frame
        host.Frame(1f / 60f);
        Pointer.Tap(host, At(150));
        // The slide from left to 150 adds no entry for the button it left or for the one it ended
        // on.
        Assert.Equal(new[] { "right", "overlap" }, clicks);

        left.Interactable = false;
        Pointer.Tap(host, At(-150));
        Assert.Equal(2, clicks.Count);
        Assert.Equal(SelectionState.Disabled, left.CurrentState);
        Assert.Equal(left.DisabledColor, ((Image)left.TargetGraphic!).StateTint);
        Assert.Equal(0, board.Presses);                    // a disabled button still takes its press

        // The group sits on the canvas object and disables the buttons below it without touching
        // their own Interactable flags, so switching it back on is enough for the third click.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Pointer.Tap(host, At(150));
        Assert.Equal(2, clicks.Count);
        Assert.Equal(SelectionState.Disabled, overlap.CurrentState);
        group.Interactable = true;
        Pointer.Tap(host, At(150));
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void ScaleOnPressShrinksWhileHeldAndComesBack()
    {
        var (host, _, _) = BoardScene();
        var canvas = UIKit.NewCanvas();
        var button = NewButton(canvas, "Play", Vector2.Zero, new Vector2(200, 100));
        button.ScaleOnPress = 0.9f;
        host.Frame(1f / 60f);
        var rest = button.GetComponent<RectTransform>()!.ScreenRect;

        Pointer.Press(host, ScreenCentre);
        // Press runs a single frame; ten more let the size settle before it is measured.
        host.Frames(10);
        var held = button.GetComponent<RectTransform>()!.ScreenRect;
        // At rest the button is 200 x 0.5 = 100 pixels wide, so it is held at 90. The unchanged
        // centre below shows that it shrinks around its middle.
        Assert.Equal(rest.Width * 0.9f, held.Width, 2);
        Assert.Equal(rest.Center.X, held.Center.X, 2);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);   // the transform's own scale stays free for tweens
        Pointer.Release(host, ScreenCentre);
        host.Frames(10);
        Assert.Equal(rest.Width, button.GetComponent<RectTransform>()!.ScreenRect.Width, 2);
    }

    [Fact]
    public void DragHandlersGetBeginDragEndAndTheDragCancelsTheClick()
    {
        var (host, board, _) = BoardScene();
        var canvas = UIKit.NewCanvas();
        var pad = UIKit.Child(canvas, "Stick", UIKit.Centre, Vector2.Zero, new Vector2(400, 400));
        pad.AddComponent<Image>();
        var journal = pad.AddComponent<HandlerJournal>();
        host.Frame(1f / 60f);

        Pointer.Press(host, ScreenCentre);
        Pointer.Move(host, ScreenCentre + new Vector2(5, 0));     // under the threshold
        Pointer.Move(host, ScreenCentre + new Vector2(25, 0));
        Pointer.Move(host, ScreenCentre + new Vector2(25, 0));    // no movement, no drag call
        Pointer.Move(host, ScreenCentre + new Vector2(10, 0));
        Pointer.Release(host, ScreenCentre + new Vector2(10, 0));
        // Each delta is measured from the previous frame's position: 25 - 5 = 20, then 10 - 25 =
        // -15. The release repeats the last position and so adds no drag. It is still over the
        // pad, yet no click follows, because a drag had begun; "up" comes before "end".
        Assert.Equal(new[] { "down", "begin", "drag 20", "drag -15", "up", "end" }, journal.Calls);

        // Cleared so that the second check sees the tap alone: an earlier drag must not cancel a
        // later click.
        journal.Calls.Clear();
        Pointer.Tap(host, ScreenCentre);
        Assert.Equal(new[] { "down", "up", "click" }, journal.Calls);
        Assert.Equal(0, board.Presses);
    }

    [Fact]
    public void PressOnAnUninteractableHandlerIsTakenButNotDelivered()
    {
        var (host, board, _) = BoardScene();
        var canvas = UIKit.NewCanvas();
        var pad = UIKit.Child(canvas, "Pad", UIKit.Centre, Vector2.Zero, new Vector2(400, 400));
        pad.AddComponent<Image>();
        var journal = pad.AddComponent<HandlerJournal>();
        pad.AddComponent<CanvasGroup>().Interactable = false;
        host.Frame(1f / 60f);

        Pointer.Tap(host, ScreenCentre);
        // Both checks are needed: the handlers stay silent, and the board does not get the press
        // in their place.
        Assert.Empty(journal.Calls);
        Assert.Equal(0, board.Presses);

        // A graphic that is no raycast target lets it through.
        pad.GetComponent<Image>()!.RaycastTarget = false;
        // The image is the pad's only graphic, so with it out of the ray-cast nothing here can
        // take the press.
        Pointer.Tap(host, ScreenCentre);
        Assert.Equal(1, board.Presses);
    }
}

/// <summary>
/// Covers pages that each have a canvas and a raycaster under one main canvas, where drawing and
/// taking presses can be switched off separately.
/// </summary>
public class NestedCanvasTests
{
    private static readonly Vector2 ScreenCentre = new(270, 480);

    /// <summary>
    /// Stretches the page over the main canvas and puts a 400 x 400 panel on it, x canvas units
    /// from the centre. The panel's object is also the button.
    /// </summary>
    private static (Canvas page, Image panel, Button button) NewPage(Canvas main, string name, float x)
    {
        var obj = new SceneObject(name, main.Transform);
        obj.AddComponent<RectTransform>().Stretch();
        var page = obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
        var panel = UIKit.Child(page, "Panel", UIKit.Centre, new Vector2(x, 0), new Vector2(400, 400)).AddComponent<Image>();
        var button = panel.SceneObject.AddComponent<Button>();
        return (page, panel, button);
    }

    [Fact]
    public void PagesOnTheMainCanvasHideWithTheirCanvasAndStopTakingPressesWithTheirReceiver()
    {
        var host = TestHost.Create(540, 960);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // There is no ground in this scene, so only the probe's press count is used.
        var board = new SceneObject("Board Input").AddComponent<BoardProbe>();
        new SceneObject("Main Camera").AddComponent<Camera>();
        var main = UIKit.NewCanvas("UI Main Canvas", sortingOrder: 0);
        var hud = UIKit.NewCanvas("Hud", sortingOrder: 3);
        // The bar lies 800 units above the centre, out of the way of the taps below.
        var hudBar = UIKit.Child(hud, "Bar", UIKit.Centre, new Vector2(0, 800), new Vector2(1080, 100)).AddComponent<Image>();
        // The shop panel covers -200 to 200 units and the popup's 0 to 400, so a tap at -150 meets
        // the shop alone and one at 100 meets both.
        var (shop, shopPanel, shopButton) = NewPage(main, "Shop", 0);
        var (popup, popupPanel, _) = NewPage(main, "Popup", 200);
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        var clicks = 0;
        shopButton.OnClick.Add(() => clicks++);
        host.Frame(1f / 60f);

        // The popup is drawn as its own layer above the HUD although its root canvas sorts below it.
        var cmds = new UIDrawList().Build().Commands;
        Assert.Equal(new Graphic[] { shopPanel, hudBar, popupPanel }, cmds.Select(c => c.Source));
        Assert.Equal(new[] { 0, 3, 5 }, cmds.Select(c => c.SortingOrder));
        Assert.Equal(main.ScaleFactor, popup.ScaleFactor);

        // The popup is on top where the two overlap.
        var k = main.ScaleFactor;
        Pointer.Tap(host, ScreenCentre + new Vector2(-150 * k, 0));
        Assert.Equal(1, clicks);
        // The popup's button has no click handler, so an unchanged count means the popup kept the
        // press from the shop.
        Pointer.Tap(host, ScreenCentre + new Vector2(100 * k, 0));
        Assert.Equal(1, clicks);

        // A closing page: still drawn, but its receiver is off, so the press goes to the board.
        shop.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Pointer.Tap(host, ScreenCentre + new Vector2(-150 * k, 0));
        Assert.Equal(1, clicks);
        // One press, not three: the interface took the two earlier taps.
        Assert.Equal(1, board.Presses);
        Assert.Contains(new UIDrawList().Build().Commands, c => c.Source == shopPanel);

        // A closed page: its canvas is off and nothing of it is drawn.
        shop.Enabled = false;
        Assert.DoesNotContain(new UIDrawList().Build().Commands, c => c.Source == shopPanel);
        Assert.Equal(-1, shopPanel.DrawOrder);
        // Switching the main canvas off takes its layered popup with it.
        main.Enabled = false;
        // The popup's own canvas was not switched off; it goes because its parent canvas is
        // disabled. The HUD is a separate root and stays.
        Assert.Equal(new Graphic[] { hudBar }, new UIDrawList().Build().Commands.Select(c => c.Source));
    }
}
