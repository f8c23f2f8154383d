using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.RemoteConfig;

namespace Skedra.Game.Tests.Frame.RemoteConfig;

public class RemoteConfigControllerTests : IDisposable
{
    private readonly LogCapture log;

    public RemoteConfigControllerTests()
    {
        Log.ConsoleEnabled = false;
        RemoteConfigController.UnloadStatic();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        RemoteConfigController.UnloadStatic();
    }

    public static TheoryData<string, string[], string[]> Splits => new()
    {
        { "{\"lives\":{\"maxCount\":7},\"level3\":{\"duration\":90}}", ["lives", "level3"], ["{\"maxCount\":7}", "{\"duration\":90}"] },
        { "{\"version\":3,\"lives\":{\"maxCount\":2}}", ["lives"], ["{\"maxCount\":2}"] },
        // Members of a matched section are not sections of their own; white space around the colon is allowed.
        { "{ \"outer\" :\n { \"inner\": {\"x\":1} } }", ["outer"], ["{ \"inner\": {\"x\":1} }"] },
        // The later of two equal keys wins.
        { "{\"lives\":{\"maxCount\":1},\"lives\":{\"maxCount\":9}}", ["lives"], ["{\"maxCount\":9}"] },
        // The scan knows no arrays: a quoted key before an object inside one is a section too.
        { "{\"list\":[{\"a\":{\"b\":1}}]}", ["a"], ["{\"b\":1}"] },
        // An object that never closes is no section; an empty key is none either.
        { "{\"broken\":{\"x\":1, \"\":{}", [], [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void TheTextIsSplitIntoKeyedObjectSections(string text, string[] keys, string[] objects)
    {
        var sections = RemoteConfigSections.Split(text);

        Assert.Equal(keys.Order(), sections.Keys.Order());
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(objects[i], sections[keys[i]]);
        }
    }

    [Fact]
    public void APresentSectionFillsItsRecordAndLeftOutMembersKeepTheirDefaults()
    {
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":7},\"level3\":{\"duration\":90,\"hash\":\"abc\"}}");

        var lives = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!;
        Assert.Equal((7, 1200, "Coins", 900), (lives.maxCount, lives.resetTime, lives.currency, lives.price));

        var level = RemoteConfigController.TryGetConfig<LevelRemoteConfigData>(LevelRemoteConfigData.KeyFor(2))!;
        Assert.Equal((90, "abc"), (level.Duration, level.Hash));
        Assert.Contains("[Remote Config] Remote config initialized successfully.", log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void AnAbsentSectionOrNoConfigurationGivesNothing()
    {
        Assert.Null(RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives"));

        RemoteConfigController.Init("{\"progress\":{}}");
        Assert.Null(RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives"));
        Assert.Equal(15, RemoteConfigController.TryGetConfig<ProgressRemoteConfigData>()!.skipMenuUntilLevel);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("{\"lives\":{\"maxCount\":\"many\"}}", "lives")]
    [InlineData("{\"lives\":{\"maxCount\":7,}}", "lives")]
    [InlineData("{\"lives\":{maxCount:7}}", "lives")]
    [InlineData("{\"iaps\":{\"price\":{\"id\":1}}}", "iaps")]
    [InlineData("{\"iaps\":{\"price\":[{\"id\":true}]}}", "iaps")]
    [InlineData("{\"currencies\":{\"defaultCount\":[{\"Coins\":\"lots\"}]}}", "currencies")]
    public void AMalformedSectionIsReportedAndAbsent(string text, string key)
    {
        RemoteConfigController.Init(text);

        RemoteConfigData? record = key switch
        {
            "lives" => RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(key),
            "iaps" => RemoteConfigController.TryGetConfig<IAPRemoteConfigData>(key),
            _ => RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(key),
        };

        Assert.Null(record);
        Assert.Equal(
            ["[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data."],
            log.Errors);
    }

    [Fact]
    public void AnEmptyTextIsWarnedAboutAndChangesNothing()
    {
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":3}}");
        RemoteConfigController.Init("");
        RemoteConfigController.Init(null);

        Assert.Equal(2, log.Warnings.Count(w => w == "[Remote Config] Remote config is empty or null."));
        Assert.Equal(3, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    [Fact]
    public void CurrencyOverridesReplaceTheConstructorsPair()
    {
        Assert.Equal(new CurrencyRemoteConfigData.CurrencyDefault("Coins", 0), Assert.Single(new CurrencyRemoteConfigData().currencies));
        RemoteConfigController.Init("{\"currencies\":{\"defaultCount\":[{\"Coins\":100},{\"Gems\":2.5,\"ignored\":1}]}}");

        var currencies = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>("currencies")!;

        Assert.Equal([new("Coins", 100), new("Gems", 2)], currencies.currencies);
        Assert.Equal(100, currencies.GetCurrencyOverride(TestCurrency.Coins)!.defaultCount);
        Assert.Null(currencies.GetCurrencyOverride("coins"));
        Assert.Equal([new Dictionary<string, int> { ["Coins"] = 100 }, new Dictionary<string, int> { ["Gems"] = 2 }], currencies.SerializedList);
    }

    [Fact]
    public void StorePricesAreReadInOrderAndWrittenInTheSameShape()
    {
        RemoteConfigController.Init("{\"iaps\":{\"price\":[{\"pack.small\":0.99},{\"pack.big\":\"4.99\"},{\"pack.small\":9}]}}");

        var iaps = RemoteConfigController.TryGetConfig<IAPRemoteConfigData>()!;

        Assert.Equal([new("pack.small", 0.99f), new("pack.big", 4.99f), new("pack.small", 9f)], iaps.iaps);
        Assert.Equal(0.99f, iaps.GetOverride("pack.small")!.price);
        Assert.Null(iaps.GetOverride("PACK.SMALL"));

        string written = new IAPRemoteConfigData().ToJson();
        Assert.Equal("{\"price\":[{\"com.product.test.id\":1.99}]}", written.Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(new IAPRemoteConfigData().iaps, ((IAPRemoteConfigData)new IAPRemoteConfigData().Parse(written)).iaps);
    }

    private enum TestCurrency
    {
        Coins,
    }
}
