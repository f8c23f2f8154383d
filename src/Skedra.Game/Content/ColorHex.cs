/*
 * Converts between hex text and colours, parsing both lengths through one red-first 32-bit value
 * and writing alpha every time.
 */
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Content;

/// <summary>Colours in content are written "#RRGGBB" or "#RRGGBBAA".</summary>
public static class ColorHex
{
    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves white in the result.
        color = Color.White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Appends opaque alpha, so #102030 becomes 0x102030FF and the shifts below serve both
            // lengths.
            value = (value << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static string Format(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
