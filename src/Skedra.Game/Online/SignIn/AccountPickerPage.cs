/*
 * Shows a modal card for choosing an account and hands the choice to the waiting sign-in. Open
 * creates the canvas, stores the callback in answer and lets Build lay out the account rows, the
 * name field and the buttons. A row, Continue, Enter and Cancel all end in Answer, while
 * destruction from elsewhere ends in OnDestroy. Both empty the answer field before calling it, and
 * that is what limits the sign-in to one reply.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>
/// The desktop's account picker: the accounts used on this computer, a field to add one by name, and
/// cancel. Shown over everything while a sign-in waits for the player; closes itself with the answer.
/// </summary>
public sealed class AccountPickerPage : Component
{
    public const string ObjectName = "[Account Picker]";
    public const int SortingOrder = 1200;
    /// <summary>
    /// Caps the card's height: Build adds 164 units per account to 760, so four accounts give 1416.
    /// </summary>
    public const int MaxShownAccounts = 4;
    public const int MaxNameLength = 40;
    public const string TitleText = "Choose an account";
    public const string SubtitleText = "to continue to Skedra";
    public const string AddPlaceholder = "Add an account: type a name";
    public const string EmptyNameText = "Please type a name for the account.";
    public const string TrustNote = "Accounts of this computer only, without a password: for play at home and tests.";

    /// <summary>
    /// AccountRow picks by hash modulo the array's length, so adding, removing or reordering
    /// colours changes the avatars of known accounts.
    /// </summary>
    private static readonly Color[] avatarColors = [UiFactory.Blue, UiFactory.Green, UiFactory.Orange, UiFactory.Purple, UiFactory.Red, UiFactory.GoldDark];

    /// <summary>
    /// Non-null only while the sign-in still waits; a null here makes later clicks do nothing.
    /// </summary>
    private Action<AccountChoice>? answer;
    /// <summary>
    /// Build assigns this and the hint, so both are usable once Open has returned.
    /// </summary>
    private InputField nameField = null!;
    private Text hint = null!;

    /// <summary>
    /// Turns false as soon as a choice is taken, because Answer clears the callback before it asks
    /// for the destruction.
    /// </summary>
    public bool IsOpen => answer != null && !IsDestroyed;

    public string HintText => hint.Value;

    public InputField NameField => nameField;

    /// <summary>Opens the picker; <paramref name="answer"/> runs once, when the player has chosen.</summary>
    public static AccountPickerPage Open(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer)
    {
        // Adds an event system only when none is current, so an existing one is not doubled.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = UiFactory.RootCanvas(ObjectName, SortingOrder, out _, out _);
        // A scene change must not take the page away, since its destruction answers the sign-in
        // with a cancel.
        root.DontDestroyOnLoad();
        root.AddComponent<Skedra.Engine.UI.GraphicRaycaster>();
        var page = root.AddComponent<AccountPickerPage>();
        page.answer = answer;
        // Keeps the first four in the caller's order; accounts after them get no row and can only
        // be reached by typing.
        page.Build(knownAccounts.Take(MaxShownAccounts).ToArray());
        return page;
    }

    /// <summary>Signs in with the typed name (the "Continue" button and Enter in the field).</summary>
    public void SubmitTypedName()
    {
        // " Ann " becomes "Ann"; a name of spaces only becomes empty, which shows the hint and
        // leaves the sign-in waiting.
        var name = nameField.Text.Trim();
        if (name.Length == 0)
        {
            hint.Value = EmptyNameText;
            hint.Color = UiFactory.Red;
            return;
        }
        // The typed name is both subject and display name, so typing it again gives the same
        // subject, while "Ann" and "ann" are two.
        Answer(AccountChoice.Pick(new SignInAccount(name, name)));
    }

    public void Cancel() => Answer(AccountChoice.Cancel);

    protected override void OnDestroy()
    {
        // Closed some other way (scene teardown): the sign-in still gets its one answer.
        var pending = answer;
        answer = null;
        pending?.Invoke(AccountChoice.Cancel);
    }

    /// <summary>
    /// The callback is taken out before Destroy, so OnDestroy finds nothing and adds no cancel to
    /// the real choice. A second click before the object is gone stops at the null check.
    /// </summary>
    private void Answer(AccountChoice choice)
    {
        var pending = answer;
        if (pending == null) return;
        answer = null;
        SceneObject.Destroy(SceneObject);
        pending(choice);
    }

    private void Build(IReadOnlyList<SignInAccount> accounts)
    {
        var root = SceneObject;
        var dim = UiFactory.Panel(root, "Dim", UiFactory.Dim);
        dim.RectTransform.Stretch();
        // The full-screen panel takes the pointer, so clicks beside the card do not reach what
        // lies below.
        dim.RaycastTarget = true;

        const float rowHeight = 140f, rowGap = 24f;
        // Rows take 140 plus a 24 gap: two accounts add 328, making the card 1088 high. The fixed
        // 760 covers the header, field, hint, buttons and note, so a change to one of their
        // heights must be made here too.
        var listHeight = accounts.Count * (rowHeight + rowGap);
        var cardHeight = 760f + listHeight;
        var card = UiFactory.Card(root, "Card", new Vector2(920f, cardHeight), UiFactory.Cream);
        card.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, cardHeight));
        var c = card.SceneObject;

        var header = UiFactory.CardHeader(c, UiFactory.Blue, 920f, 220f);
        var title = UiFactory.Title(header.SceneObject, "Title", TitleText, 72f);
        title.RectTransform.Stretch(40f, 40f, 70f, 20f);
        var subtitle = UiFactory.Label(header.SceneObject, "Subtitle", SubtitleText, 40f, Color.White.WithAlpha(0.92f));
        subtitle.RectTransform.Stretch(40f, 40f, 16f, 130f);

        // Top edge of the next element, counted downwards from the card's top: the 220 header plus
        // a 50 gap. With two accounts it moves from -270 to -598, where the name field begins.
        var y = -270f;
        for (var i = 0; i < accounts.Count; i++)
        {
            var account = accounts[i];
            AccountRow(c, "Account-" + (i + 1), account, new Vector2(0f, y - rowHeight / 2f), new Vector2(800f, rowHeight));
            y -= rowHeight + rowGap;
        }

        var fieldBack = UiFactory.Panel(c, "Add-Account-Name", Color.White, 36f);
        UiFactory.Place(fieldBack.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, y - 65f), new Vector2(800f, 130f));
        fieldBack.RaycastTarget = true;
        var typed = UiFactory.Label(fieldBack.SceneObject, "Text", "", 46f, UiFactory.CardInk, bold: true);
        typed.RectTransform.Stretch(40f, 40f, 0f, 0f);
        typed.Alignment = TextAnchor.MiddleLeft;
        // Typed markup is shown as plain characters instead of being interpreted.
        typed.RichText = false;
        typed.WordWrap = false;
        var placeholder = UiFactory.Label(fieldBack.SceneObject, "Placeholder", AddPlaceholder, 40f, UiFactory.CardInk.WithAlpha(0.45f));
        placeholder.RectTransform.Stretch(40f, 40f, 0f, 0f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        nameField = fieldBack.SceneObject.AddComponent<InputField>();
        nameField.TextComponent = typed;
        nameField.Placeholder = placeholder;
        nameField.CharacterLimit = MaxNameLength;
        nameField.TargetGraphic = fieldBack;
        nameField.OnSubmit.Add(_ => SubmitTypedName());
        // The lambda reads the hint field when it runs, so creating the hint further down is fine
        // as long as the text does not change before then.
        nameField.OnValueChanged.Add(_ => hint.Value = "");
        y -= 130f + 20f;

        hint = UiFactory.Label(c, "Hint", "", 34f, UiFactory.CardInk);
        UiFactory.Place(hint.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, y - 30f), new Vector2(800f, 60f));
        y -= 60f + 20f;

        var add = UiFactory.PillButton(c, "Add-Account", "Continue", UiFactory.Green, new Vector2(380f, 130f), out _);
        // Centres at 200 and -200 with widths of 380 leave 20 between the two buttons.
        UiFactory.Place(add.SceneObject, new Vector2(0.5f, 1f), new Vector2(200f, y - 65f), new Vector2(380f, 130f));
        add.OnClick.Add(SubmitTypedName);
        var cancel = UiFactory.PillButton(c, "Cancel", "Cancel", UiFactory.Shade(UiFactory.Purple, 0.85f), new Vector2(380f, 130f), out _);
        UiFactory.Place(cancel.SceneObject, new Vector2(0.5f, 1f), new Vector2(-200f, y - 65f), new Vector2(380f, 130f));
        cancel.OnClick.Add(Cancel);

        var note = UiFactory.Label(c, "Note", TrustNote, 30f, UiFactory.CardInk.WithAlpha(0.7f));
        // Anchored to the card's bottom, unlike the elements above; it spans 20 to 120 there, and
        // the buttons end at 130.
        UiFactory.Place(note.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(820f, 100f));
    }

    private void AccountRow(SceneObject card, string name, SignInAccount account, Vector2 centre, Vector2 size)
    {
        var row = UiFactory.Panel(card, name, Color.White, 36f, withShadow: true);
        UiFactory.Place(row.SceneObject, new Vector2(0.5f, 1f), centre, size);
        row.RaycastTarget = true;
        // A blank display name falls back to the subject; the "?" initial appears only when that
        // is empty too.
        var shown = string.IsNullOrWhiteSpace(account.DisplayName) ? account.Subject : account.DisplayName;
        // The hash can be negative, and a signed remainder would then give a negative index; the
        // uint casts prevent that. Subject "A" hashes to 17 * 31 + 65 = 592, and 592 % 6 = 4 picks
        // red.
        var colour = avatarColors[(int)((uint)StableHash(account.Subject) % (uint)avatarColors.Length)];
        var avatar = UiFactory.Disc(row.SceneObject, "Avatar", colour, 96f);
        avatar.RectTransform.PlaceAt(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f, 96f));
        var initial = UiFactory.Title(avatar.SceneObject, "Initial", shown.Length > 0 ? shown[..1].ToUpperInvariant() : "?", 52f);
        initial.RectTransform.Stretch();
        initial.RichText = false;
        var label = UiFactory.Label(row.SceneObject, "Name", shown, 46f, UiFactory.CardInk, bold: true);
        label.RectTransform.Stretch(160f, 30f, 0f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RichText = false;
        label.WordWrap = false;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row;
        button.ScaleOnPress = 0.97f;
        button.HighlightedColor = new Color(0.93f, 0.95f, 1f);
        button.OnClick.Add(() => Answer(AccountChoice.Pick(account)));
    }

    // string.GetHashCode differs per process; the avatar colour should not.
    private static int StableHash(string text)
    {
        var h = 17;
        // Long subjects overflow the int; unchecked lets the value wrap instead of throwing, even
        // in a checked build.
        foreach (var ch in text) h = unchecked(h * 31 + ch);
        return h;
    }
}
