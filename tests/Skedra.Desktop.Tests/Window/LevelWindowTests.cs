using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop.Tests.Window;

/// <summary>The real program started straight in a level, checked through its screenshot.</summary>
[Collection(ProcessServices.Name)]
public class LevelWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-level-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Where level 1 puts a free floor tile, a left rail, its first block and its first gate (with their colours),
    /// read from the level as built and projected by the engine's own camera, so the test follows the level set.
    /// </summary>
    private static (Vector2 Floor, Vector2 Wall, Vector2 Block, Color BlockColor, Vector2 Gate, Color GateColor) ExpectedPlaces()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        try
        {
            // The board as the game scene frames it; the window plays it after the start-up, with its pages.
            var content = BoardContentLoader.Load(Skedra.Game.Content.ContentPaths.Find(AppContext.BaseDirectory)!).Value!;
            var flow = new StandaloneLevelFlow(content.Visuals, 0);
            BoardScene.Build(content.LevelDatabase, flow, Skedra.Game.Flow.GameController.CAMERA_Y_OFFSET);
            // The game page keeps its bands above and below the board (its canvas matches the width here: 540 / 1080),
            // on level 1 with room for the guide's card under the header.
            Camera.Main!.GetComponent<LevelCameraBehavior>()!.ReservedBands = () => Skedra.Game.Pages.UIGame.BandsAt(540f / 1080f, Skedra.Game.Pages.UIGame.GUIDE_RESERVE);
            host.Frame(1f / 60f);
            var cam = Camera.Main!;
            Vector2 At(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }

            var level = LevelController.LevelRepresentation!;
            var block = level.ActiveBlocks[0];
            var blockCell = block.GetOccupiedCells()[0];
            var occupied = level.ActiveBlocks.SelectMany(b => b.GetOccupiedCells()).ToHashSet();
            var elements = level.LevelData.LevelElements;
            var floor = elements.First(e => e.Type == ElementType.InnerTile && !occupied.Contains(e.Position)).Position;
            // A left-edge rail beside a floor cell, so the point lands on the rail and not on a corner.
            var wall = elements.First(e => e.Type == ElementType.Border && e.Position.X == 0
                && elements.Any(f => f.Position == new CellPosition(1, e.Position.Y) && f.Type != ElementType.Border)).Position;
            var gate = level.EnvironmentSpawner.Gates[0];
            var gateCell = gate.Data!.LevelElementData.Position;
            // The direction's normal points into the board: a quarter cell in from the gate cell, beside its arrow.
            var inward = GateDirection.DIRECTIONS[(int)gate.Direction].DirectionNormal;
            var along = new Vector3(MathF.Abs(inward.Z), 0f, MathF.Abs(inward.X)) * 0.38f;
            var gatePoint = new Vector3(gateCell.X, BoardLook.GATE_HEIGHT, gateCell.Y) + inward * 0.25f + along;
            return (
                At(new Vector3(floor.X, 0f, floor.Y)),
                At(new Vector3(0.25f, BoardLook.RAIL_HEIGHT, wall.Y)),
                At(new Vector3(blockCell.X, BoardLook.BLOCK_TOP, blockCell.Y)),
                block.ColorData!.Color,
                At(gatePoint),
                LevelController.GetBlockColorData(gate.Color)!.Color);
        }
        finally
        {
            host.Shutdown();
            LevelController.Reset();
            RaycastController.Reset();
            Log.ConsoleEnabled = true;
        }
    }

    /// <summary>A lit pixel of a colour: the same hue (chromaticity) whatever the shading.</summary>
    private static Func<(byte R, byte G, byte B, byte A), bool> Tinted(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        float sum = r + g + b;
        return p =>
        {
            float s = p.R + p.G + p.B;
            if (s < 60) return false;
            var d = MathF.Abs(p.R / s - r / sum) + MathF.Abs(p.G / s - g / sum) + MathF.Abs(p.B / s - b / sum);
            return d < 0.12f;
        };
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

    private string Script(string text)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [WindowFact]
    public void Level_one_shows_its_floor_walls_block_and_gate_where_the_camera_puts_them()
    {
        var shot = Path.Combine(dir, "level1.png");
        var result = DesktopProcess.Run(
            // The same game page as from the menu: the settings button is there to press.
            new[] { "--level", "1", "--script", Script($"wait-scene Game 600\nwait 180\nscreenshot {shot}\nclick Settings 120\nwait 30\n"), "--data-dir", Path.Combine(dir, "data") },
            VirtualScreen.Display(), TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        var img = PngImage.Load(shot);
        var (floor, wall, block, blockColor, gate, gateColor) = ExpectedPlaces();

        static bool IsFloor((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 215;
        // Warm stone: never bluer than it is red (the floor is a cool white, every blue block far bluer).
        static bool IsRail((byte R, byte G, byte B, byte A) p) => p.R >= p.B && p.R - p.B < 40 && p.R > 120;

        Assert.True(CountAround(img, floor, 4, IsFloor) >= 60, $"no light floor at {floor}: {img[(int)floor.X, img.Height - (int)floor.Y]}");
        Assert.True(CountAround(img, wall, 3, IsRail) >= 30, $"no rail at {wall}: {img[(int)wall.X, img.Height - (int)wall.Y]}");
        Assert.True(CountAround(img, block, 4, Tinted(blockColor)) >= 60, $"no {blockColor.ToHex()} block at {block}: {img[(int)block.X, img.Height - (int)block.Y]}");
        Assert.True(CountAround(img, gate, 3, Tinted(gateColor)) >= 20, $"no {gateColor.ToHex()} gate at {gate}: {img[(int)gate.X, img.Height - (int)gate.Y]}");
    }
}
