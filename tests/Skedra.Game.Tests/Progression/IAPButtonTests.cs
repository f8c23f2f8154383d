/*
 * Exercises the store button on a hand-built scene hierarchy, over a purchase layer with three
 * items and an online flow that records purchases. Without a registered flow the price comes from
 * IAPManager, and an empty price puts the button in its loading state. With PackFlow registered, a
 * gold pack takes the flow's price once there is one and sends its press there, while the starter
 * pack stays with IAPManager. InitLayer has to run before NewButton, which refreshes the view at
 * once; a later price change needs another UpdateState.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Store;
using Skedra.Game.Tests.Pages;

namespace Skedra.Game.Tests.Progression;

/// <summary>The offer button keyed by product key: where its price comes from, and where a press goes.</summary>
[Collection(ProcessServices.Name)]
public sealed class IAPButtonTests : IDisposable
{
    private readonly PagesFixture f = new();
    private readonly PackFlow flow = new();

    public void Dispose()
    {
        // The runtime holds the flow statically, so it is removed before the fixture goes, also
        // after tests that did not register it.
        GoogleSdkRuntime.Unregister(flow);
        f.Dispose();
    }

    /// <summary>Sells coin packs at the price the test sets and remembers what it was asked to buy.</summary>
    private sealed class PackFlow : IGoogleSdkBootstrapFlow
    {
        /// <summary>
        /// Empty means the flow has no price yet, which makes the button fall back to the item's
        /// own price.
        /// </summary>
        public string Price = "";
        public readonly List<int> Bought = new();
        public JwtSession? Session => null;
        public bool HasBillingBridge => false;
        public bool IsBootstrapCompleted => true;
        public void SignOut(Action<bool, string>? callback) { }
        public void SwitchAccount(Action<bool, string>? callback) { }
        public void MarkCloudSaveDirty(string reason) { }
        public void SaveCloudSaveNow(string reason) { }
        public string GetLocalizedPrice(RechargeProductDefinition? definition) => Price;
        /// <summary>
        /// Only records the slot and never runs legacyGrant, so a press on a pack grants nothing
        /// here. A null definition would throw.
        /// </summary>
        public void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null) => Bought.Add(definition!.SlotId);
        public void RestorePurchases(Action<bool, string>? callback) { }
        public void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback) { }
    }

    /// <summary>
    /// Prices are reported only when fakeStore is true. GoldBig is left out on purpose of the list,
    /// so that a key without an item can be tested.
    /// </summary>
    private static void InitLayer(bool fakeStore) => IAPManager.Init(new IAPSettings
    {
        useFakeStore = fakeStore,
        storeItems =
        [
            new IAPItem { productKeyType = ProductKeyType.StarterPack, defaultUSDPrice = 1.99f },
            new IAPItem { productKeyType = ProductKeyType.GoldSmall, defaultUSDPrice = 0.99f },
            new IAPItem { productKeyType = ProductKeyType.PUPack, defaultUSDPrice = 0f },
        ],
    });

    private static IAPButton NewButton(ProductKeyType key)
    {
        var root = new SceneObject("Offer " + key);
        var button = root.AddComponent<Button>();
        var view = root.AddComponent<IAPButton>();
        // The key and references are set before Bind, and Bind before UpdateState, because
        // UpdateState gives up when references are missing and a press needs the handler in place.
        view.key = key;
        view.button = button;
        view.backImage = new SceneObject("Back", root.Transform).AddComponent<Image>();
        // No field is assigned for the lip, so it has to be a child with exactly this name; the
        // colour test looks it up the same way.
        new SceneObject("Lip", root.Transform).AddComponent<Image>();
        view.priceText = new SceneObject("Price", root.Transform).AddComponent<Text>();
        view.loadingObject = new SceneObject("Loading", root.Transform);
        view.Bind();
        view.UpdateState();
        return view;
    }

    public static TheoryData<bool, ProductKeyType, string> LayerPrices => new()
    {
        // the stand-in store on, the key, the price shown ("" is the disabled, loading state)
        { true, ProductKeyType.StarterPack, "USD 1.99" },
        { true, ProductKeyType.PUPack, "USD 0" },
        { true, ProductKeyType.GoldBig, "" }, // no item for the key
        { false, ProductKeyType.StarterPack, "" }, // no store to report a price
    };

    /// <summary>
    /// The expected price text drives the whole check: a non-empty text means purchasable, price
    /// visible and loading hidden, and an empty one means the reverse. "USD 0" counts as a price,
    /// so a free item can still be pressed.
    /// </summary>
    [Theory, MemberData(nameof(LayerPrices))]
    public void WithoutAnOnlineFlowThePriceIsThePurchaseLayersAndNoneMeansLoading(bool fakeStore, ProductKeyType key, string shown)
    {
        InitLayer(fakeStore);
        var view = NewButton(key);

        Assert.Equal(shown, view.ShownPrice);
        Assert.Equal(shown.Length > 0, view.IsPurchasable);
        Assert.Equal(shown.Length == 0, view.loadingObject!.ActiveSelf);
        Assert.Equal(shown.Length > 0, view.priceText!.SceneObject.ActiveSelf);
        // A greyed button is grey all through: the lip under the face follows it.
        Assert.Equal(shown.Length > 0 ? view.activeBackColor : view.unactiveBackColor, view.backImage!.Color);
        // The lip is the face colour shaded by 0.72, worked out from the colour just applied, so
        // the check holds for the active and the inactive state.
        Assert.Equal(UiFactory.Shade(view.backImage.Color, 0.72f), view.SceneObject.Transform.Find("Lip")!.SceneObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void APackKeySellsThroughTheOnlineFlowAndOtherKeysThroughThePurchaseLayer()
    {
        InitLayer(fakeStore: true);
        GoogleSdkRuntime.Register(flow);
        var failures = new List<(ProductKeyType, string)>();
        IAPManager.PurchaseFailed.Add((k, reason) => failures.Add((k, reason)));
        var haptics = new List<string>();
        // Swaps the static haptics hook for a recorder, so the presses can be counted by the end
        // of the test.
        UISounds.Haptics = haptics.Add;

        var pack = NewButton(ProductKeyType.GoldSmall);
        Assert.Equal("USD 0.99", pack.ShownPrice); // the flow has no price yet: the item's own
        flow.Price = "EUR 1,09";
        // Changing the flow's price does not reach the view by itself; the button asks for it
        // again in UpdateState.
        pack.UpdateState();
        Assert.Equal("EUR 1,09", pack.ShownPrice);
        pack.button!.OnClick.Raise();
        // GoldSmall is slot 1 in the flow's product definitions.
        Assert.Equal([1], flow.Bought);
        Assert.Empty(failures);

        var starter = NewButton(ProductKeyType.StarterPack);
        Assert.Equal("USD 1.99", starter.ShownPrice);
        starter.button!.OnClick.Raise();
        Assert.Equal([1], flow.Bought);
        Assert.Equal([(ProductKeyType.StarterPack, IAPManager.NoPlatformStore)], failures);
        // One hard haptic for each of the two presses, whether the purchase started or failed.
        Assert.Equal([UISounds.HAPTIC_HARD, UISounds.HAPTIC_HARD], haptics);
    }

    [Fact]
    public void AButtonMissingItsViewSaysSoInsteadOfFailing()
    {
        InitLayer(fakeStore: true);
        using var log = Log.Capture();
        var view = new SceneObject("Bare").AddComponent<IAPButton>();
        view.key = ProductKeyType.PUPack;
        // With no references assigned and Bind not called, UpdateState logs the key and returns,
        // leaving the shown price empty.
        view.UpdateState();
        Assert.Equal("", view.ShownPrice);
        Assert.Contains(log.Lines, l => l.Message == "[IAPButton] UI references are not assigned. Skipping UpdateState. Key: PUPack");
    }
}
