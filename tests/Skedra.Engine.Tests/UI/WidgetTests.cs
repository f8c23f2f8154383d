/*
 * Tests InputField and Toggle with simulated taps, typed text and key presses. HostWithEvents
 * supplies a host with an event system, NewField wires up an input field with its label and
 * placeholder, and Type delivers text and keys and then runs a frame. Typing only reaches a field
 * that has focus, so tests tap it first. Events are collected in lists, which lets the tests check
 * their order and number as well as the final state.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// On a 1080 x 1920 screen this is where an object anchored to the centre with no offset lies,
    /// so a tap here hits the field under test.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    private static EngineHost HostWithEvents()
    {
        var host = TestHost.Create(1080, 1920);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return host;
    }

    /// <summary>
    /// With the default limit of 0 the length is unlimited.
    /// </summary>
    private static InputField NewField(Canvas canvas, Vector2 position, ContentType type = ContentType.Standard, int limit = 0)
    {
        var obj = UIKit.Child(canvas, "Field", UIKit.Centre, position, new Vector2(400, 80));
        obj.AddComponent<Image>();
        var label = UIKit.Child(obj, "Text", UIKit.Centre, Vector2.Zero, new Vector2(400, 80)).AddComponent<Text>();
        var placeholder = UIKit.Child(obj, "Placeholder", UIKit.Centre, Vector2.Zero, new Vector2(400, 80)).AddComponent<Text>();
        placeholder.Value = "Enter code";
        var field = obj.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Text and keys go into the same frame, and the text is applied before the keys. Type(host,
    /// "x", Key.Home) therefore inserts x at the old caret and only then moves the caret to the
    /// start.
    /// </summary>
    private static void Type(EngineHost host, string text, params Key[] keys)
    {
        host.Input.TypeText(text);
        foreach (var k in keys) host.Input.PressKey(k);
        host.Frame(1f / 60f);
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocusedAndEndsTheEditOnce()
    {
        var host = HostWithEvents();
        var canvas = UIKit.NewCanvas();
        var field = NewField(canvas, Vector2.Zero, limit: 8);
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.Add(changes.Add);
        field.OnEndEdit.Add(ends.Add);
        field.OnSubmit.Add(submits.Add);
        host.Frame(1f / 60f);

        // No field has focus yet, so this text must be lost and not be kept for the field that is
        // focused next.
        Type(host, "ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        Pointer.Tap(host, ScreenCentre);
        Assert.True(field.IsFocused);
        Type(host, "GIFT");
        Type(host, "-2026xyz");                            // the limit of 8 drops "6xyz"
        Assert.Equal("GIFT-202", field.Text);
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("GIFT-202", field.TextComponent!.Value);
        // The first backspace leaves "GIFT-20", the two lefts move the caret from 7 to 5, and the
        // second backspace removes the dash before it, leaving the caret at 4.
        Type(host, "", Key.Backspace, Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("GIFT20", field.Text);
        Assert.Equal(4, field.CaretPosition);
        // Gives "GIFTx20" with the caret at 0, after which Delete takes the G and End puts the
        // caret at 6.
        Type(host, "x", Key.Home);
        Type(host, "", Key.Delete, Key.End);
        Assert.Equal("IFTx20", field.Text);
        Assert.Equal(6, field.CaretPosition);
        // A frame reports its final text once: "GIFT-20", which existed only between two keys of
        // one frame, is not in the list.
        Assert.Equal(new[] { "GIFT", "GIFT-202", "GIFT20", "GIFTx20", "IFTx20" }, changes);
        Assert.Empty(ends);

        // Enter submits, ends the edit and drops the focus, and each event must fire once.
        Type(host, "", Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "IFTx20" }, submits);
        Assert.Equal(new[] { "IFTx20" }, ends);

        // Focus again, then a press elsewhere takes the focus away without a submit.
        Pointer.Tap(host, ScreenCentre);
        // A backspace arriving as a typed character works like the key. It removes the last
        // character, so focusing again has put the caret at the end.
        Type(host, "\b");
        Pointer.Tap(host, new Vector2(10, 10));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "IFTx20", "IFTx2" }, ends);
        Assert.Single(submits);
    }

    [Theory]
    [InlineData(ContentType.Standard, "a-1 b!", "a-1 b!")]
    [InlineData(ContentType.IntegerNumber, "-12-3a4", "-1234")]
    [InlineData(ContentType.IntegerNumber, "5-", "5")]
    [InlineData(ContentType.Alphanumeric, "AB-c 9é_", "ABc9")]
    [InlineData(ContentType.Standard, "tab\there\u0001", "tabhere")]
    [InlineData(ContentType.Standard, "x😀y", "x😀y")]
    public void ContentTypeFiltersTypedCharacters(ContentType type, string typed, string expected)
    {
        var host = HostWithEvents();
        var field = NewField(UIKit.NewCanvas(), Vector2.Zero, type);
        host.Frame(1f / 60f);
        Pointer.Tap(host, ScreenCentre);
        // For integers a minus counts only in front, so "-12-3a4" becomes "-1234" and "5-" becomes
        // "5". Control characters are dropped even from standard text, while a surrogate pair is
        // kept whole.
        Type(host, typed);
        Assert.Equal(expected, field.Text);
        field.Text = typed;                                   // setting from code filters the same way
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void BackspaceRemovesAWholeSurrogatePairAndPasswordsAreMasked()
    {
        var host = HostWithEvents();
        var field = NewField(UIKit.NewCanvas(), Vector2.Zero, ContentType.Password);
        host.Frame(1f / 60f);
        Pointer.Tap(host, ScreenCentre);
        Type(host, "ab😀");
        // The emoji takes two chars in the string but gets one star, so four chars show as three
        // stars.
        Assert.Equal("***", field.TextComponent!.Value);
        Type(host, "", Key.Backspace);
        // Removing a single char would leave half a pair behind, which this comparison would
        // catch.
        Assert.Equal("ab", field.Text);
        Assert.Equal("**", field.TextComponent.Value);
    }

    [Fact]
    public void FocusedFieldDrawsACaretAfterTheText()
    {
        var host = HostWithEvents();
        var field = NewField(UIKit.NewCanvas(), Vector2.Zero);
        field.CaretBlinkRate = 0f;                              // steady caret
        field.CaretColor = Color.Yellow;
        field.TextComponent!.FontSize = 40;
        host.Frame(1f / 60f);
        Pointer.Tap(host, ScreenCentre);
        Type(host, "abcd");                                       // 80 units wide, centred in 400
        var cmds = new UIDrawList().Build().Commands;
        var text = cmds.Single(c => c.Kind == UIDrawKind.Text);
        // The caret has to be the last command, which draws it over the text, and it is attributed
        // to the label and not to the field.
        var caret = cmds.Last();
        Assert.Same(field.TextComponent, caret.Source);
        Assert.Equal(UIDrawKind.RoundedRect, caret.Kind);
        Assert.Equal(Color.Yellow, caret.Color);
        Assert.Equal(text.Rect.XMax, caret.Rect.X, 3);
        Type(host, "", Key.Escape);
        // The check is limited to the label's own commands, so rectangles drawn by other elements
        // cannot disturb it.
        Assert.DoesNotContain(new UIDrawList().Build().Commands, c => c.Kind == UIDrawKind.RoundedRect && c.Source == field.TextComponent);
    }

    [Fact]
    public void TogglesFlipAndAGroupKeepsOneOn()
    {
        var host = HostWithEvents();
        var canvas = UIKit.NewCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var obj = UIKit.Child(canvas, $"Tab{i}", UIKit.Centre, new Vector2(-300 + i * 300, 0), new Vector2(200, 100));
            obj.AddComponent<Image>();
            var check = UIKit.Child(obj, "Check", UIKit.Centre, Vector2.Zero, new Vector2(50, 50)).AddComponent<Image>();
            // Without this the check mark, which lies over the middle of its tab, could catch the
            // tap meant for the toggle.
            check.RaycastTarget = false;
            var t = obj.AddComponent<Toggle>();
            t.Graphic = check;
            // The handler needs its own copy, because all closures share the loop variable i and
            // would log 3 once the loop is over.
            var index = i;
            t.OnValueChanged.Add(on => log.Add($"{index}:{on}"));
            toggles.Add(t);
        }
        // Switched on before it joins the group, which puts "0:True" first in the log.
        toggles[0].IsOn = true;
        foreach (var t in toggles) t.Group = group;
        host.Frame(1f / 60f);
        // The canvas has scale 1 here, so the offsets used to place the tabs are also pixel
        // offsets from the screen centre.
        Vector2 At(int i) => ScreenCentre + new Vector2(-300 + i * 300, 0);

        Pointer.Tap(host, At(2));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, log);      // the others let go first
        // The check mark is shown or hidden through its Enabled flag, which must agree with IsOn
        // for each toggle.
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.Graphic!.Enabled));

        Pointer.Tap(host, At(2));                                 // the last one on stays on
        Assert.True(toggles[2].IsOn);
        // The same tap that had no effect a moment ago now switches the toggle off and leaves the
        // group with none active.
        group.AllowSwitchOff = true;
        Pointer.Tap(host, At(2));
        Assert.Null(group.ActiveToggle);

        var loose = toggles[1];
        // Once out of the group the toggle is no longer switched off when a member comes on, nor
        // does its own change affect the members.
        loose.Group = null;
        loose.IsOn = true;
        toggles[0].IsOn = true;
        Assert.True(loose.IsOn);
        loose.SetIsOnWithoutNotify(false);
        // A notification from the silent change would have put "1:False" at the end of the log.
        Assert.Equal("0:True", log[^1]);
    }
}
