/*
 * Checks the static currency controllers: compact number text, balance changes with their
 * callbacks and analytics, remote starting balances and duplicate database entries. Balances live
 * in static state backed by the save, so the constructor unloads the controllers and starts a
 * fresh save before a test, and Dispose unloads them again. A test calls CurrencyController.Init
 * with a small database, changes balances through the controller and reads them back. Where a
 * restart matters, it saves, unloads, restarts the environment and calls Init again.
 */
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.RemoteConfig;
using Skedra.Game.Frame.Save;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Tests.Frame.Save;

namespace Skedra.Game.Tests.Progression;

public class CurrencyTests : IDisposable
{
    private readonly SaveTestEnvironment env;

    public CurrencyTests()
    {
        Skedra.Engine.EngineHost.Create(new Skedra.Engine.EngineOptions { RethrowExceptions = true });
        env = new SaveTestEnvironment();
        CurrencyController.UnloadStatic();
        RemoteConfigController.UnloadStatic();
        AnalyticsController.UnloadStatic();
        SaveController.Init(0f);
    }

    public void Dispose()
    {
        CurrencyController.UnloadStatic();
        RemoteConfigController.UnloadStatic();
        AnalyticsController.UnloadStatic();
        env.Dispose();
    }

    private static CurrencyDatabase Db(int defaultAmount = 50) => new()
    {
        currencies = new[] { new Currency { currencyType = CurrencyType.Coins, defaultAmount = defaultAmount } },
    };

    /// <summary>
    /// Compaction starts at 1000 and keeps about three significant digits, and negatives stay
    /// uncompacted. Rounding differs by size: 99999 rounds up to 100K, while 999999 is cut to 999K,
    /// so it never reads as 1000K. int.MaxValue is about 2.147 billion and rounds to 2.15B.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5000, "-5000")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1500, "1.5K")]
    [InlineData(10000, "10K")]
    [InlineData(12300, "12.3K")]
    [InlineData(99999, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(int.MaxValue, "2.15B")]
    public void CompactFormat(int value, string expected) => Assert.Equal(expected, CurrencyHelper.Format(value));

    [Fact]
    public void BalanceOperationsNotifyAndMarkTheSaveDirty()
    {
        CurrencyController.Init(Db());
        var seen = new List<int>();
        CurrencyController.SubscribeGlobalCallback((_, diff) => seen.Add(diff));
        var events = new List<(AnalyticsEventType, IAnalyticsEventData)>();
        AnalyticsController.EventFired += (t, d) => events.Add((t, d));

        Assert.Equal(50, CurrencyController.Get(CurrencyType.Coins));
        CurrencyController.Add(CurrencyType.Coins, 20);
        Assert.True(SaveController.IsSaveRequired);
        // Spending is not capped at the balance: 50 + 20 - 100 leaves -30.
        CurrencyController.Substract(CurrencyType.Coins, 100, "Hammer");
        Assert.Equal(-30, CurrencyController.Get(CurrencyType.Coins));
        CurrencyController.Set(CurrencyType.Coins, 7);

        // Callbacks get the signed change for Add and Substract, but Set reports 0 even though the
        // balance went from -30 to 7.
        Assert.Equal(new[] { 20, -100, 0 }, seen);
        var sink = Assert.Single(events);                      // the add had no analytics name
        Assert.Equal(AnalyticsEventType.CurrencySink, sink.Item1);
        // A sink carries the amount spent as a positive number, unlike the -100 given to the
        // callback.
        Assert.Equal(100, ((AnalyticsCurrencyData)sink.Item2).CurrenciesDelta[nameof(CurrencyType.Coins)]);
        Assert.Equal("<sprite name=Coins>15", new CurrencyAmount(CurrencyType.Coins, 15).GetTextWithIcon());
    }

    [Fact]
    public void RemoteStartingBalanceAppliesOnlyToANewRecord()
    {
        // The remote config must be loaded before CurrencyController.Init for its amount to
        // replace the database's 50. The Gems entry has no match in this database and does no
        // harm.
        RemoteConfigController.Init("{\"currencies\":{\"defaultCount\":[{\"Gems\":5},{\"Coins\":100}]}}");
        CurrencyController.Init(Db());
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));
        CurrencyController.Add(CurrencyType.Coins, 5);
        // Forced and off the worker threads, so the file is written before the restart reads it.
        SaveController.Save(forceSave: true, useThreads: false);

        CurrencyController.UnloadStatic();
        RemoteConfigController.Init("{\"currencies\":{\"defaultCount\":[{\"Coins\":9999}]}}");
        env.Restart();
        CurrencyController.Init(Db());
        // 100 + 5 comes back from the save; neither the new remote 9999 nor the database's 50
        // touches an existing record.
        Assert.Equal(105, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(105, SaveController.GetSaveObject<Currency.Save>("currency:0")!.amount);
    }

    [Fact]
    public void ADuplicateEntryIsReportedAndSharesTheFirstBalance()
    {
        var db = new CurrencyDatabase
        {
            currencies = new[]
            {
                new Currency { currencyType = CurrencyType.Coins, defaultAmount = 10 },
                new Currency { currencyType = CurrencyType.Coins, defaultAmount = 99 },
            },
        };
        using var log = Skedra.Engine.Log.Capture();
        CurrencyController.Init(db);
        Assert.Contains("[Currency Syste]: Currency with type Coins added to database twice!", log.Errors);
        Assert.Equal(10, CurrencyController.Get(CurrencyType.Coins));
        // The second entry reads the first one's balance, so its own default of 99 is ignored.
        Assert.Equal(10, db.currencies[1].Amount);
    }
}
