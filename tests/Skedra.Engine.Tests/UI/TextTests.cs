/*
 * Checks text layout and the draw commands made from it: wrapping, alignment, rich runs, best fit,
 * truncation and the caching of layouts. NewText puts one label on a fresh canvas, and each test
 * first creates a host whose screen size sets the canvas scale. Expected numbers follow from the
 * simple character widths of the headless measurer, so they can be worked out by hand. Layout
 * results are read from the Text component in its own units, while UIDrawList gives screen pixels.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class TextTests
{
    // The headless measurer: 0.5 x size per character, 0.3 x size per space, lines 1.2 x size.
    private static Text NewText(string value, Vector2 size, float fontSize = 20f)
    {
        // The label is anchored to the canvas's lower left corner, so expected draw positions can
        // be counted from the screen's origin. Create the host first, as the tests here do.
        var canvas = UIKit.NewCanvas();
        var text = UIKit.Child(canvas, "Label", Vector2.Zero, Vector2.Zero, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    [Fact]
    public void WrapsAtSpacesBreaksLongWordsAndReportsPreferredSizes()
    {
        TestHost.Create(1080, 1920);
        var text = NewText("aaaa bbbb cc", new Vector2(100, 200));   // words 40, 40, 20 wide; space 6
        // The preferred width ignores the box: 40 + 6 + 40 + 6 + 20 = 112, although the label is
        // only 100 wide.
        Assert.Equal(112f, text.PreferredWidth, 3);
        var lines = text.CurrentLayout.Lines;
        Assert.Equal(new[] { "aaaa bbbb", "cc" }, lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        // The space at which the line was broken is not counted: 40 + 6 + 40 = 86. Two lines of 24
        // then make the preferred height of 48.
        Assert.Equal(86f, lines[0].Width, 3);
        Assert.Equal(48f, text.PreferredHeight, 3);

        text.Value = "abcdefghijklmn";                                  // 140 wide: broken between characters
        // Ten characters of 10 fill the 100 units exactly, so a line that just fits must not be
        // broken earlier.
        Assert.Equal(new[] { "abcdefghij", "klmn" }, text.CurrentLayout.Lines.Select(l => l.Runs.Single().Text));

        // Each newline starts a line, even with nothing after it: "one", an empty line, "two" and
        // a final empty line. Empty text, in contrast, has no lines at all.
        text.Value = "one\n\ntwo\n";
        Assert.Equal(4, text.CurrentLayout.Lines.Count);
        text.Value = "";
        Assert.Empty(text.CurrentLayout.Lines);
        Assert.Equal(0f, text.PreferredHeight);
    }

    [Fact]
    public void A_label_laid_out_again_reuses_its_lines_and_a_counter_ticking_allocates_nothing()
    {
        TestHost.Create(1080, 1920);
        var text = NewText("aaaa bbbb cc", new Vector2(100, 200));
        Assert.Equal(2, text.CurrentLayout.Lines.Count);
        // Going from two lines to one and back shows that reused lines carry nothing over, neither
        // a leftover second line nor old runs or widths.
        text.Value = "x";
        Assert.Equal(new[] { "x" }, text.CurrentLayout.Lines.Select(l => l.Runs.Single().Text));
        text.Value = "aaaa bbbb cc";
        Assert.Equal(new[] { "aaaa bbbb", "cc" }, text.CurrentLayout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        Assert.Equal(86f, text.CurrentLayout.Lines[0].Width, 3);

        // A bomb's or a timer's digits, one value a second: the digits themselves are the run.
        var values = new[] { "90", "89", "88" };
        text.Value = values[0];
        // Reads both properties once before measuring, so that whatever is allocated by the first
        // layout of such a value is not counted.
        _ = text.CurrentLayout.Width + text.PreferredWidth;
        // The counter covers this thread only. Nothing but the code under test should run between
        // the two readings; an assertion in the loop could allocate and spoil the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var widths = 0f;
        for (var i = 1; i < values.Length; i++)
        {
            text.Value = values[i];
            widths += text.CurrentLayout.Width + text.PreferredWidth;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two values are measured, each two digits of 10 units, and each adds its layout width and
        // its preferred width: 2 x (20 + 20) = 80.
        Assert.Equal(4 * 20f, widths, 3);
        // Reference equality shows that the run holds the assigned string itself and not a
        // substring made from it.
        Assert.Same(values[^1], text.CurrentLayout.Lines.Single().Runs.Single().Text);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 176f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 88f)]
    [InlineData(TextAnchor.LowerRight, 80f, 0f)]
    public void AlignmentPlacesRunsInScreenPixels(TextAnchor alignment, float x, float y)
    {
        TestHost.Create(1080, 1920);
        var text = NewText("abcd", new Vector2(120, 200));              // 40 x 24
        text.Alignment = alignment;
        var cmd = new UIDrawList().Build().Commands.Single();
        Assert.Equal(UIDrawKind.Text, cmd.Kind);
        Assert.Equal("abcd", cmd.Text);
        // Y grows upwards. The box leaves 120 - 40 = 80 across and 200 - 24 = 176 up; the upper
        // left case uses all the height, the centre half of each (40 and 88), and the lower right
        // all the width.
        UIKit.AssertRect(new Rect(x, y, 40, 24), cmd.Rect);
        Assert.Equal(20f, cmd.FontSize);
    }

    [Fact]
    public void RichRunsCarryTheirStyleAndInlineSpritesTakeASquare()
    {
        TestHost.Create(540, 960);                                     // half scale
        var text = NewText("<b>Get</b> <color=#FFFF00>50</color><sprite name=Coins>", new Vector2(400, 100));
        text.Alignment = TextAnchor.UpperLeft;
        // The label's half alpha must reach runs with their own colour and sprites as well: the
        // yellow run becomes (1, 1, 0, 0.5).
        text.Color = new Color(1, 1, 1, 0.5f);
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 4;

        var cmds = new UIDrawList().Build().Commands;
        // The space between the two words gets no command of its own, and a sprite's command has
        // no text.
        Assert.Equal(new[] { "Get", "50", null }, cmds.Select(c => c.Text));
        Assert.True(cmds[0].Bold);
        Assert.Equal(new Color(1, 1, 0, 0.5f), cmds[1].Color);
        // Outline widths scale with the canvas just as positions do: 4 units become 2 pixels.
        Assert.Equal(2f, cmds[1].OutlineWidth, 3);
        Assert.Equal(UIDrawKind.Sprite, cmds[2].Kind);
        Assert.Equal("Coins", cmds[2].SpriteName);
        Assert.Equal(10f, cmds[2].Rect.Width, 3);                       // 20 units of font at half scale
        Assert.Equal(0.5f, cmds[2].Color.A, 3);
        // Runs follow each other: "Get" (bold, 33) + space (6) then "50" (20) then the sprite.
        Assert.Equal(cmds[0].Rect.X + 19.5f, cmds[1].Rect.X, 3);
        // The sprite starts exactly where the number ends, with no gap added.
        Assert.Equal(cmds[1].Rect.XMax, cmds[2].Rect.X, 3);

        // With markup off the tags are drawn as ordinary characters, and with wrapping off they
        // stay on one line, hence a single command holding the whole value.
        text.RichText = false;
        text.WordWrap = false;
        Assert.Equal(text.Value, new UIDrawList().Build().Commands.Single().Text);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFitsAndTruncateDropsOverflowingLines()
    {
        TestHost.Create(1080, 1920);
        var text = NewText("aaaa bbbb", new Vector2(100, 30), fontSize: 40);
        text.BestFit = true;
        text.MinFontSize = 8;
        // At 40 the words need two lines of 48; one line of 4.3 x size must fit in 100, so 23.
        Assert.Equal(23f, text.EffectiveFontSize);
        Assert.Single(text.CurrentLayout.Lines);

        text.BestFit = false;
        text.VerticalOverflow = VerticalOverflow.Truncate;
        text.Value = "aaaa bbbb cccc";
        // Truncation affects drawing only; the layout keeps all three lines.
        Assert.Equal(3, text.CurrentLayout.Lines.Count);
        Assert.Empty(new UIDrawList().Build().Commands);               // not even one 48-unit line fits in 30
        text.RectTransform.SizeDelta = new Vector2(100, 100);
        // Two lines of 48 take 96 of the 100 units, and the third would end at 144.
        Assert.Equal(new[] { "aaaa", "bbbb" }, new UIDrawList().Build().Commands.Select(c => c.Text));
    }

    /// <summary>
    /// Its answers differ from the headless measurer's for the same text, 60 against 30 in width
    /// and 40 against 24 in line height, so a stale layout cannot pass unnoticed.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize * 2f;
    }

    [Fact]
    public void APluggedMeasurerRedoesCachedLayouts()
    {
        TestHost.Create(1080, 1920);
        var text = NewText("abc", new Vector2(500, 100));
        Assert.Equal(30f, text.PreferredWidth, 3);
        // Makes sure a layout is cached before the measurer changes; without this read, the later
        // one would simply build its first layout.
        _ = text.CurrentLayout;
        try
        {
            TextMeasurement.Init(new WideMeasurer());
            Assert.Equal(60f, text.PreferredWidth, 3);
            Assert.Equal(40f, text.CurrentLayout.LineHeight, 3);
        }
        finally { TextMeasurement.Reset(); }
        // Resetting the measurer must also outdate the layout built with the wide one, or 40 would
        // still be returned.
        Assert.Equal(24f, text.CurrentLayout.LineHeight, 3);
    }
}
