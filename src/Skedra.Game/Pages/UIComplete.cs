using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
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
public sealed class UIComplete : UIPage
{
    public const int SORTING_ORDER = 50;
    public const int FLYING_COINS = 10;
    public const string CLOUD_SAVE_REASON = "level_reward";

    private PopupParts? parts;
    private UIScaleAnimation? coinPop;
    private CanvasGroup? nextGroup;
    private TweenCase? countCase;
    private TweenCase? nextCase;
    private bool rewardPaid;
    private bool rewardPending;

    public CurrencyUIPanelSimple? CoinsPanel { get; private set; }
    public Text? RewardText { get; private set; }
    public SceneObject? RewardIcon { get; private set; }
    public Button? NextButton { get; private set; }

    /// <summary>The reward of a won level; the game data's default reward unless set.</summary>
    public CurrencyAmount? Reward { get; set; }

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

        var glow = UiFactory.Disc(card, "Glow", UiFactory.GoldLight.WithAlpha(0.55f), 420f, new Vector2(0f, 80f));
        glow.Transform.LocalScale = Vector3.One;
        var caption = UiFactory.Label(card, "Caption", "REWARD", 52f, UiFactory.CardInk, bold: true);
        caption.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(600f, 70f));
        RewardIcon = UiFactory.CoinIcon(card, "Reward Icon", 200f);
        UiFactory.RectOf(RewardIcon).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-110f, 60f), new Vector2(200f, 200f));
        RewardText = UiFactory.Title(card, "Reward", "0", 130f);
        RewardText.Alignment = TextAnchor.MiddleLeft;
        RewardText.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(130f, 60f), new Vector2(280f, 160f));

        NextButton = UiFactory.PillButton(card, "Next", "NEXT LEVEL", UiFactory.Green, new Vector2(600f, 180f), out _);
        UiFactory.RectOf(NextButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(600f, 180f));
        nextGroup = NextButton.SceneObject.AddComponent<CanvasGroup>();

        CoinsPanel = CurrencyUIPanelSimple.Create(SceneObject, "Coins", CurrencyType.Coins);
        UiFactory.RectOf(CoinsPanel.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-190f, -96f), new Vector2(320f, 104f));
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
        CoinsPanel?.Init(reward.CurrencyType);
        CoinsPanel?.Activate();
        SetNextVisible(0f, interactable: false);
        if (RewardText != null) RewardText.Value = "0";
        parts!.Show(0.3f, 0.5f, () => UIController.OnPageOpened(this));
        coinPop?.Show(1.1f, 0.5f);

        countCase.KillActive();
        countCase = Tween.DoFloat(0f, reward.Amount, 0.6f, v =>
        {
            if (RewardText != null) RewardText.Value = MathF.Round(v).ToString("F0", CultureInfo.InvariantCulture);
        }, unscaledTime: true).OnComplete(OnCountFinished);
    }

    private void OnCountFinished()
    {
        nextCase.KillActive();
        if (nextGroup != null)
            nextCase = nextGroup.DOFade(1f, 0.3f, 0.3f, unscaledTime: true).OnComplete(() => SetNextVisible(1f, interactable: true));
        var reward = CurrentReward;
        var from = RewardText?.RectTransform;
        var to = CoinsPanel?.Icon;
        if (from == null || to == null || !FloatingCloud.HasCloud(reward.CurrencyType.ToString())) { PayReward(); return; }
        FloatingCloud.SpawnCurrency(reward.CurrencyType.ToString(), from, to, FLYING_COINS, "", PayReward);
    }

    private void SetNextVisible(float alpha, bool interactable)
    {
        if (nextGroup == null) return;
        nextGroup.Alpha = alpha;
        nextGroup.Interactable = interactable;
        nextGroup.BlocksRaycasts = interactable;
    }

    /// <summary>Adds the reward to the balance once per showing (no analytics name) and asks for a cloud save.</summary>
    public void PayReward()
    {
        if (!rewardPending || rewardPaid) return;
        rewardPaid = true;
        rewardPending = false;
        var reward = CurrentReward;
        CurrencyController.Add(reward.CurrencyType, reward.Amount);
        CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
    }

    private void OnNextButtonClicked()
    {
        UISounds.PlayButton();
        PayReward();
        PageFlow.Current.NextLevel();
    }

    public override void PlayHideAnimation()
    {
        PayReward();
        CoinsPanel?.Disable();
        parts!.Hide(0.3f, () => UIController.OnPageClosed(this));
    }
}
