using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// Signing out and in as another player in the real program: the new player starts on a save of their own,
/// the first one's is kept aside and comes back when they sign in again.
/// </summary>
public class AccountSwitchWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-switch-" + Guid.NewGuid().ToString("N"));

    public AccountSwitchWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(dir, "data");

    // From the game page's settings: sign out, then the login screen's account picker.
    private const string SignOutAndPick = "click Play\nwait-scene Game 600\nclick Settings 300\nwait 30\nclick SignOut/Button 300\nwait-scene Init 600\nclick GoogleSignInButton 1200\n";

    private static long Coins(string saveFolder)
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create();
        try
        {
            Storage.Init(saveFolder);
            SaveController.UnloadStatic();
            SaveController.Init(0f);
            return SaveController.GetSaveObject<Skedra.Game.Progression.Currencies.Currency.Save>("currency:0")!.amount;
        }
        finally
        {
            SaveController.UnloadStatic();
            Storage.Reset();
            EngineHost.Current.Shutdown();
            Log.ConsoleEnabled = true;
        }
    }

    [WindowFact]
    public void A_second_player_starts_afresh_and_the_first_ones_progress_comes_back()
    {
        var coins = Path.Combine(dir, "coins.json");
        File.WriteAllText(coins, "{\"currencies\":{\"defaultCount\":[{\"Coins\":1000}]}}");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script,
            "click AgreementToggle 1200\nclick GoogleSignInButton\nclick Add-Account-Name 600\ntype Ann\nclick Add-Account\n" +
            // Ann spends 300 of her 1000 coins on a skin.
            "wait-scene Menu 1200\nwait 200\nclick Skins\nwait 60\nclick Item_p_candy\nwait 30\nclick Close\nwait 60\n" +
            SignOutAndPick + "click Add-Account-Name 600\ntype Bob\nclick Add-Account\nwait-scene Menu 1800\nwait 60\n" +
            $"screenshot {Path.Combine(dir, "bob.png")}\n" +
            // The picker lists Bob first now; Ann is the second row.
            SignOutAndPick + "click Account-2 600\nwait-scene Menu 1800\nwait 60\nquit\n");

        var result = DesktopProcess.Run(new[] { "--online", "--script", script, "--data-dir", DataDir, "--remote-config", coins }, VirtualScreen.Display(), TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        Assert.Equal(2, result.Output.Split("restarting with its own local state").Length - 1);
        var kept = Assert.Single(Directory.GetDirectories(Path.Combine(DataDir, "accounts")));
        Assert.Equal(1000 - 300, Coins(DataDir));
        Assert.Equal(1000, Coins(kept));
    }
}
