/*
 * Shows the reward for a won level and makes sure it reaches the balance. PlayShowAnimation resets
 * the payment flags and starts the count; when the count ends, OnCountFinished fades in the button
 * and launches the coins, whose landing calls PayReward. The button, hiding the page and quitting
 * the game call PayReward too, and the rewardPending and rewardPaid flags let one call through per
 * showing. Create must build the page before it is shown, because the show and hide animations use
 * the popup parts without a null check.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;

namespace Skedra.Game.Pages;

/// <summary>
/// The win page. The reward counts up from 0, then the next-level button fades in while ten coins fly from
/// the reward to the coin counter; the first coin to land pays the reward. Leaving before any coin has
/// landed still pays it, once.
/// </summary>
public sealed class UIComplete : UIPage, IKeyboardDialog
{
    Button? IKeyboardDialog.ConfirmButton => NextButton;

    /// <summary>
    /// Null because the page has no button that dismisses it; moving on to the next level is the
    /// one choice it offers.
    /// </summary>
    Button? IKeyboardDialog.CloseButton => null;

    public const int SORTING_ORDER = 50;
    public const int FLYING_COINS = 10;
    public const string CLOUD_SAVE_REASON = "level_reward";
    private const float REWARD_Y = 60f;
    private const float REWARD_ICON_SIZE = 200f;
    private const float REWARD_GAP = 24f;
    private const float REWARD_TEXT_WIDTH = 320f;
    public const string ANALYTICS_SOURCE = "level_reward";

    private PopupParts? parts;
    private UIScaleAnimation? coinPop;
    private CanvasGroup? nextGroup;
    private TweenCase? countCase;
    private TweenCase? nextCase;
    private bool rewardPaid;
    /// <summary>
    /// True from the start of a showing until the payment. It is false before the first showing, so
    /// hiding or quitting then pays nothing.
    /// </summary>
    private bool rewardPending;
    private SceneObject? rays;
    private static readonly Color[] ConfettiColors = { UiFactory.Red, UiFactory.Orange, UiFactory.Gold, UiFactory.Green, UiFactory.Blue, UiFactory.Purple };

    public CurrencyUIPanelSimple? CoinsPanel { get; private set; }
    public Text? RewardText { get; private set; }
    public SceneObject? RewardIcon { get; private set; }
    public Button? NextButton { get; private set; }

    /// <summary>The reward of a won level; the game data's default reward unless set.</summary>
    public CurrencyAmount? Reward { get; set; }

    /// <summary>
    /// Worked out anew on each read: the set reward, then the game data's default, then 20 coins.
    /// The count and the payment read it separately, so Reward should be set before the page is
    /// shown and left alone until it is paid.
    /// </summary>
    public CurrencyAmount CurrentReward => Reward ?? GameData.Data?.DefaultReward ?? new CurrencyAmount(CurrencyType.Coins, 20);
    public bool RewardPaid => rewardPaid;

    public static UIComplete Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIComplete", SORTING_ORDER);
        var page = obj.AddComponent<UIComplete>();
        page.Build();
        return page;
    }

    private void Build()
    {
        parts = new PopupParts(SceneObject, new Vector2(860f, 900f), UiFactory.Cream, "LEVEL COMPLETE!", UiFactory.Green);
        var card = parts.Card.SceneObject;

        rays = UiFactory.Child(card, "Rays");
        UiFactory.RectOf(rays).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, REWARD_Y), new Vector2(10f, 10f));
        // Each bar runs through the centre and shows on both sides, so six bars at 0 to 150
        // degrees make twelve evenly spaced rays.
        for (var i = 0; i < 6; i++)
            UiFactory.Bar(rays, "Ray", UiFactory.GoldLight.WithAlpha(0.45f), new Vector2(560f, 70f), Vector2.Zero, i * 30f).CornerRadius = 35f;
        UiFactory.Disc(card, "Glow", UiFactory.GoldLight.WithAlpha(0.5f), 300f, new Vector2(0f, REWARD_Y));
        var caption = UiFactory.Label(card, "Caption", "REWARD", 52f, UiFactory.CardInk, bold: true);
        caption.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(600f, 70f));
        RewardIcon = UiFactory.CoinIcon(card, "Reward Icon", REWARD_ICON_SIZE);
        UiFactory.RectOf(RewardIcon).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, REWARD_Y), new Vector2(REWARD_ICON_SIZE, REWARD_ICON_SIZE));
        RewardText = UiFactory.Title(card, "Reward", "0", 130f);
        RewardText.Alignment = TextAnchor.MiddleLeft;
        RewardText.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, REWARD_Y), new Vector2(REWARD_TEXT_WIDTH, 160f));

        NextButton = UiFactory.PillButton(card, "Next", "NEXT LEVEL", UiFactory.Green, new Vector2(600f, 180f), out _);
        UiFactory.RectOf(NextButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(600f, 180f));
        // One group lets SetNextVisible and the fade control the whole button, label included.
        nextGroup = NextButton.SceneObject.AddComponent<CanvasGroup>();

        CoinsPanel = CurrencyUIPanelSimple.Create(SceneObject, "Coins", CurrencyType.Coins);
        UIGame.PlaceHeaderCoins(CoinsPanel);
    }

    public override void Init()
    {
        coinPop = new UIScaleAnimation(CoinsPanel?.Transform);
        CoinsPanel?.Init();
        NextButton?.OnClick.Add(OnNextButtonClicked);
    }

    public override void PlayShowAnimation()
    {
        var reward = CurrentReward;
        rewardPaid = false;
        rewardPending = true;
        // The reward may be in a currency other than the coins the panel was built with, so the
        // panel is pointed at it on each showing.
        CoinsPanel?.Init(reward.CurrencyType);
        CoinsPanel?.Activate();
        // Keeps the button out of reach until the count has finished and the fade is over.
        SetNextVisible(0f, interactable: false);
        CentreReward(reward.Amount);
        parts!.Show(0.3f, 0.5f, () => UIController.OnPageOpened(this));
        coinPop?.Show(1.1f, 0.5f);
        Confetti();

        // Stops a count left from an earlier showing, which would otherwise write to the same text
        // and launch its own coins.
        countCase.KillActive();
        countCase = Tween.DoFloat(0f, reward.Amount, 0.6f, v =>
        {
            if (RewardText != null) RewardText.Value = MathF.Round(v).ToString("F0", CultureInfo.InvariantCulture);
        }, unscaledTime: true).OnComplete(OnCountFinished);
    }

    /// <summary>
    /// Centres the coin and the amount as one group on the card, measured at the amount the count ends on (the
    /// count grows to the right of the coin); the sunburst stays on the card's centre behind them.
    /// </summary>
    private void CentreReward(int amount)
    {
        if (RewardText == null || RewardIcon == null) return;
        RewardText.Value = amount.ToString("F0", CultureInfo.InvariantCulture);
        // Capped at the text box's width, so a very long amount cannot push the coin further left
        // than the box allows for.
        var textWidth = MathF.Min(RewardText.PreferredWidth, REWARD_TEXT_WIDTH);
        // The final amount was set only to be measured; the count starts from 0.
        RewardText.Value = "0";
        // For a text 200 wide, the group is 200 + 24 + 200 = 424 wide and starts at -212. The
        // coin's centre is then -112, and the text box's left edge is at 12, so the digits end at
        // 212.
        var left = -(REWARD_ICON_SIZE + REWARD_GAP + textWidth) * 0.5f;
        UiFactory.RectOf(RewardIcon).AnchoredPosition = new Vector2(left + REWARD_ICON_SIZE * 0.5f, REWARD_Y);
        // The offset uses half the full box width, not half the measured width, because the box
        // keeps its size and the text is aligned to its left edge.
        RewardText.RectTransform.AnchoredPosition = new Vector2(left + REWARD_ICON_SIZE + REWARD_GAP + REWARD_TEXT_WIDTH * 0.5f, REWARD_Y);
    }

    /// <summary>A burst of paper bits from behind the ribbon that drift down and fade.</summary>
    private void Confetti()
    {
        var random = new Random();
        for (var i = 0; i < 28; i++)
        {
            var color = ConfettiColors[i % ConfettiColors.Length];
            var bit = UiFactory.Bar(SceneObject, "Confetti", color, new Vector2(26f + random.NextSingle() * 14f, 14f + random.NextSingle() * 8f), new Vector2(0f, 420f), random.NextSingle() * 360f);
            bit.CornerRadius = 4f;
            var angle = random.NextSingle() * MathF.Tau;
            // The vertical factor runs from -0.2 to 1, so most pieces fly upwards and few start
            // down. The reach is 300 to 600 canvas units.
            var burst = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.6f + 0.4f) * (300f + random.NextSingle() * 300f);
            var start = new Vector2(0f, 420f);
            var duration = 1.1f + random.NextSingle() * 0.6f;
            // Between half a turn's double either way: -360 to 360 degrees over the whole flight.
            var spin = (random.NextSingle() - 0.5f) * 720f;
            var turn0 = bit.Transform.LocalEulerAngles.Z;
            Tween.DoFloat(0f, 1f, duration, t =>
            {
                // The fade below ends at the same moment as this motion and destroys the piece, so
                // the last step here may find it gone.
                if (bit.IsDestroyed) return;
                // Out fast, then falling: the burst eases out while a drop grows with t².
                var k = 1f - (1f - t) * (1f - t);
                bit.RectTransform.AnchoredPosition = start + burst * k + new Vector2(0f, -700f * t * t);
                bit.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn0 + spin * t);
            }, unscaledTime: true);
            // The fade fills the last 0.4 seconds of the flight: a piece that lives 1.1 seconds
            // starts to fade at 0.7.
            bit.DOFade(0f, 0.4f, duration - 0.4f, unscaledTime: true).OnComplete(() => SceneObject.Destroy(bit.SceneObject));
        }
    }

    protected override void Update()
    {
        if (rays != null && isPageDisplayed) rays.Transform.LocalEulerAngles = new Vector3(0f, 0f, Time.RealTime * 20f % 360f);
    }

    private void OnCountFinished()
    {
        nextCase.KillActive();
        if (nextGroup != null)
            nextCase = nextGroup.DOFade(1f, 0.3f, 0.3f, unscaledTime: true).OnComplete(() => SetNextVisible(1f, interactable: true));
        var reward = CurrentReward;
        var from = RewardText?.RectTransform;
        var to = CoinsPanel?.Icon;
        // Without a start, a target or a registered cloud for the currency no coin can land, so
        // the reward is paid at once.
        if (from == null || to == null || !FloatingCloud.HasCloud(reward.CurrencyType.ToString())) { PayReward(); return; }
        // The button's fade runs alongside the flight, so a player may leave before a coin
        // arrives; the click handler and the hide animation cover that case.
        FloatingCloud.SpawnCurrency(reward.CurrencyType.ToString(), from, to, FLYING_COINS, "", PayReward);
    }

    private void SetNextVisible(float alpha, bool interactable)
    {
        if (nextGroup == null) return;
        nextGroup.Alpha = alpha;
        nextGroup.Interactable = interactable;
        // Changed together with Interactable, so a hidden button neither reacts nor catches
        // pointer hits.
        nextGroup.BlocksRaycasts = interactable;
    }

    /// <summary>Adds the reward to the balance once per showing (reported as a currency source) and asks for a cloud save.</summary>
    public void PayReward()
    {
        if (!rewardPending || rewardPaid) return;
        // The flags change before the balance does, so a call made while the currency is being
        // added returns at the guard.
        rewardPaid = true;
        rewardPending = false;
        var reward = CurrentReward;
        CurrencyController.Add(reward.CurrencyType, reward.Amount, ANALYTICS_SOURCE);
        CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
    }

    private void OnNextButtonClicked()
    {
        UISounds.PlayButton();
        // Pays before the flow moves on, so the next level starts with the reward already in the
        // balance.
        PayReward();
        PageFlow.Current.NextLevel();
    }

    /// <summary>Closing the game before a coin has landed still pays the reward, and writes it: the level already counts as won.</summary>
    protected override void OnApplicationQuit()
    {
        if (!rewardPending) return;
        PayReward();
        // Has to follow the payment, or the write would miss the reward.
        SaveController.OnApplicationQuit();
    }

    public override void PlayHideAnimation()
    {
        PayReward();
        CoinsPanel?.Disable();
        parts!.Hide(0.3f, () => UIController.OnPageClosed(this));
    }
}
