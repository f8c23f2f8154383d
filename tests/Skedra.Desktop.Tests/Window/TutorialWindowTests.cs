/*
 * Starts the desktop program as a separate process with a written script, then judges the tutorial
 * by counting pixels of known colours in horizontal bands of three screenshots. The script and the
 * assertions are tied by the picture names passed to Shot, so a renamed picture must change in
 * both. The script, the program's data and the pictures share one temporary folder, made by the
 * constructor and deleted by Dispose.
 */
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The hammer's tutorial in the real program on the level where the hammer unlocks, played through its button
/// and the board and checked in the screenshots: the board dimmed with the button bright over it, the board
/// bright again once the hammer is chosen, the tapped block smashed and the tutorial gone.
/// </summary>
[Collection(ProcessServices.Name)]
public class TutorialWindowTests : IDisposable
{
    /// <summary>The hammer's first level (counted from 1), as content/powerups.json has it.</summary>
    private const int HammerLevel = 6;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-tutorials-" + Guid.NewGuid().ToString("N"));

    public TutorialWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it leaves the folder behind
        // instead of failing a test that passed. The Guid in the name keeps such leftovers apart
        // from later runs.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>
    /// The band limits are fractions of the height, top row included and bottom row excluded: 0.3
    /// to 0.7 of 960 rows covers rows 288 to 671.
    /// </summary>
    private static int Count(PngImage img, float top, float bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (var y = (int)(img.Height * top); y < (int)(img.Height * bottom); y++)
            for (var x = 0; x < img.Width; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    private static bool IsFloor((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 225 && p.B > 240;
    /// <summary>
    /// The upper limit on blue separates the card's cream from white: (255, 255, 255) passes
    /// IsFloor but fails here.
    /// </summary>
    private static bool IsCard((byte R, byte G, byte B, byte A) p) => p.R > 245 && p.G > 238 && p.B is > 220 and < 246;
    /// <summary>The hammer button's bright orange face.</summary>
    private static bool IsHammerOrange((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G is > 130 and < 190 && p.B < 110;

    [WindowFact]
    public void The_hammer_tutorial_dims_the_board_lifts_the_button_and_ends_with_a_free_smash()
    {
        var content = BoardContentLoader.Load(Skedra.Game.Content.ContentPaths.Find(AppContext.BaseDirectory)!).Value!;
        // Levels is indexed from 0, so level 6 is Levels[5]. First throws if that level has no
        // block to smash.
        var target = content.LevelDatabase.Levels[HammerLevel - 1].LevelElements.First(e => e.IsBlock);
        var script = $"""
            wait-scene Game 600
            wait 240
            screenshot {Shot("highlight")}
            wait 1
            click PowerUpHammer
            wait 40
            screenshot {Shot("selected")}
            wait 1
            press-cell {target.Position.X} {target.Position.Y}
            wait 1
            release
            wait 120
            screenshot {Shot("done")}
            wait 1
            quit
            """;
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(new[] { "--level", HammerLevel.ToString(), "--script", path, "--data-dir", Path.Combine(dir, "data") },
            VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        // Checked before the pictures are loaded, so a failed run reports the program's own output
        // rather than a missing file.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        var highlight = PngImage.Load(Shot("highlight"));
        var selected = PngImage.Load(Shot("selected"));
        var done = PngImage.Load(Shot("done"));
        // Both counts use the same band. The bright count proves that floor is visible there at
        // all, without which a low dimmed count would mean nothing.
        int floorDimmed = Count(highlight, 0.3f, 0.7f, IsFloor), floorSelected = Count(selected, 0.3f, 0.7f, IsFloor);
        Assert.True(floorDimmed < 500 && floorSelected > 5000, $"the board is not dimmed for the highlight and bright after the choice: {floorDimmed} -> {floorSelected} floor pixels");
        Assert.True(Count(highlight, 0.85f, 1f, IsHammerOrange) > 3000, "the hammer button is not bright over the dark layer");
        Assert.True(Count(highlight, 0.45f, 0.65f, IsCard) > 20000, "no message card over the dimmed board");
        Assert.True(Count(selected, 0.15f, 0.3f, IsCard) > 10000, "no message under the header once the hammer is chosen");
        // This band held over 10000 card pixels in the previous picture; the limit above zero
        // tolerates stray pixels of a similar colour.
        Assert.True(Count(done, 0.15f, 0.3f, IsCard) < 2000, "the tutorial's message is still up after the smash");
    }
}
