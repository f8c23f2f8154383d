namespace Skedra.Engine.UI;

/// <summary>A run placed on a line: x from the line's start, in the layout's units.</summary>
public readonly record struct PlacedRun(string Text, Color? Color, bool Bold, string? SpriteName, float X, float Width)
{
    public bool IsSprite => SpriteName != null;
}

public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    /// <summary>Width up to the end of the last word (trailing spaces excluded).</summary>
    public float Width { get; internal set; }
}

public sealed class TextLayoutResult
{
    public List<TextLine> Lines { get; } = new();
    public float FontSize { get; internal set; }
    public float LineHeight { get; internal set; }
    /// <summary>The widest line.</summary>
    public float Width { get; internal set; }
    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// Breaks runs into lines: at explicit line breaks, and when wrapping at the last space that keeps the line
/// within the width; a word longer than a whole line is broken between characters. An inline sprite is a
/// square one font size wide and sticks to the characters beside it.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(IReadOnlyList<RichTextRun> runs, float fontSize, float maxWidth, float lineSpacing, ITextMeasurer measurer)
    {
        var result = new TextLayoutResult { FontSize = fontSize, LineHeight = measurer.LineHeight(fontSize) * lineSpacing };
        var wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        var limit = wrap ? maxWidth + 1e-3f : float.PositiveInfinity;
        var line = new TextLine();
        var x = 0f;
        var hasWord = false;
        var pendingSpaces = new List<Piece>();
        var word = new List<Piece>();

        void EndLine()
        {
            line.Width = hasWord ? line.Width : 0f;
            result.Lines.Add(line);
            result.Width = MathF.Max(result.Width, line.Width);
            line = new TextLine();
            x = 0f;
            hasWord = false;
            pendingSpaces.Clear();
        }

        void Place(in Piece p)
        {
            Append(line, new PlacedRun(p.Text, p.Color, p.Bold, p.Sprite, x, p.Width));
            x += p.Width;
        }

        void FlushWord()
        {
            if (word.Count == 0) return;
            var spaces = 0f;
            foreach (var s in pendingSpaces) spaces += s.Width;
            var width = 0f;
            foreach (var p in word) width += p.Width;
            if (hasWord && x + spaces + width > limit) EndLine();
            if (!hasWord && width > limit)
            {
                foreach (var s in pendingSpaces) Place(s);
                BreakLongWord();
            }
            else
            {
                foreach (var s in pendingSpaces) Place(s);
                foreach (var p in word) Place(p);
                line.Width = x;
                hasWord = true;
            }
            pendingSpaces.Clear();
            word.Clear();
        }

        void BreakLongWord()
        {
            foreach (var p in word)
            {
                if (p.Sprite != null)
                {
                    if (hasWord && x + p.Width > limit) EndLine();
                    Place(p);
                    line.Width = x;
                    hasWord = true;
                    continue;
                }
                var i = 0;
                while (i < p.Text.Length)
                {
                    var len = char.IsHighSurrogate(p.Text[i]) && i + 1 < p.Text.Length ? 2 : 1;
                    var ch = p.Text.Substring(i, len);
                    var w = measurer.MeasureWidth(ch, fontSize, p.Bold);
                    if (hasWord && x + w > limit) EndLine();
                    Place(new Piece(ch, p.Color, p.Bold, null, w));
                    line.Width = x;
                    hasWord = true;
                    i += len;
                }
            }
        }

        foreach (var run in runs)
        {
            if (run.IsSprite)
            {
                word.Add(new Piece("", run.Color, run.Bold, run.SpriteName, fontSize));
                continue;
            }
            var text = run.Text;
            var start = 0;
            while (start < text.Length)
            {
                var ch = text[start];
                if (ch == '\n')
                {
                    FlushWord();
                    EndLine();
                    start++;
                    continue;
                }
                if (ch == '\r') { start++; continue; }
                var isSpace = ch == ' ' || ch == '\t';
                var end = start + 1;
                while (end < text.Length && text[end] != '\n' && text[end] != '\r' && (text[end] == ' ' || text[end] == '\t') == isSpace) end++;
                var segment = text.Substring(start, end - start);
                var piece = new Piece(segment, run.Color, run.Bold, null, measurer.MeasureWidth(segment, fontSize, run.Bold));
                if (isSpace)
                {
                    FlushWord();
                    pendingSpaces.Add(piece);
                }
                else word.Add(piece);
                start = end;
            }
        }
        FlushWord();
        // A text that ends in a line break has an empty last line; an empty text has none.
        if (line.Runs.Count > 0 || pendingSpaces.Count > 0 || EndsWithBreak(runs)) EndLine();
        return result;
    }

    private static bool EndsWithBreak(IReadOnlyList<RichTextRun> runs)
    {
        for (var i = runs.Count - 1; i >= 0; i--)
        {
            if (runs[i].IsSprite) return false;
            if (runs[i].Text.Length > 0) return runs[i].Text[^1] == '\n';
        }
        return false;
    }

    // Joins a piece to the previous run of the same style, so a line is drawn in few calls.
    private static void Append(TextLine line, PlacedRun run)
    {
        if (run.SpriteName == null && line.Runs.Count > 0 && line.Runs[^1] is { SpriteName: null } last
            && last.Color == run.Color && last.Bold == run.Bold && MathF.Abs(last.X + last.Width - run.X) < 1e-3f)
        {
            line.Runs[^1] = last with { Text = last.Text + run.Text, Width = last.Width + run.Width };
            return;
        }
        line.Runs.Add(run);
    }

    private readonly record struct Piece(string Text, Color? Color, bool Bold, string? Sprite, float Width);
}
