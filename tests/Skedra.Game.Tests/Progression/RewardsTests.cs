/*
 * Runs the reward classes against a page fixture holding 100 coins and checks what is paid, what
 * is shown and when a holder completes. A `RewardsSet` pays out in `ApplyReward` and raises its
 * event; holders bound to that set either complete straight away or wait for the confirmation
 * popup to be tapped away. Cards and timer gifts are driven by raising their button's click
 * instead. Holder fields are filled in before `InitializeComponents` or the first `Step`, and time
 * passes only through `Step` and the replaceable `Clock`.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Analytics;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Pages;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;
using Skedra.Game.Tests.Frame.UI;
using Skedra.Game.Tests.Pages;

namespace Skedra.Game.Tests.Progression;

public class RewardsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so every expected balance starts from these 100 coins,
    /// such as 100 + 25 = 125 for the timer gift.
    /// </summary>
    private readonly PagesFixture f = new(coins: 100);

    public void Dispose()
    {
        AnalyticsController.UnloadStatic();
        // The clock is static and outlives the test instance, so a test's frozen time would
        // otherwise leak into later tests.
        TimerRewardsHolder.Clock = () => DateTime.UtcNow;
        f.Dispose();
    }

    /// <summary>
    /// Each amount becomes its own coins entry, so `Coins(30, 20)` lists one currency twice; "gift"
    /// is the source the analytics event must carry.
    /// </summary>
    private static CurrencyReward Coins(params int[] amounts) =>
        new(amounts.Select(a => new CurrencyAmount(CurrencyType.Coins, a)).ToArray(), "gift");

    /// <summary>
    /// From one item up the delay fits 0.5 + 0.1 per item (6 gives 1.1, 12 gives 1.7), while zero
    /// items give 0 and not 0.5. The grid shrinks between 6 and 7 items.
    /// </summary>
    [Theory]
    [InlineData(1, 300f, 1f, 0.6f)]
    [InlineData(6, 300f, 1f, 1.1f)]
    [InlineData(7, 200f, 0.8f, 1.2f)]
    [InlineData(12, 200f, 0.8f, 1.7f)]
    [InlineData(0, 300f, 1f, 0f)]
    public void PopupGridAndTapToClaimTiming(int items, float cell, float scale, float tapDelay)
    {
        var (size, itemScale) = RewardsGridLayout.For(items);
        Assert.Equal(cell, size.X);
        Assert.Equal(cell, size.Y);
        Assert.Equal(scale, itemScale);
        Assert.Equal(tapDelay, RewardsGridLayout.TapToClaimDelay(items), 4);
    }

    /// <summary>
    /// Hours are unpadded below a day and padded after it: 27 hours become "1d 03", while 3 hours
    /// stay "3".
    /// </summary>
    [Theory]
    [InlineData(0, 59, 7, "59:07")]
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(1, 0, 0, "1:00:00")]
    [InlineData(3, 5, 0, "3:05:00")]
    [InlineData(27, 5, 0, "1d 03:05:00")]
    public void CountdownTexts(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, RewardTimeFormat.Countdown(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void ACurrencyListedTwiceGrantsBothButReportsTheFirstOnce()
    {
        var events = new List<AnalyticsCurrencyData>();
        AnalyticsController.EventFired += (_, d) => { if (d is AnalyticsCurrencyData c) events.Add(c); };
        var set = new RewardsSet(Coins(30, 20));
        var announced = 0;
        set.RewardRecieved.Add(() => announced++);

        set.ApplyReward();

        Assert.Equal(150, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(1, announced);
        // The balance rises by both entries (100 + 30 + 20), yet the single event carries only the
        // first amount, 30.
        var e = Assert.Single(events);
        Assert.Equal("gift", e.Source);
        Assert.Equal(30, e.CurrenciesDelta[nameof(CurrencyType.Coins)]);
    }

    [Fact]
    public void PreviewsAreShownInSortingOrderKeepingTiesInPlace()
    {
        GamePages.BuildMenu();
        // The last argument is the sorting order, so "b" with 0 leads, and "a" and "c", tied at
        // 10, must keep their given order.
        var previews = new IRewardPreview[] { new RewardPreview("Coins", "a", 10), new RewardPreview("heart", "b", 0), new RewardPreview("Coins", "c", 10) };
        Assert.True(UIRewardsConfirmation.Display(previews));
        var page = UIController.GetPage<UIRewardsConfirmation>()!;
        Assert.Equal(new[] { "b", "a", "c" }, page.Items.Select(i => i.Text!.Value));
    }

    [Fact]
    public void WithoutThePopupTheHolderCompletesAtOnce()
    {
        // No menu is built here, so there is no page to display; completion has to happen inside
        // `ApplyReward`, without a step.
        var holder = new SceneObject("Holder").AddComponent<RewardsHolder>();
        holder.rewardSet = new RewardsSet(Coins(5));
        var completed = 0;
        holder.RewardReceived.Add(() => completed++);
        holder.InitializeComponents();

        holder.rewardSet.ApplyReward();

        Assert.Equal(1, completed);
        Assert.False(UIRewardsConfirmation.Display(new IRewardPreview[] { new RewardPreview("x", "y", 0) }));
    }

    [Fact]
    public void TwoHoldersOfOneSetEachCompleteWhenThePopupIsTappedAway()
    {
        GamePages.BuildMenu();
        var set = new RewardsSet(Coins(5));
        var completions = new List<string>();
        foreach (var name in new[] { "first", "second" })
        {
            var holder = new SceneObject(name).AddComponent<RewardsHolder>();
            holder.rewardSet = set;
            holder.RewardReceived.Add(() => completions.Add(name));
            holder.InitializeComponents();
        }

        set.ApplyReward();
        // Long enough to pass the 0.6 s tap delay of a one-item popup and for the hint text to
        // become fully opaque.
        f.Host.Step(1.5f);
        var page = UIController.GetPage<UIRewardsConfirmation>()!;
        Assert.True(page.IsPageDisplayed);
        Assert.Single(page.Items);
        Assert.Equal(1f, page.tapToClaimText!.Color.A, 2);
        // Showing the popup must not complete either holder; only the tap below may do that.
        Assert.Empty(completions);

        // A real tap on the dimmed background, away from the item.
        f.Host.Input.MovePointer(new System.Numerics.Vector2(100f, 100f));
        f.Host.Input.Press();
        f.Host.Step(0.05f);
        f.Host.Input.Release();
        f.Host.Step(0.5f);

        Assert.Equal(new[] { "first", "second" }, completions);
        Assert.False(page.IsPageDisplayed);
    }

    [Fact]
    public void ABoughtCardWithDisableAfterPurchaseStaysHiddenNextTime()
    {
        // Called twice to imitate a later visit: the second card is a new object, tied to the
        // first purchase only by the shared `rewardID`.
        UICurrencyButton NewCard(out CurrencyRewardsHolder holder)
        {
            var obj = new SceneObject("Card");
            holder = obj.AddComponent<CurrencyRewardsHolder>();
            holder.rewardID = "starter";
            holder.rewardSet = new RewardsSet(Coins(500));
            holder.price = new CurrencyAmount(CurrencyType.Coins, 60);
            holder.disableAfterPurchase = true;
            holder.showPopup = false;
            var button = UICurrencyButton.Create(obj, "Buy", "BUY", new System.Numerics.Vector2(300f, 120f));
            holder.currencyButton = button;
            return button;
        }

        var button = NewCard(out var card);
        // The step comes before the click so that the new card's components can start up first.
        f.Host.Step(0.05f);
        button.Button!.OnClick.Raise();
        Assert.Equal(100 - 60 + 500, CurrencyController.Get(CurrencyType.Coins));
        Assert.False(card.SceneObject.ActiveSelf);

        NewCard(out var again);
        f.Host.Step(0.05f);
        Assert.False(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TimerHolderGrantsThenWaitsTheWholeDurationAndGivesNothingForAClockSetBack()
    {
        // The lambda captures the variable and not its value, so assigning `now` later moves the
        // holder's clock.
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        TimerRewardsHolder.Clock = () => now;
        var obj = new SceneObject("Gift");
        var holder = obj.AddComponent<TimerRewardsHolder>();
        holder.rewardSet = new RewardsSet(Coins(25));
        holder.showPopup = false;
        holder.timerDurationInMinutes = 60;
        holder.button = UiFactoryButton(obj);
        holder.timerText = new SceneObject("Time", obj.Transform).AddComponent<Text>();
        f.Host.Step(0.05f);
        Assert.Equal("FREE", holder.timerText.Value);

        holder.button.OnClick.Raise();
        Assert.Equal(125, CurrencyController.Get(CurrencyType.Coins));

        // Offsets count from the claim: 53 s leaves 59:07 of the hour. At exactly 60 minutes the
        // gift is still locked, and a clock set back 30 minutes shows the full 1:00:00, not
        // 1:30:00.
        var cases = new (TimeSpan offset, string text, bool available)[]
        {
            (TimeSpan.FromSeconds(53), "59:07", false),
            (TimeSpan.FromMinutes(60), "00:00", false),
            (TimeSpan.FromMinutes(-30), "1:00:00", false),
            (TimeSpan.FromMinutes(60) + TimeSpan.FromSeconds(1), "FREE", true),
        };
        var claimed = now;
        foreach (var (offset, text, available) in cases)
        {
            now = claimed + offset;
            f.Host.Step(0.02f);
            Assert.Equal(text, holder.timerText.Value);
            Assert.Equal(available, holder.button.Interactable);
        }

        // The last case left the button interactable and no step runs after this change, so the
        // click itself must be refused on the current time.
        now = claimed + TimeSpan.FromMinutes(-30);
        holder.button.OnClick.Raise();
        Assert.Equal(125, CurrencyController.Get(CurrencyType.Coins));
        // The stored time is still that of the first claim, so the refused click did not restart
        // the wait.
        Assert.Equal(LivesSaveTicks(claimed), SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_uniqueTimerSaveID")!.Value);
    }

    private static long LivesSaveTicks(DateTime utc) => Skedra.Game.Progression.Lives.LivesSave.ToBinary(utc);

    private static Button UiFactoryButton(SceneObject parent) => new SceneObject("Button", parent.Transform).AddComponent<Button>();
}
