/*
 * Opens the purchase sheet, closes it by a button or by destroying its object, and collects each
 * answer in a list. Comparing the whole list with one expected entry catches both a missing answer
 * and a second one.
 */
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>The desktop store's purchase sheet answers exactly once, however it is closed.</summary>
[Collection(ProcessServices.Name)]
public class PurchaseConfirmationPageTests : IDisposable
{
    private readonly OnlineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static readonly BillingProductDetails Bag = new("skedra.coins.pack2", "USD 4.99", "offer", "Bag of coins");

    [Theory]
    [InlineData("buy", PurchaseDialogAnswerKind.Approve)]
    [InlineData("cancel", PurchaseDialogAnswerKind.Cancel)]
    [InlineData("destroy", PurchaseDialogAnswerKind.Cancel)]
    public void EveryWayOfClosingAnswersOnce(string how, PurchaseDialogAnswerKind expected)
    {
        var answers = new List<PurchaseDialogAnswerKind>();
        var page = PurchaseConfirmationPage.Open(Bag, a => answers.Add(a.Kind));
        Assert.Equal(("Bag of coins", "USD 4.99", true), (page.TitleText, page.PriceText, page.IsOpen));
        switch (how)
        {
            case "buy": page.BuyButton.OnClick.Raise(); break;
            case "cancel": page.CancelButton.OnClick.Raise(); break;
            // Destroying the object closes the sheet with neither button pressed, which must still
            // answer Cancel so the caller is not left waiting.
            default: Skedra.Engine.SceneObject.Destroy(page.SceneObject); break;
        }
        // The frames let the close finish. The late Buy and Cancel calls must then add nothing to
        // the list.
        fixture.Host.Frames(2);
        page.Buy();
        page.Cancel();
        Assert.Equal([expected], answers);
    }
}
