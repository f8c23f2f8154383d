/*
 * Checks what the store and settings pages show for different states of the player's account and
 * of billing. Given registers a flow with a session in the wanted state, or registers none, before
 * the pages are built and shown. The pages then find that flow through the static runtime, which
 * is why Dispose takes it out again and the class shares a collection with other users of
 * process-wide services. A last test covers how switch labels are written in the settings.
 */
using Skedra.Engine.UI;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Store;

namespace Skedra.Game.Tests.Pages;

/// <summary>What the pages tell a player who is offline or signed out: why the store shows no price, no sign-out with nobody signed in.</summary>
[Collection(ProcessServices.Name)]
public sealed class OfflineHintsTests : IDisposable
{
    private readonly PagesFixture f = new(coins: 100);
    /// <summary>
    /// Stays null when a test runs without a flow, so Dispose only unregisters what Given
    /// registered.
    /// </summary>
    private Flow? flow;

    public void Dispose()
    {
        if (flow != null) GoogleSdkRuntime.Unregister(flow);
        f.Dispose();
    }

    /// <summary>
    /// A flow that only reports a session and whether billing exists; its actions do nothing. The
    /// localized price is empty, so a pack that can be bought here has to show its fallback price.
    /// </summary>
    private sealed class Flow(JwtSession? session, bool billing) : IGoogleSdkBootstrapFlow
    {
        public JwtSession? Session => session;
        public bool HasBillingBridge => billing;
        public bool IsBootstrapCompleted => true;
        public void SignOut(Action<bool, string>? callback) { }
        public void SwitchAccount(Action<bool, string>? callback) { }
        public void MarkCloudSaveDirty(string reason) { }
        public void SaveCloudSaveNow(string reason) { }
        public string GetLocalizedPrice(RechargeProductDefinition? definition) => "";
        public void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null) { }
        public void RestorePurchases(Action<bool, string>? callback) { }
        public void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback) { }
    }

    /// <summary>
    /// TokenRunOut differs from NeverSignedIn in that the session has been given a token once,
    /// which is what sign-out depends on.
    /// </summary>
    public enum Account { NoFlow, NeverSignedIn, TokenRunOut, SignedIn }

    /// <summary>Registers a flow whose session is in the given state (none at all for <see cref="Account.NoFlow"/>).</summary>
    private void Given(Account account, bool billing = false)
    {
        if (account == Account.NoFlow) return;
        // A fresh session that gets no auth data is the NeverSignedIn case.
        var session = new JwtSession();
        var now = OnlineTime.UnixNow();
        // The expiry is set relative to the current time: 10 seconds ago for a token that ran out,
        // an hour ahead for a valid one.
        if (account == Account.TokenRunOut) session.UpdateFromAuth(new AuthResponseData { Token = "t", ExpiresAt = now - 10 });
        if (account == Account.SignedIn) session.UpdateFromAuth(new AuthResponseData { Token = "t", ExpiresAt = now + 3600 });
        flow = new Flow(session, billing);
        GoogleSdkRuntime.Register(flow);
    }

    /// <summary>
    /// Being signed in and having billing are both needed. Each of the first four rows lacks one or
    /// both, so the notice shows.
    /// </summary>
    [Theory]
    [InlineData(Account.NoFlow, false, true)]
    [InlineData(Account.NeverSignedIn, true, true)]
    [InlineData(Account.TokenRunOut, true, true)]
    [InlineData(Account.SignedIn, false, true)]
    // Payments work: every pack shows at least its fallback price, so nothing waits and no line is shown.
    [InlineData(Account.SignedIn, true, false)]
    public void TheStoreSaysWhyItsPacksHaveNoPrice(Account account, bool billing, bool noticeShown)
    {
        Given(account, billing);
        GamePages.BuildMenu();
        UIController.ShowPage<UIStore>();
        f.Host.Step(1f);
        var page = UIController.GetPage<UIStore>()!;

        // The notice and the buttons must agree: without the notice every pack can be bought, with
        // it at least one cannot.
        Assert.Equal(!noticeShown, page.RechargeButtons.All(b => b.IsPurchasable));
        Assert.Equal(noticeShown, page.OfflineNoticeText!.SceneObject.ActiveInHierarchy);
        // The text is set even when the notice is hidden; only its object's visibility changes.
        Assert.Equal(UIStore.OFFLINE_NOTICE, page.OfflineNoticeText.Value);
    }

    [Theory]
    [InlineData(Account.NoFlow, false)]
    [InlineData(Account.NeverSignedIn, false)]
    // A remembered account whose token ran out can still be signed out of.
    [InlineData(Account.TokenRunOut, true)]
    [InlineData(Account.SignedIn, true)]
    public void SignOutIsOfferedOnlyWithAnAccountSignedIn(Account account, bool shown)
    {
        // Billing is left off here, so sign-out has to depend on the account alone.
        Given(account);
        GamePages.BuildGame();
        UIController.ShowPage<UISettings>();
        var settings = UIController.GetPage<UISettings>()!;

        Assert.Equal(shown, settings.SignOutButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void SwitchRowsReadInCapitalsWhateverTheSwitchesLabel()
    {
        ColourSymbolsSwitch.Register();
        GamePages.BuildGame();
        UIController.ShowPage<UISettings>();
        var settings = UIController.GetPage<UISettings>()!;

        // The row's object keeps the switch's label as its name, and only the text drawn in it is
        // put in capitals. Looking the row up by a capitalised name would find nothing.
        var row = settings.SceneObject.Transform.Find("Panel/Content/" + ColourSymbolsSwitch.LABEL)!;
        Assert.Equal("COLOUR-BLIND SYMBOLS", row.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
    }
}
