namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The world drawn in layers (a kept still picture, moving things restored and drawn over it) must look like the
/// world drawn whole every frame: the same scripted frames from both, compared pixel by pixel, so a stale
/// rectangle (a ghost of a block that moved on, a hole where one was) is caught.
/// </summary>
public class LayeredDrawingWindowTests : IDisposable
{
    /// <summary>Largest difference of one colour channel that counts as the same pixel (rounding of blended edges).</summary>
    private const int ChannelTolerance = 8;
    /// <summary>Share of pixels allowed beyond it: a few edge pixels, never a block's area.</summary>
    private const double PixelShare = 0.0005;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-layers-" + Guid.NewGuid().ToString("N"));

    public LayeredDrawingWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static readonly string[] Shots = ["still", "dragged", "back", "leaving", "gone"];

    /// <summary>The bench board: standing, the free single dragged across and back, then the red single out through its gate.</summary>
    private string Script(string prefix) =>
        $"""
        wait 45
        screenshot {prefix}-still.png
        press-cell 1 1
        move-cell 4 1 20
        move-cell 5.4 2 15
        screenshot {prefix}-dragged.png
        move-cell 1 1 20
        wait 5
        screenshot {prefix}-back.png
        release
        wait 45
        press-cell 8 1
        move-cell 10 1 6
        wait 3
        screenshot {prefix}-leaving.png
        wait 60
        screenshot {prefix}-gone.png
        """;

    private DesktopProcess.Result Run(string scene, string prefix, params string[] extra)
    {
        var script = Path.Combine(dir, prefix + ".txt");
        File.WriteAllText(script, Script(Path.Combine(dir, prefix)));
        var result = DesktopProcess.Run(
            ["--scene", scene, "--script", script, "--data-dir", Path.Combine(dir, "data-" + prefix), .. extra],
            VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        return result;
    }

    [WindowFact]
    public void LayeredFramesLookLikeFramesDrawnWhole() => CompareWithWhole("bench-board");

    /// <summary>The board of every mechanic: labels, ropes, keys and stars that move on their own beside the dragged and leaving blocks.</summary>
    [WindowFact]
    public void LayeredFramesOfTheMechanicsBoardLookLikeFramesDrawnWhole() => CompareWithWhole("bench-mechanics");

    private void CompareWithWhole(string scene)
    {
        // Both runs must really draw the way they are named, or the comparison says nothing.
        var layered = Run(scene, "layered");
        Assert.Matches(@"Render: [1-9]\d* frames from the kept still picture", layered.Output + layered.Error);
        // A block starting to move, settling and leaving redraws only its own part of the kept picture: it is drawn
        // whole once, when the board first holds still (a leaving block must not move the whole contact shadow).
        Assert.Matches(@"\(1 times drawn afresh, [1-9]\d* times in part\)", layered.Output + layered.Error);
        var whole = Run(scene, "whole", "--full-redraw");
        Assert.Contains("Render: 0 frames from the kept still picture", whole.Output + whole.Error);
        foreach (var shot in Shots)
        {
            var a = PngImage.Load(Path.Combine(dir, $"layered-{shot}.png"));
            var b = PngImage.Load(Path.Combine(dir, $"whole-{shot}.png"));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int differ = 0, worst = 0;
            for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                {
                    var p = a[x, y];
                    var q = b[x, y];
                    var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    worst = Math.Max(worst, d);
                    if (d > ChannelTolerance) differ++;
                }
            Assert.True(differ <= PixelShare * a.Width * a.Height, $"{scene} {shot}: {differ} pixels differ by more than {ChannelTolerance} (worst {worst})");
        }
    }
}
