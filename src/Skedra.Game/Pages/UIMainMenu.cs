/*
 * Builds the main menu page and runs its show and hide animations. Create makes the page object
 * and has Build assemble the tree in code: sky and bubbles behind, then the title, panels, map and
 * side buttons inside a safe area. Init registers that area with NotchSaveArea, creates the two
 * animations and initialises the coin panel and the map, so it has to run before the first show.
 * Showing and hiding each finish by reporting to UIController from an animation's completion
 * callback.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Pages;

/// <summary>
/// The menu: lives and coins along the top, the map of the coming levels and the play button. The coin
/// panel pops in when the page shows.
/// </summary>
public sealed class UIMainMenu : UIPage, IKeyboardDialog
{
    // Enter plays the next level, as the big button does.
    Button? IKeyboardDialog.ConfirmButton => Map?.PlayButton;

    Button? IKeyboardDialog.CloseButton => null;

    public const int SORTING_ORDER = 10;

    /// <summary>
    /// Both stay null until Init. A show before that would skip the pop at the null check, and the
    /// page would never be reported as opened.
    /// </summary>
    private UIScaleAnimation? coinPop;
    private UIFadeAnimation? fade;

    public CurrencyUIPanelSimple? CoinsPanel { get; private set; }
    public LivesIndicator? Lives { get; private set; }
    public StaticMapPanel? Map { get; private set; }
    public RectTransform? SafeArea { get; private set; }
    public MenuSideButtons? SideButtons { get; private set; }
    public Progression.Rewards.TimerRewardsHolder? FreeGift { get; private set; }

    public static UIMainMenu Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIMainMenu", SORTING_ORDER);
        var page = obj.AddComponent<UIMainMenu>();
        page.Build();
        return page;
    }

    private void Build()
    {
        UiFactory.Gradient(SceneObject, "Background", UiFactory.SkyTop, UiFactory.SkyBottom);
        // Soft, large discs give the sky some depth.
        var decor = UiFactory.Child(SceneObject, "Decor");
        UiFactory.RectOf(decor).Stretch();
        // Each entry is a bubble's x, y and diameter.
        foreach (var (x, y, d) in new[] { (-420f, 700f, 420f), (460f, 300f, 520f), (-380f, -520f, 600f), (420f, -860f, 380f) })
            UiFactory.Disc(decor, "Bubble", Color.White.WithAlpha(0.09f), d, new Vector2(x, y));

        var safe = UiFactory.Child(SceneObject, "Safe Area");
        SafeArea = UiFactory.RectOf(safe).Stretch();

        var title = UiFactory.Title(safe, "Title", "SKEDRA", 170f);
        title.OutlineWidth = 12f;
        title.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(900f, 200f));
        var colours = new[] { UiFactory.Red, UiFactory.Orange, UiFactory.Gold, UiFactory.Green, UiFactory.Blue, UiFactory.Purple };
        for (var i = 0; i < colours.Length; i++)
        {
            var block = UiFactory.Card(safe, "Block" + i, new Vector2(64f, 64f), colours[i], 16f);
            block.RaycastTarget = false;
            // Subtracting 2.5, the middle of indices 0 to 5, centres the row: x runs from -210 to
            // 210 in steps of 84. Another number of colours needs another middle.
            block.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2((i - 2.5f) * 84f, -425f), new Vector2(64f, 64f));
            block.Transform.LocalEulerAngles = new Vector3(0f, 0f, i % 2 == 0 ? 6f : -6f);
        }

        Lives = LivesIndicator.Create(safe, "Lives");
        UiFactory.RectOf(Lives.SceneObject).PlaceAt(new Vector2(0f, 1f), new Vector2(210f, -100f), new Vector2(340f, 104f));
        CoinsPanel = CurrencyUIPanelSimple.Create(safe, "Coins", CurrencyType.Coins);
        UiFactory.RectOf(CoinsPanel.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-200f, -100f), new Vector2(320f, 104f));

        var mapArea = UiFactory.Child(safe, "Map Area");
        UiFactory.RectOf(mapArea).Stretch(0f, 0f, 0f, 0f);
        Map = StaticMapPanel.Create(mapArea, "Map", StaticMapPanel.DefaultAnchors);
        registeredElements.Add(Lives);
        SideButtons = MenuSideButtons.Create(safe);
        // Takes the coin panel's icon, so CoinsPanel has to be created first.
        FreeGift = FreeGiftButton.Create(safe, CoinsPanel.Icon);
        registeredElements.Add(FreeGift);
    }

    public override void Init()
    {
        if (SafeArea != null) NotchSaveArea.RegisterRectTransform(SafeArea);
        coinPop = new UIScaleAnimation(CoinsPanel?.Transform);
        fade = new UIFadeAnimation(SceneObject);
        CoinsPanel?.Init();
        Map?.Init();
    }

    public override void PlayShowAnimation()
    {
        CoinsPanel?.Activate();
        SideButtons?.SlideIn();
        // An earlier hide leaves the whole page faded out, so it is brought back at once and the
        // coin pop alone decides when the page counts as opened.
        fade?.Show(immediately: true);
        coinPop?.Show(1.1f, 0.5f, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        // Undoes the Activate made by PlayShowAnimation; the two calls have to stay paired.
        CoinsPanel?.Disable();
        fade?.Hide(0.3f, onCompleted: () => UIController.OnPageClosed(this));
    }
}
