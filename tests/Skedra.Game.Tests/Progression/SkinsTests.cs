/*
 * Checks skin content from parsing to purchase, using a small JSON catalogue and, in one test, the
 * shipped file. Parsed content feeds a `SkinController`, which tracks unlocked and selected skins,
 * and a `SkinStoreController`, which sells them for coins; both leave their results in save
 * records that the tests read back. The store page tests instead load the menu scene and work
 * through its cards and tabs. Content, controllers and pools are held statically, so they are
 * unloaded after each test.
 */
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Progression.Skins;
using Skedra.Game.Progression.SkinStore;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;

namespace Skedra.Game.Tests.Progression;

public class SkinsTests : IDisposable
{
    /// <summary>
    /// Starts with no coins, so a test that needs money sets the balance itself, before the store
    /// or menu is built.
    /// </summary>
    private readonly PagesFixture f = new(coins: 0);
    /// <summary>
    /// Holds an entry for every `BlockColor`, and the same object serves both parsing and the
    /// controller.
    /// </summary>
    private static readonly BlocksVisualsData Visuals = new()
    {
        Colors = Enum.GetValues<BlockColor>().Select(c => new BlockColorData { Type = c, Color = Color.Gray, Symbol = c.ToString() }).ToList(),
    };

    public void Dispose()
    {
        SkinContent.UnloadStatic();
        SkinController.UnloadStatic();
        SkinStoreController.UnloadStatic();
        PoolManager.UnloadStatic();
        f.Dispose();
    }

    /// <summary>
    /// `extraSkins` and `products` land directly after the last array element, so a non-empty value
    /// must begin with a comma. With `$$`, single braces are plain JSON and double braces insert a
    /// value. `tabId` is the position in `tabs`, not a `uniqueId`.
    /// </summary>
    private static string Json(string extraSkins = "", string products = "") => $$"""
        {
          "levelSkins": [
            { "id": "skin_a", "name": "A", "colors": {{Colors()}} },
            { "id": "skin_b", "name": "B", "colors": {{Colors()}} },
            { "id": "skin_c", "name": "C", "colors": {{Colors()}} } {{extraSkins}}
          ],
          "store": {
            "tabs": [ { "uniqueId": "t0", "name": "ONE", "type": "Tab_01" }, { "uniqueId": "t1", "name": "TWO", "type": "Tab_01", "previewType": "Preview_3D" } ],
            "products": [
              { "uniqueId": "pa", "tabId": 0, "skinId": "skin_a", "cost": 0 },
              { "uniqueId": "pb", "tabId": 0, "skinId": "skin_b", "cost": 300 },
              { "uniqueId": "pc", "tabId": 1, "skinId": "skin_c", "cost": 300, "purchaseType": "RewardedVideo" },
              { "uniqueId": "pd", "tabId": 1, "isDummy": true, "cost": 0 } {{products}}
            ]
          }
        }
        """;

    private static string Colors() => "{" + string.Join(", ", Enum.GetValues<BlockColor>().Select(c => $"\"{c}\": \"#112233\"")) + "}";

    /// <summary>
    /// Throws when parsing refuses the catalogue, so a broken setup fails here; tests that expect a
    /// refusal call `SkinContent.Parse` directly.
    /// </summary>
    private static SkinContent Content(string json) => SkinContent.Parse(json, Visuals).Value ?? throw new Xunit.Sdk.XunitException("content refused");

    /// <summary>
    /// Order matters: `Current` is set before the controller is created, and the store comes last
    /// because `Init` needs that controller. Saved selections that should affect startup must be
    /// written before this call.
    /// </summary>
    private (SkinController skins, SkinStoreController store) Start(string? json = null)
    {
        SkinContent.Current = Content(json ?? Json());
        var skins = SkinContent.CreateController(Visuals);
        var store = new SceneObject("Store").AddComponent<SkinStoreController>();
        store.Init(skins, SkinContent.Current.Store);
        return (skins, store);
    }

    /// <summary>
    /// `Single` throws if the id is missing or appears under more than one tab.
    /// </summary>
    private SkinStoreProductContainer Product(SkinStoreController store, string id) =>
        store.Tabs.SelectMany(store.GetProducts).Single(c => c.ProductData.uniqueId == id);

    [Fact]
    public void AFirstRunOwnsAndSelectsTheFirstSkinOnly()
    {
        var (skins, store) = Start();
        Assert.True(skins.IsSkinUnlocked("skin_a"));
        Assert.True(skins.IsSkinSelected("skin_a"));
        Assert.False(skins.IsSkinUnlocked("skin_b"));
        Assert.False(skins.IsSkinUnlocked("skin_c"));
        Assert.Equal("pa", store.GetSelectedProductContainer()!.ProductData.uniqueId);
        // The selection is stored as hashes of skin ids, whereas the unlock record below is looked
        // up by the plain id.
        Assert.Equal(new[] { SaveNameHash.Compute("skin_a") }, SaveController.GetSaveObject<SkinControllerSave>(SkinControllerSave.KEY)!.selectedSkins);
        Assert.True(SaveController.GetSaveObject<SkinSave>("skin_a")!.IsUnlocked);
    }

    /// <summary>
    /// One coin short changes nothing; the exact price is enough and leaves 0. A purchase also
    /// selects the skin.
    /// </summary>
    [Theory]
    [InlineData(299, false, 299)]
    [InlineData(300, true, 0)]
    public void BuyingA300CoinSkin(int coins, bool bought, int left)
    {
        CurrencyController.Set(CurrencyType.Coins, coins);
        var (skins, store) = Start();
        string? cloudReason = null;
        // Subscribed after `Start`, so only a request raised by the purchase is recorded; the
        // reason stays null when it is refused.
        CloudSaveRequests.DirtyMarked += r => cloudReason = r;

        Assert.Equal(bought, store.BuyProduct(Product(store, "pb")));

        Assert.Equal(left, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(bought, skins.IsSkinUnlocked("skin_b"));
        Assert.Equal(bought, skins.IsSkinSelected("skin_b"));
        Assert.Equal(bought ? SkinStoreController.CLOUD_SAVE_REASON : null, cloudReason);
    }

    [Fact]
    public void RewardedVideoAndDummyProductsCannotBeHad()
    {
        // More than any price in the catalogue, so a refusal cannot come from a lack of coins:
        // "pc" is refused for its purchase type and "pd" as a dummy.
        CurrencyController.Set(CurrencyType.Coins, 10_000);
        var (skins, store) = Start();
        Assert.False(store.BuyProduct(Product(store, "pc")));
        Assert.False(store.BuyProduct(Product(store, "pd")));
        Assert.False(skins.IsSkinUnlocked("skin_c"));
        Assert.Equal(10_000, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void AStoredSelectionThatMatchesNoSkinFallsBackToTheFirst()
    {
        // Written before `Start` so the controller meets it at startup. Neither value matches a
        // catalogue skin, and the fallback must also replace the stored array, not just the
        // selection in memory.
        SaveController.GetSaveObject<SkinControllerSave>(SkinControllerSave.KEY)!.selectedSkins = new[] { SaveNameHash.Compute("skin_gone"), 12345 };
        var (skins, _) = Start();
        Assert.True(skins.IsSkinSelected("skin_a"));
        Assert.Null(skins.GetSkinData("skin_gone"));
        Assert.Equal(new[] { SaveNameHash.Compute("skin_a") }, SaveController.GetSaveObject<SkinControllerSave>(SkinControllerSave.KEY)!.selectedSkins);
    }

    /// <summary>
    /// A skin's id doubles as the name of its save record, so it may not equal another record's
    /// name, begin with the timer prefix or repeat an earlier skin. One bad id refuses the whole
    /// content, with a single error naming it.
    /// </summary>
    [Theory]
    [InlineData("Lives", "the record \"Lives\"")]
    [InlineData("audio", "the record \"audio\"")]
    [InlineData("currency:0", "the record \"currency:0\"")]
    [InlineData("TimerProduct_x", "TimerProduct_...")]
    [InlineData("skin_a", "a second skin")]
    public void ASkinIdThatWouldShareARecordIsRefusedByName(string id, string reason)
    {
        var result = SkinContent.Parse(Json(extraSkins: $", {{ \"id\": \"{id}\", \"colors\": {Colors()} }}"), Visuals);
        Assert.Null(result.Value);
        var error = Assert.Single(result.Errors);
        Assert.Contains($"({id}).id", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void TheShippedSkinsLoadAndEachIsAWholeLook()
    {
        var board = BoardContentLoader.Load(ContentPaths.Root!);
        var result = SkinContent.Parse(File.ReadAllText(ContentPaths.File(SkinContent.FILE_NAME)), board.Value!.Visuals);
        Assert.Empty(result.Errors);
        var skins = result.Value!.LevelSkins.Skins;
        Assert.True(skins.Count >= 7);
        // Every skin but the first is sold, and no two looks share their floor and rail.
        Assert.Equal(skins.Count - 1, result.Value.Store.products.Count(p => !p.isDummy && p.cost > 0));
        // Tuples compare by value, so two skins count as the same look only when both floor and
        // rail match.
        Assert.Equal(skins.Count, skins.Select(s => (s.look.floorLight, s.look.rail)).Distinct().Count());
    }

    [Fact]
    public void ASkinRewardUnlocksAndSelectsAndIsThenSpent()
    {
        var (skins, _) = Start();
        // The reward holds just an id. It reports itself as disabled once that skin is unlocked,
        // which is why the check is false before applying and true after.
        var reward = new SkinReward { skinID = "skin_c" };
        Assert.False(reward.CheckDisableState());
        Assert.Equal("skin:skin_c", reward.GetRewardPreviews().Single().Icon);

        new RewardsSet(reward).ApplyReward();

        Assert.True(skins.IsSkinSelected("skin_c"));
        Assert.True(reward.CheckDisableState());
    }

    /// <summary>The coins-for-ads button keeps clear of the preview, the skin's name and the panel, on the window.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1080, 2400)]
    [InlineData(600, 800)]
    public void StorePageButtonsStandClearOfThePreviewAndThePanel(int width, int height)
    {
        // Resized before the menu is built, so the page is laid out for this window; the cases
        // range from a tall 1080 by 2400 to a squat 600 by 800.
        f.Host.Screen.Resize(width, height);
        SkinContent.Current = Content(Json());
        GamePages.Install();
        using var log = Log.Capture();
        f.Host.Scenes.Register("Menu", _ => Skedra.Game.Flow.MenuScene.Build());
        f.Host.Scenes.LoadScene("Menu");
        f.Host.Step(0.1f);
        UIController.ShowPage<UISkinStore>();
        // Gives the page time to finish appearing, so the rectangles are read at rest.
        f.Host.Step(1.5f);
        var page = UIController.GetPage<UISkinStore>()!;
        var ads = UiFactory.RectOf(page.CoinsForAdsButton!.SceneObject).ScreenRect;
        var others = new (string What, Rect Where)[]
        {
            ("preview", UiFactory.RectOf(page.PreviewGroup!.SceneObject).ScreenRect),
            ("skin name", page.SkinName!.RectTransform.ScreenRect),
            ("panel", page.Panel!.ScreenRect),
        };
        Assert.True(ads.X >= 0f && ads.XMax <= width && ads.Y >= 0f && ads.YMax <= height, $"the button {ads} leaves the screen");
        foreach (var (what, where) in others) Assert.False(ads.Overlaps(where), $"the button {ads} covers the {what} {where}");
        GamePages.UnloadStatic();
    }

    [Fact]
    public void StorePageBuysWithItsCardsAndReleasesItsPoolAndPreviewWhenTheMenuGoes()
    {
        // Exactly the price of "pb", so the purchase on the first visit must leave 0.
        CurrencyController.Set(CurrencyType.Coins, 300);
        SkinContent.Current = Content(Json());
        GamePages.Install();
        using var log = Log.Capture();
        f.Host.Scenes.Register("Menu", _ => Skedra.Game.Flow.MenuScene.Build());
        f.Host.Scenes.Register("Elsewhere", _ => { });
        RenderTexture? texture = null;
        // The second visit shows that the pool and preview can be built again after being
        // released; the purchase is made on the first visit only, as the coins are then gone.
        for (var visit = 0; visit < 2; visit++)
        {
            f.Host.Scenes.LoadScene("Menu");
            f.Host.Step(0.1f);
            Assert.True(PoolManager.HasPool(UISkinStore.POOL_NAME));
            UIController.ShowPage<UISkinStore>();
            f.Host.Step(1f);
            var page = UIController.GetPage<UISkinStore>()!;
            var store = SkinStoreController.Instance!;
            if (visit == 0)
            {
                var items = page.Items;
                // The selected skin's card cannot be pressed. "pa" starts selected and "pb" can be
                // bought; after the purchase the two swap, so "pa" can be chosen again.
                Assert.Equal(new[] { false, true }, items.Select(i => i.IsPressable));
                items[1].Button!.OnClick.Raise();
                Assert.True(SkinController.Instance!.IsSkinSelected("skin_b"));
                Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
                Assert.Equal(new[] { true, false }, page.Items.Select(i => i.IsPressable));
            }
            // The second tab is the one marked `Preview_3D`, so opening it is what makes the page
            // create its 3D preview.
            store.OnTabClicked(store.GetTab(1)!);
            Assert.NotNull(page.Preview3D);
            // Kept in a local declared outside the loop so its release can be checked after the
            // scene change has taken the page away.
            texture = page.Preview3D!.Texture;
            Assert.Same(texture, page.Preview3DImage!.Texture);
            f.Host.Scenes.LoadScene("Elsewhere");
            f.Host.Step(0.1f);
            Assert.True(texture!.IsReleased);
            Assert.False(PoolManager.HasPool(UISkinStore.POOL_NAME));
        }
        // Passes on an empty log too; the one error tolerated is the message about unset game
        // data.
        Assert.All(log.Errors, e => Assert.StartsWith("Game data is not set", e));
        GamePages.UnloadStatic();
    }
}
