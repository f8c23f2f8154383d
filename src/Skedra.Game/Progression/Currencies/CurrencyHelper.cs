/*
 * Shortens a number by dividing it by 1000 until it is below 1000, then adds the suffix for the
 * number of divisions.
 */
using System.Globalization;

namespace Skedra.Game.Progression.Currencies;

/// <summary>Compact amount display: 999, 1K, 1.5K, 1.05K, 12.3K, 123K, 2.5M …</summary>
public static class CurrencyHelper
{
    public static readonly string[] DIGITS = { "", "K", "M", "B", "T", "Qa" };

    public static string Format(int value) => Format((long)value);

    public static string Format(long value)
    {
        var inv = CultureInfo.InvariantCulture;
        // Negative values leave here as well, so -5000 is written in full.
        if (value < 1000) return value.ToString(inv);
        var x = (float)value;
        var k = 0;
        do { x /= 1000f; k++; } while (x >= 1000f);

        string text;
        if (x >= 100f)
        {
            // Cuts instead of rounding: 123999 becomes 123.999 and shows as "123K".
            text = MathF.Floor(x).ToString("F0", inv);
        }
        else if (x >= 10f)
        {
            text = x.ToString("F1", inv);
            // Drops the point along with the zero: 12000 gives "12.0", then "12K".
            if (text[^1] == '0') text = text[..^2];
        }
        else
        {
            text = x.ToString("F2", inv);
            if (text[^1] == '0')
            {
                text = text[..^1];
                // 1500 goes from "1.50" to "1.5"; 1000 goes from "1.00" through "1.0" to "1".
                if (text[^1] == '0') text = text[..^2];
            }
        }
        return text + GetDigits(k);
    }

    public static string GetDigits(int index) => index >= 0 && index < DIGITS.Length ? DIGITS[index] : "";
}
