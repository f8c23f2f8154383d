/*
 * Stores what a text element should show, so that it can be written at once, on enabling or on a
 * refresh. Each SetText overload records its mode, writes to the element if one is known and
 * registers the refresh callback for keyed text. OnEnable finds the element and replays the stored
 * mode through the same overloads, so SetText may be called earlier.
 */
using System.Globalization;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Online;

/// <summary>Shows the text of a key on the text element of its object (formatted, or followed by a suffix) and can size the element to it.</summary>
public sealed class TextSet : Component
{
    public string StrKey = "";
    public bool UseKey = true;
    public Text? text;
    public bool setPreferredWidth;
    public RectTransform? textRect;
    public string addStr = "";
    public bool isFormat;
    public string[] formatValue = [];

    private Action? action;

    /// <summary>The refresh callback once registered (tests).</summary>
    public Action? RefreshCallback => action;

    public void SetText(string formatKey, string[] formatValues)
    {
        isFormat = true;
        StrKey = formatKey;
        // The array is kept, not copied, so later changes to its items show at the next replay.
        formatValue = formatValues ?? [];
        addStr = "";
        UseKey = true;
        if (text != null) text.Value = Format(formatKey, formatValue);
        CheckAction();
    }

    public void SetText(string key, string addString)
    {
        StrKey = key;
        addStr = addString ?? "";
        isFormat = false;
        UseKey = true;
        if (text != null) text.Value = ConfigCtrl.GetStringByKey(key) + addStr;
        CheckAction();
    }

    /// <summary>
    /// With useKey false the string is shown literally, and Refresh leaves it alone even if a
    /// callback was registered earlier.
    /// </summary>
    public void SetText(string textStr, bool useKey)
    {
        UseKey = useKey;
        isFormat = false;
        addStr = "";
        StrKey = textStr ?? "";
        if (text != null) text.Value = useKey ? ConfigCtrl.GetStringByKey(StrKey) : StrKey;
        CheckAction();
    }

    /// <summary>
    /// Changes only the width: 200 by 40 with a preferred width of 130 becomes 130 by 40. The text
    /// is measured once, so a later text change needs another call.
    /// </summary>
    public void SetPreferredWidth()
    {
        if (text == null)
        {
            // Nothing can be measured yet; the flag makes OnEnable try again.
            setPreferredWidth = true;
            return;
        }
        textRect ??= GetComponent<RectTransform>();
        if (textRect != null) textRect.SizeDelta = textRect.SizeDelta with { X = text.PreferredWidth };
        setPreferredWidth = false;
    }

    protected override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (isFormat) SetText(StrKey, formatValue);
        else if (!string.IsNullOrEmpty(addStr)) SetText(StrKey, addStr);
        else if (!string.IsNullOrEmpty(StrKey)) SetText(StrKey, UseKey);
        // Runs after the text is written, since the width is measured from it.
        if (setPreferredWidth) SetPreferredWidth();
        CheckAction();
    }

    protected override void OnDestroy()
    {
        if (action != null) ConfigCtrl.SetLocalizationCallBacks(action, false);
    }

    private void CheckAction()
    {
        // Refresh comes back here through SetText; the non-null action prevents a second
        // registration.
        if (!UseKey || action != null) return;
        action = Refresh;
        ConfigCtrl.SetLocalizationCallBacks(action, true);
    }

    private void Refresh()
    {
        if (isFormat) SetText(StrKey, formatValue);
        else if (!string.IsNullOrEmpty(addStr)) SetText(StrKey, addStr);
        else if (UseKey) SetText(StrKey, true);
    }

    private static string Format(string key, string[] values)
    {
        var format = ConfigCtrl.GetStringByKey(key);
        // "{0} of {1}" with one value throws and is shown as written; surplus values are ignored
        // without an error.
        try { return string.Format(CultureInfo.InvariantCulture, format, values.Cast<object>().ToArray()); }
        catch (FormatException)
        {
            // A text with a placeholder the values do not fill is shown as written rather than not at all.
            Log.Warning($"TextSet: text of '{key}' is not a format for {values.Length} values.");
            return format;
        }
    }
}
