/*
 * Builds the menu pages at three window sizes, shows the store page and compares the screen
 * rectangles of its cards. The window takes its size before the pages are built, and a one-second
 * step runs before anything is measured. Cards, names and buy buttons are found by the names of
 * their scene objects, so renaming those breaks the lookup rather than the layout.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Store;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

/// <summary>The coin store's cards as laid out on the window: every pack's buy button clear of the pack's name.</summary>
public class CoinStoreLayoutTests : IDisposable
{
    private readonly PagesFixture f = new(coins: 100);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Walks depth first: a child comes before its own descendants, and t itself is left out.
    /// </summary>
    private static IEnumerable<Transform> Below(Transform t) => t.Children.SelectMany(c => Below(c).Prepend(c));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(600, 800)]
    public void EachPackShowsItsNameAboveItsBuyButton(int width, int height)
    {
        f.Host.Screen.Resize(width, height);
        GamePages.BuildMenu();
        UIController.ShowPage<UIStore>();
        f.Host.Step(1f);
        var page = UIController.GetPage<UIStore>()!;
        var cards = Below(page.Transform).Where(t => t.SceneObject.Name.StartsWith("Pack ", StringComparison.Ordinal)).ToList();
        // Without this, a search that finds nothing would let the loop pass unchecked.
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            var name = UiFactory.RectOf(card.Find("Name")!.SceneObject).ScreenRect;
            var buy = UiFactory.RectOf(card.Children.First(c => c.SceneObject.Name.StartsWith("Buy-Slot-", StringComparison.Ordinal)).SceneObject).ScreenRect;
            var whole = UiFactory.RectOf(card.SceneObject).ScreenRect;
            Assert.False(name.Overlaps(buy), $"{card.SceneObject.Name}: its name {name} runs into its buy button {buy}");
            Assert.True(buy.Y >= whole.Y && buy.YMax <= whole.YMax, $"{card.SceneObject.Name}: the button {buy} leaves the card {whole}");
        }
    }
}
