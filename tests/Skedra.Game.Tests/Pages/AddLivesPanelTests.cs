/*
 * Tests the page that sells a full refill of lives for coins. The pages fixture starts with 1000
 * coins; a test builds the menu, takes lives, opens the panel and steps the host 0.4 seconds so
 * the page can settle before it is read. The callback given to Show reports true after a refill
 * and false when the player closes the page or no page exists.
 */
using Skedra.Engine;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;
using Skedra.Game.Tests.Frame.UI;

namespace Skedra.Game.Tests.Pages;

public class AddLivesPanelTests : IDisposable
{
    private readonly PagesFixture f = new(coins: 1000);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Taking 3 of 5 lives leaves 2. The refill costs 900, so 1000 coins become 100. Comparing the
    /// whole answer list shows that the callback fired exactly once.
    /// </summary>
    [Fact]
    public void RefillSpendsThePriceFillsTheLivesAndReportsTrue()
    {
        GamePages.BuildMenu();
        LivesSystem.TakeLife(3);
        var answers = new List<bool>();
        var sounds = new List<string>();
        UISounds.Player = sounds.Add;

        UIAddLivesPanel.Show(answers.Add);
        f.Host.Step(0.4f);
        var panel = UIController.GetPage<UIAddLivesPanel>()!;
        Assert.Equal("2", panel.LivesText!.Value);
        Assert.True(panel.TimerBlock!.ActiveSelf);
        Assert.Equal("20:00", panel.TimerText!.Value);
        Assert.True(panel.RefillButton!.Button!.Interactable);

        panel.RefillButton.Button.OnClick.Raise();
        f.Host.Step(0.4f);

        Assert.Equal(new[] { true }, answers);
        Assert.Equal(100, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(LivesSystem.MaxLivesCount, LivesSystem.Lives);
        Assert.False(panel.IsPageDisplayed);
        Assert.Contains(UISounds.LIFE_RECEIVED, sounds);
    }

    /// <summary>
    /// 899 coins are one short of the price. Opening the store is not an answer: the callback must
    /// wait until the panel itself is closed, and neither lives nor coins may change on the way.
    /// </summary>
    [Fact]
    public void WithoutTheCoinsTheRefillOpensTheCoinStoreAndClosingReportsFalse()
    {
        CurrencyController.Set(CurrencyType.Coins, 899);
        GamePages.BuildMenu();
        LivesSystem.TakeLife(5);
        var answers = new List<bool>();

        UIAddLivesPanel.Show(answers.Add);
        f.Host.Step(0.4f);
        var panel = UIController.GetPage<UIAddLivesPanel>()!;
        // Drawn as out of reach, yet pressable: short of coins it leads to the store.
        Assert.Equal(0.6f, panel.RefillButton!.TextAndIconGroup!.Alpha, 3);
        Assert.True(panel.RefillButton.Button!.Interactable);
        Assert.False(UIController.IsDisplayed<Skedra.Game.Progression.Store.UIStore>());
        panel.RefillButton.Button.OnClick.Raise();
        f.Host.Step(0.4f);
        Assert.True(UIController.IsDisplayed<Skedra.Game.Progression.Store.UIStore>());
        Assert.Empty(answers);
        Assert.Equal((0, 899), (LivesSystem.Lives, CurrencyController.Get(CurrencyType.Coins)));
        UIController.HidePage<Skedra.Game.Progression.Store.UIStore>();
        f.Host.Step(0.4f);

        // One more coin reaches 900 and the button brightens while the panel stays open, so it
        // follows the balance. The coin is taken back to keep the final count at 899.
        CurrencyController.Add(CurrencyType.Coins, 1);
        Assert.Equal(1f, panel.RefillButton.TextAndIconGroup.Alpha, 3);
        CurrencyController.Substract(CurrencyType.Coins, 1);

        panel.CloseButton!.OnClick.Raise();
        f.Host.Step(0.4f);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, LivesSystem.Lives);
        Assert.Equal(899, CurrencyController.Get(CurrencyType.Coins));
    }

    /// <summary>
    /// The menu is not built, so there is no page to show. Starting from null separates an answer
    /// of false from no answer, and no step is made because it must come within the call.
    /// </summary>
    [Fact]
    public void WithoutThePageTheOpenerIsToldFalseAtOnce()
    {
        bool? answer = null;
        UIAddLivesPanel.Show(a => answer = a);
        Assert.False(answer);
    }
}
