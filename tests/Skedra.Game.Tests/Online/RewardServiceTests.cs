/*
 * Follows a server reward from JSON to the player's balance and skins. RewardService.ParseReward
 * turns the JSON into a grant record or null, ApplyReward passes a usable record to an adapter,
 * and SkedraRewardAdapter changes the currencies and skins and builds the previews. Most parsing
 * cases compare one short string made by Parsed, in which -1 means that a value was not given.
 * Tests that involve skins call StartSkins first, because the adapter resolves skin indexes
 * against the loaded content.
 */
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Progression.Store;
using Skedra.Game.Tests.Pages;

namespace Skedra.Game.Tests.Online;

public class RewardServiceTests : IDisposable
{
    private readonly PagesFixture f = new(coins: 0);
    private readonly LogCapture log = Log.Capture();

    /// <summary>
    /// The skin content and controller are static, so they are unloaded here to keep one test's
    /// skins out of the next.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        SkinContent.UnloadStatic();
        SkinController.UnloadStatic();
        f.Dispose();
    }

    /// <summary>
    /// The word "none" gives no element at all, which differs from the JSON text null. Clone makes
    /// an element that does not depend on its document, which is not kept.
    /// </summary>
    private static JsonElement? Json(string text) => text == "none" ? null : JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>What a reward text parses to, written short: coins, items, skins, current skin, gift, offer; "none" for no record.</summary>
    private static string Parsed(string text)
    {
        var grant = RewardService.ParseReward(Json(text));
        if (grant == null) return "none";
        var items = string.Join(",", grant.ItemCounts.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));
        return $"c{grant.Coins} i[{items}] s[{string.Join(",", grant.SkinUnlocks)}] cur{grant.CurrentSkinIndex} g{grant.DirectGiftIndex} o{grant.SpecialOfferSeq}";
    }

    /// <summary>
    /// "coins" wins over "coin" unless it is unusable, as "abc" is. Numbers may come as text, but
    /// zero, negative, fractional or int-overflowing amounts count as absent. Item entries of one
    /// type add up, 10 and 5 giving 15, and those with a bad type or no count are dropped. An empty
    /// skin_unlocks still hides skins. A current skin of 0 is a real value, while a gift index of 0
    /// is not.
    /// </summary>
    [Theory]
    [InlineData("""{"coin": 50, "coins": 100}""", "c100 i[] s[] cur-1 g-1 o-1")]
    [InlineData("""{"coin": 50}""", "c50 i[] s[] cur-1 g-1 o-1")]
    [InlineData("""{"coins": "100"}""", "c100 i[] s[] cur-1 g-1 o-1")]
    [InlineData("""{"coins": 0}""", "none")]
    [InlineData("""{"coins": -5}""", "none")]
    [InlineData("""{"coins": 1.5}""", "none")]
    [InlineData("""{"coins": "9999999999"}""", "none")]
    [InlineData("""{"coins": "abc", "coin": 7}""", "c7 i[] s[] cur-1 g-1 o-1")]
    [InlineData("""{"items": {"0": 30, "5": 2, "-1": 4, "x": 3, "1": 0}}""", "c0 i[0:30,5:2] s[] cur-1 g-1 o-1")]
    [InlineData("""{"items": [{"itemType": 0, "count": 10}, {"id": 0, "item_count": 5}, {"item_type": 2}, 7]}""", "c0 i[0:15] s[] cur-1 g-1 o-1")]
    [InlineData("""{"items": null, "skins": [1]}""", "c0 i[] s[1] cur-1 g-1 o-1")]
    [InlineData("""{"skin_unlocks": [2, "x", "3"]}""", "c0 i[] s[2,3] cur-1 g-1 o-1")]
    [InlineData("""{"skin_unlocks": [], "skins": [4]}""", "none")]
    [InlineData("""{"current_skin": 0}""", "c0 i[] s[] cur0 g-1 o-1")]
    [InlineData("""{"currentSkin": "2", "direct_gift_index": 3, "specialOfferSeq": 4}""", "c0 i[] s[] cur2 g3 o4")]
    [InlineData("""{"direct_gift_index": 0}""", "none")]
    [InlineData("[1, 2]", "none")]
    [InlineData("null", "none")]
    [InlineData("none", "none")]
    [InlineData("{}", "none")]
    public void RewardObjectsParse(string reward, string expected) => Assert.Equal(expected, Parsed(reward));

    private sealed class Counting : IGameRewardAdapter
    {
        public int Calls;
        public bool ApplyReward(RewardGrantData reward) { Calls++; return true; }
    }

    [Fact]
    public void OnlyARewardWithSomethingInItReachesTheAdapter()
    {
        var adapter = new Counting();
        var service = new RewardService(adapter);
        // A reward of zero coins parses to no record, so the adapter is not called. With no
        // adapter, even a good reward returns false.
        Assert.False(service.ApplyReward(Json("""{"coins": 0}""")));
        Assert.False(service.ApplyReward(null));
        Assert.False(new RewardService(null).ApplyReward(Json("""{"coins": 5}""")));
        Assert.Equal(0, adapter.Calls);
        Assert.True(service.ApplyReward(Json("""{"coins": 5}""")));
        Assert.Equal(1, adapter.Calls);
    }

    /// <summary>
    /// Loads the given number of skins, named skin_0 upward, with a colour for each block colour.
    /// The content is made current before the controller is created. In the strings that start with
    /// two dollar signs, only double braces insert a value; single braces are JSON.
    /// </summary>
    private static void StartSkins(int count)
    {
        var colors = "{" + string.Join(", ", Enum.GetValues<BlockColor>().Select(c => $"\"{c}\": \"#112233\"")) + "}";
        var skins = string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{ "id": "skin_{{i}}", "name": "S{{i}}", "colors": {{colors}} }"""));
        var visuals = new BlocksVisualsData { Colors = Enum.GetValues<BlockColor>().Select(c => new BlockColorData { Type = c, Color = Color.Gray, Symbol = c.ToString() }).ToList() };
        SkinContent.Current = SkinContent.Parse($$"""{ "levelSkins": [{{skins}}], "store": { "tabs": [], "products": [] } }""", visuals).Value!;
        SkinContent.CreateController(visuals);
    }

    [Fact]
    public void TheGameAppliesCoinsAndSkinsAndSkipsWhatItDoesNotKnow()
    {
        StartSkins(4);
        var adapter = new SkedraRewardAdapter();
        // Item type 0 adds to the coins, so 40 and 30 give 70. Type 5 is unsupported and only logs
        // a warning, and skin 9 lies beyond the four loaded ones. Skin 3 ends up selected although
        // skin_unlocks does not list it.
        var reward = RewardService.ParseReward(Json("""{"coins": 40, "items": {"0": 30, "5": 2}, "skin_unlocks": [2, 9], "current_skin": 3}"""))!;

        Assert.True(adapter.ApplyReward(reward));
        Assert.Equal(70, CurrencyController.Get(CurrencyType.Coins));
        var skins = SkinController.Instance!;
        Assert.True(skins.IsSkinUnlocked("skin_2"));
        Assert.True(skins.IsSkinSelected("skin_3"));
        Assert.False(skins.IsSkinSelected("skin_2"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "SkedraRewardAdapter: unsupported itemType=5, reward ignored.");
        // Index 4 is one past the last of the four skins, so it resolves to null.
        Assert.Equal(["skin_0", "skin_3", null], new[] { 0, 3, 4 }.Select(SkedraRewardAdapter.TryGetSkinIdByIndex));
    }

    [Theory]
    // Only the server format's counters, or only what the game ignores: nothing is applied, so nothing is reported.
    [InlineData("""{"direct_gift_index": 2, "special_offer_seq": 3}""")]
    [InlineData("""{"items": {"7": 10}}""")]
    [InlineData("""{"skin_unlocks": [40]}""")]
    public void ARewardThatAppliesNothingIsNotReportedAsApplied(string reward)
    {
        // Only two skins exist, so index 40 cannot resolve.
        StartSkins(2);
        Assert.False(new RewardService(new SkedraRewardAdapter()).ApplyReward(Json(reward)));
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void PreviewsShowCoinsCurrencyItemsAndResolvableSkins()
    {
        StartSkins(2);
        Assert.Null(SkedraRewardAdapter.BuildRewardPreviews(null));
        // A reward with nothing to show gives null, not an empty list.
        Assert.Null(SkedraRewardAdapter.BuildRewardPreviews(RewardService.ParseReward(Json("""{"skin_unlocks": [8]}"""))));
        // Coins and item 0 show their amounts and skin 1 resolves. Item 6 and skin 8 give no
        // preview, which leaves three.
        var previews = SkedraRewardAdapter.BuildRewardPreviews(RewardService.ParseReward(Json("""{"coins": 530, "items": {"0": 20, "6": 1}, "skins": [1, 8]}""")))!;
        Assert.Equal(["530", "20", "NEW SKIN!"], previews.Select(p => p.Text));
    }

    [Fact]
    public void CoinsStopAtTheLargestBalance()
    {
        // Only 10 more coins fit. The balance stops at the maximum, and subscribers are told the
        // 10 really added rather than the 530 asked for.
        CurrencyController.Set(CurrencyType.Coins, int.MaxValue - 10);
        var told = new List<int>();
        CurrencyController.SubscribeGlobalCallback((_, d) => told.Add(d));
        CurrencyController.Add(CurrencyType.Coins, 530);
        Assert.Equal(int.MaxValue, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal([10], told);
        var grant = new RewardGrantData();
        // Item counts stop at the same limit; a plain int addition would wrap to a negative count.
        grant.AddItem(0, int.MaxValue);
        grant.AddItem(0, 5);
        Assert.Equal(int.MaxValue, grant.ItemCounts[0]);
    }
}
