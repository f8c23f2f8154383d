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
    // Lines of an earlier layout into this result, emptied, for the next one.
    private readonly List<TextLine> spareLines = new();

    public List<TextLine> Lines { get; } = new();
    public float FontSize { get; internal set; }
    public float LineHeight { get; internal set; }
    /// <summary>The widest line.</summary>
    public float Width { get; internal set; }
    public float Height => Lines.Count * LineHeight;

    internal void Reset(float fontSize, float lineHeight)
    {
        foreach (var line in Lines) GiveBack(line);
        Lines.Clear();
        FontSize = fontSize;
        LineHeight = lineHeight;
        Width = 0f;
    }

    internal TextLine TakeLine()
    {
        if (spareLines.Count == 0) return new TextLine();
        var line = spareLines[^1];
        spareLines.RemoveAt(spareLines.Count - 1);
        return line;
    }

    internal void GiveBack(TextLine line)
    {
        line.Runs.Clear();
        line.Width = 0f;
        spareLines.Add(line);
    }
}

/// <summary>
/// Breaks runs into lines: at explicit line breaks, and when wrapping at the last space that keeps the line
/// within the width; a word longer than a whole line is broken between characters. An inline sprite is a
/// square one font size wide and sticks to the characters beside it.
/// </summary>
public static class TextLayout
{
    // The word being gathered and the spaces before it, kept between layouts of this thread.
    [ThreadStatic] private static List<Piece>? spareSpaces;
    [ThreadStatic] private static List<Piece>? spareWord;

    /// <summary>
    /// The layout of the runs, written into <paramref name="into"/> when given (its lines are reused, so laying a
    /// label out again as its value changes allocates little or nothing), else into a new result.
    /// </summary>
    public static TextLayoutResult Layout(IReadOnlyList<RichTextRun> runs, float fontSize, float maxWidth, float lineSpacing, ITextMeasurer measurer, TextLayoutResult? into = null)
    {
        var result = into ?? new TextLayoutResult();
        result.Reset(fontSize, measurer.LineHeight(fontSize) * lineSpacing);
        var wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        var limit = wrap ? maxWidth + 1e-3f : float.PositiveInfinity;
        var line = result.TakeLine();
        var x = 0f;
        var hasWord = false;
        // Taken out while in use: a layout started from within this one would make its own.
        var pendingSpaces = spareSpaces ?? new List<Piece>();
        var word = spareWord ?? new List<Piece>();
        spareSpaces = spareWord = null;
        // The run being gathered on the line: pieces of one style side by side join it, as a stretch of their
        // source while they follow each other in it, so a run's text is made once (or not at all: the whole
        // source) instead of piece by piece.
        var open = false;
        PlacedRun openRun = default;
        string openSource = "";
        var openStart = 0;
        var openLength = 0;

        void CloseRun()
        {
            if (!open) return;
            var text = openRun.Text ?? Slice(openSource, openStart, openLength);
            line.Runs.Add(openRun with { Text = text });
            open = false;
        }

        void EndLine()
        {
            CloseRun();
            line.Width = hasWord ? line.Width : 0f;
            result.Lines.Add(line);
            result.Width = MathF.Max(result.Width, line.Width);
            line = result.TakeLine();
            x = 0f;
            hasWord = false;
            pendingSpaces.Clear();
        }

        void Place(in Piece p)
        {
            if (p.Sprite != null)
            {
                CloseRun();
                line.Runs.Add(new PlacedRun("", p.Color, p.Bold, p.Sprite, x, p.Width));
            }
            else if (open && openRun.Color == p.Color && openRun.Bold == p.Bold && MathF.Abs(openRun.X + openRun.Width - x) < 1e-3f)
            {
                if (openRun.Text == null && ReferenceEquals(openSource, p.Source) && openStart + openLength == p.Start) openLength += p.Length;
                else openRun = openRun with { Text = (openRun.Text ?? Slice(openSource, openStart, openLength)) + Slice(p.Source, p.Start, p.Length) };
                openRun = openRun with { Width = openRun.Width + p.Width };
            }
            else
            {
                CloseRun();
                open = true;
                openRun = new PlacedRun(null!, p.Color, p.Bold, null, x, p.Width);
                (openSource, openStart, openLength) = (p.Source, p.Start, p.Length);
            }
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
                while (i < p.Length)
                {
                    var at = p.Start + i;
                    var len = char.IsHighSurrogate(p.Source[at]) && i + 1 < p.Length ? 2 : 1;
                    var w = measurer.MeasureWidth(p.Source.AsSpan(at, len), fontSize, p.Bold);
                    if (hasWord && x + w > limit) EndLine();
                    Place(new Piece(p.Source, at, len, p.Color, p.Bold, null, w));
                    line.Width = x;
                    hasWord = true;
                    i += len;
                }
            }
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                word.Add(new Piece("", 0, 0, run.Color, run.Bold, run.SpriteName, fontSize));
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
                var piece = new Piece(text, start, end - start, run.Color, run.Bold, null, measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize, run.Bold));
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
        CloseRun();
        // A text that ends in a line break has an empty last line; an empty text has none.
        if (line.Runs.Count > 0 || pendingSpaces.Count > 0 || EndsWithBreak(runs)) EndLine();
        result.GiveBack(line);
        pendingSpaces.Clear();
        word.Clear();
        spareSpaces = pendingSpaces;
        spareWord = word;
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

    // A stretch of a run's text; the whole text is itself, so a one-word label makes no string.
    private static string Slice(string source, int start, int length) =>
        start == 0 && length == source.Length ? source : source.Substring(start, length);

    // A word, a stretch of spaces, one character of a broken word, or a sprite: a stretch of its run's text.
    private readonly record struct Piece(string Source, int Start, int Length, Color? Color, bool Bold, string? Sprite, float Width);
}
