using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.PowerUps.Freeze;
using Skedra.Game.PowerUps.UI;
using Skedra.Game.Tutorials;

namespace Skedra.Game.Pages;

/// <summary>
/// The page over the board: the settings button, the level label and the coins along the top, the level clock
/// under the label. Shown, the clock follows the level's timer and the coins follow the balance; hidden, both stop.
/// </summary>
[StaticUnload]
public sealed class UIGame : UIPage
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public const int SORTING_ORDER = 10;
    private const float TOP_BAR_HEIGHT = 360f;
    /// <summary>Room kept between the level label and its neighbours in the header, canvas units.</summary>
    public const float HEADER_GAP = 18f;
    /// <summary>How much the coin icon swells when a flying coin lands (the win page's counter sits over this one).</summary>
    public const float COIN_PULSE = 1.2f;
    /// <summary>Canvas units the header keeps above the board (the level bar and the clock under it).</summary>
    public const float HEADER_RESERVE = 310f;
    public static readonly Vector2 CoinsSize = new(290f, 104f);
    public static readonly Vector2 CoinsCentre = new(-175f, -96f);

    /// <summary>Canvas units the header and a guide's two-line card under it keep above the board.</summary>
    public const float GUIDE_RESERVE = FirstLevelTutorial.MESSAGE_OFFSET + MessageBox.TWO_LINES_HEIGHT + 24f;

    private bool guideCardShown;
    private RectTransform? topBar;
    private TweenCase? slideCase;

    public LevelPanel? LevelPanel { get; private set; }
    public TimerVisualiser? TimerVisualiser { get; private set; }
    public CurrencyUIPanelSimple? CoinsPanel { get; private set; }
    public Button? SettingsButton { get; private set; }
    /// <summary>The strip along the bottom: what is left to clear, and the power-up buttons under it.</summary>
    public BlocksLeftStrip? BottomStrip { get; private set; }
    public PUUIController? PowerUps { get; private set; }
    /// <summary>Frost over the page while the clock is frozen.</summary>
    public PUFreezeVisualsBehavior? FrostOverlay { get; private set; }
    /// <summary>The tutorials' message card.</summary>
    public MessageBox? MessageBox { get; private set; }
    public RectTransform? SafeArea { get; private set; }

    /// <summary>The timer the clock follows; the level controller's by default.</summary>
    public static Func<GameplayTimer?> TimerSource { get => State.TimerSource; set => State.TimerSource = value; }

    internal static GameplayTimer? DefaultTimer() => LevelController.GameplayTimer;

    public static void UnloadStatic() => TimerSource = DefaultTimer;

    public static UIGame Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIGame", SORTING_ORDER);
        var page = obj.AddComponent<UIGame>();
        page.Build();
        return page;
    }

    private void Build()
    {
        var safe = UiFactory.Child(SceneObject, "Safe Area");
        SafeArea = UiFactory.RectOf(safe).Stretch();
        var bar = UiFactory.Child(safe, "Top Bar");
        topBar = UiFactory.RectOf(bar);
        topBar.AnchorMin = new Vector2(0f, 1f);
        topBar.AnchorMax = new Vector2(1f, 1f);
        topBar.Pivot = new Vector2(0.5f, 1f);
        topBar.SizeDelta = new Vector2(0f, TOP_BAR_HEIGHT);
        topBar.AnchoredPosition = Vector2.Zero;

        SettingsButton = UiFactory.RoundButton(bar, "Settings", UiFactory.Purple, 120f, out var face);
        UiFactory.RectOf(SettingsButton.SceneObject).PlaceAt(new Vector2(0f, 1f), new Vector2(96f, -96f), new Vector2(120f, 120f));
        UiFactory.RectOf(UiFactory.GearIcon(face.SceneObject, "Gear", 70f, Color.White, UiFactory.Purple)).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));

        BottomStrip = BlocksLeftStrip.Create(safe);
        LevelPanel = LevelPanel.Create(bar, "Level");
        UiFactory.RectOf(LevelPanel.SceneObject).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(600f, 110f));
        CoinsPanel = CurrencyUIPanelSimple.Create(bar, "Coins", CurrencyType.Coins);
        PlaceHeaderCoins(CoinsPanel);
        TimerVisualiser = TimerVisualiser.Create(bar, "Timer");
        UiFactory.RectOf(TimerVisualiser.SceneObject).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(330f, 110f));
        PowerUps = PUUIController.Create(BottomStrip.SceneObject);
        PowerUps.FreezeFill = TimerVisualiser;
        // Over the board, under the header and the buttons: the frost must not hide the clock it holds.
        FrostOverlay = PUFreezeVisualsBehavior.Create(SceneObject);
        FrostOverlay.Transform.SetAsFirstSibling();
        MessageBox = MessageBox.Create(safe);
    }

    /// <summary>
    /// The parts of the screen's height the page keeps for the header and the bottom strip, from their designed
    /// sizes (not their animated places, so a sliding header does not move the board), the safe area included.
    /// </summary>
    public (float Top, float Bottom) ReservedBands()
    {
        // A guide's card over the board keeps its room for the rest of the level, so the board is framed once.
        if (MessageBox is { IsShown: true, KeepsBoardClear: true }) guideCardShown = true;
        return BandsAt(Canvas?.ScaleFactor ?? 1f, guideCardShown ? GUIDE_RESERVE : HEADER_RESERVE);
    }

    /// <summary>The same bands for a page canvas of that scale (screen pixels per canvas unit) on the current screen.</summary>
    public static (float Top, float Bottom) BandsAt(float canvasScale, float topReserve = HEADER_RESERVE)
    {
        var height = MathF.Max(1f, Screen.Height);
        var safe = Screen.SafeArea;
        return ((height - safe.YMax + topReserve * canvasScale) / height, (safe.Y + BlocksLeftStrip.HEIGHT * canvasScale) / height);
    }

    /// <summary>The coin counter's place at the top-right of a game-scene page.</summary>
    public static void PlaceHeaderCoins(CurrencyUIPanelSimple coins)
        => UiFactory.RectOf(coins.SceneObject).PlaceAt(new Vector2(1f, 1f), CoinsCentre, CoinsSize);

    /// <summary>
    /// Keeps the level label between the settings button and the coins, centred: it shrinks when the room on
    /// either side of the centre is less than half its width (long numbers, the hard-level icon, narrow screens).
    /// </summary>
    protected override void LateUpdate()
    {
        if (LevelPanel == null || CoinsPanel == null || SettingsButton == null) return;
        var centre = UiFactory.RectOf(LevelPanel.SceneObject).CanvasRect.Center.X;
        var left = UiFactory.RectOf(SettingsButton.SceneObject).CanvasRect.XMax;
        var coins = UiFactory.RectOf(CoinsPanel.SceneObject).CanvasRect;
        var iconWidth = CoinsPanel.Icon?.CanvasRect.Width ?? 0f;
        var right = coins.X - iconWidth * (COIN_PULSE - 1f) * 0.5f;
        var half = MathF.Min(centre - left, right - centre) - HEADER_GAP;
        LevelPanel.FitWidth(2f * half);
    }

    public override void Init()
    {
        if (SafeArea != null) NotchSaveArea.RegisterRectTransform(SafeArea);
        CoinsPanel?.Init();
        SettingsButton?.OnClick.Add(() =>
        {
            UISounds.PlayButton();
            UIController.ShowPage<UISettings>();
        });
    }

    public override void PlayShowAnimation()
    {
        var session = ActiveSession.Current;
        LevelPanel?.Init(session.DisplayLevelIndex, session.LevelData?.Type ?? LevelType.Normal);
        if (TimerSource() is { } timer) TimerVisualiser?.Show(timer);
        guideCardShown = false;
        if (Camera.Main?.GetComponent<LevelCameraBehavior>() is { } framing) framing.ReservedBands = ReservedBands;
        CoinsPanel?.Activate();
        slideCase.KillActive();
        if (topBar == null)
        {
            UIController.OnPageOpened(this);
            return;
        }
        topBar.AnchoredPosition = new Vector2(0f, TOP_BAR_HEIGHT);
        slideCase = topBar.DOAnchoredPosition(Vector2.Zero, 0.35f, unscaledTime: true).SetEasing(Ease.Type.BackOut)
            .OnComplete(() => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        TimerVisualiser?.Hide();
        CoinsPanel?.Disable();
        slideCase.KillActive();
        if (topBar == null)
        {
            UIController.OnPageClosed(this);
            return;
        }
        slideCase = topBar.DOAnchoredPosition(new Vector2(0f, TOP_BAR_HEIGHT), 0.25f, unscaledTime: true).SetEasing(Ease.Type.SineIn)
            .OnComplete(() => UIController.OnPageClosed(this));
    }
}
