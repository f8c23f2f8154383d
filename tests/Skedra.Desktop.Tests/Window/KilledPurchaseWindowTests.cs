using System.Text.RegularExpressions;
using Skedra.Desktop.Platform;

namespace Skedra.Desktop.Tests.Window;

/// <summary>
/// The real program killed the moment the store has taken a coin pack's payment: the next start recovers the
/// purchase and pays it once, the start after that finds nothing left to pay.
/// </summary>
public class KilledPurchaseWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-killbuy-" + Guid.NewGuid().ToString("N"));

    public KilledPurchaseWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private DesktopProcess.Result Run(string script, IReadOnlyDictionary<string, string>? environment = null)
    {
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        return DesktopProcess.Run(new[] { "--online", "--script", file, "--data-dir", Path.Combine(dir, "data") }, VirtualScreen.Display(),
            TimeSpan.FromSeconds(180), environment);
    }

    private static int Count(string output, string pattern) => Regex.Matches(output, pattern).Count;

    /// <summary>The program's own line when its menu opens, with the coin balance then.</summary>
    private static string MenuWithCoins(int coins) => $"MenuController: menu opened. coins={coins}";

    [WindowFact]
    public void A_purchase_cut_off_after_payment_is_paid_once_on_the_next_start()
    {
        var killed = Run(
            "click AgreementToggle 1200\nclick GoogleSignInButton\nclick Add-Account-Name 600\ntype Ann\nclick Add-Account\n" +
            "wait-scene Menu 1200\nwait 90\nclick Store 300\nwait 60\nclick Buy-Slot-2 600\nclick Confirm-Buy 600\nwait 300\nquit\n",
            new Dictionary<string, string> { [DesktopOnline.FaultVariable] = DesktopOnline.KillAfterStorePayment });
        var all = killed.Output + killed.Error;
        Assert.True(killed.ExitCode != 0, $"the run was not cut off: exit code {killed.ExitCode}\n{all}");
        Assert.Contains("OrderRecoveryService: recorded created order.", killed.Output);
        Assert.DoesNotContain("marked order completed", killed.Output);
        Assert.Contains(MenuWithCoins(100), killed.Output);

        // The remembered account signs in again on its own; recovery runs during start-up.
        const string StartAndWait = "wait-scene Menu 1200\nwait 300\nquit\n";
        var recovered = Run(StartAndWait);
        Assert.True(recovered.ExitCode == 0, $"exit code {recovered.ExitCode}\n{recovered.Output}\n{recovered.Error}");
        Assert.Equal(1, Count(recovered.Output, "OrderRecoveryService: promoted restored purchase into pending cache\\."));
        Assert.Equal(1, Count(recovered.Output, "returned paid\\..* localApplied=True"));
        Assert.Equal(1, Count(recovered.Output, "marked (recovered )?order completed"));
        // The starting 100 coins, the pack's 530 and the server's first-purchase bonus of 100: paid once.
        Assert.Contains(MenuWithCoins(730), recovered.Output);
        Assert.Contains("RecoveredPurchaseNotice: told the player of a purchase from earlier. rewards=1 shown=True", recovered.Output);

        var third = Run(StartAndWait);
        Assert.True(third.ExitCode == 0, $"exit code {third.ExitCode}\n{third.Output}\n{third.Error}");
        Assert.Contains("OrderRecoveryService: startup recovery begin. createdOrderCount=0 pendingCount=0", third.Output);
        Assert.Equal(0, Count(third.Output, "returned paid"));
        Assert.Equal(0, Count(third.Output, "promoted restored purchase"));
        Assert.Contains(MenuWithCoins(730), third.Output);
        Assert.DoesNotContain("RecoveredPurchaseNotice:", third.Output);
        // The game server marks the order paid once over the three runs, and only after the restart.
        Assert.Equal([0, 1, 0], new[] { killed, recovered, third }.Select(r => Count(r.Output, "Order paid\\. order_no=")));
    }
}
