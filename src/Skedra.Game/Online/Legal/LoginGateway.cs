/*
 * Drives sign-in from the legal bundle to the caller's callback. EnsureInstance builds or reuses
 * the single hidden screen, SetLegalBundle loads the documents and stored consent, and Show
 * displays it and keeps the callback that TapSignIn later invokes. Bundle, consent and busy flag
 * are the shared state; UpdateAgreementUi and UpdateSignInInteractivity copy them to the widgets,
 * so both are called after a change. The document pop-up lives under the same root and can also be
 * shown alone through ShowDocument, in which case ClosePopup hides the root again.
 */
using System.Collections;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// The login screen over the game: title, description, the sign-in button, a status line and, when the
/// server sent legal documents, the agreement row with its check box and links; a link opens the document
/// in a scrolling pop-up. Consent is stored the moment the box is ticked.
/// </summary>
public sealed class LoginGateway : Component
{
    public const string TemplatePath = "UI/LoginGatewayView";
    public const int SortingOrder = 500;
    public const float ShakeSeconds = 0.36f;
    public const float ShakeAmplitude = 14f;
    // Document sizes are given for a phone's points; the canvas here has twice as many units.
    public const float DocumentScale = 2f;

    public static readonly Color PageScrimColor = Color.FromBytes(0x0C, 0x12, 0x1F).WithAlpha(0.92f);
    public static readonly Color SurfaceColor = Color.FromBytes(0xF8, 0xFA, 0xFC);
    public static readonly Color SurfaceSecondaryColor = Color.FromBytes(0xF1, 0xF5, 0xF9);
    public static readonly Color InkColor = Color.FromBytes(0x20, 0x21, 0x24);
    public static readonly Color StatusColor = Color.FromBytes(0x5F, 0x63, 0x68);
    /// <summary>The unchecked box's rim; its face is the card's white, so the box reads as an empty box, not a pale patch.</summary>
    public static readonly Color AgreementUncheckedColor = Color.FromBytes(0x79, 0x84, 0x91);
    public static readonly Color AgreementCheckedColor = Color.FromBytes(0x1A, 0x73, 0xE8);
    public static readonly Color LinkActiveColor = Color.FromBytes(0x1A, 0x73, 0xE8);
    public static readonly Color LinkDisabledColor = Color.FromBytes(0x9A, 0xA0, 0xA6);
    public static readonly Color PrimaryButtonColor = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color PrimaryButtonDisabledColor = Color.FromBytes(0xF4, 0xF6, 0xF8);
    public static readonly Color PrimaryButtonTextColor = Color.FromBytes(0x20, 0x21, 0x24);
    public static readonly Color PrimaryButtonTextDisabledColor = Color.FromBytes(0x9A, 0xA0, 0xA6);
    public static readonly Color AgreementCheckmarkColor = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color AgreementCheckmarkIdleColor = Color.FromBytes(0x79, 0x84, 0x91);
    public static readonly Color PressedTint = Color.FromBytes(0xEE, 0xF1, 0xF4);

    /// <summary>
    /// May still point at a destroyed screen, so outside readers go through Existing, which returns
    /// null for one.
    /// </summary>
    private static LoginGateway? existing;

    private LoginLegalBundleResponseData? legalBundle;
    private bool agreementAccepted;
    private bool isBusy;
    private Action? signInRequested;
    private Text title = null!, description = null!, buttonText = null!, status = null!, prefix = null!, connector = null!;
    private Text termsText = null!, privacyText = null!, popupTitle = null!, popupMeta = null!, tapHint = null!;
    private Image buttonFace = null!, box = null!, termsUnderline = null!, privacyUnderline = null!;
    private SceneObject card = null!, agreementRow = null!, checkmark = null!, boxFace = null!, popupOverlay = null!;
    /// <summary>Space on each side of the agreement line's plain words, between them and the box or a link.</summary>
    public const float AgreementWordGap = 10f;
    private RectTransform termsLink = null!, privacyLink = null!, content = null!;
    private Button signInButton = null!;
    private Toggle agreementToggle = null!;
    private ScrollRect scroll = null!;
    private Routine? shake;
    /// <summary>
    /// The row's resting position, taken once in Build. The shake is computed from it and returns
    /// to it, so repeated shakes cannot make the row drift.
    /// </summary>
    private Vector2 rowHome;
    private SceneObject scrim = null!;
    /// <summary>
    /// True while the root is active only to carry the pop-up, with card and scrim switched off.
    /// ClosePopup reads it to know that the whole root must be hidden again.
    /// </summary>
    private bool documentOnly;

    /// <summary>
    /// This and the next field keep these defaults when no configuration is found: no sign-in
    /// without documents, and a required tick when there are some.
    /// </summary>
    public bool allowLoginWhenNoLegalDocument;
    public bool requireAgreementCheckbox = true;

    public static LoginGateway? Existing => existing is { IsDestroyed: false } ? existing : null;

    public LoginLegalBundleResponseData? LegalBundle => legalBundle;
    public bool AgreementAccepted => agreementAccepted;
    public bool IsBusy => isBusy;
    public bool IsVisible => SceneObject.ActiveSelf;
    public bool IsPopupOpen => popupOverlay.ActiveSelf;
    public string StatusText => status.Value;
    public bool IsSignInEnabled => signInButton.Interactable;
    public bool IsAgreementRowShown => agreementRow.ActiveSelf;
    public string PopupTitle => popupTitle.Value;
    public string PopupMeta => popupMeta.Value;
    /// <summary>
    /// Text pieces only; dividers are plain panels and are not in this list.
    /// </summary>
    public IReadOnlyList<Text> RenderedPieces => content.SceneObject.GetComponentsInChildren<Text>();
    public Vector2 AgreementRowOffset => UiFactory.RectOf(agreementRow).AnchoredPosition - rowHome;

    /// <summary>The screen, created from its template on first use and kept for the process.</summary>
    public static LoginGateway? EnsureInstance()
    {
        if (Existing is { } gateway) return gateway;
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var templates = EngineHost.Current.Templates;
        // The template is registered once per host; a later call after the screen was destroyed
        // reuses the registration and only loads a new view.
        if (!templates.Contains(TemplatePath)) templates.Register(TemplatePath, Build);
        var view = ViewManager.LoadViewObj(TemplatePath, SortingOrder);
        if (view == null) return null;
        view.DontDestroyOnLoad();
        // Build attaches the component to the template's root, which is why it is looked for on
        // the view itself. If it is absent the method returns null, so callers must check the
        // result.
        existing = view.GetComponent<LoginGateway>();
        if (existing == null) return null;
        var config = GoogleSdkBootstrapFlow.Instance?.Config;
        if (config != null)
        {
            existing.allowLoginWhenNoLegalDocument = config.allowLoginWhenNoLegalDocument;
            existing.requireAgreementCheckbox = config.requireAgreementCheckbox;
        }
        // The new screen starts hidden, with its texts and widgets already in step with the empty
        // state; it appears only through Show or ShowDocument.
        existing.SceneObject.SetActive(false);
        existing.WriteStaticTexts();
        existing.UpdateAgreementUi();
        existing.UpdateSignInInteractivity();
        return existing;
    }

    /// <summary>
    /// Consent is read anew for each bundle, so a tick given for one bundle does not carry over in
    /// memory to the next. An open pop-up is closed because its document may not belong to the new
    /// bundle; if it was shown alone, that hides the root as well.
    /// </summary>
    public void SetLegalBundle(LoginLegalBundleResponseData? bundle)
    {
        legalBundle = bundle;
        agreementAccepted = LoginLegalConsentStore.IsAccepted(bundle);
        ClosePopup();
        WriteStaticTexts();
        UpdateAgreementUi();
        UpdateSignInInteractivity();
    }

    public void Show(Action? onSignInRequested, string? legalStatusMessage)
    {
        // This must come before the root is activated. If a document was being shown alone,
        // ClosePopup brings back card and scrim but also deactivates the root, which would undo
        // the activation below.
        ClosePopup();
        signInRequested = onSignInRequested;
        SceneObject.SetActive(true);
        ClosePopup();
        WriteStaticTexts();
        // A sign-in tap leaves the screen busy, so showing it again has to clear the flag or the
        // button would stay disabled.
        isBusy = false;
        var message = legalStatusMessage ?? "";
        // The general failure text is used only when sign-in is blocked for lack of documents and
        // the caller gave no message of its own; a caller's message is kept as it is.
        if (!HasDocuments && !allowLoginWhenNoLegalDocument && message.Length == 0)
            message = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginLegalFailed);
        status.Value = message;
        UpdateAgreementUi();
        UpdateSignInInteractivity();
    }

    public void Hide()
    {
        // Closing first also ends the document-only state, so card and scrim are active again the
        // next time the root is shown.
        ClosePopup();
        SceneObject.SetActive(false);
    }

    public void SetStatusByKey(string? key) => status.Value = ConfigCtrl.GetStringByKey(key);

    /// <summary>
    /// Locks or frees both the check box and the sign-in button. TapSignIn sets the flag and does
    /// not clear it, so whoever handles the request must call this with false, or Show, before the
    /// player can try again.
    /// </summary>
    public void SetBusy(bool busy)
    {
        isBusy = busy;
        buttonText.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginButton);
        UpdateAgreementUi();
        UpdateSignInInteractivity();
    }

    /// <summary>
    /// Both documents are looked up again from the current bundle at each read, so nothing has to
    /// be refreshed here when the bundle changes.
    /// </summary>
    public LoginLegalDocumentData? TermsDocument => FindDocument(LegalBundleNormalizer.TermsOfService, 0);
    public LoginLegalDocumentData? PrivacyDocument => FindDocument(LegalBundleNormalizer.PrivacyPolicy, 1);
    private bool HasDocuments => TermsDocument != null || PrivacyDocument != null;
    /// <summary>
    /// Either side can demand the tick: the local setting or the bundle's RequireCheckbox. A bundle
    /// that does not ask for it cannot lift the local requirement. Without documents there is
    /// nothing to agree to, so no tick is needed.
    /// </summary>
    private bool AgreementRequired => HasDocuments && (requireAgreementCheckbox || legalBundle?.RequireCheckbox == true);
    private bool AgreementBlocks => AgreementRequired && !agreementAccepted;

    /// <summary>
    /// Runs the checks in order: busy or missing documents end the tap silently after the click
    /// sound, and missing consent gives a floating hint and a shake. Only then does the request go
    /// out.
    /// </summary>
    public void TapSignIn()
    {
        AudioManager.PlayClip(OnlineAudioType.CommonClick);
        if (isBusy || (!HasDocuments && !allowLoginWhenNoLegalDocument)) return;
        if (AgreementBlocks)
        {
            TopLayerView.FloatingText(CustomLanguageKey.GoogleLoginAgreementRequired);
            Shake();
            return;
        }
        SetStatusByKey(CustomLanguageKey.GoogleLoginStatusOpening);
        // Busy is set before the callback runs, so a second tap is ignored and a callback that
        // fails at once can call SetBusy(false) without having it overwritten afterwards.
        SetBusy(true);
        signInRequested?.Invoke();
    }

    /// <summary>
    /// Flips the stored state instead of reading the toggle's value, so agreementAccepted stays the
    /// one source and the toggle is only redrawn from it. The choice is saved both when ticking and
    /// when unticking.
    /// </summary>
    public void TapAgreement()
    {
        if (!HasDocuments || isBusy) return;
        agreementAccepted = !agreementAccepted;
        LoginLegalConsentStore.SetAccepted(legalBundle, agreementAccepted);
        UpdateAgreementUi();
        UpdateSignInInteractivity();
    }

    /// <summary>
    /// Fills and shows the pop-up but does not activate the root, so on a hidden screen
    /// ShowDocument must be used instead.
    /// </summary>
    public void OpenDocument(LoginLegalDocumentData? document)
    {
        if (document == null) return;
        popupOverlay.SetActive(true);
        var clean = LegalText.CleanTitle(document.Title);
        // A title that is empty after cleaning is replaced by a standard one: the privacy title
        // for a privacy document, the terms title for any other type.
        popupTitle.Value = clean.Length > 0 ? clean : ConfigCtrl.GetStringByKey(
            string.Equals(document.DocumentType, LegalBundleNormalizer.PrivacyPolicy, StringComparison.OrdinalIgnoreCase) ? CustomLanguageKey.GoogleLoginPrivacyTitle : CustomLanguageKey.GoogleLoginTermsTitle);
        var version = string.IsNullOrEmpty(document.Version) ? "" : "v" + document.Version;
        // Empty parts are dropped before joining, so the bar appears only between two values:
        // version "2" alone gives "v2", and with neither the line is blank.
        popupMeta.Value = string.Join(" | ", new[] { version, document.EffectiveAt ?? "" }.Where(s => s.Length > 0));
        RenderDocument(document);
    }

    /// <summary>Only the document pop-up, over whatever is on screen (the settings' links); closing it hides it all again.</summary>
    public void ShowDocument(LoginLegalDocumentData? document)
    {
        if (document == null) return;
        // When the login screen is already up, the pop-up opens over it and the flag stays as it
        // is. A second document opened while the first is shown alone also skips this, so closing
        // still hides everything.
        if (!IsVisible)
        {
            documentOnly = true;
            card.SetActive(false);
            scrim.SetActive(false);
            SceneObject.SetActive(true);
        }
        OpenDocument(document);
    }

    /// <summary>
    /// Safe to repeat: once the flag is cleared, further calls only switch the overlay off. In
    /// document-only mode card and scrim are switched on again before the root goes off, so a later
    /// Show finds the full screen.
    /// </summary>
    public void ClosePopup()
    {
        popupOverlay?.SetActive(false);
        if (!documentOnly) return;
        documentOnly = false;
        card.SetActive(true);
        scrim.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Redraws the whole agreement row from the current state. Without documents the row is hidden
    /// and the rest is skipped, since there is nothing to style or lay out.
    /// </summary>
    public void UpdateAgreementUi()
    {
        var documents = HasDocuments;
        agreementRow.SetActive(documents);
        if (!documents) return;
        checkmark.SetActive(agreementAccepted);
        // The face is a card-coloured panel lying over the box and inset by 5 units, so unticked
        // only a rim of the box's colour shows. Ticked, it is removed and the full box becomes the
        // background of the check mark.
        boxFace.SetActive(!agreementAccepted);
        box.Color = agreementAccepted ? AgreementCheckedColor : AgreementUncheckedColor;
        // Set without notifying, because a change event would call TapAgreement and flip the
        // consent back.
        agreementToggle.SetIsOnWithoutNotify(agreementAccepted);
        agreementToggle.Interactable = !isBusy;

        var terms = TermsDocument;
        var privacy = PrivacyDocument;
        // Styling must come before the layout below, which reads the widths that StyleLink writes
        // to the two links.
        StyleLink(termsLink, termsText, termsUnderline, terms, CustomLanguageKey.GoogleLoginTermsTitle);
        StyleLink(privacyLink, privacyText, privacyUnderline, privacy, CustomLanguageKey.GoogleLoginPrivacyTitle);
        connector.SceneObject.SetActive(terms != null && privacy != null);

        // One line, left to right: box, prefix, terms, connector, privacy; centred in the row.
        // The words are shown without their blanks and spaced here, so every gap on the line is the same.
        var widths = new List<(RectTransform Rect, float Width)> { (UiFactory.RectOf(agreementToggle.SceneObject), 64f), (prefix.RectTransform, prefix.PreferredWidth + 2f * AgreementWordGap) };
        if (terms != null) widths.Add((termsLink, termsLink.SizeDelta.X));
        if (terms != null && privacy != null) widths.Add((connector.RectTransform, connector.PreferredWidth + 2f * AgreementWordGap));
        if (privacy != null) widths.Add((privacyLink, privacyLink.SizeDelta.X));
        // Starting at minus half the total centres the line. With a 64 box slot, a prefix of 200
        // plus two gaps of 10, and a terms link of 300, the total is 584: x starts at -292 and the
        // centres fall at -260, -118 and 142.
        var x = -widths.Sum(w => w.Width) / 2f;
        foreach (var (rect, width) in widths)
        {
            rect.AnchoredPosition = new Vector2(x + width / 2f, 0f);
            // Only the plain words take the slot's width. The links already have their size, and
            // the check box keeps its 56 units inside the 64 slot, which leaves 4 on each side.
            if (rect != termsLink && rect != privacyLink && rect != UiFactory.RectOf(agreementToggle.SceneObject)) rect.SizeDelta = new Vector2(width, 60f);
            x += width;
        }
    }

    public void UpdateSignInInteractivity()
    {
        // A missing tick deliberately does not count here: the button stays enabled so that the
        // tap reaches TapSignIn, which tells the player what is needed.
        var enabled = !isBusy && (HasDocuments || allowLoginWhenNoLegalDocument);
        signInButton.Interactable = enabled;
        buttonFace.Color = enabled ? PrimaryButtonColor : PrimaryButtonDisabledColor;
        buttonText.Color = enabled ? PrimaryButtonTextColor : PrimaryButtonTextDisabledColor;
    }

    protected override void OnDestroy()
    {
        // Only the current screen clears the reference, so an older one destroyed late does not
        // wipe out its successor.
        if (existing == this) existing = null;
    }

    /// <summary>
    /// Looks for the type first, ignoring case, and otherwise takes the entry at the given
    /// position. Two documents with unknown types therefore serve as terms (0) and privacy (1). The
    /// result is null for an empty bundle, a position past the end or a null entry.
    /// </summary>
    private LoginLegalDocumentData? FindDocument(string type, int fallbackIndex)
    {
        var documents = legalBundle?.Documents;
        if (documents == null || documents.Count == 0) return null;
        return documents.FirstOrDefault(d => d != null && string.Equals(d.DocumentType, type, StringComparison.OrdinalIgnoreCase))
               ?? (fallbackIndex < documents.Count ? documents[fallbackIndex] : null);
    }

    private void StyleLink(RectTransform link, Text label, Image underline, LoginLegalDocumentData? document, string key)
    {
        var text = ConfigCtrl.GetStringByKey(key);
        // The configured text wins; the document's own cleaned title is used only when that text
        // is empty.
        label.Value = text.Length > 0 ? text : LegalText.CleanTitle(document?.Title);
        var enabled = document != null;
        label.Bold = enabled;
        label.Color = enabled ? LinkActiveColor : LinkDisabledColor;
        underline.SceneObject.SetActive(enabled);
        // Measured after text and weight are set, since both change the width. A preferred width
        // of 181.3 becomes 182 + 4 = 186, and the height is at least 28.
        link.SizeDelta = new Vector2(MathF.Ceiling(label.PreferredWidth) + 4f, MathF.Max(28f, MathF.Ceiling(label.PreferredHeight)));
        link.SceneObject.SetActive(enabled);
    }

    /// <summary>
    /// Reads the strings again on each call, so SetLegalBundle and Show pick up texts that have
    /// changed since the screen was built. Prefix and connector are trimmed because
    /// UpdateAgreementUi adds the gaps itself.
    /// </summary>
    private void WriteStaticTexts()
    {
        title.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginTitle);
        description.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginDescription);
        buttonText.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginButton);
        prefix.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginAgreementPrefix).Trim();
        connector.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginAgreementConnector).Trim();
        tapHint.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginTapToClose);
    }

    private void Shake()
    {
        // A shake still running is stopped and the row put back first, so two routines never move
        // it at once and the new one starts from rest.
        StopRoutine(shake);
        UiFactory.RectOf(agreementRow).AnchoredPosition = rowHome;
        shake = StartRoutine(ShakeRoutine());
    }

    private IEnumerator ShakeRoutine()
    {
        var rect = UiFactory.RectOf(agreementRow);
        var start = Time.RealTime;
        while (true)
        {
            var t = Math.Clamp((Time.RealTime - start) / ShakeSeconds, 0f, 1f);
            // The sine makes four full swings in the 0.36 seconds, 0.09 each, while 1 - t fades
            // them out. At t = 1/16 the sine is 1 and the offset is 15/16 of 14, about 13.1 units;
            // at t = 1 it is zero.
            rect.AnchoredPosition = rowHome + new Vector2((1f - t) * MathF.Sin(t * MathF.PI * 8f) * ShakeAmplitude, 0f);
            if (t >= 1f) break;
            yield return null;
        }
        rect.AnchoredPosition = rowHome;
        shake = null;
    }

    private void RenderDocument(LoginLegalDocumentData document)
    {
        // The children are copied to an array first, because destroying them may change the
        // collection being walked.
        foreach (var child in content.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        var width = content.Size.X;
        // Distance from the content's top to the next piece, growing downwards; at the end it is
        // the full height of the document.
        var y = 0f;
        var index = 0;
        foreach (var piece in LegalDocumentRenderer.Render(document))
        {
            var size = piece.FontSize * DocumentScale;
            if (piece.IsDivider)
            {
                var line = UiFactory.Panel(content.SceneObject, "Divider " + index++, piece.Color);
                // The line is 3 units thick and centred in its slot. A height of 20 scales to 40,
                // so at y = 0 the line starts at 18.5 and the next piece at 40.
                TopLeft(line.RectTransform, y + size / 2f - 1.5f, width, 3f);
                y += size;
                continue;
            }
            var text = UiFactory.Label(content.SceneObject, "Piece " + index++, piece.Markup, size, piece.Color, piece.Bold);
            text.Alignment = TextAnchor.UpperLeft;
            text.LineSpacing = 1.24f;
            text.WordWrap = true;
            // The width must be set before PreferredHeight is read, because the wrapped height
            // depends on it; the height given here is provisional.
            TopLeft(text.RectTransform, y, width, size);
            // At least one font size is kept, so an empty piece still takes up room. A paragraph
            // of size 20 with a preferred height of 100 takes 100 + 12 * 2 = 124 units.
            var height = MathF.Max(text.PreferredHeight, size) + piece.SpaceAfter * DocumentScale;
            text.RectTransform.SizeDelta = new Vector2(width, height);
            y += height;
        }
        // The scroll view needs the summed height to know how far it can move. Position and
        // velocity are then reset, so a new document opens at its top and does not inherit the
        // motion of the last one.
        content.SizeDelta = content.SizeDelta with { Y = y };
        content.AnchoredPosition = Vector2.Zero;
        scroll.Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Pins a rectangle to its parent's upper left corner. The top distance is negated because
    /// positions grow upwards while the document is laid out downwards.
    /// </summary>
    private static void TopLeft(RectTransform rect, float top, float width, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The screen's template: every element the gateway looks for, by its name.</summary>
    private static void Build(SceneObject root)
    {
        UiFactory.MakePageObject(root, SortingOrder);
        root.AddComponent<Skedra.Engine.UI.GraphicRaycaster>();
        UiFactory.RectOf(root).Stretch();
        // The component is added early so that the elements made below can be stored straight in
        // its fields; the other methods rely on those being filled.
        var g = root.AddComponent<LoginGateway>();
        var scrim = UiFactory.Panel(root, "Scrim", PageScrimColor);
        scrim.RectTransform.Stretch();
        scrim.RaycastTarget = true;
        g.scrim = scrim.SceneObject;

        var card = UiFactory.Card(root, "Card", new Vector2(920f, 1040f), SurfaceColor, 56f);
        card.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 1040f));
        g.card = card.SceneObject;
        g.title = UiFactory.Label(g.card, "Title", "", 84f, InkColor, bold: true);
        UiFactory.Place(g.title.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(820f, 130f));
        g.description = UiFactory.Label(g.card, "Description", "", 42f, StatusColor);
        UiFactory.Place(g.description.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(780f, 130f));

        var button = UiFactory.Panel(g.card, "GoogleSignInButton", PrimaryButtonColor, 70f, withShadow: true);
        UiFactory.Place(button.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(760f, 140f));
        button.RaycastTarget = true;
        var mark = UiFactory.Disc(button.SceneObject, "Mark", AgreementCheckedColor, 70f);
        mark.RectTransform.PlaceAt(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(70f, 70f));
        var g1 = UiFactory.Title(mark.SceneObject, "G", "G", 44f);
        g1.RectTransform.Stretch();
        g.buttonText = UiFactory.Label(button.SceneObject, "ButtonText", "", 46f, PrimaryButtonTextColor, bold: true);
        g.buttonText.RectTransform.Stretch(140f, 40f, 0f, 0f);
        g.buttonFace = button;
        g.signInButton = button.SceneObject.AddComponent<Button>();
        g.signInButton.TargetGraphic = button;
        g.signInButton.PressedColor = PressedTint;
        g.signInButton.HighlightedColor = PressedTint;
        g.signInButton.ScaleOnPress = 0.96f;
        g.signInButton.OnClick.Add(g.TapSignIn);

        g.status = UiFactory.Label(g.card, "Status", "", 38f, StatusColor);
        // Markup is off because the status can be a message passed in by the caller, which should
        // appear as written.
        g.status.RichText = false;
        UiFactory.Place(g.status.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(820f, 110f));

        g.agreementRow = UiFactory.Child(g.card, "AgreementRow");
        UiFactory.Place(g.agreementRow, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(880f, 80f));
        // Read right after placing, before any shake can have moved the row.
        g.rowHome = UiFactory.RectOf(g.agreementRow).AnchoredPosition;
        var toggleObject = UiFactory.Child(g.agreementRow, "AgreementToggle");
        UiFactory.Place(toggleObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        g.box = toggleObject.AddComponent<Image>();
        g.box.CornerRadius = 14f;
        var face = UiFactory.Panel(toggleObject, "Face", SurfaceColor, 10f);
        face.RectTransform.Stretch(5f, 5f, 5f, 5f);
        face.RaycastTarget = false;
        g.boxFace = face.SceneObject;
        g.checkmark = UiFactory.Child(toggleObject, "Checkmark");
        UiFactory.RectOf(g.checkmark).Stretch();
        UiFactory.Bar(g.checkmark, "Short", AgreementCheckmarkColor, new Vector2(20f, 8f), new Vector2(-9f, -4f), -45f);
        UiFactory.Bar(g.checkmark, "Long", AgreementCheckmarkColor, new Vector2(34f, 8f), new Vector2(6f, 2f), 45f);
        g.agreementToggle = toggleObject.AddComponent<Toggle>();
        g.agreementToggle.TargetGraphic = g.box;
        // The toggle's new value is ignored; TapAgreement flips the gateway's own flag and writes
        // the result back.
        g.agreementToggle.OnValueChanged.Add(_ => g.TapAgreement());
        g.prefix = AgreementLabel(g.agreementRow, "AgreementPrefix");
        (g.termsLink, g.termsText, g.termsUnderline) = Link(g.agreementRow, "TermsLink", () => g.OpenDocument(g.TermsDocument));
        g.connector = AgreementLabel(g.agreementRow, "AgreementConnector");
        (g.privacyLink, g.privacyText, g.privacyUnderline) = Link(g.agreementRow, "PrivacyLink", () => g.OpenDocument(g.PrivacyDocument));

        g.popupOverlay = UiFactory.Child(root, "LegalPopupOverlay");
        UiFactory.RectOf(g.popupOverlay).Stretch();
        var dim = UiFactory.Panel(g.popupOverlay, "Dim", PageScrimColor);
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        // The button sits on the overlay with the full-screen dim panel as its graphic, so a tap
        // on the dimmed area closes the pop-up.
        var closer = g.popupOverlay.AddComponent<Button>();
        closer.TargetGraphic = dim;
        closer.OnClick.Add(g.ClosePopup);
        g.tapHint = UiFactory.Label(g.popupOverlay, "TapHint", "", 36f, Color.White.WithAlpha(0.8f));
        UiFactory.Place(g.tapHint.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 60f));
        var popup = UiFactory.Card(g.popupOverlay, "PopupCard", new Vector2(940f, 1560f), SurfaceColor, 48f);
        popup.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(940f, 1560f));
        var header = UiFactory.Panel(popup.SceneObject, "Header", SurfaceSecondaryColor, 48f);
        UiFactory.Place(header.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(940f, 180f));
        g.popupTitle = UiFactory.Label(header.SceneObject, "Title", "", 54f, InkColor, bold: true);
        // CleanTitle returns plain, unescaped text, so markup has to be off for the title.
        g.popupTitle.RichText = false;
        g.popupTitle.WordWrap = false;
        g.popupTitle.BestFit = true;
        g.popupTitle.RectTransform.Stretch(40f, 40f, 70f, 20f);
        g.popupMeta = UiFactory.Label(header.SceneObject, "Meta", "", 32f, StatusColor);
        g.popupMeta.RichText = false;
        g.popupMeta.RectTransform.Stretch(40f, 40f, 14f, 110f);
        var scrollObject = UiFactory.Child(popup.SceneObject, "ScrollView");
        UiFactory.RectOf(scrollObject).Stretch(50f, 50f, 40f, 200f);
        var viewport = UiFactory.Child(scrollObject, "Viewport");
        UiFactory.RectOf(viewport).Stretch();
        viewport.AddComponent<Image>().Color = SurfaceColor;
        viewport.AddComponent<RectMask>();
        var contentObject = UiFactory.Child(viewport, "Content");
        g.content = UiFactory.RectOf(contentObject);
        g.content.AnchorMin = new Vector2(0f, 1f);
        // Anchored across the viewport's full width with no extra size, the content is as wide as
        // the viewport, and RenderDocument uses that width for wrapping. The height stays zero
        // until a document is rendered.
        g.content.AnchorMax = new Vector2(1f, 1f);
        g.content.Pivot = new Vector2(0.5f, 1f);
        g.content.SizeDelta = new Vector2(0f, 0f);
        g.scroll = scrollObject.AddComponent<ScrollRect>();
        g.scroll.Viewport = UiFactory.RectOf(viewport);
        g.scroll.Content = g.content;
        g.scroll.Horizontal = false;
        g.popupOverlay.SetActive(false);
    }

    /// <summary>
    /// Wrapping is off so that PreferredWidth measures the words on one line. Position and size
    /// here are placeholders until UpdateAgreementUi lays out the row.
    /// </summary>
    private static Text AgreementLabel(SceneObject row, string name)
    {
        var text = UiFactory.Label(row, name, "", 36f, InkColor);
        text.WordWrap = false;
        text.RichText = false;
        UiFactory.Place(text.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f));
        return text;
    }

    /// <summary>
    /// Builds a link as a transparent panel that catches the tap, with its label and underline as
    /// children. The open action passed in looks its document up at the moment of the tap, so it
    /// follows a changed bundle.
    /// </summary>
    private static (RectTransform, Text, Image) Link(SceneObject row, string name, Action open)
    {
        var link = UiFactory.Panel(row, name, Color.Clear);
        link.RaycastTarget = true;
        UiFactory.Place(link.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f));
        var text = UiFactory.Label(link.SceneObject, "Text", "", 36f, LinkActiveColor);
        text.WordWrap = false;
        text.RichText = false;
        text.RectTransform.Stretch();
        var underline = UiFactory.Panel(link.SceneObject, "Underline", LinkActiveColor);
        underline.RaycastTarget = false;
        underline.RectTransform.AnchorMin = new Vector2(0f, 0f);
        underline.RectTransform.AnchorMax = new Vector2(1f, 0f);
        underline.RectTransform.Pivot = new Vector2(0.5f, 0f);
        underline.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
        // With anchors at both ends, a width of -8 makes the underline 8 units shorter than the
        // link, 4 on each side, whatever size StyleLink gives it.
        underline.RectTransform.SizeDelta = new Vector2(-8f, 3f);
        var button = link.SceneObject.AddComponent<Button>();
        button.TargetGraphic = link;
        button.OnClick.Add(open);
        return (link.RectTransform, text, underline);
    }
}
