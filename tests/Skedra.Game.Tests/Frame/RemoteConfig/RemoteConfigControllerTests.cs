/*
 * Exercises how a remote configuration text is split into keyed object sections, how a section
 * becomes a typed record, and what is logged when either step refuses its input. Init takes the
 * text and refuses it whole if it cannot be split; TryGetConfig then yields the record of one
 * section, or null if that section is absent or faulty. A few tests call the splitter directly to
 * see its raw sections, error and step count. The controller is static, so it is cleared before
 * and after each test.
 */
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
        // Without this, a configuration from an earlier test would still answer the lookup that
        // expects nothing before Init.
        RemoteConfigController.UnloadStatic();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        RemoteConfigController.UnloadStatic();
    }

    /// <summary>
    /// Each row holds the text, the expected keys and, at the same positions, the raw text of their
    /// objects. That text is compared character by character, inner white space included. Members
    /// whose value is no object, such as "version":3, give no section.
    /// </summary>
    public static TheoryData<string, string[], string[]> Splits => new()
    {
        { "{\"lives\":{\"maxCount\":7},\"level3\":{\"duration\":90}}", ["lives", "level3"], ["{\"maxCount\":7}", "{\"duration\":90}"] },
        { "{\"version\":3,\"lives\":{\"maxCount\":2}}", ["lives"], ["{\"maxCount\":2}"] },
        // Members of a matched section are not sections of their own; white space around the colon is allowed.
        { "{ \"outer\" :\n { \"inner\": {\"x\":1} } }", ["outer"], ["{ \"inner\": {\"x\":1} }"] },
        // A key given twice is refused, the others stay.
        { "{\"lives\":{\"maxCount\":1},\"level2\":{},\"lives\":{\"maxCount\":9}}", ["level2"], ["{}"] },
        // The scan knows no arrays: a quoted key before an object inside one is a section too.
        { "{\"list\":[{\"a\":{\"b\":1}}]}", ["a"], ["{\"b\":1}"] },
        // An empty key is no section.
        { "{\"\":{\"x\":1}, \"a\":{}}", ["a"], ["{}"] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void TheTextIsSplitIntoKeyedObjectSections(string text, string[] keys, string[] objects)
    {
        var split = RemoteConfigSections.Split(text);
        var sections = split.Sections;

        Assert.Null(split.Error);
        // Both sides are sorted because the order of the sections is not part of the contract; the
        // loop below pairs keys and objects by index.
        Assert.Equal(keys.Order(), sections.Keys.Order());
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(objects[i], sections[keys[i]]);
        }
    }

    /// <summary>
    /// The second value is a fragment that the logged reason has to contain, not the whole message.
    /// </summary>
    public static TheoryData<string, string> Unsplittable => new()
    {
        { "{\"broken\":{\"x\":1, \"\":{}", "never closes" },
        { "{\"a\":{}}}", "text follows" },
        { "{\"a\":{}} trailing", "text follows" },
        { "\u0007\u00d1garbage{}", "does not start with an object" },
        { "   ", "blank" },
    };

    [Theory]
    [MemberData(nameof(Unsplittable))]
    public void ATextThatCannotBeSplitIsRefusedWholeWithItsReason(string text, string reason)
    {
        RemoteConfigController.Init(text);

        Assert.False(RemoteConfigController.HasConfig);
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("[Remote Config] Remote config refused, it cannot be split into sections: ", error);
        Assert.Contains(reason, error);
        Assert.DoesNotContain("[Remote Config] Remote config initialized successfully.", log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void RandomBytesAreRefusedNotReportedAsInitialized()
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run. Decoding turns invalid UTF-8 into
        // replacement characters instead of throwing, so Init receives an ordinary, meaningless
        // string.
        new Random(12).NextBytes(bytes);
        RemoteConfigController.Init(System.Text.Encoding.UTF8.GetString(bytes));

        Assert.False(RemoteConfigController.HasConfig);
        Assert.Contains(log.Errors, e => e.StartsWith("[Remote Config] Remote config refused", StringComparison.Ordinal));
        Assert.DoesNotContain("[Remote Config] Remote config initialized successfully.", log.Lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData("unclosed")]
    [InlineData("quotes")]
    public void TheScanIsLinearOnHostileTextsOfTheSizeLimit(string shape)
    {
        // An object left open near the start, or a text of nothing but keys: once quadratic.
        var text = new System.Text.StringBuilder("{\"a\":{");
        // The "unclosed" unit adds plain members, so the object opened for "a" never ends. The
        // "quotes" unit adds an empty string, a key and an opening bracket; the scan does not
        // count brackets, so they need no closing.
        string unit = shape == "unclosed" ? "\"k\": 1, " : "\"\" \"x\":[ ";
        // The text is pure ASCII, so its length in characters equals its size in bytes.
        while (text.Length < RemoteConfigFile.MaxBytes)
        {
            text.Append(unit);
        }
        // Closes the object of "a" and the outer one, which makes this shape splittable.
        if (shape == "quotes")
        {
            text.Append("}}");
        }

        var split = RemoteConfigSections.Split(text.ToString());

        Assert.Equal(shape == "unclosed", split.Error is not null);
        // Steps are counted instead of time, so the result does not depend on the machine. At most
        // four steps per character are allowed, which a quadratic scan would far exceed at this
        // length; 4L keeps the product out of int range trouble.
        Assert.InRange(split.Steps, 0, 4L * text.Length);
    }

    /// <summary>
    /// These texts are well-formed and their values have the right type; only the range is wrong.
    /// For the list sections the error names the list field, "defaultCount" or "price", and not the
    /// entry inside it.
    /// </summary>
    [Theory]
    [InlineData("{\"lives\":{\"maxCount\":0}}", "lives", "maxCount")]
    [InlineData("{\"lives\":{\"resetTime\":-5}}", "lives", "resetTime")]
    [InlineData("{\"lives\":{\"price\":-1}}", "lives", "price")]
    [InlineData("{\"level4\":{\"duration\":0}}", "level4", "duration")]
    [InlineData("{\"currencies\":{\"defaultCount\":[{\"Coins\":-3}]}}", "currencies", "defaultCount")]
    [InlineData("{\"iaps\":{\"price\":[{\"pack\":-0.5}]}}", "iaps", "price")]
    public void AValueThatMakesNoSenseRefusesItsSectionNamingTheField(string text, string key, string field)
    {
        RemoteConfigController.Init(text);

        Assert.Null(Lookup(key));
        string error = Assert.Single(log.Errors);
        Assert.StartsWith($"[Remote Config] The section '{key}' is refused: {field}", error);
    }

    /// <summary>
    /// 1e39 lies above the largest float, about 3.4e38, so a price of that size would become
    /// infinity. Quoted numbers such as "4.99" are accepted as prices, so "NaN" and "-Infinity"
    /// have to be refused for their value and not merely for being strings.
    /// </summary>
    [Theory]
    [InlineData("{\"iaps\":{\"price\":[{\"pack\":1e39}]}}", "iaps")]
    [InlineData("{\"iaps\":{\"price\":[{\"pack\":\"NaN\"}]}}", "iaps")]
    [InlineData("{\"iaps\":{\"price\":[{\"pack\":\"-Infinity\"}]}}", "iaps")]
    [InlineData("{\"lives\":{\"maxCount\":1,\"maxCount\":9}}", "lives")]
    [InlineData("{\"iaps\":{\"price\":[{\"pack\":1}],\"price\":[{\"pack\":2}]}}", "iaps")]
    [InlineData("{\"level2\":{\"duration\":1e39}}", "level2")]
    public void NonFiniteNumbersAndKeysGivenTwiceAreParseFaults(string text, string key)
    {
        RemoteConfigController.Init(text);

        Assert.Null(Lookup(key));
        Assert.Equal(["[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data."], log.Errors);
    }

    /// <summary>
    /// Chooses the record type for a section key. Keys without an arm of their own are read as
    /// levels, so a row for another kind of section needs a new arm here.
    /// </summary>
    private static RemoteConfigData? Lookup(string key) => key switch
    {
        "lives" => RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(key),
        "iaps" => RemoteConfigController.TryGetConfig<IAPRemoteConfigData>(key),
        "currencies" => RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(key),
        _ => RemoteConfigController.TryGetConfig<LevelRemoteConfigData>(key),
    };

    [Fact]
    public void APresentSectionFillsItsRecordAndLeftOutMembersKeepTheirDefaults()
    {
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":7},\"level3\":{\"duration\":90,\"hash\":\"abc\"}}");

        var lives = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!;
        // Only maxCount is in the text; the other three values are the record's defaults.
        Assert.Equal((7, 1200, "Coins", 900), (lives.maxCount, lives.resetTime, lives.currency, lives.price));

        // KeyFor counts from zero while the keys count from one: index 2 has to give "level3", the
        // only level in the text.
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
        // Without a key the record type supplies its own. The section is present but empty, so a
        // record with the default 15 comes back, not null.
        Assert.Equal(15, RemoteConfigController.TryGetConfig<ProgressRemoteConfigData>()!.skipMenuUntilLevel);
        // A missing section is a normal case and logs no error.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The braces balance in each row, so the text splits without complaint and the fault shows
    /// only when the section is parsed: a wrong value type, a trailing comma, an unquoted key, or
    /// an object where a list belongs.
    /// </summary>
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

        // Unlike Lookup, the fallback here is the currency record, so a level row would need its
        // own arm.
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
        // The earlier configuration survives both empty calls, which log one warning each.
        Assert.Equal(3, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    [Fact]
    public void CurrencyOverridesReplaceTheConstructorsPair()
    {
        Assert.Equal(new CurrencyRemoteConfigData.CurrencyDefault("Coins", 0), Assert.Single(new CurrencyRemoteConfigData().currencies));
        // Only the first member of a list entry counts, so "ignored" is dropped, and the fraction
        // is cut off: 2.5 becomes 2.
        RemoteConfigController.Init("{\"currencies\":{\"defaultCount\":[{\"Coins\":100},{\"Gems\":2.5,\"ignored\":1}]}}");

        var currencies = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>("currencies")!;

        Assert.Equal([new("Coins", 100), new("Gems", 2)], currencies.currencies);
        Assert.Equal(100, currencies.GetCurrencyOverride(TestCurrency.Coins)!.defaultCount);
        // The name must match in case; the enum overload above matches by the member's name.
        Assert.Null(currencies.GetCurrencyOverride("coins"));
        // Writing back gives one single-entry dictionary per currency, the shape of the list that
        // was read.
        Assert.Equal([new Dictionary<string, int> { ["Coins"] = 100 }, new Dictionary<string, int> { ["Gems"] = 2 }], currencies.SerializedList);
    }

    [Fact]
    public void StorePricesAreReadInOrderAndWrittenInTheSameShape()
    {
        RemoteConfigController.Init("{\"iaps\":{\"price\":[{\"pack.small\":0.99},{\"pack.big\":\"4.99\"},{\"pack.small\":9}]}}");

        var iaps = RemoteConfigController.TryGetConfig<IAPRemoteConfigData>()!;

        Assert.Equal([new("pack.small", 0.99f), new("pack.big", 4.99f), new("pack.small", 9f)], iaps.iaps);
        // Both "pack.small" entries stay in the list, and the lookup takes the first: 0.99, not 9.
        Assert.Equal(0.99f, iaps.GetOverride("pack.small")!.price);
        Assert.Null(iaps.GetOverride("PACK.SMALL"));

        string written = new IAPRemoteConfigData().ToJson();
        // White space is stripped, so only the content is compared and not the layout.
        Assert.Equal("{\"price\":[{\"com.product.test.id\":1.99}]}", written.Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        // Parsing the written text has to give back equal entries. Parse is declared with a
        // broader return type, hence the cast.
        Assert.Equal(new IAPRemoteConfigData().iaps, ((IAPRemoteConfigData)new IAPRemoteConfigData().Parse(written)).iaps);
    }

    /// <summary>
    /// The member's name is the lookup key, so renaming it would break the currency override test.
    /// </summary>
    private enum TestCurrency
    {
        Coins,
    }
}
