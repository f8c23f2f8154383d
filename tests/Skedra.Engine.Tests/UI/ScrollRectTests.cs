/*
 * Drives ScrollRect through simulated pointer and wheel input and checks where the content comes
 * to rest. The vertical tests share ListScene, which leaves 900 units of scroll range, while the
 * horizontal test builds its own strip. Input goes through the host, frames are then run so that
 * the scroll rect can react, and only after that are AnchoredPosition, Velocity and
 * NormalizedPosition read.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400 x 600 viewport in the middle of a 1080 x 1920 screen (scale 1) holding a 400 x 1500 list.
    private static (EngineHost host, ScrollRect scroll, RectTransform content) ListScene(MovementType movement)
    {
        var host = TestHost.Create(1080, 1920);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIKit.NewCanvas();
        var view = UIKit.Child(canvas, "Scroll View", UIKit.Centre, Vector2.Zero, new Vector2(400, 600));
        view.AddComponent<Image>();
        var content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        // Both anchors lie on the viewport's top edge and span its width, so a SizeDelta of 0
        // across means the full 400. With the pivot at the top too, AnchoredPosition.Y is the
        // distance scrolled: 0 shows the top of the list and 900 its bottom.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1500);
        for (var i = 0; i < 15; i++)
        {
            var row = UIKit.Child(content, $"Row{i}", new Vector2(0.5f, 1), new Vector2(0, -i * 100), new Vector2(400, 100));
            // Hangs the row from its top edge, so row 3 fills 300 to 400 below the content's top
            // and the fifteen rows fill all 1500 units.
            row.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = movement;
        // One frame runs before the scene is handed out, so tests start from a scroll rect that
        // has already been updated with its content and movement type.
        host.Frame(1f / 60f);
        return (host, scroll, content);
    }

    /// <summary>
    /// Moves in equal steps and ends exactly on the target: with 5 steps from 900 to 700 the
    /// pointer visits 860, 820, 780, 740 and 700. The cast to float matters, since integer division
    /// would give 0 for each step but the last. With zero steps there would be a press and a
    /// release but no move between them.
    /// </summary>
    private static void Drag(EngineHost host, Vector2 from, Vector2 to, int steps)
    {
        Pointer.Press(host, from);
        for (var i = 1; i <= steps; i++) Pointer.Move(host, Vector2.Lerp(from, to, i / (float)steps));
        Pointer.Release(host, to);
    }

    [Fact]
    public void ClampedContentStopsAtBothEndsAndTheViewportClipsIt()
    {
        var (host, scroll, content) = ListScene(MovementType.Clamped);
        // ListScene adds no mask, so finding one here shows that the scroll rect supplied it.
        Assert.NotNull(scroll.SceneObject.GetComponent<RectMask>());
        var rows = new UIDrawList().Build().Commands.Where(c => c.Source.Name.StartsWith("Row")).ToList();
        Assert.All(rows, r => UIKit.AssertRect(scroll.GetComponent<RectTransform>()!.ScreenRect, r.Clip));
        // Vertically 1 is the top of the list and 0 the bottom.
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        // Pull down at the top: nothing moves.
        Drag(host, new Vector2(540, 900), new Vector2(540, 700), 5);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Push far up: the list stops with its bottom on the viewport's bottom (1500 - 600 = 900).
        Drag(host, new Vector2(540, 700), new Vector2(540, 2500), 10);
        // Leaves time for any glide after the release to end before position and velocity are
        // checked.
        host.Frames(120);
        Assert.Equal(900f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Half of the 900 range gives 450.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(450f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X);                // horizontal scrolling is off
    }

    [Fact]
    public void AFlingGlidesOnAndSlowsDownAndADragDoesNotClickTheRowUnderIt()
    {
        var (host, scroll, content) = ListScene(MovementType.Clamped);
        var clicks = 0;
        // One counter serves the buttons of all the rows, so a click on any of them shows up
        // whichever row is under the finger.
        foreach (var b in content.SceneObject.GetComponentsInChildren<Button>()) b.OnClick.Add(() => clicks++);

        Pointer.Press(host, new Vector2(540, 800));
        for (var i = 1; i <= 5; i++) Pointer.Move(host, new Vector2(540, 800 + 40 * i));   // 40 px a frame
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);              // follows the finger from where it pressed
        // 40 pixels in a sixtieth of a second would be 2400 per second; the bound is loose so the
        // test does not depend on how the velocity is averaged.
        Assert.True(scroll.Velocity.Y > 1000f);
        Pointer.Release(host, new Vector2(540, 1000));
        var atRelease = content.AnchoredPosition.Y;
        // Few enough frames that the list is still gliding, so the later resting position can be
        // shown to lie further on.
        host.Frames(5);
        var glided = content.AnchoredPosition.Y;
        Assert.True(glided > atRelease);
        host.Frames(300);
        var rest = content.AnchoredPosition.Y;
        // The glide must have gone on after the first reading, yet may not carry the content past
        // its end at 900.
        Assert.True(rest > glided && rest <= 900f);
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.Equal(0, clicks);

        // A plain tap at the release point does click a row, which shows that the zero above came
        // from the drag and not from buttons that cannot be reached.
        Pointer.Tap(host, new Vector2(540, 1000));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ElasticContentStretchesPastTheEdgeAndSpringsBack()
    {
        // The content starts at its top edge, so a downward pull stretches it past the edge from
        // the first pixel.
        var (host, scroll, content) = ListScene(MovementType.Elastic);
        Pointer.Press(host, new Vector2(540, 1000));
        Pointer.Move(host, new Vector2(540, 920));
        Pointer.Move(host, new Vector2(540, 700));                     // 300 down past the top
        var pulled = content.AnchoredPosition.Y;
        // A full follow would read -300 and a clamp 0; both lie outside this range.
        Assert.InRange(pulled, -299f, -1f);                            // follows, but less than the finger
        Pointer.Release(host, new Vector2(540, 700));
        host.Frames(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // A zero offset means the content again covers the viewport with no gap at an edge.
        Assert.Equal(Vector2.Zero, scroll.BoundsOffset());
    }

    [Fact]
    public void TheWheelOverTheListScrollsItWithinItsEnds()
    {
        var (host, scroll, content) = ListScene(MovementType.Elastic);
        // The pointer is moved before the wheel turns, so the frame that handles the notches
        // already has the pointer at the wanted place.
        void Wheel(Vector2 at, float notches)
        {
            host.Input.MovePointer(at);
            host.Input.Scroll(new Vector2(0, notches));
            host.Frame(1f / 60f);
        }

        Wheel(new Vector2(540, 960), -3);                            // towards the user: further down the list
        // Three notches make 240, so one notch scrolls 80 units.
        Assert.Equal(240f, content.AnchoredPosition.Y, 3);
        // Ten notches up are worth 800 units but only 240 are left, so the content must stop at 0
        // although the movement type is elastic.
        Wheel(new Vector2(540, 960), 10);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);              // no pulling past the top with a wheel
        // Fifty notches would be 4000 units, far beyond the 900 available.
        Wheel(new Vector2(540, 960), -50);
        Assert.Equal(900f, content.AnchoredPosition.Y, 3);
        // The viewport covers x 340 to 740 and y 660 to 1260, so this point misses it. Had it
        // counted, five notches would have brought the content back to 500.
        Wheel(new Vector2(40, 40), 5);                                // not over the list
        Assert.Equal(900f, content.AnchoredPosition.Y, 3);
        host.Frame(1f / 60f);
        Assert.Equal(Vector2.Zero, host.Input.ScrollDelta);           // one frame's wheel only
    }

    [Fact]
    public void HorizontalStripClampsAtBothSidesAndSmallContentRestsLeft()
    {
        var host = TestHost.Create(1080, 1920);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIKit.NewCanvas();
        var view = UIKit.Child(canvas, "Tabs", UIKit.Centre, Vector2.Zero, new Vector2(400, 200));
        view.AddComponent<Image>();
        // Anchor and pivot both sit on the left edge, so X is 0 when the strip is flush left and
        // 400 - 1000 = -600 when it is flush right.
        var content = UIKit.Child(view, "Strip", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 200)).GetComponent<RectTransform>()!;
        content.Pivot = new Vector2(0, 0.5f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        host.Frame(1f / 60f);

        Pointer.Press(host, new Vector2(700, 960));
        // The pointer goes 1000 pixels left, more than the 600 available, and also sits 30 higher
        // than the press. The height difference must have no effect, because vertical scrolling is
        // off.
        for (var x = 650; x >= -300; x -= 50) Pointer.Move(host, new Vector2(x, 990));
        Pointer.Release(host, new Vector2(-300, 990));
        host.Frames(60);
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);         // the strip's right edge on the view's right edge
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // Horizontally 1 is the right end of the strip.
        Assert.Equal(1f, scroll.NormalizedPosition.X, 3);

        // At 300 wide in a view of 400 there is nothing left to scroll, so the old offset of -600
        // has to be given up within a single frame.
        content.SizeDelta = new Vector2(300, 200);                   // shorter than the view: back to the left edge
        host.Frame(1f / 60f);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }
}
