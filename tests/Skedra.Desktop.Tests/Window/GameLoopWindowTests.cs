/*
 * Runs the desktop program on scripted input and checks what it leaves behind: screenshots and a
 * save file. RunScript plays a script to a clean exit; Count then judges a picture by how many
 * pixels of a given tint lie in a horizontal band, and SavedProgress reads the save inside the
 * test process. Script, pictures and save share one temporary folder per test, so a second run
 * within a test finds the progress of the first. SavedProgress works on static engine and save
 * state, so it is called only between runs and puts that state back afterwards.
 */
using System.Text;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// A newcomer's first session in the real program: loading screen, menu, level 1 played to a win by
/// scripted pointer drags (the solver's answer), the win page; then a restart that keeps the progress.
/// </summary>
[Collection(ProcessServices.Name)]
public class GameLoopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test method, so the random name gives every test an
    /// empty folder and no earlier save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-loop-" + Guid.NewGuid().ToString("N"));

    public GameLoopWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so the folder may be
        // left behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(dir, "data");
    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>
    /// The exit code is checked here, with the program's output in the message, so callers can
    /// ignore the result. Each call overwrites the previous script but keeps DataDir.
    /// </summary>
    private DesktopProcess.Result RunScript(string script)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(new[] { "--script", path, "--data-dir", DataDir }, VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        return result;
    }

    /// <summary>The saved progress, read back through the game's own save system.</summary>
    private (int Level, int MaxReached, int Coins, int Lives, bool Locked) SavedProgress()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create();
        try
        {
            Storage.Init(DataDir);
            // Order matters: storage must point at DataDir and the static save state must be
            // dropped before Init loads, or the values could come from an earlier read.
            SaveController.UnloadStatic();
            SaveController.Init(0f);
            var level = SaveController.GetSaveObject<LevelSave>()!;
            var coins = SaveController.GetSaveObject<Currency.Save>(CurrencyController.SaveName(CurrencyType.Coins))!;
            var lives = SaveController.GetSaveObject<LivesSave>("Lives")!;
            return (level.DisplayLevelIndex, level.MaxReachedLevelIndex, coins.amount, lives.LivesCount, lives.LifeLocked);
        }
        finally
        {
            // Runs even when a read throws, so the next call can set up the engine again; the
            // teardown goes in reverse order of the setup.
            SaveController.UnloadStatic();
            Storage.Reset();
            EngineHost.Current.Shutdown();
            Log.ConsoleEnabled = true;
        }
    }

    /// <summary>
    /// The bounds are fractions of the height from the top, with the bottom row excluded: 0.85 to 1
    /// of 960 rows covers 816 to 959.
    /// </summary>
    private static int Count(PngImage img, float top, float bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (var y = (int)(img.Height * top); y < (int)(img.Height * bottom); y++)
            for (var x = 0; x < img.Width; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    private static bool IsButtonGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 130 && p.B < 130;
    private static bool IsFloor((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 225 && p.B > 240;
    /// <summary>
    /// The ceiling on blue keeps pure white out: (255, 255, 255) passes as floor but not as card.
    /// </summary>
    private static bool IsCard((byte R, byte G, byte B, byte A) p) => p.R > 245 && p.G > 238 && p.B is > 220 and < 246;
    /// <summary>
    /// Blue needs a lower limit as well, so a plain black picture does not count as a dimmed board.
    /// </summary>
    private static bool IsDimmed((byte R, byte G, byte B, byte A) p) => p.R < 75 && p.G < 80 && p.B is > 85 and < 135;

    [WindowFact]
    public void A_first_session_plays_level_one_to_a_win_and_a_restart_keeps_the_progress()
    {
        var script = new StringBuilder()
            .AppendLine("wait-scene Menu 1200")
            .AppendLine("wait 200")
            .AppendLine($"screenshot {Shot("menu")}")
            .AppendLine("click Play")
            .AppendLine("wait-scene Game 600")
            .AppendLine("wait 60")
            .AppendLine($"screenshot {Shot("game")}")
            .Append(SolutionScript.For(0))
            .AppendLine("wait 150")
            .AppendLine($"screenshot {Shot("win")}")
            .ToString();
        RunScript(script);

        var menu = PngImage.Load(Shot("menu"));
        Assert.True(Count(menu, 0.78f, 0.95f, IsButtonGreen) > 3000, "no play button on the menu");
        // A limit rather than zero leaves room for scattered pixels that happen to have the card's
        // tint.
        Assert.True(Count(menu, 0f, 1f, IsCard) < 2000, "the menu shows a popup card");

        var game = PngImage.Load(Shot("game"));
        Assert.True(Count(game, 0.3f, 0.7f, IsFloor) > 5000, "no board floor on the game page");
        // The first level's guide shows its message card under the header; below it the board is uncovered.
        Assert.True(Count(game, 0.17f, 0.3f, IsCard) > 10000, "no guide message under the header of level 1");
        // Starts at 0.3, where the band of the guide message ends, so that card is not taken for a
        // popup.
        Assert.True(Count(game, 0.3f, 0.8f, IsCard) < 2000, "the game page shows a popup card");

        var win = PngImage.Load(Shot("win"));
        Assert.True(Count(win, 0.2f, 0.8f, IsCard) > 40000, "no win card");
        Assert.True(Count(win, 0.85f, 1f, IsDimmed) > 10000, "the board behind the win page is not dimmed");

        var afterWin = SavedProgress();
        // Level indexes count from 0: the script solved index 0, so the save now stands at 1.
        Assert.Equal(1, afterWin.Level);
        Assert.Equal(1, afterWin.MaxReached);
        Assert.False(afterWin.Locked);
        Assert.True(afterWin.Coins > 0, "no coins saved");

        // Start again and quit from the menu: the same progress, coins and lives.
        RunScript("wait-scene Menu 1200\nwait 30\nquit\n");
        // Tuple equality compares all five values, lives and lock included.
        Assert.Equal(afterWin, SavedProgress());
    }

    [WindowFact]
    public void Looking_at_page_previews_leaves_the_players_save_as_it_was()
    {
        // Gives the previews an existing save to work beside; without this run there would be no
        // file to compare.
        RunScript("wait-scene Menu 1200\nwait 200\nclick Play\nwait-scene Game 600\nwait 30\nquit\n");
        var save = Path.Combine(DataDir, SaveController.SAVE_FILE_NAME);
        // The bytes are taken before SavedProgress opens the same folder, so the baseline is what
        // the program itself wrote.
        var before = File.ReadAllBytes(save);
        var progress = SavedProgress();

        // The game-over page spends a life, the add-lives preview three, and every preview locks one.
        foreach (var page in new[] { "gameover", "addlives" })
        {
            var result = DesktopProcess.Run(new[] { "--scene", "pages-" + page, "--frames", "60", "--data-dir", DataDir }, VirtualScreen.Display(), TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        }

        // Compared as raw bytes first, which also catches a change in fields that SavedProgress
        // does not return.
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(progress, SavedProgress());
    }
}
