using System.Text;

namespace Skedra.Engine.UI;

/// <summary>A stretch of text of one style, or one inline sprite. A null colour means the text's own colour.</summary>
public readonly record struct RichTextRun(string Text, Color? Color = null, bool Bold = false, string? SpriteName = null)
{
    public bool IsSprite => SpriteName != null;
}

/// <summary>
/// The small markup of our texts: &lt;color=#RRGGBB&gt; or #RRGGBBAA … &lt;/color&gt; (nested colours restore
/// the outer one), &lt;b&gt; … &lt;/b&gt;, &lt;br&gt; for a line break, and &lt;sprite name=Coins&gt; (or name="Coins")
/// for an inline icon. Tags are case-insensitive. Anything else that looks like a tag, including a closing
/// tag with nothing open, stays in the text as written. "&amp;lt;", "&amp;gt;" and "&amp;amp;" stand for the
/// characters themselves, so outside text can be shown inside markup without forming tags.
/// </summary>
public static class RichText
{
    public static List<RichTextRun> Parse(string? text, List<RichTextRun>? into = null)
    {
        var runs = into ?? new List<RichTextRun>();
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return runs;
        // Without a tag or an escape the text is one run of itself (a counter's digits): nothing to build.
        if (text.AsSpan().IndexOfAny('<', '&') < 0)
        {
            runs.Add(new RichTextRun(text));
            return runs;
        }
        var colors = new List<Color>();
        var bold = 0;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApply(tag, colors, ref bold, out var sprite, out var lineBreak, sb, runs, colors.Count > 0 ? colors[^1] : null, bold > 0))
                    {
                        if (lineBreak) sb.Append('\n');
                        if (sprite != null)
                        {
                            Flush(sb, runs, Top(colors), bold > 0);
                            runs.Add(new RichTextRun("", null, bold > 0, sprite));
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            if (ch == '&' && Entity(text, i) is var (decoded, length) && length > 0)
            {
                sb.Append(decoded);
                i += length;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, runs, Top(colors), bold > 0);
        return runs;
    }

    /// <summary>The text without its markup (sprites dropped, line breaks kept).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>The character of an escape at <paramref name="at"/> and the escape's length; length 0 for none.</summary>
    private static (char Decoded, int Length) Entity(string text, int at)
    {
        var rest = text.AsSpan(at);
        if (rest.StartsWith("&lt;", StringComparison.Ordinal)) return ('<', 4);
        if (rest.StartsWith("&gt;", StringComparison.Ordinal)) return ('>', 4);
        if (rest.StartsWith("&amp;", StringComparison.Ordinal)) return ('&', 5);
        return ('&', 0);
    }

    /// <summary>The text with "&amp;", "&lt;" and "&gt;" escaped: shown exactly as written, never as markup.</summary>
    public static string Escape(string? text) =>
        (text ?? "").Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private static Color? Top(List<Color> colors) => colors.Count > 0 ? colors[^1] : null;

    // Recognises one tag. Style changes flush the text gathered so far under the old style first.
    private static bool TryApply(ReadOnlySpan<char> tag, List<Color> colors, ref int bold, out string? sprite, out bool lineBreak,
        StringBuilder sb, List<RichTextRun> runs, Color? color, bool isBold)
    {
        sprite = null;
        lineBreak = false;
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /"))
        {
            lineBreak = true;
            return true;
        }
        if (Is(tag, "b"))
        {
            Flush(sb, runs, color, isBold);
            bold++;
            return true;
        }
        if (Is(tag, "/b"))
        {
            if (bold == 0) return false;
            Flush(sb, runs, color, isBold);
            bold--;
            return true;
        }
        if (Is(tag, "/color"))
        {
            if (colors.Count == 0) return false;
            Flush(sb, runs, color, isBold);
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (StartsWith(tag, "color="))
        {
            var value = Unquote(tag["color=".Length..].Trim());
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value.ToString(), out var c)) return false;
            Flush(sb, runs, color, isBold);
            colors.Add(c);
            return true;
        }
        if (StartsWith(tag, "sprite "))
        {
            var rest = tag["sprite ".Length..].Trim();
            if (!StartsWith(rest, "name=")) return false;
            var name = Unquote(rest["name=".Length..].Trim());
            if (name.Length == 0 || name.ContainsAny(" \"'<>=")) return false;
            sprite = name.ToString();
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);
    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static void Flush(StringBuilder sb, List<RichTextRun> runs, Color? color, bool bold)
    {
        if (sb.Length == 0) return;
        var text = sb.ToString();
        sb.Clear();
        if (runs.Count > 0 && runs[^1] is { IsSprite: false } last && last.Color == color && last.Bold == bold)
            runs[^1] = last with { Text = last.Text + text };
        else
            runs.Add(new RichTextRun(text, color, bold));
    }
}
