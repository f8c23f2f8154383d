using System.Numerics;
using Raylib_cs;
using Skedra.Game.Board;
using Color = Raylib_cs.Color;

namespace Skedra.Desktop.Editor;

/// <summary>The editor's drawing primitives: text in the game's font, pill buttons that report a click, and colours.</summary>
internal sealed class EditorDraw
{
    public static readonly Color Background = new(30, 31, 46, 255);
    public static readonly Color Panel = new(42, 44, 64, 255);
    public static readonly Color PanelLine = new(62, 65, 92, 255);
    public static readonly Color Ink = new(236, 238, 248, 255);
    public static readonly Color Dim = new(160, 165, 190, 255);
    public static readonly Color Good = new(120, 222, 140, 255);
    public static readonly Color Bad = new(255, 120, 120, 255);
    public static readonly Color Accent = new(255, 214, 70, 255);

    private readonly FontLibrary fonts;
    private readonly Dictionary<BlockColor, (Color Colour, string Symbol)> colours;

    public EditorDraw(FontLibrary fonts, BlocksVisualsData visuals)
    {
        this.fonts = fonts;
        colours = visuals.Colors.ToDictionary(c => c.Type, c => (new Color((int)(c.Color.R * 255), (int)(c.Color.G * 255), (int)(c.Color.B * 255), 255), c.Symbol));
    }

    /// <summary>Text size for this window: readable on a small window and on a large one.</summary>
    public float TextSize { get; set; } = 18f;

    public EditorInput? Input { get; set; }

    public Color ColourOf(BlockColor colour) => colours.TryGetValue(colour, out var c) ? c.Colour : Color.Magenta;

    public string SymbolOf(BlockColor colour) => colours.TryGetValue(colour, out var c) ? c.Symbol : "";

    public float Text(string text, float x, float y, Color colour, float scale = 1f, bool bold = false)
    {
        float size = TextSize * scale;
        var font = fonts.Get(bold, size);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, FontLibrary.Spacing(font, size), colour);
        return FontLibrary.DrawnWidth(font, text, size);
    }

    public float Width(string text, float scale = 1f, bool bold = false)
    {
        float size = TextSize * scale;
        return FontLibrary.DrawnWidth(fonts.Get(bold, size), text, size);
    }

    /// <summary>Text wrapped to a width; the height it took.</summary>
    public float Wrapped(string text, float x, float y, float width, Color colour, float scale = 1f)
    {
        float line = TextSize * scale * 1.25f;
        float top = y;
        var current = "";
        foreach (var word in text.Split(' '))
        {
            var next = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Width(next, scale) > width)
            {
                Text(current, x, y, colour, scale);
                y += line;
                current = word;
            }
            else
            {
                current = next;
            }
        }

        if (current.Length > 0)
        {
            Text(current, x, y, colour, scale);
            y += line;
        }

        return y - top;
    }

    /// <summary>A rounded button; true when it was clicked this frame.</summary>
    public bool Button(Rectangle r, string label, bool on = false, Color? fill = null)
    {
        var input = Input;
        bool hover = input != null && Raylib.CheckCollisionPointRec(input.Mouse, r);
        var face = fill ?? (on ? new Color(92, 104, 196, 255) : hover ? new Color(74, 78, 110, 255) : new Color(60, 63, 90, 255));
        Raylib.DrawRectangleRounded(r, 0.35f, 6, face);
        if (on)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 6, 2f, Accent);
        }

        float w = Width(label, 0.9f, bold: true);
        Text(label, r.X + (r.Width - w) / 2f, r.Y + (r.Height - TextSize * 0.9f) / 2f, Ink, 0.9f, bold: true);
        return hover && input!.Pressed;
    }

    /// <summary>The colour's symbol from the game's own shapes, white, centred in a box of side <paramref name="size"/>.</summary>
    public void Symbol(BlockColor colour, Vector2 centre, float size)
    {
        if (ColourSymbolMeshes.Triangles(SymbolOf(colour)) is not { } triangles)
        {
            return;
        }

        Raylib.DrawCircleV(centre, size * 0.58f, new Color(28, 28, 40, 255));
        foreach (var t in triangles)
        {
            // Symbol space has +y up; the window has y down.
            var a = centre + new Vector2(t[0].X, -t[0].Y) * size * 0.75f;
            var b = centre + new Vector2(t[1].X, -t[1].Y) * size * 0.75f;
            var c = centre + new Vector2(t[2].X, -t[2].Y) * size * 0.75f;
            // raylib wants the corners counter-clockwise as seen on the screen.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0)
            {
                (b, c) = (c, b);
            }

            Raylib.DrawTriangle(a, b, c, Color.White);
        }
    }
}
