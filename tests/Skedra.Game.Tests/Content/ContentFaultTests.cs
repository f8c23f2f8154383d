/*
 * Feeds broken JSON texts to the content loaders and checks that each is reported as a fault that
 * starts with the file and, where one can be named, the field. Faults maps a file name to its
 * loader and brings the different result styles to one list of messages, on which the tests rely.
 * Two tables supply the bad texts, one for broken escapes and one for values out of range,
 * duplicates and wrong types. The last test sends shipped settings files down the same path and
 * expects silence.
 */
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.PowerUps;

namespace Skedra.Game.Tests.Content;

/// <summary>Content texts that once got through or threw: each must give one clear fault naming the file and the field.</summary>
public class ContentFaultTests
{
    /// <summary>
    /// The doubled backslash keeps this as six plain characters, so the JSON text holds an escape
    /// and the loader's parser is the one to meet the unpaired half.
    /// </summary>
    private const string Lone = "\\uD800";

    /// <summary>Every content loader, by the file it reads: the faults it reports for a text.</summary>
    private static IReadOnlyList<string> Faults(string file, string json)
    {
        string? error;
        // The first four loaders return a list of errors. The others return null and set one error
        // on failure, so their list has at most one entry.
        switch (file)
        {
            case "figures.json": return BoardContentLoader.ParseFigures(json).Errors;
            case "colors.json": return BoardContentLoader.ParseColors(json).Errors;
            case "levels.json": return BoardContentLoader.ParseLevelDatabase(json, null).Errors;
            case "init-settings.json": return ProjectInitSettingsLoader.Parse(json).Errors;
            case "game.json": return GameData.TryParse(json, out error) is null ? [error!] : [];
            case "currencies.json": return CurrencyDatabase.TryParse(json, out error) is null ? [error!] : [];
            case "powerups.json": return PUDatabase.TryParse(json, file, out error) is null ? [error!] : [];
            // The default case stands for lives.json, so a new or misspelt file name would be
            // parsed as lives data; give a new content file its own case.
            default: return LivesData.TryParse(json, file, out error) is null ? [error!] : [];
        }
    }

    /// <summary>
    /// Doubled braces are literal braces in these interpolated strings, while {Lone} is filled in.
    /// The third value is where the fault must point. In the colours case the broken text is a key,
    /// which cannot be printed as a name, so the fault gives its place instead.
    /// </summary>
    public static TheoryData<string, string, string> UnpairedSurrogates => new()
    {
        { "figures.json", $"{{\"figures\":[{{\"type\":\"Single\",\"template\":\"a{Lone}\"}}]}}", "figures[0].template" },
        { "colors.json", $"{{\"colors\":[{{\"{Lone}\":1}}]}}", "colors[0]: the first key" },
        { "levels.json", $"{{\"levels\":[{{\"specialNote\":\"{Lone}\"}}]}}", "levels[0].specialNote" },
        { "init-settings.json", $"{{\"modules\":[{{\"module\":\"{Lone}x\"}}]}}", "modules[0].module" },
        { "game.json", $"{{\"defaultReward\":{{\"currencyType\":\"{Lone}\"}}}}", "defaultReward.currencyType" },
        { "currencies.json", $"{{\"currencies\":[{{\"icon\":\"{Lone}\"}}]}}", "currencies[0].icon" },
        { "lives.json", $"{{\"maxLivesCount\":5,\"rewardPreviewSprite\":\"{Lone}\"}}", "rewardPreviewSprite" },
    };

    [Theory]
    [MemberData(nameof(UnpairedSurrogates))]
    public void AnUnpairedSurrogateEscapeIsAFaultNamingTheFileAndField(string file, string json, string field)
    {
        var faults = Faults(file, json);

        // Exactly one fault is expected: the broken escape must not lead to further complaints
        // about the same text.
        string fault = Assert.Single(faults);
        Assert.StartsWith($"{file}: {field}", fault);
        Assert.Contains("unpaired surrogate", fault);
    }

    /// <summary>
    /// The third value is only the start of the expected fault; where it stops after a colon, the
    /// rest of the wording is left open. Some cases are less plain than they look: currency type 0
    /// and "Coins" are the same currency, so the second entry is a duplicate; 1e39 is beyond the
    /// range of a float, whose limit is about 3.4e38; and a key given twice is refused as invalid
    /// JSON, where a lenient parser would keep one of the values.
    /// </summary>
    public static TheoryData<string, string, string> SenselessValues => new()
    {
        { "game.json", "{\"reviveDuration\":0}", "game.json: reviveDuration: must be a positive number" },
        { "game.json", "{\"reviveExtraSeconds\":-4}", "game.json: reviveExtraSeconds: must be a positive number" },
        { "game.json", "{\"defaultReward\":{\"currencyType\":\"Coins\",\"amount\":-20}}", "game.json: defaultReward.amount: must not be negative" },
        { "game.json", "{\"reviveDuration\":4,\"reviveDuration\":9}", "game.json: not valid JSON: " },
        { "currencies.json", "{\"currencies\":[{\"currencyType\":\"Coins\",\"defaultAmount\":-1}]}", "currencies.json: currencies[0].defaultAmount: must not be negative" },
        { "currencies.json", "{\"currencies\":[{\"currencyType\":0},{\"currencyType\":\"Coins\"}]}", "currencies.json: currencies[1].currencyType: Coins is already defined" },
        { "lives.json", "{\"maxLivesCount\":0}", "lives.json: maxLivesCount: must be at least 1" },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"Hammer\",\"icon\":\"Hammer\"},{\"type\":\"Hammer\",\"icon\":\"Hammer\"}]}", "powerups.json: powerUps[1] (Hammer): the type is already listed" },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"Magnet\",\"icon\":\"Magnet\",\"purchaseAmount\":0}]}", "powerups.json: powerUps[0] (Magnet): purchaseAmount: must be at least 1" },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"FreezeTimer\",\"icon\":\"Snowflake\",\"timeFreezeDuration\":0}]}", "powerups.json: powerUps[0] (FreezeTimer): timeFreezeDuration: must be a positive number" },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"Hammer\",\"icon\":\"Hammer\",\"timeFreezeDuration\":5}]}", "powerups.json: powerUps[0].timeFreezeDuration: " },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"Anvil\",\"icon\":\"Hammer\"}]}", "powerups.json: powerUps[0]" },
        { "powerups.json", "{\"powerUps\":[{\"type\":\"Hammer\",\"icon\":\"Hammer\",\"backgroundColor\":\"orange\"}]}", "powerups.json: powerUps[0] (Hammer): backgroundColor: " },
        { "lives.json", "{\"oneLifeRestorationDuration\":-60}", "lives.json: oneLifeRestorationDuration: must be a positive number" },
        { "lives.json", "{\"maxLivesCount\":1e39}", "lives.json: maxLivesCount: " },
        { "levels.json", "{\"levels\":[{\"size\":{\"x\":1,\"y\":1},\"levelElements\":[{\"type\":1,\"position\":{\"x\":0,\"y\":0}}],\"duration\":0}]}", "levels.json: level 0: duration: 0 is not a positive number" },
        { "levels.json", "{\"levels\":[],\"levels\":[]}", "levels.json: not valid JSON: " },
        { "levels.json", "{\"levels\":[{\"duration\":1e39}]}", "levels.json: level 0: duration: expected a number" },
        { "colors.json", "{\"colors\":[{\"type\":\"Red\",\"type\":\"Blue\"}]}", "colors.json: not valid JSON: " },
        { "init-settings.json", "{\"modules\":[],\"modules\":[]}", "init-settings.json: not valid JSON: " },
        // Found by the long fuzz run: a top level that is not an object threw out of the loader.
        { "init-settings.json", "\"s\"", "init-settings.json: modules: an array of modules is required" },
        { "init-settings.json", "[1]", "init-settings.json: modules: an array of modules is required" },
    };

    [Theory]
    [MemberData(nameof(SenselessValues))]
    public void AValueThatMakesNoSenseIsRefusedNamingTheField(string file, string json, string start)
    {
        var faults = Faults(file, json);

        // Checked first so that an accepted text fails with a clear message and not on the index
        // below. Only the first fault is compared, and more may follow it.
        Assert.NotEmpty(faults);
        Assert.StartsWith(start, faults[0]);
    }

    [Fact]
    public void TheShippedSettingsPassTheChecks()
    {
        // The opposite check: rules strict enough to refuse the texts above must still accept the
        // real files. Figures, colours and levels are not in this list.
        foreach (var file in new[] { "game.json", "currencies.json", "lives.json", "init-settings.json", "powerups.json" })
        {
            // Reads the file as it stands and passes it through the same switch as the bad texts,
            // so both kinds of test exercise the same loader.
            Assert.Empty(Faults(file, File.ReadAllText(Skedra.Game.Content.ContentPaths.File(file))));
        }
    }
}
