/*
 * Checks the analytics module that appends events as JSON lines to a local file: queued events,
 * what a purchase line holds, and rollover by size. Events go in through the static
 * AnalyticsController and are read back from disk. A module is started either through
 * AnalyticsModules or by its own Init, and in the latter case the test detaches it itself.
 */
using System.Text.Json;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Tests.Frame.Analytics;

public class LocalEventLogTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so file counts and contents are not mixed with
    /// another run's.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skedra-events-" + Guid.NewGuid().ToString("N"));
    private readonly DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        AnalyticsModules.UnloadStatic();
        AnalyticsController.UnloadStatic();
        // A test that fails before its module writes leaves no folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static Dictionary<CurrencyType, int> Coins(int n) => new() { [CurrencyType.Coins] = n };

    [Fact]
    public void EventsBeforeInitialisationAreWrittenInOrderOnceItStarts()
    {
        var module = new LocalEventLogModule(dir, () => now);
        AnalyticsModules.Register(module);
        AnalyticsController.OnLevel(AnalyticsController.LEVEL_STARTED, 3);
        AnalyticsController.OnCurrencySink("skin_store", Coins(300));
        // The module is registered but not started, so the two events so far are held in memory
        // and nothing is on disk.
        Assert.False(File.Exists(module.FilePath));

        AnalyticsModules.Init();
        AnalyticsController.OnLevel(AnalyticsController.LEVEL_COMPLETED, 3);
        AnalyticsController.OnCurrencySource("level_reward", Coins(20));

        var lines = File.ReadAllLines(module.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "Level", "CurrencySink", "Level", "CurrencySource" }, lines.Select(l => l.GetProperty("event").GetString()));
        // Currency lines have no status, so the filter leaves just the two level lines.
        Assert.Equal(new[] { "start", "complete" }, lines.Where(l => l.TryGetProperty("status", out _)).Select(l => l.GetProperty("status").GetString()));
        Assert.Equal(300, lines[1].GetProperty("currencies").GetProperty("Coins").GetInt32());
        Assert.All(lines, l => Assert.Equal(module.SessionId, l.GetProperty("session").GetString()));
        Assert.Equal("2026-06-01T12:00:00.000Z", lines[0].GetProperty("time").GetString());
    }

    [Fact]
    public void APurchaseLineKeepsTheProductAndPriceButNeverTheReceipt()
    {
        var module = new LocalEventLogModule(dir, () => now);
        module.Init();
        AnalyticsController.TrackEvent(AnalyticsEventType.IAPPurchased, new AnalyticsIAPData("GoldSmall", Receipt: "token-abc-123", LocalizedPrice: 1.99f, StoreSpecificId: "coins_small", IsoCurrencyCode: "USD"));

        var text = File.ReadAllText(module.FilePath);
        // Searches the raw text, so the receipt would be caught under whatever key it was written.
        Assert.DoesNotContain("token-abc-123", text);
        // Parsing the whole file as one value succeeds only if the purchase wrote a single line.
        var line = JsonDocument.Parse(text).RootElement;
        Assert.Equal("GoldSmall", line.GetProperty("item").GetString());
        Assert.Equal("coins_small", line.GetProperty("product").GetString());
        module.Detach();
    }

    [Fact]
    public void AFullFileRollsOverAndOnlyTheNewestOldFilesAreKept()
    {
        // Two kept files plus the current one give the three names expected below.
        var module = new LocalEventLogModule(dir, () => now) { MaxFileBytes = 300, KeptFiles = 2 };
        module.Init();
        for (var i = 0; i < 40; i++) AnalyticsController.OnLevel(AnalyticsController.LEVEL_STARTED, i + 1);
        module.Detach();

        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "events.1.jsonl", "events.2.jsonl", "events.jsonl" }, files);
        // The limit holds for the closed files too, so the rollover has to come before the line
        // that would pass 300 bytes.
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length <= 300));
        var last = File.ReadAllLines(module.FilePath).Last();
        Assert.Equal(40, JsonDocument.Parse(last).RootElement.GetProperty("level").GetInt32());
        // events.1 is the newest of the old files. Its last level must be one below the current
        // file's first, which shows that no event is lost or repeated at the rollover.
        var older = File.ReadAllLines(Path.Combine(dir, "events.1.jsonl")).Last();
        Assert.Equal(JsonDocument.Parse(File.ReadAllLines(module.FilePath)[0]).RootElement.GetProperty("level").GetInt32() - 1,
            JsonDocument.Parse(older).RootElement.GetProperty("level").GetInt32());
    }
}
