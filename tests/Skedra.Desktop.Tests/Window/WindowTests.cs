using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;

namespace Skedra.Desktop.Tests.Window;

/// <summary>The real program in a real window on a virtual screen, checked through its screenshot.</summary>
[Collection(ProcessServices.Name)]
public class WindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private PngImage RunAndShoot(string size, int frames, out DesktopProcess.Result result)
    {
        var shot = Path.Combine(dir, "out.png");
        result = DesktopProcess.Run(
            new[] { "--scene", "test", "--frames", frames.ToString(), "--screenshot", shot, "--size", size, "--data-dir", Path.Combine(dir, "data") },
            VirtualScreen.Display(), TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + result.Output + result.Error);
        return PngImage.Load(shot);
    }

    /// <summary>
    /// Where the test scene puts things, by the engine's own camera and layout on a screen of the given size, after
    /// the same frames as the window ran (the scene drags its leaving block itself).
    /// </summary>
    private static (Vector2 Red, Vector2 Yellow, Rect Title, Vector2 BlueKept, Vector2 BlueCut) ExpectedPlaces(int width, int height, int frames)
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        try
        {
            host.Scenes.Register(TestScene.Name, TestScene.Build);
            host.Scenes.LoadSceneImmediate(TestScene.Name);
            for (var i = 0; i < frames; i++) host.Frame(1f / 60f);
            var cam = Camera.Main!;
            Vector2 At(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }
            var red = At(new Vector3(1, BoardLook.BLOCK_TOP, 1)); // the L's corner cell
            var yellow = At(new Vector3(1.5f, BoardLook.BLOCK_TOP, 3.5f)); // the middle of the square
            var title = SceneObject.Find("Title")!.GetComponent<Text>()!.ScreenRect;
            // The blue block reaches past the gate's mouth, where its clip plane cuts it off: a point of its far top
            // corner beyond the plane, where the picture shows the rail behind the gate, never the block.
            var leaving = MeshRenderer.All.Single(r => r.Properties.GetFloat(BlockClip.CLIPPING_ENABLED) > 0.5f);
            var cut = leaving.Properties.GetVector(BlockClip.CLIP_PLANE_POSITION);
            // The kept point lies on the flat top, short of the plane and clear of the block's darker rim.
            var keptX = MathF.Min(leaving.Transform.Position.X, cut.X - 0.15f);
            return (red, yellow, title, At(new Vector3(keptX, BoardLook.BLOCK_TOP, 2.5f)), At(new Vector3(cut.X + 0.2f, BoardLook.BLOCK_TOP, 3.35f)));
        }
        finally
        {
            host.Shutdown();
            Skedra.Game.Frame.StaticModules.UnloadAll();
            Log.ConsoleEnabled = true;
        }
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 110 && p.B < 120;
    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 170 && p.R < 100 && p.G < 170;
    private static bool IsYellow((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 130 && p.B < 90;

    private static int CountAround(PngImage img, int cx, int cy, int radius, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
            for (var x = cx - radius; x <= cx + radius; x++)
                if (x >= 0 && y >= 0 && x < img.Width && y < img.Height && test(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void TestSceneShowsLitBlocksWhereTheCameraPutsThemAndText()
    {
        var img = RunAndShoot("540x960", 120, out _);
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);

        // Not blank: many colours.
        var colours = new HashSet<int>();
        for (var y = 0; y < img.Height; y += 3)
            for (var x = 0; x < img.Width; x += 3)
            {
                var p = img[x, y];
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture looks blank");

        var (red, yellow, title, blueKept, blueCut) = ExpectedPlaces(540, 960, 120);
        // Engine screen points count from the bottom; image rows from the top.
        Assert.True(CountAround(img, (int)red.X, 960 - (int)red.Y, 4, IsRed) >= 60, $"no red block at {red}");
        Assert.True(CountAround(img, (int)yellow.X, 960 - (int)yellow.Y, 4, IsYellow) >= 60, $"no yellow block at {yellow}");

        // The clip plane: blue on the side its normal points to, none beyond it.
        Assert.True(CountAround(img, (int)blueKept.X, 960 - (int)blueKept.Y, 3, IsBlue) >= 25, $"no blue block at {blueKept}");
        Assert.True(CountAround(img, (int)blueCut.X, 960 - (int)blueCut.Y, 2, IsBlue) == 0, $"blue block drawn beyond its clip plane at {blueCut}");

        // Lit, not flat: the red block's pixels span a range of brightness (key light, bevel, shadowed side).
        var reds = new List<int>();
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
                if (IsRed(img[x, y])) reds.Add(img[x, y].R + img[x, y].G + img[x, y].B);
        Assert.True(reds.Count > 2000, $"only {reds.Count} red pixels");
        reds.Sort();
        Assert.True(reds[^(reds.Count / 50)] - reds[reds.Count / 50] > 60, "the red block is shaded flat");

        // Text: white glyphs with their dark outline inside the title's rectangle.
        int white = 0, outline = 0;
        for (var y = (int)(960 - title.YMax); y < (int)(960 - title.Y); y++)
            for (var x = (int)title.X; x < (int)title.XMax; x++)
            {
                var p = img[x, y];
                if (p.R > 235 && p.G > 235 && p.B > 235) white++;
                if (p.R < 100 && p.G < 90 && p.B > 60 && p.B < 140) outline++;
            }
        Assert.True(white > 300, $"only {white} white text pixels in the title");
        Assert.True(outline > 300, $"only {outline} outline pixels in the title");
    }

    [WindowFact]
    public void LandscapeWindowShowsThePortraitPictureBetweenBars()
    {
        var img = RunAndShoot("900x600", 120, out _);
        Assert.Equal(900, img.Width);
        // The picture is 3:4 (450 x 600) in the middle; the bars are the dark window colour.
        var bar = img[20, 300];
        Assert.True(bar.R < 40 && bar.G < 40 && bar.B < 50, $"left bar is {bar}");
        bar = img[880, 300];
        Assert.True(bar.R < 40 && bar.G < 40 && bar.B < 50, $"right bar is {bar}");
        var (red, _, _, _, _) = ExpectedPlaces(450, 600, 120);
        Assert.True(CountAround(img, 225 + (int)red.X, 600 - (int)red.Y, 3, IsRed) >= 25, $"no red block at {red} in the picture");
    }
}
