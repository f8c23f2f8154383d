/*
 * Builds a modal sheet for one product and reports the player's choice through a callback. Open
 * creates the canvas, stores the callback in the answer field and lays out the widgets; the
 * buttons then lead through Buy or Cancel to Answer. A non-null answer field means the question is
 * still open. Whichever of Answer and OnDestroy runs first takes the callback and clears the
 * field, so the other finds nothing left to call.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// The desktop store's purchase dialog: the product, its price, Buy and Cancel, over everything. Closes itself
/// with the answer; closed any other way it answers Cancel, so the purchase always hears back once.
/// </summary>
public sealed class PurchaseConfirmationPage : Component
{
    public const string ObjectName = "[Purchase Confirmation]";
    public const int SortingOrder = 1300;
    public const string StoreName = "Local Store";
    public const string TestNote = "A store on this computer: no real money is charged.";

    private Action<PurchaseDialogAnswer>? answer;
    /// <summary>
    /// Set by Build, which Open runs before it returns the page; TitleText and PriceText depend on
    /// that order.
    /// </summary>
    private Text title = null!;
    private Text price = null!;

    /// <summary>
    /// Turns false as soon as a choice is taken, because Answer clears the field before it destroys
    /// the page.
    /// </summary>
    public bool IsOpen => answer != null && !IsDestroyed;

    public string TitleText => title.Value;

    public string PriceText => price.Value;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    /// <summary>The dialog as a service: each call opens a new page.</summary>
    public sealed class Opener : IPurchaseDialog
    {
        public void Ask(BillingProductDetails product, Action<PurchaseDialogAnswer> answer) => Open(product, answer);
    }

    public static PurchaseConfirmationPage Open(BillingProductDetails product, Action<PurchaseDialogAnswer> answer)
    {
        // The buttons need an event system to receive input, so one is created when none is
        // current.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = UiFactory.RootCanvas(ObjectName, SortingOrder, out _, out _);
        // Keeps the page through a scene change, which would otherwise destroy it and so answer
        // Cancel.
        root.DontDestroyOnLoad();
        root.AddComponent<Skedra.Engine.UI.GraphicRaycaster>();
        var page = root.AddComponent<PurchaseConfirmationPage>();
        page.answer = answer;
        page.Build(product);
        return page;
    }

    public void Buy() => Answer(PurchaseDialogAnswer.Approve);

    public void Cancel() => Answer(PurchaseDialogAnswer.Cancel);

    protected override void OnDestroy()
    {
        // After a button press the field is already null and nothing is sent; a page destroyed
        // while still open sends Cancel from here.
        var pending = answer;
        answer = null;
        pending?.Invoke(PurchaseDialogAnswer.Cancel);
    }

    private void Answer(PurchaseDialogAnswer choice)
    {
        var pending = answer;
        // A second press, such as Buy followed by Cancel, stops here, so the first choice stands.
        if (pending == null) return;
        // Must be cleared before the destroy call, or OnDestroy would find the callback and send
        // Cancel as well as the real choice.
        answer = null;
        SceneObject.Destroy(SceneObject);
        pending(choice);
    }

    private void Build(BillingProductDetails product)
    {
        var root = SceneObject;
        var dim = UiFactory.Panel(root, "Dim", UiFactory.Dim);
        dim.RectTransform.Stretch();
        // The dim panel catches presses beside the sheet, keeping them from the screen below; it
        // has no click handler, so such a press does not cancel.
        dim.RaycastTarget = true;

        // A sheet from the bottom edge, as a phone's store shows it.
        var sheet = UiFactory.Card(root, "Sheet", new Vector2(1080f, 820f), Color.White, 56f);
        sheet.RectTransform.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1080f, 820f));
        var s = sheet.SceneObject;

        var store = UiFactory.Label(s, "Store", StoreName, 40f, UiFactory.CardInk.WithAlpha(0.6f), bold: true);
        UiFactory.Place(store.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(960f, 60f));
        store.Alignment = TextAnchor.MiddleLeft;

        // The store knows products, not what they hold: it shows the game's icon beside any of them.
        var icon = UiFactory.AppIcon(s, "Icon", 150f);
        UiFactory.RectOf(icon).PlaceAt(new Vector2(0f, 1f), new Vector2(130f, -210f), new Vector2(150f, 150f));
        // Title is optional and defaults to empty; the product id then stands in, so the line is
        // never blank for a product with an id.
        title = UiFactory.Label(s, "Product", string.IsNullOrEmpty(product.Title) ? product.ProductId : product.Title, 56f, UiFactory.CardInk, bold: true);
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 1f), new Vector2(110f, -175f), new Vector2(740f, 80f));
        title.Alignment = TextAnchor.MiddleLeft;
        // Store text is shown literally, so any markup characters in a title stay visible instead
        // of being interpreted.
        title.RichText = false;
        price = UiFactory.Label(s, "Price", product.FormattedPrice, 48f, UiFactory.Green, bold: true);
        UiFactory.Place(price.SceneObject, new Vector2(0.5f, 1f), new Vector2(110f, -250f), new Vector2(740f, 70f));
        price.Alignment = TextAnchor.MiddleLeft;
        price.RichText = false;

        var rule = UiFactory.Panel(s, "Rule", UiFactory.CardInk.WithAlpha(0.12f));
        UiFactory.Place(rule.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(960f, 4f));
        var note = UiFactory.Label(s, "Note", TestNote, 34f, UiFactory.CardInk.WithAlpha(0.7f));
        UiFactory.Place(note.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(960f, 80f));

        BuyButton = UiFactory.PillButton(s, "Confirm-Buy", "Buy", UiFactory.Green, new Vector2(900f, 150f), out _);
        UiFactory.Place(BuyButton.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 150f));
        // The buttons call the same public methods that code can call directly, so both ways pass
        // the single-answer check in Answer.
        BuyButton.OnClick.Add(Buy);
        CancelButton = UiFactory.PillButton(s, "Confirm-Cancel", "Cancel", UiFactory.Shade(UiFactory.Purple, 0.85f), new Vector2(900f, 130f), out _);
        UiFactory.Place(CancelButton.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 130f));
        CancelButton.OnClick.Add(Cancel);
    }
}
