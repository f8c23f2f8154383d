using System.Text;

namespace Skedra.Engine.UI;

public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,
}

/// <summary>
/// A single-line text entry. A press on it gives it focus (a press elsewhere takes it away); while focused it
/// takes the frame's typed text and the Backspace, Delete, Left, Right, Home and End keys at the caret, and
/// Enter or Escape ends the edit. Characters the content type does not allow and characters past
/// <see cref="CharacterLimit"/> are dropped. <see cref="OnValueChanged"/> fires on every change of the text,
/// <see cref="OnEndEdit"/> when focus leaves, <see cref="OnSubmit"/> on Enter (before the end of the edit).
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private string text = "";
    private int caret;
    private bool focused;
    private float blinkStart;

    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty (usually a greyed <see cref="Text"/>).</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters allowed; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public float CaretBlinkRate { get; set; } = 0.85f;
    /// <summary>Colour of the caret; null draws it in the text's colour.</summary>
    public Color? CaretColor { get; set; }

    public Notification<string> OnValueChanged { get; } = new();
    public Notification<string> OnEndEdit { get; } = new();
    public Notification<string> OnSubmit { get; } = new();

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        set => caret = Mathx.Clamp(value, 0, text.Length);
    }

    /// <summary>The text; setting it filters it like typing would and fires <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var sb = new StringBuilder();
        foreach (var ch in EnumerateElements(value ?? "")) TryAppend(sb, sb.Length, ch);
        var filtered = sb.ToString();
        caret = Math.Min(caret, filtered.Length);
        if (filtered == text) { Refresh(); return; }
        text = filtered;
        if (focused || caret > text.Length) caret = text.Length;
        Refresh();
        if (notify) OnValueChanged.Raise(text);
    }

    public void ActivateInputField()
    {
        if (EventSystem.Current is { } es) es.SetSelected(SceneObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } es && es.Selected == SceneObject) es.SetSelected(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        caret = text.Length;
        blinkStart = Now;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        OnEndEdit.Raise(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInputField();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = SceneObject.host.Input;
        var before = text;
        var finish = Finish.None;
        foreach (var element in EnumerateElements(input.TypedText))
        {
            // Some platforms deliver editing keys inside the typed text.
            if (element == "\b") Backspace();
            else if (element == "\r" || element == "\n") { finish = Finish.Submit; break; }
            else Insert(element);
        }
        if (finish == Finish.None)
            foreach (var key in input.KeysPressed)
            {
                switch (key)
                {
                    case Key.Backspace: Backspace(); break;
                    case Key.Delete: DeleteForward(); break;
                    case Key.Left: caret = StepBack(caret); break;
                    case Key.Right: caret = StepForward(caret); break;
                    case Key.Home: caret = 0; break;
                    case Key.End: caret = text.Length; break;
                    case Key.Enter: finish = Finish.Submit; break;
                    case Key.Escape: finish = Finish.Cancel; break;
                }
                if (finish != Finish.None) break;
            }
        if (text != before || input.KeysPressed.Count > 0) blinkStart = Now;
        Refresh();
        if (text != before) OnValueChanged.Raise(text);
        if (finish == Finish.Submit) OnSubmit.Raise(text);
        if (finish != Finish.None) DeactivateInputField();
    }

    private enum Finish { None, Submit, Cancel }

    private void Insert(string element)
    {
        var sb = new StringBuilder(text);
        if (!TryAppend(sb, caret, element)) return;
        text = sb.ToString();
        caret += element.Length;
    }

    // Inserts one text element at the position if the content type and the limit allow it.
    private bool TryAppend(StringBuilder sb, int at, string element)
    {
        if (element.Length == 0 || char.IsControl(element[0])) return false;
        if (CharacterLimit > 0 && sb.Length + element.Length > CharacterLimit) return false;
        var ch = element[0];
        var ok = ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && at == 0 && (sb.Length == 0 || sb[0] != '-')),
            ContentType.Alphanumeric => element.Length == 1 && char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
        if (!ok) return false;
        // Nothing may go in front of a leading minus sign.
        if (ContentType == ContentType.IntegerNumber && at == 0 && sb.Length > 0 && sb[0] == '-' && ch != '-') return false;
        sb.Insert(at, element);
        return true;
    }

    private void Backspace()
    {
        if (caret == 0) return;
        var from = StepBack(caret);
        text = text.Remove(from, caret - from);
        caret = from;
    }

    private void DeleteForward()
    {
        if (caret >= text.Length) return;
        var to = StepForward(caret);
        text = text.Remove(caret, to - caret);
    }

    private int StepBack(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;
    private int StepForward(int i) => i >= text.Length ? text.Length : i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;

    private static IEnumerable<string> EnumerateElements(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                yield return s.Substring(i, 2);
                i++;
            }
            else if (!char.IsSurrogate(s[i])) yield return s[i].ToString();
        }
    }

    /// <summary>Shows the text (masked for passwords), the placeholder when empty, and the blinking caret while focused.</summary>
    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.WordWrap = false;
            TextComponent.Value = ContentType == ContentType.Password ? new string('*', CountElements(text)) : text;
            // The caret shows for the first half of every blink period, counted from the last edit.
            var period = CaretBlinkRate > 0f ? 1f / CaretBlinkRate : 0f;
            var blinkOn = period <= 0f || (Now - blinkStart) % period < period * 0.5f;
            TextComponent.caretIndex = focused && blinkOn ? DisplayIndex(caret) : -1;
            TextComponent.caretColor = CaretColor;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    private static float Now => EngineHost.Exists ? EngineHost.Current.Time.RealTime : 0f;

    private int DisplayIndex(int index) => ContentType == ContentType.Password ? CountElements(text.AsSpan(0, index).ToString()) : index;

    private static int CountElements(string s) => EnumerateElements(s).Count();
}
