/*
 * Checks how a gift code's JSON reward becomes coin items, and how the gift-code card behaves from
 * claim to answer. The reward tests call the redeem service directly with an adapter. The card
 * tests open the view, enter a code and claim; the scripted flow records the code and keeps the
 * callback until the test answers it, which makes the busy state in between observable. The flow
 * is registered in a static runtime and the card is a static single view, so the class belongs to
 * a test collection whose classes don't run in parallel.
 */
using System.Text.Json;
using Skedra.Engine;
using Skedra.Game.Online;
using Skedra.Game.Pages;
using Skedra.Game.Tests.Online;

namespace Skedra.Game.Tests.Pages;

/// <summary>Reading a gift code's reward, and the gift-code card over a flow that answers when the test says.</summary>
[Collection(ProcessServices.Name)]
public sealed class GiftCodeTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly ScriptedFlow flow = new();
    private readonly SkedraGiftCodeRewardAdapter adapter = new();

    /// <summary>
    /// Field initialisers run before this body, so the online fixture is already in place when the
    /// flow is registered.
    /// </summary>
    public GiftCodeTests() => GoogleSdkRuntime.Register(flow);

    public void Dispose()
    {
        // The card is closed while the fixture's host still exists, and a card left open by a
        // failed test doesn't carry over to the next.
        GiftCodeView.CloseView();
        fixture.Dispose();
    }

    /// <summary>Holds each redemption until the test answers it.</summary>
    private sealed class ScriptedFlow : IGoogleSdkBootstrapFlow
    {
        public readonly List<string> Codes = new();
        public readonly List<string> SavesNow = new();
        /// <summary>
        /// Callbacks are answered in the order the codes were sent.
        /// </summary>
        public readonly Queue<Action<ServiceResult<RedeemResponseData>?>> Waiting = new();
        public JwtSession? Session => null;
        public bool HasBillingBridge => false;
        public bool IsBootstrapCompleted => true;
        public void SignOut(Action<bool, string>? callback) { }
        public void SwitchAccount(Action<bool, string>? callback) { }
        public void MarkCloudSaveDirty(string reason) { }
        public void SaveCloudSaveNow(string reason) => SavesNow.Add(reason);
        public string GetLocalizedPrice(RechargeProductDefinition? definition) => "";
        public void StartPurchase(RechargeProductDefinition? definition, Action? legacyGrant = null) { }
        public void RestorePurchases(Action<bool, string>? callback) { }
        public void RedeemDetailed(string code, Action<ServiceResult<RedeemResponseData>?>? callback)
        {
            Codes.Add(code);
            Waiting.Enqueue(callback!);
        }

        /// <summary>
        /// Gives three kinds of answer to the oldest waiting claim: data makes a success, an error
        /// without data makes a failure, and neither makes a null result. Dequeue throws when no
        /// claim is waiting, so a claim must have reached the flow first.
        /// </summary>
        public void Answer(string? envelopeData, string error = "")
        {
            var callback = Waiting.Dequeue();
            if (envelopeData == null) callback(error.Length > 0 ? ServiceResult<RedeemResponseData>.Fail(error, 200, "") : null);
            else callback(ServiceResult<RedeemResponseData>.Ok(JsonSerializer.Deserialize<RedeemResponseData>(envelopeData), 200, envelopeData));
        }
    }

    /// <summary>
    /// Keys match whatever their case, outer spaces or underscores, numbers may come as strings,
    /// and fractions are cut: "7" and 2.9 give 7 and 2, summed to 9. Each accepted key yields its
    /// own item while the summary adds them up. At the top of the int range the sum stays at
    /// 2147483647 instead of wrapping when 5 more is added.
    /// </summary>
    public static TheoryData<string, string> Rewards => new()
    {
        // the reward value, the items it resolves to and the summary
        { "{\"coins\":100}", "0x100 | Coinsx100" },
        { "{\"gold\":5,\"Diamonds\":5}", "0x5,0x5 | Coinsx10" },
        { "{\" Coin_s \":\"7\",\"money\":2.9}", "0x7,0x2 | Coinsx9" },
        { "{\"coins\":0}", " | " },
        { "{\"coins\":-3,\"gems\":4}", " | " },
        { "{\"itemType\":0,\"count\":10}", " | " },
        { "{\"item_type\":3,\"amount\":10}", " | " },
        { "[{\"itemType\":0,\"count\":1},{\"coins\":5}]", " | " },
        { "{\"coins\":\"lots\",\"gold\":true,\"money\":null}", " | " },
        { "{\"coins\":2147483647,\"gold\":5}", "0x2147483647,0x5 | Coinsx2147483647" },
        { "null", " | " },
        { "\"coins\"", " | " },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void RewardsResolveThroughNamedCoinKeysOnly(string reward, string expected)
    {
        var items = GiftCodeRedeemService.ResolveRewards(JsonSerializer.Deserialize<JsonElement>(reward), adapter);
        // Joins items and summary into one string, so an empty reward reads " | " and a row checks
        // both results at once.
        var actual = string.Join(",", items.Select(i => $"{i.ItemType}x{i.Amount}")) + " | " + GiftCodeRedeemService.BuildRewardSummary(items, adapter);
        Assert.Equal(expected, actual);
    }

    private GiftCodeView Open()
    {
        var view = GiftCodeView.OpenView();
        fixture.Host.Frames(2);
        return view;
    }

    private void Claim(GiftCodeView view, string code)
    {
        view.CodeField.Text = code;
        view.Claim();
        // Frames run after the claim, so the tests look at the card once it has had time to react.
        fixture.Host.Frames(2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankCodeSendsNothing(string code)
    {
        var view = Open();
        Claim(view, code);
        // A blank code is stopped before the flow; the card explains itself and puts the focus
        // back in the field.
        Assert.Empty(flow.Codes);
        Assert.Equal("Please enter a gift code.", view.ResultText);
        Assert.True(view.CodeField.IsFocused);
    }

    [Fact]
    public void AClaimWhileOneRunsIsIgnoredAndTheCardIsBusyUntilTheAnswer()
    {
        var view = Open();
        Claim(view, "  SPRING-24 ");
        Assert.True(view.IsRedeeming);
        Assert.False(view.ClaimButton.Interactable);
        Assert.False(view.CodeField.Interactable);
        // The second claim comes while the first is unanswered. The flow must have seen one code
        // only, trimmed of its spaces.
        view.Claim();
        fixture.Host.Frames(2);
        Assert.Equal(["SPRING-24"], flow.Codes);

        flow.Answer("{\"reward\":{\"coins\":100}}");
        fixture.Host.Frames(2);
        Assert.False(view.IsRedeeming);
        Assert.True(view.ClaimButton.Interactable);
        Assert.Equal("Redeemed successfully: Coinsx100", view.ResultText);
        // Success empties the field and asks for a cloud save at once, with no wait for a later
        // one.
        Assert.Equal("", view.CodeField.Text);
        Assert.Equal(["gift_code_reward"], flow.SavesNow);
    }

    /// <summary>
    /// The last two rows are successful answers whose reward yields no items, and the card must
    /// treat them as failures.
    /// </summary>
    public static TheoryData<string?, string, string> Failures => new()
    {
        // the answer's data (null: a failure with the error), the error, what the card says
        { null, "You have already redeemed this gift code.", "You have already redeemed this gift code." },
        { null, "", "Redeem failed. Please try again later." },
        { "{\"reward\":{\"coins\":0}}", "", "Redeem failed. Reward configuration is invalid." },
        { "{\"reward\":null}", "", "Redeem failed. Reward configuration is invalid." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureShowsItsMessageGrantsNothingAndKeepsTheCode(string? data, string error, string shown)
    {
        var view = Open();
        Claim(view, "WELCOME");
        flow.Answer(data, error);
        fixture.Host.Frames(2);
        Assert.False(view.LastOutcome!.IsSuccess);
        Assert.Equal(shown, view.ResultText);
        // The code stays in the field with the focus on it, so the player can correct or resend
        // it, and no save is requested.
        Assert.Equal("WELCOME", view.CodeField.Text);
        Assert.Empty(flow.SavesNow);
        Assert.True(view.CodeField.IsFocused);
    }

    [Fact]
    public void OnlyOneCardIsOpenAndClosingForgetsIt()
    {
        var first = Open();
        Assert.Same(first, GiftCodeView.OpenView());
        GiftCodeView.CloseView();
        fixture.Host.Frames(1);
        Assert.Null(GiftCodeView.Current);
        // After closing, opening must build a new card; the first reference is no longer the
        // current one.
        Assert.NotSame(first, Open());
    }
}
