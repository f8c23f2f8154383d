using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Skedra.Engine.UI;

namespace Skedra.Game.Online;

/// <summary>Turning the legal bundle's texts into what the screen shows: cleaned titles, normalised text, styled runs.</summary>
public static partial class LegalText
{
    public const string LinkColorHex = "#1A73E8";

    /// <summary>A title for one plain line: tags dropped, entities decoded, white space collapsed. Drawn with markup off.</summary>
    public static string CleanTitle(string? title)
    {
        if (string.IsNullOrEmpty(title)) return "";
        var text = WebUtility.HtmlDecode(AnyTag().Replace(title, ""));
        text = text.Replace('\r', ' ').Replace('\n', ' ');
        return WhiteSpaceRun().Replace(text, " ").Trim();
    }

    /// <summary>Plain text of a block: entities, then the usual HTML line tags become line feeds, every other tag goes.</summary>
    public static string Normalize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = Decode(text).Trim();
        s = LineBreakTag().Replace(s, "\n");
        s = ListItemTag().Replace(s, "\n- ");
        s = ClosingBlockTag().Replace(s, "\n");
        s = AnyTag().Replace(s, "");
        s = s.Replace("\r\n", "\n").Replace('\r', '\n');
        s = BlanksAroundLineFeed().Replace(s, "\n");
        s = ManyLineFeeds().Replace(s, "\n\n");
        return s.Trim();
    }

    /// <summary>Markup for the runs: each run's text shown as written, bold, and link colour for linked runs.</summary>
    public static string StyledRuns(IEnumerable<LoginLegalInlineRunData?> runs)
    {
        var b = new StringBuilder();
        foreach (var run in runs)
        {
            if (run == null) continue;
            var piece = RichText.Escape(Decode(run.Text ?? ""));
            // The game's fonts have no italic face; italic runs are drawn upright.
            if (run.Bold) piece = "<b>" + piece + "</b>";
            if (!string.IsNullOrEmpty(run.Link)) piece = $"<color={LinkColorHex}>" + piece + "</color>";
            b.Append(piece);
        }
        return b.ToString();
    }

    /// <summary>Markup of a block's or item's text: its runs when it has any, else its plain text, escaped.</summary>
    public static string Markup(List<LoginLegalInlineRunData?>? runs, string? text) =>
        runs is { Count: > 0 } ? StyledRuns(runs) : RichText.Escape(Normalize(text));

    private static string Decode(string text) => WebUtility.HtmlDecode(text).Replace('\u00A0', ' ');

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex AnyTag();

    [GeneratedRegex(@"\s{2,}")]
    private static partial Regex WhiteSpaceRun();

    [GeneratedRegex(@"<\s*br\s*/?\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex LineBreakTag();

    [GeneratedRegex(@"<\s*li(\s[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ListItemTag();

    [GeneratedRegex(@"<\s*/\s*(p|div|section|article|ul|ol|li|h[1-6])\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex ClosingBlockTag();

    [GeneratedRegex(@"[ \t]*\n[ \t]*")]
    private static partial Regex BlanksAroundLineFeed();

    [GeneratedRegex(@"\n{3,}")]
    private static partial Regex ManyLineFeeds();
}
