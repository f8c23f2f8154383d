using System.Text;
using Skedra.Game.Board;
using Skedra.Solver;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The levels that teach ice, chains and keys, frozen and chained gates, layers, bombs, arrowed blocks,
/// stars, colour panes and combined pairs, and the first that mixes ice, chains and layers, each played to a
/// win in the real program by the solver's answer as pointer drags: the frozen block or gate must thaw, the
/// key fly and open its lock, the layer peel, the bomb's block leave in time, the arrowed block slide along
/// its line, the star block find its star gate, a block cross the panes of its colour, a pair move as one.
/// </summary>
[Collection(ProcessServices.Name)]
public class MechanicLevelsWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-mech-" + Guid.NewGuid().ToString("N"));

    public MechanicLevelsWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The first shipped level whose mechanics are exactly these (as the level report names them).</summary>
    private static int FirstLevelWith(string mechanics)
    {
        var levels = SolutionScript.Content.LevelDatabase;
        for (int i = 0; i < levels.AmountOfLevels; i++)
            if (LevelSetCheck.Mechanics(levels.GetLevel(i)!) == mechanics) return i;
        throw new Xunit.Sdk.XunitException($"no shipped level uses exactly: {mechanics}");
    }

    private static bool IsCard((byte R, byte G, byte B, byte A) p) => p.R > 245 && p.G > 238 && p.B is > 220 and < 246;

    private static int Count(PngImage img, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (var y = (int)(img.Height * 0.2f); y < (int)(img.Height * 0.8f); y++)
            for (var x = 0; x < img.Width; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    [WindowTheory]
    [InlineData("Ice")]
    [InlineData("Chain, Key")]
    [InlineData("gate Ice")]
    [InlineData("Key, gate Chains")]
    [InlineData("Layered")]
    [InlineData("Bomb")]
    [InlineData("FixedDirection")]
    [InlineData("Stars, gate Stars")]
    [InlineData("ColorObstacle")]
    [InlineData("Combines")]
    [InlineData("Ropes, Scissors")]
    [InlineData("gate Doors")]
    [InlineData("Chain, Ice, Key, Layered")]
    public void A_mechanics_level_is_won_by_its_solution_dragged_in_the_window(string mechanics)
    {
        int index = FirstLevelWith(mechanics);
        string Shot(string name) => Path.Combine(dir, $"l{index + 1}-{name}.png");
        // A win, and only a win, shows the win page; over it, a popup announces what the next level brings.
        // The script fails (the program exits with an error) when that button never comes within reach.
        var next = SolutionScript.Content.LevelDatabase.GetLevel(index + 1);
        var winButton = next != null && LevelSetCheck.Mechanics(next) != "-" ? "Ok" : "Next";
        var script = new StringBuilder()
            .AppendLine("wait-scene Game 900")
            // The loading screen fades out over the board first.
            .AppendLine("wait 240")
            .AppendLine($"screenshot {Shot("start")}")
            .AppendLine("wait 1")
            // A shot a few frames after each release catches the exit, the key's flight or the peel under way;
            // then the next drag waits as a player would for it to end.
            .Append(SolutionScript.For(index, settleFrames: 80, afterMove: m => $"wait 12\nscreenshot {Shot("move" + m)}\nwait 1\n"))
            .AppendLine("wait 120")
            .AppendLine($"screenshot {Shot("win")}")
            .AppendLine("wait 1")
            .AppendLine($"click {winButton} 240")
            .AppendLine("wait 30")
            .ToString();
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(["--level", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", path, "--data-dir", Path.Combine(dir, "data")],
            VirtualScreen.Display(), TimeSpan.FromSeconds(150));
        Assert.True(result.ExitCode == 0, $"level {index + 1}: exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        Assert.True(Count(PngImage.Load(Shot("start")), IsCard) < 2000, "a card covers the board at the start");
        Assert.True(Count(PngImage.Load(Shot("win")), IsCard) > 40000, "no card over the board after the last move");
    }
}
