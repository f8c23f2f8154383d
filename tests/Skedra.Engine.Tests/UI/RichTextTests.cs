/*
 * Exercises RichText.Parse and RichText.StripTags on small pieces of markup. Each theory case
 * parses one string and compares the outcome as a single line of text, which Describe builds by
 * joining the runs with " | ". Run boundaries therefore count as much as content, and a tag the
 * parser does not accept must reappear as literal text.
 */
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as text[#colour][ b] or {sprite}[ b], separated by " | ".
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> rest", "red#FF0000 |  rest")]
    [InlineData("<color=#00FF0080>half</color>", "half#00FF0080")]
    [InlineData("a<color=#FF0000>b<color=#0000FF>c</color>d</color>e", "a | b#FF0000 | c#0000FF | d#FF0000 | e")]
    [InlineData("one<br>two<BR/>three", "one\ntwo\nthree")]
    [InlineData("<b>bold</b> and <B><color=#FFFFFF>both</color></B>", "bold b |  and  | both#FFFFFF b")]
    [InlineData("Win 50 <sprite name=Coins>!", "Win 50  | {Coins} | !")]
    [InlineData("<sprite name=\"Heart\"><sprite name='Star'>", "{Heart} | {Star}")]
    [InlineData("<b><sprite name=Coins></b>", "{Coins} b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<i>x</i> <u>", "<i>x</i> <u>")]
    [InlineData("&lt;b&gt;x&lt;/b&gt; &amp;lt; & &amp", "<b>x</b> &lt; & &amp")]
    [InlineData("<b>&lt;b&gt;</b>", "<b> b")]
    [InlineData("</color></b>stray", "</color></b>stray")]
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>")]
    [InlineData("<sprite name=>x<sprite>", "<sprite name=>x<sprite>")]
    [InlineData("<color=#FF0000>unclosed", "unclosed#FF0000")]
    [InlineData("<<b>x</b>", "< | x b")]
    [InlineData("tail <", "tail <")]
    public void ParsesRunsAndKeepsUnknownTagsLiteral(string markup, string expected)
    {
        // Merging or splitting runs differently fails here even when the visible text is
        // unchanged: "a<color=#FF0000>b" has to give two runs, "a | b#FF0000".
        Assert.Equal(expected, Describe(RichText.Parse(markup)));
    }

    [Fact]
    public void StripTagsLeavesTheReadableText()
    {
        // The three kinds of tag end differently: bold and colour tags and the sprite vanish, the
        // break becomes a newline, and the unknown <i> stays as text.
        Assert.Equal("Get 5\nnow <i>", RichText.StripTags("<b>Get</b> <color=#FF0000>5</color><sprite name=Coins><br>now <i>"));
        Assert.Equal("", RichText.StripTags(null));
    }

    /// <summary>
    /// The order of the suffixes is fixed, colour before bold, so expected strings must be written
    /// as "both#FFFFFF b".
    /// </summary>
    private static string Describe(List<RichTextRun> runs) => string.Join(" | ", runs.Select(r =>
        (r.IsSprite ? "{" + r.SpriteName + "}" : r.Text) + (r.Color is { } c ? c.ToHex() : "") + (r.Bold ? " b" : "")));
}
