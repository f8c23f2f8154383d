using System.Text.RegularExpressions;
using GiftCodeCommand = Skedra.Server.GiftCodes.GiftCodeCommand;

namespace Skedra.Desktop.Tests.Window;

/// <summary>A gift code claimed in the real program from the menu's gift button, twice: granted once, then refused in the server's words.</summary>
public class GiftCodeWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-gift-" + Guid.NewGuid().ToString("N"));

    public GiftCodeWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_code_typed_on_the_gift_card_gives_its_coins_once()
    {
        var data = Path.Combine(dir, "data");
        // The operator's command on the server the game will start in its data directory.
        Assert.Equal(0, GiftCodeCommand.RunAsync(["create", "--coins", "75", "--uses", "10", "--expires", "2099-01-01", "--code", "WINDOW-GIFT",
            "--Server:DataDirectory=" + Path.Combine(data, "server")], TextWriter.Null).GetAwaiter().GetResult());
        var coins = Path.Combine(dir, "coins.json");
        File.WriteAllText(coins, "{\"currencies\":{\"defaultCount\":[{\"Coins\":1000}]}}");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script,
            "click AgreementToggle 1200\nclick GoogleSignInButton\nclick Add-Account-Name 600\ntype Ann\nclick Add-Account\n" +
            "wait-scene Menu 1200\nwait 90\nclick GiftCodeEntryButton\nclick GiftCodeText\ntype window-gift\nclick ClaimBtn\nwait 120\n" +
            // The rewards popup closes on a tap; the card comes back with the field cleared.
            "press 270 100\nrelease\nwait 60\nclick GiftCodeText\ntype window-gift\nclick ClaimBtn\nwait 120\nquit\n");

        var result = DesktopProcess.Run(new[] { "--online", "--script", script, "--data-dir", data, "--remote-config", coins }, VirtualScreen.Display(), TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");

        Assert.Contains("GoogleSdkBootstrapFlow: redeem success=True", result.Output);
        Assert.Contains("redeem success=False statusCode=200 error=You have already redeemed this gift code.", result.Output);
        // Granted once: the server's grant line appears once, and the second claim was answered as a refusal.
        Assert.Single(Regex.Matches(result.Output, "Gift code redeemed\\. user_id=u_[0-9a-f]+ coins=75"));
        Assert.Single(Regex.Matches(result.Output, "redeem success=True"));
        // The code itself is never written to the log.
        Assert.DoesNotContain("WINDOW-GIFT", result.Output.ToUpperInvariant());
    }
}
