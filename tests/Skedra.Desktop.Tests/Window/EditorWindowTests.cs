using System.Text;
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Desktop.Tests.Window;

/// <summary>The level editor in a real window, driven by its shortcuts from an input script, on a copy of the content.</summary>
[Collection(ProcessServices.Name)]
public class EditorWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-editor-" + Guid.NewGuid().ToString("N"));

    public EditorWindowTests()
    {
        string shipped = ContentPaths.Find(AppContext.BaseDirectory)!;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string Content => Path.Combine(dir, "content");

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_small_level_is_built_proven_solvable_play_tested_and_saved()
    {
        int before = BoardContentLoader.Load(Content).Value!.LevelDatabase.AmountOfLevels;
        // A new level opens 8 x 10 with the cursor at (4, 5), the block tool, a red single.
        var script = new StringBuilder()
            .AppendLine("wait 10")
            .AppendLine("key Space")            // red single at (4, 5)
            .AppendLine("key G")
            .AppendLine("key Right").AppendLine("key Right").AppendLine("key Right")
            .AppendLine("key Space")            // red gate on the right wall at (7, 5)
            .AppendLine("wait 60")
            .AppendLine($"screenshot {Shot("built")}")
            .AppendLine("wait 1")
            .AppendLine("key L")
            .AppendLine("wait 20")
            .AppendLine($"screenshot {Shot("solution")}")
            .AppendLine("wait 1")
            .AppendLine("wait 90")
            .AppendLine("key T")
            .AppendLine("wait 10")
            .AppendLine("key S")
            .AppendLine("wait 5")
            .AppendLine("key F1")
            .AppendLine("wait 5")
            .AppendLine($"screenshot {Shot("help")}")
            .ToString();
        string path = Path.Combine(dir, "editor.txt");
        File.WriteAllText(path, script);

        var result = DesktopProcess.Run(["--editor", "--content", Content, "--script", path], VirtualScreen.Display(), TimeSpan.FromSeconds(180));
        string log = result.Output + result.Error;
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{log}");

        Assert.Contains("Editor: checks: solvable in 1 move (", log);
        Assert.Contains("Editor: play-test ended with exit code 0", log);
        var levels = BoardContentLoader.Load(Content).Value!.LevelDatabase.Levels;
        Assert.Equal(before + 1, levels.Count);
        var saved = levels[^1];
        Assert.Equal(new CellPosition(8, 10), saved.Size);
        var block = Assert.Single(saved.LevelElements, e => e.IsBlock);
        Assert.Equal((new CellPosition(4, 5), BlockType.Single, BlockColor.Red), (block.Position, block.BlockType, block.BlockColor));
        var gate = Assert.Single(saved.LevelElements, e => e.IsGate);
        Assert.Equal((new CellPosition(7, 5), BlockColor.Red), (gate.Position, gate.BlockColor));
        // The play-test's last frame: the game page with the new level's red block on it.
        var played = PngImage.Load(Path.Combine(dir, "play-test.png"));
        int red = 0;
        for (int y = 0; y < played.Height; y++)
            for (int x = 0; x < played.Width; x++)
                if (played[x, y] is { R: > 170, G: < 90, B: < 100 }) red++;
        Assert.True(red > 500, $"the play-test shows {red} red pixels, no red block");
        foreach (var shot in new[] { "built", "solution", "help" })
        {
            Assert.True(new FileInfo(Shot(shot)).Length > 10_000, $"{shot}.png is missing or blank");
        }
    }

    /// <summary>Q over an unsaved level brings up the save / discard / cancel card; D closes without touching the file.</summary>
    [WindowFact]
    public void Closing_over_unsaved_changes_asks_and_discard_leaves_the_file_as_it_was()
    {
        byte[] before = File.ReadAllBytes(Path.Combine(Content, BoardContentLoader.LevelsFile));
        string script = new StringBuilder()
            .AppendLine("wait 10")
            .AppendLine("key Space")
            .AppendLine("key Q")
            .AppendLine("wait 5")
            .AppendLine("key D")
            // Were the card to ignore D, the script would run on to its end and the log would say nothing of a close.
            .AppendLine("wait 30")
            .ToString();
        string path = Path.Combine(dir, "close.txt");
        File.WriteAllText(path, script);

        var result = DesktopProcess.Run(["--editor", "--content", Content, "--script", path], VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        string log = result.Output + result.Error;
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{log}");
        Assert.Contains("Editor: closed, unsaved changes discarded.", log);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Content, BoardContentLoader.LevelsFile)));
    }
}
