/*
 * Tells the player that the level is lost and settles its cost in lives. Create builds the card,
 * Init connects the buttons, and PlayShowAnimation charges the life each time the page is shown,
 * before the card animates in. From there the replay button goes straight to the page flow, while
 * the menu button goes through a loading overlay and a save. Create has to run first, since the
 * show and hide animations rely on the popup parts it makes.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Lives;

namespace Skedra.Game.Pages;

/// <summary>
/// The lose page. Showing it takes the life the level cost (and releases the level's life lock, so the next
/// launch does not take it again); its buttons replay the level or go back to the menu, which costs nothing
/// more since the life is already taken.
/// </summary>
public sealed class UIGameOver : UIPage, IKeyboardDialog
{
    /// <summary>
    /// The keyboard's confirm action maps to replaying and its close action to the menu, so both
    /// follow the same paths as the clicks.
    /// </summary>
    Button? IKeyboardDialog.ConfirmButton => ReplayButton;

    Button? IKeyboardDialog.CloseButton => MenuButton;

    public const int SORTING_ORDER = 50;

    private PopupParts? parts;

    public Button? ReplayButton { get; private set; }
    public Button? MenuButton { get; private set; }

    public static UIGameOver Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "UIGameOver", SORTING_ORDER);
        var page = obj.AddComponent<UIGameOver>();
        page.Build();
        return page;
    }

    private void Build()
    {
        parts = new PopupParts(SceneObject, new Vector2(860f, 860f), UiFactory.Cream, "LEVEL FAILED", UiFactory.Red);
        var card = parts.Card.SceneObject;
        var heart = UiFactory.HeartIcon(card, "Heart", 260f);
        UiFactory.RectOf(heart).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(260f, 260f));
        // A crack through the heart: the life this level cost.
        UiFactory.Bar(heart, "Crack", UiFactory.Cream, new Vector2(22f, 170f), new Vector2(8f, 10f), 14f);
        var minus = UiFactory.Title(card, "Minus", "-1", 90f);
        minus.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(170f, 170f), new Vector2(160f, 110f));
        var caption = UiFactory.Label(card, "Caption", "You lost a life", 50f, UiFactory.CardInk, bold: true);
        caption.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(700f, 70f));
        MenuButton = UiFactory.PillButton(card, "Menu", "MENU", UiFactory.Blue, new Vector2(300f, 170f), out _);
        UiFactory.RectOf(MenuButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(-215f, 150f), new Vector2(300f, 170f));
        ReplayButton = UiFactory.PillButton(card, "Replay", "TRY AGAIN", UiFactory.Green, new Vector2(400f, 170f), out _);
        // With these sizes the menu button spans -365 to -65 and this one -35 to 365, so the
        // uneven pair stays centred with a gap of 30. Changing one width means moving both
        // centres.
        UiFactory.RectOf(ReplayButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(165f, 150f), new Vector2(400f, 170f));
    }

    public override void Init()
    {
        ReplayButton?.OnClick.Add(OnReplayButtonClicked);
        MenuButton?.OnClick.Add(OnMenuButtonClicked);
    }

    public override void PlayShowAnimation()
    {
        LivesSystem.TakeLife(1);
        // The life has just been taken above, so the lock is released without a decrease;
        // otherwise one loss would be charged twice.
        LivesSystem.UnlockLife(decrease: false);
        parts!.Show(0.3f, 0.5f, () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation() => parts!.Hide(0.3f, () => UIController.OnPageClosed(this));

    private void OnReplayButtonClicked()
    {
        UISounds.PlayButton();
        PageFlow.Current.Replay();
    }

    private void OnMenuButtonClicked()
    {
        UISounds.PlayButton();
        Overlay.Show(GamePages.OVERLAY_DURATION, () =>
        {
            // Runs inside the overlay's callback and ahead of the menu load, so the lost life is
            // handed to the save before the scene flow changes.
            SaveController.Save(forceSave: true);
            PageFlow.Current.LoadMenu();
        }, showLoadingAnimation: true);
    }
}
