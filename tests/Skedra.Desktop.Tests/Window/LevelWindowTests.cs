using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop.Tests.Window;

/// <summary>The real program started straight in a level, checked through its screenshot.</summary>
public class LevelWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-level-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where level 1 puts its floor, left wall, red block and red gate, by the engine's own camera.</summary>
    private static (Vector2 Floor, Vector2 Wall, Vector2 Block, Vector2 Gate) ExpectedPlaces()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        try
        {
            host.Scenes.Register(LevelScene.Name, scene => LevelScene.Build(scene, 1));
            host.Scenes.LoadSceneImmediate(LevelScene.Name);
            host.Frame(1f / 60f);
            var cam = Camera.Main!;
            Vector2 At(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }

            return (
                At(new Vector3(3f, 0f, 3f)),
                At(new Vector3(0.25f, BoardLook.RAIL_HEIGHT, 2f)),
                At(new Vector3(1f, BoardLook.BLOCK_TOP, 2f)),
                At(new Vector3(3.75f, BoardLook.GATE_HEIGHT, 2.38f)));
        }
        finally
        {
            host.Shutdown();
            LevelController.Reset();
            RaycastController.Reset();
            Log.ConsoleEnabled = true;
        }
    }

    private static int CountAround(PngImage img, Vector2 engineScreen, int radius, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        // Engine screen points count from the bottom; image rows from the top.
        int cx = (int)engineScreen.X, cy = img.Height - (int)engineScreen.Y, n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
            for (var x = cx - radius; x <= cx + radius; x++)
                if (x >= 0 && y >= 0 && x < img.Width && y < img.Height && test(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void Level_one_shows_its_floor_walls_block_and_gate_where_the_camera_puts_them()
    {
        var shot = Path.Combine(dir, "level1.png");
        var result = DesktopProcess.Run(
            new[] { "--level", "1", "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") },
            VirtualScreen.Display(), TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        var img = PngImage.Load(shot);
        var (floor, wall, block, gate) = ExpectedPlaces();

        static bool IsFloor((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 215;
        static bool IsRail((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > p.R + 20 && p.R is > 90 and < 215;
        static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 110 && p.B < 120;

        Assert.True(CountAround(img, floor, 4, IsFloor) >= 60, $"no light floor at {floor}: {img[(int)floor.X, img.Height - (int)floor.Y]}");
        Assert.True(CountAround(img, wall, 3, IsRail) >= 30, $"no rail at {wall}: {img[(int)wall.X, img.Height - (int)wall.Y]}");
        Assert.True(CountAround(img, block, 4, IsRed) >= 60, $"no red block at {block}: {img[(int)block.X, img.Height - (int)block.Y]}");
        Assert.True(CountAround(img, gate, 3, IsRed) >= 20, $"no red gate at {gate}: {img[(int)gate.X, img.Height - (int)gate.Y]}");
    }
}
