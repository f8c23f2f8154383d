using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The three power-ups used in the real program through its buttons and the board, as a player would, checked
/// in the screenshots: the hammered block is gone, the pulled colour is gone, the frost is on the screen's edges.
/// </summary>
[Collection(ProcessServices.Name)]
public class PowerUpWindowTests : IDisposable
{
    /// <summary>A level (counted from 1) on which every power-up is unlocked.</summary>
    private const int Level = 19;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-powerups-" + Guid.NewGuid().ToString("N"));

    public PowerUpWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>The level's blocks as the content has them: the hammer's target, and one of another colour for the magnet.</summary>
    private static (LevelElementData Hammered, LevelElementData Pulled) Targets()
    {
        var content = BoardContentLoader.Load(Skedra.Game.Content.ContentPaths.Find(AppContext.BaseDirectory)!).Value!;
        var blocks = content.LevelDatabase.Levels[Level - 1].LevelElements.Where(e => e.IsBlock).ToList();
        var hammered = blocks[0];
        return (hammered, blocks.First(b => b.BlockColor != hammered.BlockColor));
    }

    private static Color ColorOf(BlockColor color)
    {
        var content = BoardContentLoader.Load(Skedra.Game.Content.ContentPaths.Find(AppContext.BaseDirectory)!).Value!;
        return content.Visuals.GetColorData(color)!.Color;
    }

    /// <summary>Pixels of the colour's hue anywhere on the screen, whatever the shading.</summary>
    private static int CountHue(PngImage img, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        float sum = r + g + b;
        int n = 0;
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                float s = p.R + p.G + p.B;
                if (s >= 60 && MathF.Abs(p.R / s - r / sum) + MathF.Abs(p.G / s - g / sum) + MathF.Abs(p.B / s - b / sum) < 0.12f) n++;
            }
        return n;
    }

    /// <summary>Pale icy pixels in the band along the left edge (the sky there is a deeper blue).</summary>
    private static int CountFrostOnLeftEdge(PngImage img)
    {
        int n = 0;
        for (var y = img.Height / 4; y < img.Height * 3 / 4; y++)
            for (var x = 0; x < img.Width / 20; x++)
                if (img[x, y] is var p && p.R > 170 && p.G > 215 && p.B > 235) n++;
        return n;
    }

    [WindowFact]
    public void The_hammer_the_magnet_and_the_freeze_work_through_the_buttons_and_the_board()
    {
        var (hammered, pulled) = Targets();
        var script = $"""
            wait-scene Game 600
            wait 120
            screenshot {Shot("before")}
            wait 1
            click PowerUpHammer
            wait 10
            press-cell {hammered.Position.X} {hammered.Position.Y}
            wait 1
            release
            wait 90
            screenshot {Shot("hammered")}
            wait 1
            click PowerUpMagnet
            wait 10
            press-cell {pulled.Position.X} {pulled.Position.Y}
            wait 1
            release
            wait 300
            screenshot {Shot("pulled")}
            wait 1
            click PowerUpFreezeTimer
            wait 60
            screenshot {Shot("frozen")}
            wait 1
            quit
            """;
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(new[] { "--level", Level.ToString(), "--script", path, "--data-dir", Path.Combine(dir, "data") },
            VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        var before = PngImage.Load(Shot("before"));
        var hammerColor = ColorOf(hammered.BlockColor);
        var pullColor = ColorOf(pulled.BlockColor);
        int hammerBefore = CountHue(before, hammerColor), hammerAfter = CountHue(PngImage.Load(Shot("hammered")), hammerColor);
        Assert.True(hammerAfter < hammerBefore * 0.8f, $"the hammered {hammered.BlockColor} block is still there: {hammerBefore} -> {hammerAfter} pixels");

        int pullBefore = CountHue(before, pullColor), pullAfter = CountHue(PngImage.Load(Shot("pulled")), pullColor);
        Assert.True(pullAfter < pullBefore * 0.6f, $"the {pulled.BlockColor} blocks were not pulled: {pullBefore} -> {pullAfter} pixels");

        int frostBefore = CountFrostOnLeftEdge(before), frostAfter = CountFrostOnLeftEdge(PngImage.Load(Shot("frozen")));
        Assert.True(frostAfter > frostBefore + 500, $"no frost on the left edge: {frostBefore} -> {frostAfter} pixels");
    }
}
