/*
 * These tests drive the tutorial overlay on a headless host. Build makes a page, a laid-out row of
 * three buttons and the overlay, and steps the host once before a test touches anything. The tests
 * then call TutorialCanvasController's static methods and read the result from the overlay
 * instance and the buttons' rects. Changes show only after the host has been stepped, so a Step or
 * Frame call stands between most actions and their checks. Static tutorial state outlives a test,
 * which is why Dispose unloads it.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Tests.Tutorials;

/// <summary>Lifting interface elements above the tutorial's dark layer and putting them back.</summary>
public class TutorialCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own host.
    /// </summary>
    private readonly EngineHost host = PageTestKit.NewHost(540, 960);

    public void Dispose() => TutorialController.UnloadStatic();

    /// <summary>A page with a row of three buttons laid out by a horizontal group, and the overlay.</summary>
    private (RectTransform Row, RectTransform[] Buttons, TutorialCanvasController Overlay) Build()
    {
        var root = new SceneObject("UI");
        var page = UiFactory.PageObject(root.Transform, "Page", 10);
        var row = UiFactory.Child(page, "Row");
        var rowRect = UiFactory.RectOf(row).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(900f, 200f));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 40f;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // Before scaling, three buttons of 180 and two gaps of 40 take 620 of the row's 900, so
        // the centred group has room to spare.
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var b = UiFactory.Panel(row, "Button" + i, Color.White, 40f).RectTransform;
            b.SizeDelta = new Vector2(180f, 180f);
            // A scale other than one makes the restore check meaningful: a reset that merely put
            // the scale back to 1 would fail the comparison with the saved 0.9.
            b.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            return b;
        }).ToArray();
        var overlay = TutorialCanvasController.Create(root.Transform);
        // The layout has to run once before the tests read any rect, otherwise the "before" values
        // would not be the laid-out ones.
        host.Step(0.1f);
        return (rowRect, buttons, overlay);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ALiftedElementStaysOverItsSlotAndComesBackExactlyAsItWas(bool keepPlace, bool fade)
    {
        var (row, buttons, overlay) = Build();
        var middle = buttons[1];
        // A tuple of values taken before the lift. The same tuple is built again after the reset
        // and compared as a whole, so a new property to be restored must be added in both places.
        var before = (middle.ScreenRect, middle.AnchorMin, middle.AnchorMax, middle.Pivot, middle.AnchoredPosition, middle.SizeDelta, middle.Transform.LocalScale);
        // The right-hand neighbour shows whether the row closed up: without a placeholder in the
        // middle slot, the centred group would move it.
        var otherBefore = buttons[2].ScreenRect;

        TutorialCanvasController.ActivateTutorialCanvas(middle, keepPlace, fade);
        // Half a second is enough for the fade to finish, since the dark layer's alpha is expected
        // to be 1 to three decimals below.
        host.Step(0.5f);

        Assert.True(overlay.IsOverlayEnabled);
        Assert.Same(overlay.LiftedElements.Single(), middle);
        Assert.Equal("[TUTORIAL]", middle.Canvas!.SceneObject.Name);
        var dummy = row.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == TutorialCanvasController.DUMMY_NAME).ToList();
        Assert.Equal(keepPlace ? 1 : 0, dummy.Count);
        if (keepPlace)
        {
            // The placeholder must take the lifted button's own index, 1, because the group places
            // children in sibling order.
            Assert.Equal(1, dummy[0].Transform.GetSiblingIndex());
            // The row keeps its shape and the element sits where it was, drawn the same size.
            AssertClose(otherBefore, buttons[2].ScreenRect);
            AssertClose(before.ScreenRect, middle.ScreenRect);
        }
        Assert.Equal(fade, overlay.IsDarkLayerShown);
        if (fade) Assert.Equal(1f, overlay.DarkLayerAlpha, 3);

        TutorialCanvasController.ResetTutorialCanvas();
        // The reset is given a tenth of a second, after which the element must be laid out again
        // and the dark layer gone, also in the cases that faded in.
        host.Step(0.1f);

        Assert.Same(row.Transform, middle.Transform.Parent);
        Assert.Equal(1, middle.Transform.GetSiblingIndex());
        Assert.DoesNotContain(row.Transform.Children, c => c.SceneObject.Name == TutorialCanvasController.DUMMY_NAME);
        // Exact equality, unlike the half-unit tolerance used while lifted: a round trip may not
        // leave even a rounding error behind.
        Assert.Equal(before, (middle.ScreenRect, middle.AnchorMin, middle.AnchorMax, middle.Pivot, middle.AnchoredPosition, middle.SizeDelta, middle.Transform.LocalScale));
        Assert.False(overlay.IsDarkLayerShown);
        Assert.False(overlay.IsOverlayEnabled);
    }

    [Fact]
    public void ALiftedElementFollowsItsSlotWhenTheRowMoves()
    {
        var (row, buttons, _) = Build();
        TutorialCanvasController.ActivateTutorialCanvas(buttons[0], keepPlace: true, fade: true);
        host.Step(0.1f);
        // While lifted, the button is drawn under the tutorial's canvas, so moving the row does
        // not by itself move it. It has to be brought back over its placeholder in the next step.
        row.AnchoredPosition += new Vector2(0f, 300f);
        host.Step(0.1f);
        var dummy = row.Transform.Children.Single(c => c.SceneObject.Name == TutorialCanvasController.DUMMY_NAME).SceneObject.GetComponent<RectTransform>()!;
        AssertClose(dummy.ScreenRect, buttons[0].ScreenRect);
    }

    [Fact]
    public void ThePointerStandsOnTheElementAndResettingItLeavesLiftedElementsAlone()
    {
        var (_, buttons, overlay) = Build();
        TutorialCanvasController.ActivateTutorialCanvas(buttons[2], keepPlace: true, fade: true);
        TutorialCanvasController.ActivatePointer(buttons[2], Vector2.Zero, TutorialCanvasController.POINTER_CLICK);
        // A tap comes down onto the point: at its lowest the fingertip is on the button's centre.
        var lowest = float.MaxValue;
        // The pointer is animated, so its closest approach is sampled frame by frame. Seventy
        // frames of 1/60 s cover about 1.17 seconds, which must include one full descent.
        for (var i = 0; i < 70; i++)
        {
            host.Frame(1f / 60f);
            lowest = MathF.Min(lowest, Vector2.Distance(overlay.Pointer!.Fingertip, buttons[2].CanvasRect.Center));
        }
        Assert.True(lowest < 1f, $"the fingertip came no closer than {lowest} to the button");

        // Only the pointer is hidden. The pointer object itself still exists, and the overlay
        // keeps its one lifted element.
        TutorialCanvasController.ResetPointer();
        Assert.False(overlay.Pointer!.IsShown);
        Assert.True(overlay.IsOverlayEnabled);
        Assert.Single(overlay.LiftedElements);
    }

    /// <summary>
    /// Each row gives the corner as fractions of the parent, x from left 0 to right 1 and y from
    /// bottom 0 to top 1. BottomCenter is therefore (0.5, 0), and anchors and pivot must all take
    /// that value while the offset is stored unchanged.
    /// </summary>
    [Theory]
    [InlineData(UIAnchorCorner.TopLeft, 0f, 1f)]
    [InlineData(UIAnchorCorner.TopCenter, 0.5f, 1f)]
    [InlineData(UIAnchorCorner.MiddleRight, 1f, 0.5f)]
    [InlineData(UIAnchorCorner.BottomCenter, 0.5f, 0f)]
    [InlineData(UIAnchorCorner.BottomRight, 1f, 0f)]
    public void AlignToCornerPutsAnchorsAndPivotOnTheCorner(UIAnchorCorner corner, float x, float y)
    {
        var rect = new SceneObject("Box").AddComponent<RectTransform>();
        TutorialCanvasController.AlignToCorner(rect, corner, new Vector2(0f, -360f));
        Assert.Equal((new Vector2(x, y), new Vector2(x, y), new Vector2(x, y), new Vector2(0f, -360f)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition));
    }

    /// <summary>
    /// Compares position and size with a tolerance of half a unit each, which absorbs float
    /// rounding from reparenting and scaling but not a visible shift.
    /// </summary>
    private static void AssertClose(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f, $"expected {expected}, got {actual}");
    }
}
