using System.Numerics;

namespace Skedra.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum VerticalOverflow
{
    /// <summary>Lines beyond the rect are still drawn (masks may clip them).</summary>
    Overflow,
    /// <summary>Only the lines that fit in the rect's height are drawn.</summary>
    Truncate,
}

/// <summary>
/// A label. Sizes are canvas units. With <see cref="RichText"/> the value's markup is parsed
/// (see <see cref="UI.RichText"/>); with <see cref="WordWrap"/> lines break at the rect's width; with
/// <see cref="BestFit"/> the size shrinks from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until
/// the text fits. Preferred sizes come from the current <see cref="TextMeasurement"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private LayoutKey cachedKey;
    private TextLayoutResult? cachedLayout;
    // Layouts only measured (preferred sizes, best fit's trials), laid out again in place.
    private TextLayoutResult? measuredLayout;
    private readonly List<RichTextRun> runs = new();
    /// <summary>Character index where an input field's caret stands, or −1.</summary>
    internal int caretIndex = -1;
    internal Color? caretColor;

    public string Value { get => value; set => this.value = value ?? ""; }
    public float FontSize { get; set; } = 40f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Overflow;
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Outline around the glyphs; fully transparent or width 0 draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Width of the text on one line per explicit line break (no wrapping).</summary>
    public float PreferredWidth => Measure(FontSize, float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped at the rect's current width (when wrapping).</summary>
    public float PreferredHeight => Measure(FontSize, WordWrap ? RectTransform.Size.X : float.PositiveInfinity).Height;

    /// <summary>The layout as drawn: at the current rect, with best fit applied.</summary>
    public TextLayoutResult CurrentLayout
    {
        get
        {
            var size = RectTransform.Size;
            var width = WordWrap ? size.X : float.PositiveInfinity;
            var key = new LayoutKey(value, FontSize, Bold, RichText, LineSpacing, BestFit, MinFontSize, width, size.Y, TextMeasurement.Version);
            if (cachedLayout != null && key == cachedKey) return cachedLayout;
            var fontSize = BestFit ? FitFontSize(size, width) : FontSize;
            cachedLayout = LayoutFor(fontSize, width, cachedLayout);
            cachedKey = key;
            return cachedLayout;
        }
    }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float EffectiveFontSize => CurrentLayout.FontSize;

    private float FitFontSize(Vector2 size, float width)
    {
        var hi = (int)MathF.Floor(FontSize);
        var lo = (int)MathF.Ceiling(MathF.Min(MinFontSize, FontSize));
        if (Fits(FontSize, size, width)) return FontSize;
        // Largest whole size that fits; the minimum when none does.
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid, size, width)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    private bool Fits(float fontSize, Vector2 size, float width)
    {
        var layout = Measure(fontSize, width);
        return layout.Height <= size.Y + 1e-3f && layout.Width <= size.X + 1e-3f;
    }

    private TextLayoutResult Measure(float fontSize, float width) => measuredLayout = LayoutFor(fontSize, width, measuredLayout);

    private TextLayoutResult LayoutFor(float fontSize, float width, TextLayoutResult? into)
    {
        IReadOnlyList<RichTextRun> source;
        if (RichText) source = UI.RichText.Parse(value, runs);
        else
        {
            runs.Clear();
            if (value.Length > 0) runs.Add(new RichTextRun(value));
            source = runs;
        }
        if (Bold)
        {
            for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Bold = true };
        }
        return TextLayout.Layout(source, fontSize, width, LineSpacing, TextMeasurement.Current, into);
    }

    private static Vector2 AlignmentFractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0f, 1f), TextAnchor.UpperCenter => new(0.5f, 1f), TextAnchor.UpperRight => new(1f, 1f),
        TextAnchor.MiddleLeft => new(0f, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 0f), TextAnchor.LowerCenter => new(0.5f, 0f), _ => new(1f, 0f),
    };

    private protected override void Populate(UIDrawList list, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style)
    {
        var layout = CurrentLayout;
        var size = frame.Size;
        var align = AlignmentFractions(Alignment);
        var lineCount = layout.Lines.Count;
        if (VerticalOverflow == VerticalOverflow.Truncate && layout.LineHeight > 0f)
            lineCount = Math.Min(lineCount, (int)MathF.Floor((size.Y + 1e-3f) / layout.LineHeight));
        var blockHeight = lineCount * layout.LineHeight;
        var rect = frame.CanvasRect;
        var k = frame.ScaleFactor;
        var sx = frame.Scale.X * k;
        var sy = frame.Scale.Y * k;
        var topPx = rect.YMax * k;
        var leftPx = rect.X * k;
        var topOffset = (size.Y - blockHeight) * (1f - align.Y);
        var fontPx = layout.FontSize * MathF.Abs(sy);
        var lineHeightPx = layout.LineHeight * MathF.Abs(sy);

        for (var li = 0; li < lineCount; li++)
        {
            var line = layout.Lines[li];
            var lineX = (size.X - line.Width) * align.X;
            var lineTop = topPx - (topOffset + li * layout.LineHeight) * sy;
            foreach (var run in line.Runs)
            {
                if (!run.IsSprite && string.IsNullOrWhiteSpace(run.Text)) continue;
                var runRect = new Rect(leftPx + (lineX + run.X) * sx, lineTop - lineHeightPx, run.Width * sx, lineHeightPx);
                UIDrawCommand cmd;
                if (run.IsSprite)
                {
                    // A square as tall as the font, centred on the line.
                    var side = fontPx;
                    var r = new Rect(runRect.X, runRect.Y + (lineHeightPx - side) * 0.5f, run.Width * sx, side);
                    cmd = NewCommand(UIDrawKind.Sprite, r, ctx, frame, style);
                    cmd.SpriteName = run.SpriteName;
                    cmd.PreserveAspect = true;
                    if (!style.IsShadow) cmd.Color = Color.White.WithAlpha(style.Color.A);
                }
                else
                {
                    cmd = NewCommand(UIDrawKind.Text, runRect, ctx, frame, style);
                    cmd.Text = run.Text;
                    if (!style.IsShadow && run.Color is { } rc) cmd.Color = rc with { A = rc.A * style.Color.A };
                    if (!style.IsShadow && OutlineColor.A > 0f && OutlineWidth > 0f)
                    {
                        cmd.OutlineColor = OutlineColor with { A = OutlineColor.A * style.Color.A };
                        cmd.OutlineWidth = OutlineWidth * k * MathF.Abs(frame.Scale.Y);
                    }
                }
                cmd.FontSize = fontPx;
                cmd.Bold = run.Bold;
                list.Add(cmd);
            }
        }

        if (caretIndex >= 0 && !style.IsShadow) AddCaret(list, ctx, frame, style, layout, size, align, topOffset, leftPx, topPx, sx, sy, lineHeightPx);
    }

    private void AddCaret(UIDrawList list, in UIElementContext ctx, in RectTransform.LayoutFrame frame, in DrawStyle style, TextLayoutResult layout,
        Vector2 size, Vector2 align, float topOffset, float leftPx, float topPx, float sx, float sy, float lineHeightPx)
    {
        // Input fields are single-line and plain, so the caret's x is the width of the text before it.
        var measurer = TextMeasurement.Current;
        var shown = value.AsSpan(0, Math.Min(caretIndex, value.Length));
        var lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0f;
        var lineX = (size.X - lineWidth) * align.X;
        if (layout.Lines.Count == 0) topOffset = (size.Y - layout.LineHeight) * (1f - align.Y);
        var x = leftPx + (lineX + measurer.MeasureWidth(shown, layout.FontSize, Bold)) * sx;
        var top = topPx - topOffset * sy;
        var width = MathF.Max(1f, layout.FontSize * 0.08f * sx);
        var cmd = NewCommand(UIDrawKind.RoundedRect, new Rect(x, top - lineHeightPx, width, lineHeightPx), ctx, frame, style);
        if (caretColor is { } cc) cmd.Color = cc with { A = cc.A * ctx.Alpha };
        list.Add(cmd);
    }

    private readonly record struct LayoutKey(string Value, float FontSize, bool Bold, bool Rich, float LineSpacing, bool BestFit, float MinSize, float Width, float Height, int MeasurerVersion);
}
