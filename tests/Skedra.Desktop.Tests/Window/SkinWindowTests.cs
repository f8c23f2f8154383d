/*
 * Plays a level in the real program three times over one data directory: before a skin is bought,
 * right after buying it, and after another start. Each run is a script that leaves a screenshot,
 * and the share of pink pixels in its bottom fifth tells which look was drawn. Afterwards the test
 * opens the same data directory in its own process and checks the saved selection, unlock and coin
 * balance.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Skins;

namespace Skedra.Desktop.Tests.Window;

/// <summary>A skin bought in the store dresses the next level, and still does after a restart.</summary>
public class SkinWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-skin-" + Guid.NewGuid().ToString("N"));

    public SkinWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(dir, "data");
    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>
    /// Every call overwrites script.txt but keeps DataDir, so what one run saves is what the next
    /// one starts from.
    /// </summary>
    private void Run(string script, params string[] extra)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var result = DesktopProcess.Run(new[] { "--script", path, "--data-dir", DataDir }.Concat(extra), VirtualScreen.Display(), TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
    }

    /// <summary>
    /// Has to begin on the menu, where Play can be clicked; the closing newline lets the caller
    /// append further commands.
    /// </summary>
    private string PlayAndShoot(string name) =>
        $"click Play\nwait-scene Game 600\nwait 60\nscreenshot {Shot(name)}\n";

    // The candy look's backdrop: pink where the classic one is blue.
    private static bool IsCandyBackdrop((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 120 and < 215 && p.B is > 170 and < 235;

    private static int CountBottom(PngImage img, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = (int)(img.Height * 0.8f); y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void A_bought_skin_dresses_the_level_and_survives_a_restart()
    {
        var coins = Path.Combine(dir, "coins.json");
        File.WriteAllText(coins, "{\"currencies\":{\"defaultCount\":[{\"Coins\":1000}]}}");
        Run("wait-scene Menu 1200\nwait 200\n" + PlayAndShoot("classic") + "quit\n", "--remote-config", coins);
        Run("wait-scene Menu 1200\nwait 200\nclick Skins\nwait 60\nclick Item_p_candy\nwait 30\n" +
            $"screenshot {Shot("store")}\nclick Close\nwait 60\n" + PlayAndShoot("candy") + "quit\n", "--remote-config", coins);
        // Started without the coin config, so the look can only come from the saved data.
        Run("wait-scene Menu 1200\nwait 200\n" + PlayAndShoot("restarted") + "quit\n");

        // The bottom fifth of a 540 by 960 picture: rows 768 to 959, 103680 pixels. Under 5184
        // pink ones count as classic, over 51840 as candy.
        var total = 540 * 192;
        Assert.True(CountBottom(PngImage.Load(Shot("classic")), IsCandyBackdrop) < total / 20, "the first level is already pink");
        Assert.True(CountBottom(PngImage.Load(Shot("candy")), IsCandyBackdrop) > total / 2, "the bought look does not dress the level");
        Assert.True(CountBottom(PngImage.Load(Shot("restarted")), IsCandyBackdrop) > total / 2, "the look is gone after a restart");

        Log.ConsoleEnabled = false;
        EngineHost.Create();
        try
        {
            Storage.Init(DataDir);
            // The save state is static, so it is dropped before Init reads DataDir, and again in
            // the finally block even when an assertion fails.
            SaveController.UnloadStatic();
            SaveController.Init(0f);
            Assert.Equal(new[] { SaveNameHash.Compute("skin_candy") }, SaveController.GetSaveObject<SkinControllerSave>(SkinControllerSave.KEY)!.selectedSkins);
            Assert.True(SaveController.GetSaveObject<SkinSave>("skin_candy")!.IsUnlocked);
            // 700 coins left: the price was taken once from the configured 1000.
            Assert.Equal(1000 - 300, SaveController.GetSaveObject<Skedra.Game.Progression.Currencies.Currency.Save>("currency:0")!.amount);
        }
        finally
        {
            SaveController.UnloadStatic();
            Storage.Reset();
            EngineHost.Current.Shutdown();
            Log.ConsoleEnabled = true;
        }
    }
}
