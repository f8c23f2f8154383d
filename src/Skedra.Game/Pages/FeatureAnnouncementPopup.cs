/*
 * Shows queued feature cards one at a time in a single reused popup. Create builds the page, Init
 * wires the button, and ShowRegistered moves the registered announcements into the waiting queue
 * and opens the page. Each press of the button then draws the next card in place, until the queue
 * is empty and the page hides. Current is the link between these steps: null means that no card is
 * up, so the next batch must start one itself.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Mechanics;

namespace Skedra.Game.Pages;

/// <summary>
/// Introduces what the coming level brings for the first time: one card per newly met feature, its picture
/// and its text, over the win page. "GOT IT" moves to the next card; the last one closes the popup.
/// </summary>
public sealed class FeatureAnnouncementPopup : UIPage, IPopupWindow, IKeyboardDialog
{
    Button? IKeyboardDialog.ConfirmButton => OkButton;

    /// <summary>
    /// Both keyboard actions lead to the same button, so closing by keyboard also steps one card on
    /// and cannot skip those waiting.
    /// </summary>
    Button? IKeyboardDialog.CloseButton => OkButton;

    public const int SORTING_ORDER = 110;
    /// <summary>
    /// Used for both the picture's rectangle and the size handed to FeaturePicture.Draw; the two
    /// must agree for the drawing to fill its frame.
    /// </summary>
    private const float PICTURE_SIZE = 440f;

    private readonly Queue<FeatureAnnouncementPopupData> waiting = new();
    private PopupParts? parts;
    private SceneObject? picture;

    public bool IsOpened => isPageDisplayed;
    public Text? Description { get; private set; }
    public Button? OkButton { get; private set; }

    /// <summary>The card on show, or null when the popup is closed.</summary>
    public FeatureAnnouncementPopupData? Current { get; private set; }

    public static FeatureAnnouncementPopup Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, "FeatureAnnouncementPopup", SORTING_ORDER);
        var page = obj.AddComponent<FeatureAnnouncementPopup>();
        page.Build();
        return page;
    }

    private void Build()
    {
        parts = new PopupParts(SceneObject, new Vector2(880f, 1140f), UiFactory.Cream, "NEW!", UiFactory.Purple);
        var card = parts.Card.SceneObject;
        var frame = UiFactory.Card(card, "PictureFrame", new Vector2(560f, 520f), UiFactory.Tint(UiFactory.SkyTop, 0.55f), 56f);
        frame.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(560f, 520f));
        picture = UiFactory.Child(frame.SceneObject, "Picture");
        UiFactory.RectOf(picture).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PICTURE_SIZE, PICTURE_SIZE));
        Description = UiFactory.Label(card, "Description", "", 48f, UiFactory.CardInk, bold: true);
        Description.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 355f), new Vector2(740f, 160f));
        Description.BestFit = true;
        Description.MinFontSize = 30f;
        OkButton = UiFactory.PillButton(card, "Ok", "GOT IT", UiFactory.Green, new Vector2(440f, 170f), out _);
        UiFactory.RectOf(OkButton.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(440f, 170f));
    }

    /// <summary>Shows the announcements registered so far, if there are any; false when there were none.</summary>
    public static bool ShowRegistered()
    {
        var taken = FeatureAnnouncements.Take();
        var page = taken.Count > 0 && UIController.Instance != null ? UIController.GetPage<FeatureAnnouncementPopup>() : null;
        if (page == null) return false;
        foreach (var data in taken) page.waiting.Enqueue(data);
        // With a card already up, new ones only join the queue. From closed, a batch of two shows
        // the first and leaves one waiting.
        if (page.Current == null) page.ShowNext();
        UIController.ShowPage(page);
        return true;
    }

    public override void Init() => OkButton?.OnClick.Add(OnOkClicked);

    private void OnOkClicked()
    {
        UISounds.PlayButton();
        if (waiting.Count > 0)
        {
            ShowNext();
            parts!.Scale.Show(1.1f, 0.3f, onCompleted: null);
            return;
        }
        // Cleared before hiding starts, so a batch arriving during the hide animation draws its
        // own first card instead of queueing behind a finished one.
        Current = null;
        UIController.HidePage(this);
    }

    /// <summary>
    /// Needs a non-empty queue, since Dequeue throws on an empty one; both callers make sure of
    /// that.
    /// </summary>
    private void ShowNext()
    {
        Current = waiting.Dequeue();
        // Draw only adds shapes, so the last card's must go first. The loop runs over a copy
        // because destroying children can change the list.
        foreach (var child in picture!.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        FeaturePicture.Draw(picture, Current.Preview, PICTURE_SIZE);
        Description!.Value = Current.Description;
    }

    public override void PlayShowAnimation() => parts!.Show(0.3f, 0.5f, () => UIController.OnPageOpened(this));

    public override void PlayHideAnimation() => parts!.Hide(0.3f, () => UIController.OnPageClosed(this));
}
