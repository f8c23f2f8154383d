using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.Tweening;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Pages;

/// <summary>
/// Asks whether to leave the level and lose its life. Asked only when leaving costs that life (see
/// <see cref="LeavingCostsALife"/>); otherwise the caller proceeds at once as if confirmed. Pauses the game while open.
/// </summary>
[StaticUnload]
public sealed class UILevelQuitPopUp : UIPage, IPausePopup, IKeyboardDialog
{
    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    public const int SORTING_ORDER = 120;
    public const string TEMPLATE = "UILevelQuitPopUp";

    private PopupParts? parts;
    private Action<bool>? callback;

    public bool IsOpened => isPageDisplayed;
    public Button? ConfirmButton { get; private set; }
    public Button? KeepButton { get; private set; }
    public Button? CloseButton { get; private set; }

    /// <summary>Whether the level's clock has started (the first touch); until then leaving is free.</summary>
    public static Func<bool> LevelStarted { get => State.LevelStarted; set => State.LevelStarted = value; }

    internal static bool DefaultLevelStarted() => GameController.IsGameActivated;

    public static void UnloadStatic() => LevelStarted = DefaultLevelStarted;

    /// <summary>Leaving now takes the level's life: one is held, infinite lives are off and play has begun.</summary>
    public static bool LeavingCostsALife => LivesSystem.IsLocked && !LivesSystem.InfiniteMode && LevelStarted();

    /// <summary>
    /// Gives up the level's held life as the player leaves: taken when play had begun, handed back when the
    /// board was never touched, and written at once so a closed game cannot charge it again.
    /// </summary>
    public static void SettleLifeOnLeaving()
    {
        LivesSystem.UnlockLife(decrease: LeavingCostsALife);
        SaveController.Save(forceSave: true);
    }

    public static void RegisterTemplate(TemplateRegistry templates) => templates.Register(TEMPLATE, obj => Build(obj));

    public static UILevelQuitPopUp Create(Transform parent) => Build(new SceneObject(TEMPLATE, parent));

    private static UILevelQuitPopUp Build(SceneObject obj)
    {
        UiFactory.MakePageObject(obj, SORTING_ORDER);
        var page = obj.AddComponent<UILevelQuitPopUp>();
        page.parts = new PopupParts(obj, new Vector2(860f, 820f), UiFactory.Cream, "QUIT LEVEL?", UiFactory.Orange);
        var card = page.parts.Card.SceneObject;
        var heart = UiFactory.HeartIcon(card, "Heart", 200f);
        UiFactory.RectOf(heart).PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(200f, 200f));
        var minus = UiFactory.Title(heart, "Minus", "-1", 80f);
        minus.RectTransform.Stretch(0f, 0f, 20f, 0f);
        var text = UiFactory.Label(card, "Caption", "You will lose a life!", 50f, UiFactory.CardInk, bold: true);
        text.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(740f, 70f));
        page.ConfirmButton = UiFactory.PillButton(card, "Quit", "QUIT", UiFactory.Red, new Vector2(340f, 160f), out _);
        UiFactory.RectOf(page.ConfirmButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(-190f, 140f), new Vector2(340f, 160f));
        page.KeepButton = UiFactory.PillButton(card, "Keep", "PLAY ON", UiFactory.Green, new Vector2(340f, 160f), out _);
        UiFactory.RectOf(page.KeepButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(190f, 140f), new Vector2(340f, 160f));
        page.CloseButton = page.parts.AddCloseButton();
        return page;
    }

    /// <summary>Asks the player; when leaving costs nothing the answer is yes at once.</summary>
    public static void Show(Action<bool> onAnswered)
    {
        if (!LeavingCostsALife)
        {
            onAnswered(true);
            return;
        }
        var page = UIController.Instance != null ? UIController.GetPage<UILevelQuitPopUp>() : null;
        if (page == null)
        {
            onAnswered(true);
            return;
        }
        if (page.IsPageDisplayed && page.callback == null)
        {
            // The previous question is still animating out (and will be destroyed): ask again once it is gone.
            Tween.DoWaitForCondition(c => { if (page.IsDestroyed || !page.IsPageDisplayed) c.Complete(); }, unscaledTime: true)
                .OnComplete(() => Show(onAnswered));
            return;
        }
        page.callback = onAnswered;
        UIController.ShowPage(page);
    }

    public override void Init()
    {
        ConfirmButton?.OnClick.Add(() => Answer(true));
        KeepButton?.OnClick.Add(() => Answer(false));
        CloseButton?.OnClick.Add(() => Answer(false));
    }

    private void Answer(bool confirmed)
    {
        UISounds.PlayButton();
        var toTell = callback;
        callback = null;
        UIController.HidePage(this);
        toTell?.Invoke(confirmed);
    }

    public override void PlayShowAnimation() => parts!.Show(0.2f, 0.3f, () => UIController.OnPageOpened(this));

    public override void PlayHideAnimation() => parts!.Hide(0.25f, () => UIController.OnPageClosed(this));
}
