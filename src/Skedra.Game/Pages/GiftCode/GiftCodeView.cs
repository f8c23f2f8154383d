/*
 * Shows a modal card that takes a gift code, has it redeemed and reports the outcome. OpenView
 * builds the card on its own canvas and records it in GamePagesState, which is how Current,
 * CloseView and a second OpenView find it. The button and the field's submit both lead to Claim,
 * which checks the text and starts ClaimRoutine; that locks the input, waits for
 * GiftCodeRedeemService, unlocks and shows the result. The controls are null until Build has run,
 * so it must come before any other use of the view.
 */
using System.Collections;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;
using Skedra.Game.Online;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.Progression.Rewards;

namespace Skedra.Game.Pages;

/// <summary>
/// The gift-code card over the menu: a prompt, a field for the code, a claim button and a close cross.
/// One at a time; while a code is being redeemed the field and the button take no input. The outcome
/// shows as a floating text and stays written under the field; granted rewards open the rewards popup.
/// </summary>
public sealed class GiftCodeView : Component
{
    public const string ObjectName = "GiftCode";
    /// <summary>
    /// The rewards popup sorts below this value, which is why ShowRewardPopup has to hide the card.
    /// </summary>
    public const int SortingOrder = 500;
    public const int MaxCodeLength = 64;
    public const string TitleText = "Gift code";
    public const string PlaceholderText = "Type your code here";
    public const string ClaimCaption = "CLAIM";
    public const string BusyCaption = "...";

    private static GamePagesState State => GameContext.Current.Service<GamePagesState>();

    /// <summary>
    /// Turns reward keys into currencies and adds the amounts to the balance; the view itself
    /// credits nothing.
    /// </summary>
    private readonly SkedraGiftCodeRewardAdapter adapter = new();
    private InputField codeField = null!;
    private Button claimButton = null!;
    private Text claimLabel = null!;
    private Text result = null!;
    /// <summary>
    /// Written only by SetBusy, so the flag and the look of the controls change together.
    /// </summary>
    private bool redeeming;

    /// <summary>The open view, or null.</summary>
    public static GiftCodeView? Current => State.giftCodeView is { IsDestroyed: false } view ? view : null;

    public InputField CodeField => codeField;

    public Button ClaimButton => claimButton;

    public bool IsRedeeming => redeeming;

    /// <summary>The outcome written under the field ("" before the first claim).</summary>
    public string ResultText => result.Value;

    /// <summary>The outcome of the last claim, for whoever watches the view.</summary>
    public GiftCodeRedeemOutcome? LastOutcome { get; private set; }

    public static GiftCodeView OpenView()
    {
        if (Current is { } open)
        {
            // The open card may be hidden behind a rewards popup, so it is made active again
            // before its field takes focus.
            open.SceneObject.SetActive(true);
            open.codeField.ActivateInputField();
            return open;
        }
        // The field and buttons get their input through an EventSystem; one is created only when
        // none exists yet.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = UiFactory.RootCanvas(ObjectName, SortingOrder, out _, out _);
        root.AddComponent<Skedra.Engine.UI.GraphicRaycaster>();
        var view = root.AddComponent<GiftCodeView>();
        view.Build();
        // Recorded only after Build, so Current does not hand out a view whose controls are still
        // null.
        State.giftCodeView = view;
        view.codeField.ActivateInputField();
        return view;
    }

    public static void CloseView()
    {
        if (Current is not { } view) return;
        // Cleared before the destroy, so that an OpenView straight afterwards builds a new card
        // and does not reuse this one.
        State.giftCodeView = null;
        SceneObject.Destroy(view.SceneObject);
    }

    /// <summary>Redeems the typed code (the claim button, and Enter in the field).</summary>
    public void Claim()
    {
        // Keeps a second submit from starting another routine for a code that is still being
        // redeemed.
        if (redeeming) return;
        // Outer blanks are dropped: " AB1 " is sent as "AB1", and a field of blanks alone counts
        // as empty.
        var code = codeField.Text.Trim();
        if (code.Length == 0)
        {
            TopLayerView.FloatingText(CustomLanguageKey.GiftCodeEmpty);
            ShowResult(ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeEmpty), false);
            codeField.ActivateInputField();
            return;
        }
        UISounds.PlayButton();
        StartRoutine(ClaimRoutine(code));
    }

    protected override void OnDestroy()
    {
        // A newer view may already be recorded by the time this one is torn down; the comparison
        // keeps its entry intact.
        if (State.giftCodeView == this) State.giftCodeView = null;
    }

    /// <summary>
    /// Runs one redemption from lock to result. The outcome arrives through the callback and stays
    /// null if the service reports none, which is treated as a failure worth retrying.
    /// </summary>
    private IEnumerator ClaimRoutine(string code)
    {
        SetBusy(true);
        GiftCodeRedeemOutcome? outcome = null;
        yield return GiftCodeRedeemService.Redeem(code, adapter, o => outcome = o);
        // Unlocked before the outcome is read, so every branch below leaves a usable card and the
        // failure branches can focus the field.
        SetBusy(false);
        LastOutcome = outcome;

        if (outcome == null)
        {
            TopLayerView.FloatingText(CustomLanguageKey.GiftCodeFailedRetry);
            ShowResult(ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeFailedRetry), false);
            codeField.ActivateInputField();
            yield break;
        }
        if (outcome.IsSuccess)
        {
            // The prefix is followed by the outcome's own message, or by the stock "rewards
            // received" text when it has none.
            var message = ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeSuccessPrefix)
                + (string.IsNullOrEmpty(outcome.Message) ? ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeRewardsReceived) : outcome.Message);
            TopLayerView.FloatingTextRaw(message);
            ShowResult(message, true);
            // Emptied on success only; after a failure the typed code stays, ready to be
            // corrected.
            codeField.Text = "";
            ShowRewardPopup(outcome.Rewards);
            yield break;
        }
        var failure = string.IsNullOrEmpty(outcome.Message) ? ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodeFailedRetry) : outcome.Message;
        TopLayerView.FloatingTextRaw(failure);
        ShowResult(failure, false);
        codeField.ActivateInputField();
    }

    /// <summary>
    /// Shows what was granted, using CurrencyReward just for its previews. The card hides only if
    /// Display returns true, since otherwise no callback would bring it back; the callback checks
    /// IsDestroyed because the card may be closed meanwhile.
    /// </summary>
    private void ShowRewardPopup(IReadOnlyList<GiftCodeRewardItem> rewards)
    {
        var previews = new List<IRewardPreview>();
        foreach (var (type, total) in GiftCodeRedeemService.Totals(rewards))
            previews.AddRange(new CurrencyReward(new[] { new CurrencyAmount((CurrencyType)type, total) }, "").GetRewardPreviews());
        // The popup sits below this card: the card steps aside while it shows, and comes back after.
        if (previews.Count > 0 && UIRewardsConfirmation.Display(previews, () => { if (!IsDestroyed) SceneObject.SetActive(true); }))
            SceneObject.SetActive(false);
    }

    private void SetBusy(bool busy)
    {
        redeeming = busy;
        codeField.Interactable = !busy;
        claimButton.Interactable = !busy;
        claimLabel.Value = busy ? BusyCaption : ClaimCaption;
    }

    private void ShowResult(string message, bool success)
    {
        result.Value = message;
        result.Color = success ? UiFactory.Shade(UiFactory.Green, 0.75f) : UiFactory.Red;
    }

    /// <summary>
    /// Creates the controls and wires them up. The rows are placed by offset from the card's centre
    /// (prompt 116, field -8, result -130), so a change to one height means checking its
    /// neighbours.
    /// </summary>
    private void Build()
    {
        var root = SceneObject;
        var dim = UiFactory.Panel(root, "Dim", UiFactory.Dim);
        dim.RectTransform.Stretch();
        // The dim panel catches pointer hits, so the menu behind the card does not get them.
        dim.RaycastTarget = true;

        var card = UiFactory.Card(root, "OpenAnim", new Vector2(900f, 820f), UiFactory.Cream);
        card.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 820f));
        var c = card.SceneObject;

        var header = UiFactory.CardHeader(c, UiFactory.Green, 900f, 180f);
        var title = UiFactory.Title(header.SceneObject, "Title", TitleText, 76f);
        title.RectTransform.Stretch(120f, 120f, 20f, 20f);

        var close = UiFactory.RoundButton(c, "CloseBtn", UiFactory.Red, 100f, out var closeFace);
        UiFactory.RectOf(close.SceneObject).PlaceAt(new Vector2(1f, 1f), new Vector2(-70f, -90f), new Vector2(100f, 100f));
        var cross = UiFactory.CrossIcon(closeFace.SceneObject, "Cross", 50f, Color.White);
        UiFactory.RectOf(cross).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(50f, 50f));
        close.OnClick.Add(() =>
        {
            UISounds.PlayButton();
            CloseView();
        });

        var tip = UiFactory.Label(c, "TipStr", ConfigCtrl.GetStringByKey(CustomLanguageKey.GiftCodePrompt), 46f, UiFactory.CardInk, bold: true);
        UiFactory.Place(tip.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 116f), new Vector2(780f, 70f));

        // A dark field, so the white caret shows.
        var fieldBack = UiFactory.Panel(c, "GiftCode", UiFactory.CardInk, 36f, withShadow: true);
        UiFactory.Place(fieldBack.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(780f, 130f));
        fieldBack.RaycastTarget = true;
        var typed = UiFactory.Label(fieldBack.SceneObject, "GiftCodeText", "", 50f, Color.White, bold: true);
        typed.RaycastTarget = true;
        typed.RectTransform.Stretch(40f, 40f, 0f, 0f);
        typed.Alignment = TextAnchor.MiddleCenter;
        // Typed markup must appear as plain characters, exactly as it will be sent.
        typed.RichText = false;
        typed.WordWrap = false;
        // A code may be 64 characters long on a single line, so the text shrinks from 50 down to
        // 24 to fit.
        typed.BestFit = true;
        typed.MinFontSize = 24f;
        var placeholder = UiFactory.Label(fieldBack.SceneObject, "Placeholder", PlaceholderText, 42f, Color.White.WithAlpha(0.45f));
        placeholder.RectTransform.Stretch(40f, 40f, 0f, 0f);
        placeholder.Alignment = TextAnchor.MiddleCenter;
        codeField = typed.SceneObject.AddComponent<InputField>();
        codeField.TextComponent = typed;
        codeField.Placeholder = placeholder;
        codeField.CharacterLimit = MaxCodeLength;
        codeField.ContentType = ContentType.Standard;
        codeField.CaretColor = Color.White;
        codeField.TargetGraphic = fieldBack;
        // The submitted text is ignored because Claim reads and trims the field itself, the same
        // way as for the button.
        codeField.OnSubmit.Add(_ => Claim());

        result = UiFactory.Label(c, "Result", "", 36f, UiFactory.CardInk);
        UiFactory.Place(result.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(800f, 90f));
        // The outcome's message is shown literally, without reading tags in it as formatting.
        result.RichText = false;

        claimButton = UiFactory.PillButton(c, "ClaimBtn", ClaimCaption, UiFactory.Green, new Vector2(440f, 140f), out claimLabel);
        UiFactory.Place(claimButton.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(440f, 140f));
        claimButton.OnClick.Add(Claim);
    }
}
