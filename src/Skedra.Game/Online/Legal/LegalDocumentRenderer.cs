/*
 * Turns a legal document into an ordered list of styled pieces that a caller can stack from top to
 * bottom. Render walks the blocks through RenderBlock, which appends to one shared list, and falls
 * back to the raw text when the blocks produced nothing. Markup in the pieces is already escaped,
 * and sizes and spacing are unscaled.
 */
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>One piece of a rendered legal document: a text (markup of our text renderer) or a divider line.</summary>
public sealed record LegalPiece(string Markup, float FontSize, bool Bold, bool Italic, Color Color, float SpaceAfter, bool IsDivider = false);

/// <summary>Lays a legal document out as pieces: headings, paragraphs, lists, dividers, quotes, or its raw text.</summary>
public static class LegalDocumentRenderer
{
    public static readonly Color InkColor = Color.FromBytes(0x20, 0x21, 0x24);
    public static readonly Color SecondaryInkColor = Color.FromBytes(0x5F, 0x63, 0x68);
    public static readonly Color DividerColor = new(0.09f, 0.11f, 0.15f, 0.12f);
    public const float DividerHeight = 20f;

    public static List<LegalPiece> Render(LoginLegalDocumentData? document)
    {
        var pieces = new List<LegalPiece>();
        if (document == null) return pieces;
        foreach (var block in document.Blocks ?? [])
            if (block != null) RenderBlock(block, pieces);
        // The test is on pieces, not blocks: a document whose only block is a list without items
        // or text still falls back to its raw text.
        if (pieces.Count > 0) return pieces;

        // Normalize cuts longer runs of line feeds to two, so splitting on a pair yields
        // paragraphs, and single line feeds stay inside their piece.
        foreach (var part in LegalText.Normalize(document.RawText).Split("\n\n"))
            if (!string.IsNullOrWhiteSpace(part))
                pieces.Add(new LegalPiece(Skedra.Engine.UI.RichText.Escape(part.Trim()), 20f, false, false, InkColor, 12f));
        return pieces;
    }

    private static void RenderBlock(LoginLegalBlockData block, List<LegalPiece> pieces)
    {
        // A block without a type counts as a paragraph, and an unknown type takes the default
        // branch, so its text is still shown.
        var type = string.IsNullOrEmpty(block.Type) ? "paragraph" : block.Type.ToLowerInvariant();
        switch (type)
        {
            case "heading":
                pieces.Add(new LegalPiece(LegalText.Markup(block.Runs, block.Text), block.Level switch { 1 => 28f, 2 => 24f, _ => 20f }, true, false, InkColor, 16f));
                break;
            case "list":
                var items = block.Items?.Where(i => i != null).ToArray() ?? [];
                // Null items were dropped first, so numbering has no holes: three items with a
                // null second are numbered 1 and 2.
                if (items.Length > 0)
                    for (var n = 0; n < items.Length; n++)
                        pieces.Add(ListLine(block.Ordered, n + 1, LegalText.Markup(items[n]!.Runs, items[n]!.Text)));
                else if (!string.IsNullOrEmpty(block.Text) || block.Runs is { Count: > 0 })
                    pieces.Add(ListLine(block.Ordered, 1, LegalText.Markup(block.Runs, block.Text)));
                break;
            case "divider":
                pieces.Add(new LegalPiece("", DividerHeight, false, false, DividerColor, 0f, IsDivider: true));
                break;
            case "quote":
                pieces.Add(new LegalPiece(LegalText.Markup(block.Runs, block.Text), 20f, false, true, SecondaryInkColor, 12f));
                break;
            default:
                pieces.Add(new LegalPiece(LegalText.Markup(block.Runs, block.Text), 20f, false, false, InkColor, 12f));
                break;
        }
    }

    private static LegalPiece ListLine(bool ordered, int number, string markup) =>
        new((ordered ? number + ". " : "• ") + markup, 20f, false, false, InkColor, 10f);
}
