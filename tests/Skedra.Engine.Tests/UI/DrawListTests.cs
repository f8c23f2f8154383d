/*
 * Checks the commands that UIDrawList builds from the live canvases: their order, inherited alpha
 * and clip, fill cropping, shadows and texture kinds. Each test creates a host, builds a small
 * canvas tree and reads the result of Build directly, without running a frame. Expected rectangles
 * are in screen pixels, so on a 540 x 960 screen they are half the canvas units. After a change to
 * the tree the list has to be built again before it is read.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void CommandsFollowSortingOrderThenHierarchyWithInheritedAlphaAndClip()
    {
        TestHost.Create(540, 960);
        // The higher-sorted canvas is created first on purpose: if creation order decided, the
        // popup would come before the back panel.
        var top = UIKit.NewCanvas("Top", sortingOrder: 5);
        var bottom = UIKit.NewCanvas("Bottom", sortingOrder: 1);
        Image Panel(SceneObject parent, string name, Vector2 pos, Vector2 size)
        {
            // Every panel starts with alpha 0.8, the base of the alpha products checked below.
            var img = UIKit.Child(parent, name, UIKit.Centre, pos, size).AddComponent<Image>();
            img.Color = new Color(1, 0, 0, 0.8f);
            return img;
        }

        var back = Panel(bottom.SceneObject, "Back", Vector2.Zero, new Vector2(800, 800));
        var popup = Panel(top.SceneObject, "Popup", Vector2.Zero, new Vector2(600, 400));
        popup.CornerRadius = 40;
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = new SceneObject("Inner", popup.Transform);
        // Stretching gives Inner the same rect as the popup, so the mask's clip can be compared
        // with the popup's own ScreenRect.
        inner.AddComponent<RectTransform>().Stretch();
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<RectMask>();
        var first = Panel(inner, "First", new Vector2(-250, 0), new Vector2(200, 100));
        var second = Panel(inner, "Second", Vector2.Zero, new Vector2(200, 100));
        var hidden = Panel(inner, "Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        var transparent = Panel(inner, "Transparent", Vector2.Zero, new Vector2(10, 10));
        transparent.Color = Color.Clear;

        var list = new UIDrawList().Build();
        // The inactive panel and the fully transparent one produce no command, and Inner carries
        // no graphic of its own, so four remain.
        Assert.Equal(new Graphic[] { back, popup, first, second }, list.Commands.Select(c => c.Source));

        // DrawOrder is the graphic's index in the built list, and -1 for one that was left out.
        Assert.Equal(2, first.DrawOrder);
        Assert.Equal(-1, hidden.DrawOrder);

        var popupCmd = list.Commands[1];
        Assert.Equal(UIDrawKind.RoundedRect, popupCmd.Kind);
        Assert.Equal(20f, popupCmd.CornerRadius, 3);                 // 40 units at half scale
        // The 600 x 400 popup is 300 x 200 pixels around the screen centre (270, 480), so it
        // starts at 270 - 150 = 120 and 480 - 100 = 380.
        UIKit.AssertRect(new Rect(120, 380, 300, 200), popupCmd.Rect);
        Assert.Equal(0.4f, popupCmd.Color.A, 4);
        Assert.False(popupCmd.HasClip);
        Assert.Equal(5, popupCmd.SortingOrder);

        // This panel is 100 pixels wide around x = 270 - 125 = 145, so it starts at 95, while the
        // clip starts at 120. The command keeps the uncropped rect and carries the clip beside it.
        var firstCmd = list.Commands[2];
        Assert.Equal(0.2f, firstCmd.Color.A, 4);                     // 0.8 x 0.5 x 0.5
        Assert.Equal(first.FinalColor, firstCmd.Color);
        Assert.True(firstCmd.HasClip);
        UIKit.AssertRect(popup.ScreenRect, firstCmd.Clip);
        Assert.Equal(popup.ScreenRect, first.ClipRect);
        // The first panel sticks out of the popup on the left; the clip keeps its drawing inside.
        Assert.True(firstCmd.Rect.X < firstCmd.Clip.X);

        top.SceneObject.SetActive(false);
        Assert.Equal(new Graphic[] { back }, new UIDrawList().Build().Commands.Select(c => c.Source));
    }

    /// <summary>
    /// After method and origin come the expected rect in pixels and the expected UV rect. Origin 1
    /// fills from the far edge: a quarter of 100 is 25, so the rect starts at 75 and its UV at
    /// 0.75. The radial case keeps both rects whole and passes only the flag and amount on.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 75f, 100f, 25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0f, 0f, 100f, 100f, 0f, 0f, 1f, 1f)]
    public void FillCropsRectAndUvOrLeavesRadialToTheBackend(FillMethod method, int origin,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // At this size the canvas scale is 1, so the 100-unit bar is 100 pixels.
        TestHost.Create(1080, 1920);
        var canvas = UIKit.NewCanvas();
        var img = UIKit.Child(canvas, "Bar", Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        img.Texture = new Texture2D(4, 4);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;

        var cmd = new UIDrawList().Build().Commands.Single();
        Assert.Equal(UIDrawKind.Texture, cmd.Kind);
        UIKit.AssertRect(new Rect(x, y, w, h), cmd.Rect);
        UIKit.AssertRect(new Rect(u, v, uw, vh), cmd.Uv);
        Assert.Equal(method == FillMethod.Radial360, cmd.RadialFill);
        Assert.Equal(0.25f, cmd.FillAmount);

        // An empty fill yields no command at all, not one with a zero-sized rect.
        img.FillAmount = 0f;
        Assert.Equal(0, new UIDrawList().Build().Count);
    }

    [Fact]
    public void ShadowPrecedesItsGraphicAndRawImageShowsTheRenderTexture()
    {
        TestHost.Create(540, 960);
        var canvas = UIKit.NewCanvas();
        var panel = UIKit.Child(canvas, "Panel", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200)).AddComponent<Image>();
        panel.SpriteName = "Coin";
        panel.ShadowColor = new Color(0, 0, 0, 0.5f);
        panel.ShadowOffset = new Vector2(0, -10);
        panel.ShadowSoftness = 8;
        var target = new RenderTexture(256, 256);
        var preview = UIKit.Child(canvas, "Preview", Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).AddComponent<RawImage>();
        preview.Texture = target;

        var cmds = new UIDrawList().Build().Commands;
        // Two graphics give three commands, because the shadow is a command of its own. It keeps
        // the panel's sprite kind but takes its colour from ShadowColor.
        Assert.Equal(3, cmds.Count);
        Assert.True(cmds[0].IsShadow);
        Assert.Equal(UIDrawKind.Sprite, cmds[0].Kind);
        // Screen y grows upwards, so a negative offset lowers Y.
        Assert.Equal(cmds[1].Rect.Y - 5f, cmds[0].Rect.Y, 3);          // 10 units down at half scale
        Assert.Equal(4f, cmds[0].Softness, 3);
        Assert.Equal(new Color(0, 0, 0, 0.5f), cmds[0].Color);
        Assert.False(cmds[1].IsShadow);
        Assert.Equal("Coin", cmds[1].SpriteName);
        Assert.Equal(UIDrawKind.RenderTexture, cmds[2].Kind);
        Assert.Same(target, cmds[2].RenderTexture);
    }
}
